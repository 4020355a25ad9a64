using SoundBoard.Platform;
using SoundBoard.Platform.Objects;
using SoundBoard.Platform.Scenes.Data;

namespace SoundBoard.App;

/// <summary>A button that loads another scene of the build, replacing the loaded ones.</summary>
public sealed class SceneLoad : Component
{
    [Help("Build index of the scene to load.")]
    [SceneIndex]
    public int load_code;

    /// <summary>The button's handler.</summary>
    public void OnClick() => World.Scenes.LoadScene(load_code);
}
