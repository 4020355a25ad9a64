using System.Numerics;
using SoundBoard.Platform.Audio;
using SoundBoard.Platform.Drawing;
using SoundBoard.Platform.Inputs;
using SoundBoard.Platform.Objects;
using SoundBoard.Platform.Scenes;
using SoundBoard.Platform.Services;
using SoundBoard.Platform.Timing;

namespace SoundBoard.Platform;

/// <summary>
/// A running game: its clock, objects, scenes, input, preferences, random source, log and services.
/// Nothing is process-wide, so several worlds can run side by side. Everything runs on one thread.
/// </summary>
public sealed class World
{
    // A world holds a handful of services, looked up every frame: a short list compared by type is quicker than
    // hashing the type.
    private Type[] _serviceTypes = new Type[8];
    private object?[] _services = new object?[8];
    private int _serviceCount;
    private long _creationCounter;

    internal World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        Settings = options.Settings;
        Log = options.Log ?? new Log();
        Faults = new FaultReports(Log);
        Time = new Time { FixedDeltaTime = Settings.FixedTimestep };
        Objects = new ObjectRegistry(this);
        Routines = new Routines(this);
        DelayedCalls = new DelayedCalls(this);
        Input = new Input(options.Input);
        AudioDevice = options.Audio ?? new SilentAudioDevice();
        Random = options.Random ?? new Rng(options.Seed);
        Preferences = options.DataFolder is null ? new Preferences(Log) : new Preferences(Log, options.DataFolder);
        Content = options.Content ?? new Content(null);
        Scenes = new SceneManager(this, Settings.Build, options.SceneSource);
        Loop = new FrameLoop(this);
        Screen = new Screen { ViewAspect = Settings.ViewAspect };
        if (!AudioDevice.IsAvailable)
        {
            if (options.SilentByChoice)
            {
                Log.Info("No audio device: the game runs silent.");
            }
            else
            {
                Log.Warning("No audio device: the game runs silent.");
            }
        }
    }

    /// <summary>The game's settings file: the build, sorting layers, fixed step, window and view.</summary>
    public ProjectSettings Settings { get; private set; }

    /// <summary>The log: lines go to the console and the data folder's log file.</summary>
    public Log Log { get; }

    /// <summary>Where exceptions from game code are reported: once per place, then counted once a second.</summary>
    public FaultReports Faults { get; }

    /// <summary>The clock: delta time, game time, time scale, fixed steps.</summary>
    public Time Time { get; }

    /// <summary>The keyboard and pointer.</summary>
    public Input Input { get; }

    /// <summary>The sound device: what audio sources play through, with the volume and the mute.</summary>
    public IAudioDevice AudioDevice { get; }

    /// <summary>The shared random source (<c>--seed</c> makes it repeatable).</summary>
    public Rng Random { get; }

    /// <summary>The player's preferences, saved in the data folder.</summary>
    public Preferences Preferences { get; }

    internal Content Content { get; private set; }

    /// <summary>The build's scenes: loading by name or index, the loaded scene, the load events.</summary>
    public SceneManager Scenes { get; }

    /// <summary>
    /// Takes content read again while the game runs (a live edit of its files): templates, sprites and clips by
    /// name, the scenes the build is made from and, when given, the <paramref name="settings"/> (the build,
    /// sorting layers, fixed step, view aspect and reference resolution take effect from this frame). The current
    /// scene is loaded again from it at the end of this frame, as any scene load: preferences, the time scale and
    /// what survives loads are kept, the scene's own objects are made anew; the load says it is a rebuild
    /// (<see cref="Scene.IsRebuild"/>). False before the first scene, changing nothing; false too when the new
    /// build no longer holds the current scene, which then runs on as it is, the new content taken.
    /// </summary>
    internal bool ReloadCurrentScene(Content content, ISceneSource scenes, ProjectSettings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(scenes);
        if (Scenes.ActiveScene is null)
        {
            return false;
        }

        Content = content;
        Scenes.Source = scenes;
        if (settings is not null)
        {
            Settings = settings;
            Scenes.Build = settings.Build;
            Time.FixedDeltaTime = settings.FixedTimestep;
            Screen.ViewAspect = settings.ViewAspect;
        }

        return Scenes.RebuildActiveScene();
    }

    /// <summary>The display: view aspect, window size, orientation, full screen.</summary>
    public Screen Screen { get; }

    /// <summary>The frame loop: its phases' events, for a service that must run at a set point of the frame.</summary>
    public FrameLoop Loop { get; }

    internal Routines Routines { get; }

    internal DelayedCalls DelayedCalls { get; }

    internal ObjectRegistry Objects { get; }

    /// <summary>Live objects, in the order they were made.</summary>
    internal LiveObjectList LiveObjects => Objects.Live;

    internal int LiveObjectCount => Objects.LiveCount;

    internal bool HasQuit { get; private set; }

    internal long NextCreationIndex() => _creationCounter++;

    /// <summary>A service of the world by type (the advertising service, the UI system...).</summary>
    public T? GetService<T>()
        where T : class
    {
        int i = ServiceIndex(typeof(T));
        return i >= 0 ? (T?)_services[i] : null;
    }

    /// <summary>
    /// Installs a service of the game (an advertising service, a talk-back recorder), replacing one of the same type.
    /// </summary>
    /// <typeparam name="T">The type it is found by.</typeparam>
    /// <param name="service">The service.</param>
    public void SetService<T>(T service)
        where T : class
    {
        int i = ServiceIndex(typeof(T));
        if (i < 0)
        {
            if (_serviceCount == _services.Length)
            {
                Array.Resize(ref _serviceTypes, _serviceCount * 2);
                Array.Resize(ref _services, _serviceCount * 2);
            }

            i = _serviceCount++;
            _serviceTypes[i] = typeof(T);
        }

        _services[i] = service;
    }

    private int ServiceIndex(Type type)
    {
        for (int i = 0; i < _serviceCount; i++)
        {
            if (ReferenceEquals(_serviceTypes[i], type))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>Loads the build's scene at once (the first scene); its loaded event fires too.</summary>
    internal bool LoadFirstScene(int buildIndex = 0)
    {
        if (buildIndex < 0 || buildIndex >= Scenes.Build.Count)
        {
            Log.Error($"Scene index {buildIndex} is not in the build; nothing was loaded.");
            return false;
        }

        return Scenes.LoadNow(buildIndex);
    }

    /// <summary>Runs one frame with the given real frame time in seconds.</summary>
    internal void Step(float realDeltaSeconds) => Loop.Step(realDeltaSeconds);

    /// <summary>Runs frames of equal length for at least the given real time.</summary>
    internal void StepFor(float seconds, float frame = 1f / 60f)
    {
        int frames = (int)Math.Ceiling((seconds / frame) - 1e-4);
        for (int i = 0; i < frames; i++)
        {
            Step(frame);
        }
    }

    /// <summary>Makes a new live object at the root of the active scene (or under a parent).</summary>
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        SceneObject obj = CreateDormant(name);
        if (parent is not null)
        {
            obj.Transform.SetParent(parent, keepWorldPose: false);
        }
        else
        {
            obj.OwnScene = Scenes.ActiveScene;
        }

        if (parent is null || parent.SceneObject.IsLive)
        {
            Objects.BringToLife(obj);
        }

        return obj;
    }

    /// <summary>Makes an object that is not yet live: for scene loaders and templates.</summary>
    internal SceneObject CreateDormant(string name) => new(this, name);

    /// <summary>Brings a dormant root to life in the active scene (Awake and OnEnable).</summary>
    internal void BringToLife(SceneObject root)
    {
        if (root.Transform.Parent is null && root.OwnScene is null)
        {
            root.OwnScene = Scenes.ActiveScene;
        }

        Objects.BringToLife(root);
    }

    /// <summary>Copies a template or a live object at a world position and rotation; the copy is live at once.</summary>
    public SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        CopyIntoWorld(original, parent, posed: true, position, rotation);

    /// <summary>Copies keeping the original's local pose, under <paramref name="parent"/> or at the root.</summary>
    public SceneObject Instantiate(SceneObject original, Transform? parent = null) =>
        CopyIntoWorld(original, parent, posed: false, default, default);

    // The pose is set before the copy wakes, so its Awake and OnEnable already see where it stands.
    private SceneObject CopyIntoWorld(SceneObject original, Transform? parent, bool posed, Vector3 position, Quaternion rotation) =>
        PlaceAndWake(Copier.Copy(this, original), parent, posed, position, rotation);

    /// <summary>Puts a dormant copy where a copy goes (under the parent, or at the root of the active scene) and wakes it.</summary>
    internal SceneObject PlaceAndWake(SceneObject copy, Transform? parent, bool posed, Vector3 position, Quaternion rotation)
    {
        if (parent is not null)
        {
            copy.Transform.SetParent(parent, keepWorldPose: false);
        }
        else
        {
            copy.OwnScene = Scenes.ActiveScene;
        }

        if (posed)
        {
            copy.Transform.Position = position;
            copy.Transform.Rotation = rotation;
        }

        if (parent is null || parent.SceneObject.IsLive)
        {
            Objects.BringToLife(copy);
        }

        return copy;
    }

    /// <summary>
    /// Makes room for this many more live objects, running routines and components waiting for their first start
    /// than there are now, so that the frame that makes them (a grid of thousands of tiles, each animated by a
    /// routine) does not grow the world's lists step by step; a grid's builder asks for it ahead of the frame. Room
    /// that is there already is kept.
    /// </summary>
    public void Reserve(int objects, int routines, int components = 0)
    {
        Objects.Reserve(objects, components);
        Routines.Reserve(routines);
        if (objects > 0)
        {
            // Any of them may draw a sprite: the draw list and the renderer make that room in the next frame they
            // prepare, ahead of the frame that makes the objects.
            SpriteRoom = Math.Max(SpriteRoom, Objects.LiveCount + objects);
        }
    }

    /// <summary>Sprites a frame's drawing should have room for, as <see cref="Reserve"/> asked; never shrinks.</summary>
    internal int SpriteRoom { get; private set; }

    /// <summary>Destroys an object and its children at once; an absent object is ignored.</summary>
    public void Destroy(SceneObject? obj)
    {
        if (obj is null || obj.IsDestroyed)
        {
            return;
        }

        if (!obj.IsLive)
        {
            MarkDestroyed(obj);
            obj.Transform.DetachForDestroy();
            return;
        }

        Objects.Destroy(obj);
    }

    private static void MarkDestroyed(SceneObject obj)
    {
        obj.IsDestroyed = true;
        foreach (Component c in obj.Components)
        {
            c.IsDestroyed = true;
        }

        foreach (Transform child in obj.Transform.Children)
        {
            MarkDestroyed(child.SceneObject);
        }
    }

    /// <summary>The first active object with this name, in order of making.</summary>
    public SceneObject? Find(string name) => Objects.FindActive(name);

    /// <summary>An enabled component of type T on an active object.</summary>
    public T? FindComponent<T>()
        where T : class => Objects.FindActiveComponent<T>();

    /// <summary>
    /// Adds every enabled component of that type on an active object of the loaded scenes to a list, in order of
    /// making; the list is not cleared first.
    /// </summary>
    /// <typeparam name="T">A component type or an interface.</typeparam>
    /// <param name="results">The list to add to.</param>
    public void FindComponents<T>(List<T> results)
        where T : class => Objects.FindActiveComponents(results);

    /// <summary>The enabled camera on the first active object tagged "MainCamera".</summary>
    public Camera? MainCamera
    {
        get
        {
            for (int i = 0; i < Objects.SlotCount; i++)
            {
                if (Objects.At(i) is { } o && o.Tag == Camera.MainCameraTag && o.ActiveInHierarchy)
                {
                    Camera? c = o.GetComponent<Camera>();
                    if (c is { Enabled: true })
                    {
                        return c;
                    }
                }
            }

            return null;
        }
    }

    /// <summary>Ends the game: OnApplicationQuit for everyone, then preferences are written out before it returns.</summary>
    public void Quit()
    {
        if (HasQuit)
        {
            return;
        }

        HasQuit = true;
        try
        {
            Objects.CallQuit();
        }
        finally
        {
            // Whatever the hooks did, the preferences are written and the last fault counts reach the log.
            Faults.Tick(Time.UnscaledTime);
            Faults.Flush();
            Preferences.Close();
        }
    }
}
