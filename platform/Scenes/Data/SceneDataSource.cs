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
/// file: each is read and prepared when its load is first asked for or announced (<see cref="PrepareAhead"/>).
/// </para>
/// </summary>
internal sealed class SceneDataSource : ISceneSource
{
    private readonly ComponentTypes _types;
    private readonly IReadOnlyDictionary<string, DataFile> _scenes;
    private readonly IReadOnlyDictionary<string, DataFile> _templates;
    private readonly IReadOnlySet<string> _brokenTemplates;
    private readonly Dictionary<string, IReadOnlyList<SceneObject>> _prepared;
    private readonly IReadOnlyDictionary<string, string> _unread;
    private readonly Dictionary<string, DataFile> _readLate = new(StringComparer.Ordinal);
    private readonly BuildContext? _preparing;

    internal SceneDataSource(
        ComponentTypes types,
        IReadOnlyDictionary<string, DataFile> scenes,
        IReadOnlyDictionary<string, DataFile> templates,
        IReadOnlySet<string> brokenTemplates,
        Dictionary<string, IReadOnlyList<SceneObject>> prepared,
        IReadOnlyDictionary<string, string>? unread = null,
        BuildContext? preparing = null)
    {
        _preparing = preparing;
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
        DataFile? file = FileOf(sceneName, errors);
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

    /// <summary>
    /// Builds the prepared form of a scene that has none yet (a start that took an earlier check's verdict
    /// prepared only its first), so its loads copy it. Meant for the scene manager's word that a load is asked
    /// for or on its way: an announced load (a cover on its way, an arrow held down) then costs its frame a copy.
    /// A scene that does not build is left for its load to build from its data and report.
    /// </summary>
    public void PrepareAhead(string sceneName)
    {
        if (_preparing is null || _prepared.ContainsKey(sceneName))
        {
            return;
        }

        var errors = new DataErrors();
        DataFile? file = FileOf(sceneName, errors);
        var roots = new List<SceneObject>();
        if (file is not null && errors.List.Count == 0 && new SceneBuilder(_preparing, errors).BuildScene(file, roots))
        {
            _prepared[sceneName] = roots;
        }
    }

    // The scene's data: read at start, or (after a start that took an earlier check's verdict) read now.
    private DataFile? FileOf(string sceneName, DataErrors errors)
    {
        if (_scenes.TryGetValue(sceneName, out DataFile? file) || _readLate.TryGetValue(sceneName, out file))
        {
            return file;
        }

        if (!_unread.TryGetValue(sceneName, out string? path))
        {
            return null;
        }

        file = DataFile.Read(path, $"scenes/{sceneName}.json", errors);
        if (file is not null)
        {
            _readLate[sceneName] = file;
        }

        return file;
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
