using SoundBoard.Platform.Objects;
using SoundBoard.Platform.Services;
using SoundBoard.Platform.Timing;

namespace SoundBoard.Platform.Scenes;

/// <summary>
/// The build and the loaded scene. A load in single mode is carried out at the end of the current frame:
/// every root object is destroyed except those marked to survive loads, the new scene's objects are made
/// (Awake, OnEnable), then <see cref="SceneLoaded"/> fires; their starts come before their first step and
/// before the frame is drawn.
/// A name or index that the build does not hold is refused with an error and loads nothing (the same refusal
/// again is counted, not logged again: see <see cref="FaultReports.Refused"/>). Names never reach the file
/// system: only the build list does.
/// </summary>
public sealed class SceneManager
{
    private readonly World _world;
    private readonly Scene _survivors = new("DontDestroyOnLoad", -1) { IsLoaded = true };
    private int _pendingIndex = -1;
    private bool _pendingRebuild;

    internal SceneManager(World world, IReadOnlyList<string> build, ISceneSource? source)
    {
        _world = world;
        Build = build;
        Source = source;
    }

    /// <summary>The scene names in build order, from the settings; a live edit of the settings may change it (see <see cref="World.ReloadCurrentScene"/>).</summary>
    public IReadOnlyList<string> Build { get; internal set; }

    internal ISceneSource? Source { get; set; }

    /// <summary>The scene loaded last; null before the first load.</summary>
    public Scene? ActiveScene { get; private set; }

    /// <summary>The scene that holds the objects kept across scene loads.</summary>
    public Scene SurvivorScene => _survivors;

    /// <summary>Fires after a scene's objects have woken, before their starts.</summary>
    public event Action<Scene, LoadSceneMode>? SceneLoaded;

    /// <summary>
    /// Fires with the scene's name when its load is asked for and accepted (before the frame's end carries it out)
    /// or announced ahead with <see cref="AnnounceLoad(string)"/>: a backend can start readying the scene's media.
    /// </summary>
    public event Action<string>? LoadRequested;

    /// <summary>Fires once a scene's objects are gone (a later load replaced it), before the new scene's <see cref="SceneLoaded"/>.</summary>
    public event Action<Scene>? SceneUnloaded;

    /// <summary>True from an accepted load request until the frame's end carries it out.</summary>
    public bool HasPendingLoad => _pendingIndex >= 0;

