using SoundBoard.Platform.Objects.Binding;
using SoundBoard.Platform.Services;
using SoundBoard.Platform.Timing;

namespace SoundBoard.Platform.Objects;

/// <summary>
/// Keeps the world's live objects and drives their lifecycle: waking, enabling, pending starts, the
/// per-step hook lists and destruction. Everything here tolerates objects being made and destroyed by
/// the hooks it calls.
/// </summary>
internal sealed class ObjectRegistry
{
    private readonly World _world;
    private readonly List<SceneObject?> _live = [];
    private List<Component> _pendingStarts = [];
    private List<Component> _startsRunning = [];
    private int _liveHoles;
    private readonly List<SceneObject> _doomed = [];
    private int _destroying;

    public ObjectRegistry(World world)
    {
        _world = world;
        FixedUpdaters = new HookList(static c => c.FixedSlot, static (c, i) => c.FixedSlot = i);
        Updaters = new HookList(static c => c.UpdateSlot, static (c, i) => c.UpdateSlot = i);
        LateUpdaters = new HookList(static c => c.LateSlot, static (c, i) => c.LateSlot = i);
    }

    public HookList FixedUpdaters { get; }

    public HookList Updaters { get; }

    public HookList LateUpdaters { get; }

    public int LiveCount => _live.Count - _liveHoles;

    /// <summary>
    /// Goes up whenever which objects and components are live, active and enabled may have changed, or the
    /// hierarchy: a frame's drawing walks the objects again only then.
    /// </summary>
    public int ShapeVersion { get; private set; }

    /// <summary>Goes up with every write of a transform's pose, and with every new parent.</summary>
    public int PoseVersion { get; private set; }

    public void ShapeChanged() => ShapeVersion++;

    public void PoseChanged() => PoseVersion++;

    /// <summary>Live objects in the order they were made (destroyed ones skipped).</summary>
    public LiveObjectList Live => new(_live);

    /// <summary>
    /// Room in the list of live objects for this many more than it holds and in the list a destroy gathers them in,
    /// and in both lists of pending starts (they take turns) for that many more components.
    /// </summary>
    public void Reserve(int more, int components)
    {
        if (more > 0)
        {
            _live.EnsureCapacity(_live.Count + more);

            // That many are destroyed together in time (a grid goes with its parent).
            _doomed.EnsureCapacity(more);
        }

        if (components > 0)
        {
            _pendingStarts.EnsureCapacity(_pendingStarts.Count + components);
            _startsRunning.EnsureCapacity(_startsRunning.Count + components);
        }
    }

    /// <summary>Brings a dormant tree to life: Awake and OnEnable for every component under active objects.</summary>
    public void BringToLife(SceneObject root)
    {
        ShapeVersion++;
        MarkLive(root);
        WakeTree(root);
    }

    private void MarkLive(SceneObject obj)
    {
        if (obj.IsLive || obj.IsDestroyed)
        {
            return;
        }

        obj.IsLive = true;
        obj.LiveIndex = _live.Count;
        _live.Add(obj);
        foreach (Transform child in obj.Transform.Children)
        {
            MarkLive(child.SceneObject);
        }
    }

    private void WakeTree(SceneObject obj)
    {
        if (obj.IsDestroyed || !obj.ActiveInHierarchy)
        {
            return;
        }

        // Hooks may add components or children; walk copies taken now.
        int n = obj.Components.Count;
        for (int i = 0; i < n && i < obj.Components.Count; i++)
        {
            WakeComponent(obj.Components[i]);
            if (obj.IsDestroyed || !obj.ActiveInHierarchy)
            {
                return;
            }
        }

        int childCount = obj.Transform.ChildCount;
        if (childCount == 0)
        {
            return;
        }

        Transform[] children = new Transform[childCount];
        for (int i = 0; i < childCount; i++)
        {
            children[i] = obj.Transform.Children[i];
        }

        foreach (Transform child in children)
        {
            if (child.Parent == obj.Transform)
            {
                WakeTree(child.SceneObject);
            }
        }
    }

