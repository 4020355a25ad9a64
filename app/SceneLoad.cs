using SoundBoard.Platform;
using SoundBoard.Platform.Objects;

namespace SoundBoard.App;

/// <summary>A button that loads another scene of the build, replacing the loaded ones.</summary>
public sealed class SceneLoad : Component
{
    [Help("Build index of the scene to load.")]
    public int load_code;

    /// <summary>The button's handler.</summary>
    public void OnClick() => World.Scenes.LoadScene(load_code);
}
