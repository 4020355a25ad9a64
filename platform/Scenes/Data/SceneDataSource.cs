using SoundBoard.Platform.Objects;
using SoundBoard.Platform.Services;

namespace SoundBoard.Platform.Scenes.Data;

/// <summary>
/// Builds the scenes of the build from their checked data. Objects are new on every load, and so are the
/// handlers bound to them. A build that finds a fault logs it and leaves nothing behind.
/// <para>
/// The start-up check already builds every scene once, into dormant objects that never come to life; a scene
/// that built cleanly there is kept in that prepared form, and loading it copies the prepared objects (a copy
/// is a few generated field writes per component) instead of reading and binding its data again, so a scene
/// switch costs no parsing in the frame that asks for it. A start that took an earlier check's verdict for
/// unchanged content (see <see cref="ContentCheckRecord"/>) prepared only its first scene and read no other scene
/// file: those are read and built from their data when they are loaded.
/// </para>
/// </summary>
public sealed class SceneDataSource : ISceneSource
{
    private readonly ComponentTypes _types;
    private readonly IReadOnlyDictionary<string, DataFile> _scenes;
    private readonly IReadOnlyDictionary<string, DataFile> _templates;
    private readonly IReadOnlySet<string> _brokenTemplates;
    private readonly IReadOnlyDictionary<string, IReadOnlyList<SceneObject>> _prepared;
    private readonly IReadOnlyDictionary<string, string> _unread;
    private readonly Dictionary<string, DataFile> _readLate = new(StringComparer.Ordinal);

    internal SceneDataSource(
        ComponentTypes types,
        IReadOnlyDictionary<string, DataFile> scenes,
        IReadOnlyDictionary<string, DataFile> templates,
        IReadOnlySet<string> brokenTemplates,
        IReadOnlyDictionary<string, IReadOnlyList<SceneObject>> prepared,
        IReadOnlyDictionary<string, string>? unread = null)
    {
        _types = types;
        _scenes = scenes;
        _templates = templates;
        _brokenTemplates = brokenTemplates;
        _prepared = prepared;
        _unread = unread ?? new Dictionary<string, string>();
    }

    /// <summary>Scenes held in prepared form, loaded by copying rather than from their data.</summary>
    public int PreparedCount => _prepared.Count;

    public bool TryBuild(World world, Scene scene, List<SceneObject> roots) => TryBuild(world, scene.Name, roots);

    /// <summary>Makes a scene's dormant roots: a copy of its prepared form, or (without one) a build from its data.</summary>
    public bool TryBuild(World world, string sceneName, List<SceneObject> roots)
    {
        if (_prepared.TryGetValue(sceneName, out IReadOnlyList<SceneObject>? prepared))
        {
            Copier.CopyAll(world, prepared, roots);
            return true;
        }

        return TryBuildFromData(world, sceneName, roots);
    }

    /// <summary>Builds a scene from its data, as the start-up check does; the prepared form is not used.</summary>
    public bool TryBuildFromData(World world, string sceneName, List<SceneObject> roots)
    {
        var errors = new DataErrors();
        if (!_scenes.TryGetValue(sceneName, out DataFile? file) && !_readLate.TryGetValue(sceneName, out file)
            && _unread.TryGetValue(sceneName, out string? path))
        {
            // A start that took an earlier check's verdict read only its first scene; the others are read here.
            file = DataFile.Read(path, $"scenes/{sceneName}.json", errors);
            if (file is not null)
            {
                _readLate[sceneName] = file;
            }
        }

        if (file is null)
        {
            foreach (SceneDataError e in errors.List)
            {
                world.Log.Error(e.ToString());
            }

            world.Log.Error($"Scene '{sceneName}' has no readable data; nothing was loaded.");
            return false;
        }

        var built = new List<SceneObject>();
        var builder = new SceneBuilder(Context(world), errors);
        if (builder.BuildScene(file, built))
        {
            roots.AddRange(built);
            return true;
        }

        foreach (SceneDataError e in errors.List)
        {
            world.Log.Error(e.ToString());
        }

        foreach (SceneObject o in built)
        {
            world.Destroy(o);
        }

        return false;
    }

    internal BuildContext Context(World world) => new()
    {
        World = world,
        Types = _types,
        SceneNames = world.Scenes.Build,
        Content = world.Content,
        TemplateFiles = _templates,
        BrokenTemplates = _brokenTemplates,
        TemplateObject = world.Content.GetTemplate,
    };
}
