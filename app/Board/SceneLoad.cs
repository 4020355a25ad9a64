using SoundBoard.Platform;
using SoundBoard.Platform.Objects;
using SoundBoard.Platform.Scenes.Data;
using SoundBoard.Platform.UI;

namespace SoundBoard.App.Board;

/// <summary>
/// A button that loads another scene of the build, replacing the loaded ones. While its button is held down the
/// load is announced, so the scene's images are readied during the press instead of in the frame of the click.
/// </summary>
public sealed class SceneLoad : Component
{
    [Help("Build index of the scene to load.")]
    [SceneIndex]
    public int load_code;

    private Button? _button;
    private bool _wasPressed;

    /// <summary>The button's handler.</summary>
    public void OnClick() => World.Scenes.LoadScene(load_code);

    protected override void Start() => _button = SceneObject.GetComponent<Button>();

    protected override void Update()
    {
        bool pressed = _button is { State: ButtonState.Pressed };
        if (pressed && !_wasPressed)
        {
            World.Scenes.AnnounceLoad(load_code);
        }

        _wasPressed = pressed;
    }
}
