/*
 * Mirrors the effect code held by the system object's GameSystem on a label and an image. Start
 * finds that component once; Show then runs there and in every LateUpdate, but redraws only when
 * the code differs from the one last shown.
 */
using SoundBoard.App.Settings;
using SoundBoard.Platform;
using SoundBoard.Platform.Drawing;
using SoundBoard.Platform.Objects;
using SoundBoard.Platform.UI;

namespace SoundBoard.App.Board;

/// <summary>Shows the voice effect the sound button plays with: its badge and its name, kept up to date every frame.</summary>
public sealed class VoiceDisplay : Component
{
    [Help("Shows the effect's badge.")]
    public Image? icon;

    [Help("Shows the effect's name.")]
    public Text? label;

    [Help("The badge of each effect, by effect code.")]
    public Sprite[] icons = [];

    [Help("The name of each effect, by effect code.")]
    public string[] names = [];

    private GameSystem? _system;
    /// <summary>
    /// Starts at a value no ordinary effect code has, so the first Show fills the display even for
    /// code 0.
    /// </summary>
    private int _shown = int.MinValue;

    protected override void Start()
    {
        _system = World.Find(Names.SystemObjectName)?.GetComponent<GameSystem>();
        if (_system is null)
        {
            Log.Error($"VoiceDisplay on '{Name}': no GameSystem on an active object '{Names.SystemObjectName}'; no voice is shown.");
        }

        Show();
    }

    protected override void LateUpdate() => Show();

    private void Show()
    {
        if (!_system.IsAlive() || _system.Sound_Code_True == _shown)
        {
            return;
        }

        int code = _system.Sound_Code_True;
        _shown = code;
        bool known = code >= 0 && code < names.Length;
        if (label is not null)
        {
            label.text = known ? names[code] : "";
        }

        // The two arrays are checked separately: a code past the end of names empties the label,
        // while one past the end of icons leaves the previous badge in place.
        if (icon is not null && code >= 0 && code < icons.Length)
        {
            icon.sprite = icons[code];
        }
    }
}
