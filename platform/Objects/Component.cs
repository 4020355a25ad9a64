using System.Numerics;

using SoundBoard.Platform.Inputs;
using SoundBoard.Platform.Objects.Binding;
using SoundBoard.Platform.Services;
using SoundBoard.Platform.Timing;
namespace SoundBoard.Platform.Objects;

/// <summary>
/// A behaviour attached to a <see cref="SceneObject"/>. Public fields are designer data, set from scene files
/// by name and copied with the object.
/// <para>Lifecycle, in order:</para>
/// <list type="number">
/// <item><c>Awake</c>: once, when the object is first live and active in the hierarchy (inside the call that made
/// or activated it).</item>
/// <item><c>OnEnable</c>: right after <c>Awake</c>, and each time the component becomes enabled and active again.</item>
/// <item><c>Start</c>: once, before the component's first fixed step, frame update or draw, whichever comes first.
/// Pending starts run at the beginning of every fixed step and of every frame update, and once more before the
/// frame is drawn, so nothing is drawn in a state its <c>Start</c> has not set.</item>
/// <item><c>FixedUpdate</c> per fixed step, <c>Update</c> per frame, <c>LateUpdate</c> after every
/// <c>Update</c>; only components that override a hook are visited for it.</item>
/// <item><c>OnDisable</c> when disabled, deactivated or destroyed while enabled; <c>OnDestroy</c> when destroyed
/// (if it was awake); <c>OnApplicationQuit</c> when the world quits.</item>
/// </list>
/// Exceptions thrown by a hook never reach the frame loop: they go to the world's <see cref="FaultReports"/>, which
/// logs each once per place with its stack trace and then counts the repeats once a second.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    private SceneObject? _sceneObject;

    // Slots in the frame loop's hook lists; -1 when not listed.
    internal int FixedSlot = -1;
    internal int UpdateSlot = -1;
    internal int LateSlot = -1;

    internal bool Awoken;
    internal bool Started;
    internal bool StartPending;
    internal bool EnabledCalled;

    // Head of this component's chain of running routines in the world's routine slots; -1 when none.
    internal int FirstRoutine = -1;

    // The type's generated binding, looked up once per instance: a copy takes its original's.
    private ComponentBinding? _binding;

    /// <summary>The object this component is on. Throws when it is not attached (a component made with new).</summary>
    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException("The component is not attached.");

    internal ComponentBinding Binding
    {
        get => _binding ??= ComponentCatalog.Of(GetType());
        set => _binding = value;
    }

    /// <summary>The transform of the component's object.</summary>
    public Transform Transform => SceneObject.Transform;

    /// <summary>The world the component lives in: its clock, scenes, input, audio, log and services.</summary>
    public World World => SceneObject.World;

    /// <summary>The name of the component's object.</summary>
    public string Name => SceneObject.Name;

    /// <summary>
    /// True once the component or its object was destroyed; see <see cref="SceneObjectExtensions.IsAlive(Component)"/>.
    /// </summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Enabled components get their per-step hooks while their object is active.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            if (_sceneObject is { IsLive: true })
            {
                World.Objects.OnComponentEnabledChanged(this);
            }
        }
    }

    /// <summary>
    /// True when the component is enabled, alive, and its object active in the hierarchy: when its hooks run.
    /// </summary>
    public bool IsActiveAndEnabled => _enabled && _sceneObject is { IsLive: true } && !IsDestroyed && _sceneObject.ActiveInHierarchy;

    internal void Attach(SceneObject obj) => _sceneObject = obj;

    internal void SetEnabledRaw(bool value) => _enabled = value;

    // Hooks. Override only what you need: the loop visits only overriders of per-step hooks.
    /// <summary>
    /// Called once when the component comes to life on an active object (made by scene data, a copy or code), inside
    /// the call that makes it, before <see cref="OnEnable"/>.
    /// </summary>
    protected virtual void Awake()
    {
    }

    /// <summary>
    /// Called each time the component becomes enabled on an active object, right after <see cref="Awake"/> the first
    /// time.
    /// </summary>
    protected virtual void OnEnable()
    {
    }

    /// <summary>
    /// Called once, before the component's first fixed step, frame update or draw, whichever comes first.
    /// </summary>
    protected virtual void Start()
    {
    }

    /// <summary>
    /// Called every fixed step (0.02 s of game time by default) while the component is enabled on an active object; the
    /// time delta is the step's length. Not called at time scale 0.
    /// </summary>
    protected virtual void FixedUpdate()
    {
    }

    /// <summary>
    /// Called once a frame while the component is enabled on an active object, after the frame's fixed steps.
    /// </summary>
    protected virtual void Update()
    {
    }

    /// <summary>Called once a frame after every <see cref="Update"/> and the frame's routines.</summary>
    protected virtual void LateUpdate()
    {
    }

    /// <summary>
    /// Called when the component is disabled or its object leaves the active hierarchy, and before <see
    /// cref="OnDestroy"/>.
    /// </summary>
    protected virtual void OnDisable()
    {
    }

    /// <summary>
    /// Called once when the component or its object is destroyed (a scene load destroys the scene's objects).
    /// </summary>
    protected virtual void OnDestroy()
    {
    }

    /// <summary>Called on every live component when the game quits, before its objects are destroyed.</summary>
    protected virtual void OnApplicationQuit()
    {
    }

    // The engine calls the hooks through these, so a component anywhere overrides them as a protected member.
    internal void RunAwake() => Awake();

    internal void RunOnEnable() => OnEnable();

    internal void RunStart() => Start();

    internal void RunFixedUpdate() => FixedUpdate();

    internal void RunUpdate() => Update();

    internal void RunLateUpdate() => LateUpdate();

    internal void RunOnDisable() => OnDisable();

    internal void RunOnDestroy() => OnDestroy();

    internal void RunOnApplicationQuit() => OnApplicationQuit();

    // Conveniences that reach the world through the object.
    /// <summary>The first component of that type (or a subtype) on this component's object, or null.</summary>
    /// <typeparam name="T">A component type or an interface.</typeparam>
    public T? GetComponent<T>()
        where T : class => SceneObject.GetComponent<T>();

    /// <summary>
    /// Adds a new component of that type to this component's object (with the companions it requires).
    /// </summary>
    /// <typeparam name="T">The component type.</typeparam>
    public T AddComponent<T>()
        where T : Component, new() => SceneObject.AddComponent<T>();

    /// <summary>The object's component of that type, added first when it has none.</summary>
    /// <typeparam name="T">The component type.</typeparam>
    public T GetOrAddComponent<T>()
        where T : Component, new() => SceneObject.GetOrAddComponent<T>();

    /// <summary>The world's log.</summary>
    protected Log Log => World.Log;

    /// <summary>The world's clock: delta time, time, time scale.</summary>
    protected Time Time => World.Time;

    /// <summary>The world's keyboard and pointer.</summary>
    protected Input Input => World.Input;

    /// <summary>The player's saved preferences.</summary>
    protected Preferences Preferences => World.Preferences;

    /// <summary>The world's shared random source (seeded by <c>--seed</c>).</summary>
    protected Rng Random => World.Random;

    /// <summary>Starts a frame routine owned by this component; its first step runs inside this call.</summary>
    public RoutineHandle StartRoutine(IEnumerator<Wait> routine) => World.Routines.Start(this, routine);

    /// <summary>Stops a routine started by this component; a stale or ended handle is ignored.</summary>
    /// <param name="handle">The handle its start returned.</param>
    public void StopRoutine(RoutineHandle handle) => World.Routines.Stop(handle);

    /// <summary>Stops every routine this component started.</summary>
    public void StopAllRoutines() => World.Routines.StopAllOf(this);

    /// <summary>Runs the no-argument method <paramref name="methodName"/> of this component after that much game time.</summary>
    public void Invoke(string methodName, float seconds) => World.DelayedCalls.Schedule(this, methodName, seconds);

    /// <summary>Cancels every pending delayed call of that method on this component.</summary>
    /// <param name="methodName">The method's name, as given to Invoke.</param>
    public void CancelInvoke(string methodName) => World.DelayedCalls.Cancel(this, methodName);

    /// <summary>Whether a delayed call of that method is pending on this component.</summary>
    /// <param name="methodName">The method's name, as given to Invoke.</param>
    public bool IsInvoking(string methodName) => World.DelayedCalls.IsPending(this, methodName);

    /// <summary>Copies an object tree (a template or a live object) into the current scene at a pose.</summary>
    /// <param name="original">The tree to copy.</param>
    /// <param name="position">World position of the copy.</param>
    /// <param name="rotation">World rotation of the copy.</param>
    /// <param name="parent">Parent of the copy; null for a root object.</param>
    /// <returns>The copy, awake and enabled when active.</returns>
    public SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        World.Instantiate(original, position, rotation, parent);

    /// <summary>Copies an object tree (a template or a live object), keeping the original's local pose.</summary>
    /// <param name="original">The tree to copy.</param>
    /// <param name="parent">Parent of the copy; null for a root object.</param>
    /// <returns>The copy.</returns>
    public SceneObject Instantiate(SceneObject original, Transform? parent = null) => World.Instantiate(original, parent);

    /// <summary>
    /// Destroys an object and its children at once: they count as absent from now on. Null or destroyed is ignored.
    /// </summary>
    /// <param name="obj">The object to destroy.</param>
    public void Destroy(SceneObject? obj) => World.Destroy(obj);

    /// <inheritdoc/>
    public override string ToString() => _sceneObject is null ? GetType().Name : $"{_sceneObject.Name} ({GetType().Name})";
}
