using SoundBoard.Platform.Objects;
using SoundBoard.Platform.Scenes.Data.Json;

namespace SoundBoard.Platform.Scenes.Data;

/// <summary>What a scene or template build can see: the world it builds into and the checked content.</summary>
internal sealed class BuildContext
{
    public required World World { get; init; }

    public required ComponentTypes Types { get; init; }

    /// <summary>The scene names of the build, for fields that name a scene.</summary>
    public required IReadOnlyList<string> SceneNames { get; init; }

    public required Content Content { get; init; }

    /// <summary>Template files by template name ("buttons/effect"), for template instances.</summary>
    public required IReadOnlyDictionary<string, DataFile> TemplateFiles { get; init; }

    /// <summary>Templates whose file exists but could not be read; their own error says why.</summary>
    public required IReadOnlySet<string> BrokenTemplates { get; init; }

    /// <summary>
    /// A template file that makes scenes (it holds an "objects" list) rather than one object: a scene file starts
    /// from it with "template"; an object entry or a field cannot take it.
    /// </summary>
    public bool IsSceneTemplate(string name) =>
        TemplateFiles.TryGetValue(name, out DataFile? file) && file.Root is JObject o && o.ContainsKey("objects");

    /// <summary>The dormant template object for a template reference, or null.</summary>
    public required Func<string, SceneObject?> TemplateObject { get; init; }
}