    /// <summary>The build index of a scene, or -1 when the build does not hold it.</summary>
    /// <param name="name">The scene's name.</param>
    public int BuildIndexOf(string name)
    {
        for (int i = 0; i < Build.Count; i++)
        {
            if (string.Equals(Build[i], name, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>Asks for a scene by name; it loads at the end of this frame. False if the build lacks it.</summary>
    public bool LoadScene(string name)
    {
        int index = BuildIndexOf(name);
        if (index < 0)
        {
            _world.Faults.Refused($"Scene '{name}' is not in the build; nothing was loaded.");
            return false;
        }

        _pendingIndex = index;
        _pendingRebuild = false;
        Notify(LoadRequested, h => h(name), "A load-requested handler");
        return true;
    }

    /// <summary>Asks for a scene by build index; it loads at the end of this frame. False if out of range.</summary>
    public bool LoadScene(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= Build.Count)
        {
            _world.Faults.Refused($"Scene index {buildIndex} is not in the build (it holds {Build.Count} scenes); nothing was loaded.");
            return false;
        }

        _pendingIndex = buildIndex;
        _pendingRebuild = false;
        Notify(LoadRequested, h => h(Build[buildIndex]), "A load-requested handler");
        return true;
    }

    /// <summary>
    /// Asks for the active scene to be made again at the end of this frame (its content was edited); the load
    /// reports <see cref="Scene.IsRebuild"/>. A load the game asks for later in the frame wins, as any later request
    /// does. False before the first scene, and when the build no longer holds it.
    /// </summary>
    internal bool RebuildActiveScene()
    {
        if (ActiveScene is not Scene current)
        {
            return false;
        }

        // By name: an edited build may hold the scene at another place, or no more.
        int index = BuildIndexOf(current.Name);
        if (index < 0 || !LoadScene(index))
        {
            return false;
        }

        _pendingRebuild = true;
        return true;
    }

    /// <summary>
    /// Says that this scene is about to be loaded (a cover is on its way to hide the switch), so its media can be
    /// readied meanwhile; loads nothing. A name the build does not hold is ignored.
    /// </summary>
    public void AnnounceLoad(string name)
    {
        if (BuildIndexOf(name) >= 0)
        {
            Notify(LoadRequested, h => h(name), "A load-requested handler");
        }
    }

    /// <summary>The announcement by build index; an index out of range is ignored.</summary>
    public void AnnounceLoad(int buildIndex)
    {
        if (buildIndex >= 0 && buildIndex < Build.Count)
        {
            AnnounceLoad(Build[buildIndex]);
        }
    }

    /// <summary>Keeps an object's root across scene loads.</summary>
    public void DontDestroyOnLoad(SceneObject obj)
    {
        Transform root = obj.Transform;
        while (root.Parent is not null)
        {
            root = root.Parent;
        }

        root.SceneObject.OwnScene = _survivors;
    }

    /// <summary>Loads a scene at once (the first scene, or a pending load at the end of the frame).</summary>
    internal bool LoadNow(int buildIndex, bool rebuild = false)
    {
        if (Source is null)
        {
            _world.Log.Error("No scene source is set; nothing was loaded.");
            return false;
        }

        var scene = new Scene(Build[buildIndex], buildIndex, rebuild);
        var roots = new List<SceneObject>();
        bool built;
        try
        {
            built = Source.TryBuild(_world, scene, roots);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            _world.Log.Error($"Scene '{scene.Name}' could not be built: {e.Message}");
            built = false;
        }

        if (!built)
        {
            foreach (SceneObject r in roots)
            {
                r.IsDestroyed = true;
            }

            _world.Log.Error($"Scene '{scene.Name}' was not loaded; the current scene stays.");
            return false;
        }

        // Unload: every root of the old scenes goes, but the survivors.
        var doomed = new List<SceneObject>();
        foreach (SceneObject o in _world.Objects.Live)
        {
            if (o.Transform.Parent is null && o.OwnScene != _survivors)
            {
                doomed.Add(o);
            }
        }

        foreach (SceneObject o in doomed)
        {
            _world.Destroy(o);
        }

        Scene? unloaded = ActiveScene;
        if (unloaded is not null)
        {
            unloaded.IsLoaded = false;
            Notify(SceneUnloaded, h => h(unloaded), "A scene-unloaded handler");
        }

        scene.IsLoaded = true;
        ActiveScene = scene;
        foreach (SceneObject r in roots)
        {
            r.OwnScene = scene;
        }

        foreach (SceneObject r in roots)
        {
            _world.Objects.BringToLife(r);
        }

        Notify(SceneLoaded, h => h(scene, LoadSceneMode.Single), "A scene-loaded handler");
        return true;
    }

    // Each handler runs on its own: one that throws is reported and the rest still run.
    private void Notify<T>(T? handlers, Action<T> call, string what)
        where T : Delegate
    {
        if (handlers is null)
        {
            return;
        }

        foreach (T h in handlers.GetInvocationList().Cast<T>())
        {
            try
            {
                call(h);
            }
            catch (Exception e)
            {
                _world.Faults.Report(h.Target ?? h.Method, what, e, FrameLoop.HandlerName(h));
            }
        }
    }

    internal void CarryOutPendingLoad()
    {
        if (_pendingIndex < 0)
        {
            return;
        }

        int index = _pendingIndex;
        bool rebuild = _pendingRebuild;
        _pendingIndex = -1;
        _pendingRebuild = false;
        LoadNow(index, rebuild);
    }
}
