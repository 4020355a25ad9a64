using SoundBoard.Platform.Objects;

namespace SoundBoard.Platform.Scenes.Data;

/// <summary>Where object paths of a scene or template file start: the scene's roots, or the template's root.</summary>
internal sealed class BuildScope
{
    public required string File { get; init; }

    /// <summary>A scene's roots; null inside a template.</summary>
    public List<SceneObject>? Roots { get; init; }

    /// <summary>A template's root; set when it is made.</summary>
    public SceneObject? Root { get; set; }
}
