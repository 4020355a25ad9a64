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

    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException("The component is not attached.");

    internal ComponentBinding Binding
    {
        get => _binding ??= ComponentCatalog.Of(GetType());
        set => _binding = value;
    }

    public Transform Transform => SceneObject.Transform;

    public World World => SceneObject.World;

    public string Name => SceneObject.Name;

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

    public bool IsActiveAndEnabled => _enabled && _sceneObject is { IsLive: true } && !IsDestroyed && _sceneObject.ActiveInHierarchy;

    internal void Attach(SceneObject obj) => _sceneObject = obj;

    internal void SetEnabledRaw(bool value) => _enabled = value;

    // Hooks. Override only what you need: the loop visits only overriders of per-step hooks.
    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void FixedUpdate()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void LateUpdate()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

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
    public T? GetComponent<T>()
        where T : class => SceneObject.GetComponent<T>();

    public T AddComponent<T>()
        where T : Component, new() => SceneObject.AddComponent<T>();

    public T GetOrAddComponent<T>()
        where T : Component, new() => SceneObject.GetOrAddComponent<T>();

    protected Log Log => World.Log;

    protected Time Time => World.Time;

    protected Input Input => World.Input;

    protected Preferences Preferences => World.Preferences;

    protected Rng Random => World.Random;

    /// <summary>Starts a frame routine owned by this component; its first step runs inside this call.</summary>
    public RoutineHandle StartRoutine(IEnumerator<Wait> routine) => World.Routines.Start(this, routine);

    public void StopRoutine(RoutineHandle handle) => World.Routines.Stop(handle);

    public void StopAllRoutines() => World.Routines.StopAllOf(this);

    /// <summary>Runs the no-argument method <paramref name="methodName"/> of this component after that much game time.</summary>
    public void Invoke(string methodName, float seconds) => World.DelayedCalls.Schedule(this, methodName, seconds);

    public void CancelInvoke(string methodName) => World.DelayedCalls.Cancel(this, methodName);

    public bool IsInvoking(string methodName) => World.DelayedCalls.IsPending(this, methodName);

    public SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        World.Instantiate(original, position, rotation, parent);

    public SceneObject Instantiate(SceneObject original, Transform? parent = null) => World.Instantiate(original, parent);

    public void Destroy(SceneObject? obj) => World.Destroy(obj);

    public override string ToString() => _sceneObject is null ? GetType().Name : $"{_sceneObject.Name} ({GetType().Name})";
}
