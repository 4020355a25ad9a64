using SoundBoard.Platform.Objects;
using SoundBoard.Platform.Services;
using SoundBoard.Platform.Timing;

namespace SoundBoard.Platform.Scenes;

/// <summary>
/// The build and the loaded scene. A load in single mode is carried out at the end of the current frame:
/// every root object is destroyed except those marked to survive loads, the new scene's objects are made
/// (Awake, OnEnable), then <see cref="SceneLoaded"/> fires; their starts come before their first step and
/// before the frame is drawn.
/// A name or index that the build does not hold is refused with an error and loads nothing. Names never reach
/// the file system: only the build list does.
/// </summary>
public sealed class SceneManager
{
    private readonly World _world;
    private readonly Scene _survivors = new("DontDestroyOnLoad", -1) { IsLoaded = true };
    private int _pendingIndex = -1;

    internal SceneManager(World world, IReadOnlyList<string> build, ISceneSource? source)
    {
        _world = world;
        Build = build;
        Source = source;
    }

    public IReadOnlyList<string> Build { get; }

    public ISceneSource? Source { get; set; }

    /// <summary>The scene loaded last; null before the first load.</summary>
    public Scene? ActiveScene { get; private set; }

    public Scene SurvivorScene => _survivors;

    /// <summary>Fires after a scene's objects have woken, before their starts.</summary>
    public event Action<Scene, LoadSceneMode>? SceneLoaded;

    public bool HasPendingLoad => _pendingIndex >= 0;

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
            _world.Log.Error($"Scene '{name}' is not in the build; nothing was loaded.");
            return false;
        }

        _pendingIndex = index;
        return true;
    }

    /// <summary>Asks for a scene by build index; it loads at the end of this frame. False if out of range.</summary>
    public bool LoadScene(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= Build.Count)
        {
            _world.Log.Error($"Scene index {buildIndex} is not in the build (it holds {Build.Count} scenes); nothing was loaded.");
            return false;
        }

        _pendingIndex = buildIndex;
        return true;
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
    internal bool LoadNow(int buildIndex)
    {
        if (Source is null)
        {
            _world.Log.Error("No scene source is set; nothing was loaded.");
            return false;
        }

        var scene = new Scene(Build[buildIndex], buildIndex);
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

        if (ActiveScene is not null)
        {
            ActiveScene.IsLoaded = false;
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

        Action<Scene, LoadSceneMode>? handlers = SceneLoaded;
        if (handlers is not null)
        {
            foreach (Action<Scene, LoadSceneMode> h in handlers.GetInvocationList().Cast<Action<Scene, LoadSceneMode>>())
            {
                try
                {
                    h(scene, LoadSceneMode.Single);
                }
                catch (Exception e)
                {
                    _world.Faults.Report(h.Target ?? h.Method, "A scene-loaded handler", e, FrameLoop.HandlerName(h));
                }
            }
        }

        return true;
    }

    internal void CarryOutPendingLoad()
    {
        if (_pendingIndex < 0)
        {
            return;
        }

        int index = _pendingIndex;
        _pendingIndex = -1;
        LoadNow(index);
    }
}
