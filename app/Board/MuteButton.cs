using SoundBoard.Platform;
using SoundBoard.Platform.Drawing;
using SoundBoard.Platform.Inputs;
using SoundBoard.Platform.Objects;
using SoundBoard.Platform.UI;

namespace SoundBoard.App.Board;

/// <summary>
/// The board's speaker button: a click (or the M key) turns all of the game's sound off or on again. The choice
/// is kept in the preferences, so it holds on every board and after a restart, and the button shows it.
/// </summary>
[RequireComponent(typeof(Image))]
public sealed class MuteButton : Component
{
    [Help("Shown while the sound is on.")]
    public Sprite? soundOnSprite;

    [Help("Shown while the sound is off.")]
    public Sprite? soundOffSprite;

    [Help("Key that does what a click does.")]
    public KeyCode key = KeyCode.M;

    private Image? _image;

    /// <summary>Whether the stored choice is sound off.</summary>
    public bool IsMuted => Preferences.GetInt(Names.MuteKey, 0) == 1;

    /// <summary>Puts the stored choice on the world's sound output; the game does it at start too.</summary>
    public static void Apply(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.AudioDevice.Muted = world.Preferences.GetInt(Names.MuteKey, 0) == 1;
    }

    /// <summary>The button's handler.</summary>
    public void Toggle()
    {
        Preferences.SetInt(Names.MuteKey, IsMuted ? 0 : 1);
        Apply(World);
        Show();
    }

    protected override void Start()
    {
        _image = GetComponent<Image>();
        Apply(World);
        Show();
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(key))
        {
            Toggle();
        }
    }

    private void Show()
    {
        if (_image is not null)
        {
            _image.sprite = IsMuted ? soundOffSprite : soundOnSprite;
        }
    }
}