    public void WakeComponent(Component c)
    {
        ShapeVersion++;
        SceneObject obj = c.SceneObject;
        if (c.IsDestroyed || obj.IsDestroyed || !obj.IsLive || !obj.ActiveInHierarchy)
        {
            return;
        }

        if (!c.Awoken)
        {
            c.Awoken = true;
            Call(c, static x => x.RunAwake(), "Awake");
            if (c.IsDestroyed || !obj.ActiveInHierarchy)
            {
                return;
            }
        }

        if (!c.Enabled || c.EnabledCalled)
        {
            return;
        }

        c.EnabledCalled = true;
        Call(c, static x => x.RunOnEnable(), "OnEnable");
        if (!c.EnabledCalled || c.IsDestroyed)
        {
            return;
        }

        if (c.Started)
        {
            AddToHooks(c);
        }
        else if (!c.StartPending)
        {
            c.StartPending = true;
            _pendingStarts.Add(c);
        }
    }

    private void Sleep(Component c)
    {
        if (!c.EnabledCalled)
        {
            return;
        }

        c.EnabledCalled = false;
        RemoveFromHooks(c);
        Call(c, static x => x.RunOnDisable(), "OnDisable");
    }

    public void OnComponentEnabledChanged(Component c)
    {
        ShapeVersion++;
        if (c.Enabled)
        {
            WakeComponent(c);
        }
        else
        {
            Sleep(c);
        }
    }

    public void OnActiveChanged(SceneObject obj, bool active)
    {
        ShapeVersion++;
        if (active)
        {
            WakeTree(obj);
        }
        else
        {
            SleepTree(obj);
        }
    }

    private void SleepTree(SceneObject obj)
    {
        foreach (Component c in obj.Components.ToArray())
        {
            Sleep(c);
        }

        foreach (Transform child in obj.Transform.Children.ToArray())
        {
            if (child.SceneObject.ActiveSelf)
            {
                SleepTree(child.SceneObject);
            }
        }
    }

    /// <summary>Runs every pending Start, including those of components made by other starts.</summary>
    public void RunPendingStarts()
    {
        for (int guard = 0; _pendingStarts.Count > 0 && guard < 64; guard++)
        {
            (_startsRunning, _pendingStarts) = (_pendingStarts, _startsRunning);
            foreach (Component c in _startsRunning)
            {
                c.StartPending = false;
                if (c.Started || !c.IsActiveAndEnabled || !c.EnabledCalled)
                {
                    continue;
                }

                c.Started = true;
                Call(c, static x => x.RunStart(), "Start");
                if (c.IsActiveAndEnabled && c.EnabledCalled)
                {
                    AddToHooks(c);
                }
            }

            _startsRunning.Clear();
        }
    }

    private void AddToHooks(Component c)
    {
        ComponentBinding info = c.Binding;
        if (info.HasFixedUpdate)
        {
            FixedUpdaters.Add(c);
        }

        if (info.HasUpdate)
        {
            Updaters.Add(c);
        }

        if (info.HasLateUpdate)
        {
            LateUpdaters.Add(c);
        }
    }

    private void RemoveFromHooks(Component c)
    {
        // Most components of a big grid are in no hook list: three slot reads spare them six delegate calls.
        if (c.FixedSlot < 0 && c.UpdateSlot < 0 && c.LateSlot < 0)
        {
            return;
        }

        FixedUpdaters.Remove(c);
        Updaters.Remove(c);
        LateUpdaters.Remove(c);
    }

    /// <summary>Destroys an object and its children at once: they are absent from this moment.</summary>
    public void Destroy(SceneObject obj)
    {
        ShapeVersion++;
        if (obj.IsDestroyed)
        {
            return;
        }

        // A destroy from a hook of this one gets a list of its own; the outermost reuses one, so destroying a grid
        // of thousands of tiles does not grow a new list every time.
        List<SceneObject> doomed = _destroying == 0 ? _doomed : [];
        _destroying++;

        // Routines end now, not when next looked at; those waiting for them go on once the destroy is done.
        Routines routines = _world.Routines;
        routines.HoldReleases();
        try
        {
            Collect(obj, doomed);
            foreach (SceneObject o in doomed)
            {
                o.IsDestroyed = true;
            }

            obj.Transform.DetachForDestroy();
            StopRoutines(doomed, routines);
            foreach (SceneObject o in doomed)
            {
                EndComponents(o, routines);
                if (o.LiveIndex >= 0)
                {
                    _live[o.LiveIndex] = null;
                    o.LiveIndex = -1;
                    _liveHoles++;
                }
            }
        }
        finally
        {
            routines.LetReleasesGo();
            if (--_destroying == 0)
            {
                _doomed.Clear();
            }
        }

        if (_liveHoles > 1024 && _liveHoles > _live.Count / 2)
        {
            CompactLive();
        }
    }

    private static void StopRoutines(List<SceneObject> doomed, Routines routines)
    {
        foreach (SceneObject o in doomed)
        {
            IReadOnlyList<Component> components = o.Components;
            for (int i = 0; i < components.Count; i++)
            {
                Component c = components[i];
                if (c.FirstRoutine >= 0)
                {
                    routines.StopAllOf(c);
                }
            }
        }
    }

    // Disabled, then destroyed, each component whose hooks ran; then no routine of theirs is left.
    private void EndComponents(SceneObject o, Routines routines)
    {
        for (int i = 0; i < o.Components.Count; i++)
        {
            Component c = o.Components[i];
            if (c.EnabledCalled)
            {
                c.EnabledCalled = false;
                RemoveFromHooks(c);
                Call(c, static x => x.RunOnDisable(), "OnDisable");
            }

            if (c.Awoken)
            {
                Call(c, static x => x.RunOnDestroy(), "OnDestroy");
            }

            c.IsDestroyed = true;

            // A routine started by a hook above on its own dying object is refused; be sure anyway.
            if (c.FirstRoutine >= 0)
            {
                routines.StopAllOf(c);
            }
        }
    }

    private static void Collect(SceneObject obj, List<SceneObject> into)
    {
        into.Add(obj);
        Transform t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            Collect(t.Children[i].SceneObject, into);
        }
    }

    private void CompactLive()
    {
        int w = 0;
        for (int r = 0; r < _live.Count; r++)
        {
            SceneObject? o = _live[r];
            if (o is null)
            {
                continue;
            }

            _live[w] = o;
            o.LiveIndex = w;
            w++;
        }

        _live.RemoveRange(w, _live.Count - w);
        _liveHoles = 0;
    }

    /// <summary>Slots of the live list (some empty); with <see cref="At"/> for walks that must not allocate.</summary>
    public int SlotCount => _live.Count;

    public SceneObject? At(int slot) => _live[slot] is { IsDestroyed: false } o ? o : null;

    public SceneObject? FindActive(string name)
    {
        for (int i = 0; i < _live.Count; i++)
        {
            SceneObject? o = _live[i];
            if (o is not null && !o.IsDestroyed && o.Name == name && o.ActiveInHierarchy)
            {
                return o;
            }
        }

        return null;
    }

    public T? FindActiveComponent<T>()
        where T : class => FindActive<T>(null);

    public void FindActiveComponents<T>(List<T> results)
        where T : class => FindActive(results);

    // Enabled components of type T on active objects, in order of making: the first one, or all into the list.
    private T? FindActive<T>(List<T>? results)
        where T : class
    {
        for (int i = 0; i < _live.Count; i++)
        {
            SceneObject? o = _live[i];
            if (o is null || o.IsDestroyed || !o.ActiveInHierarchy)
            {
                continue;
            }

            foreach (Component c in o.Components)
            {
                if (c is T t && c.Enabled && !c.IsDestroyed)
                {
                    if (results is null)
                    {
                        return t;
                    }

                    results.Add(t);
                }
            }
        }

        return null;
    }

    /// <summary>
    /// OnApplicationQuit for every woken component of the objects live when quitting began, in order of making.
    /// The walk goes over a snapshot: a hook may add or remove components and objects (those it adds are not
    /// called; those it destroys are skipped), and one that throws is reported and the rest still run.
    /// </summary>
    public void CallQuit()
    {
        var components = new List<Component>();
        for (int i = 0; i < _live.Count; i++)
        {
            if (_live[i] is { IsDestroyed: false } o)
            {
                components.AddRange(o.Components);
            }
        }

        foreach (Component c in components)
        {
            if (c.Awoken && !c.IsDestroyed && !c.SceneObject.IsDestroyed)
            {
                Call(c, static x => x.RunOnApplicationQuit(), "OnApplicationQuit");
            }
        }
    }

    /// <summary>Runs a hook; an exception is reported (once per place, then counted), never a crash.</summary>
    public void Call(Component c, Action<Component> hook, string hookName)
    {
        try
        {
            hook(c);
        }
        catch (Exception e)
        {
            _world.Faults.Report(c, hookName, e);
        }
    }
}
