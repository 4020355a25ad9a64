using System.Globalization;
using SoundBoard.Platform;
using SoundBoard.Platform.Drawing;
using SoundBoard.Platform.Inputs;
using SoundBoard.Platform.Objects;
using SoundBoard.Platform.Scenes;
using SoundBoard.Platform.Scenes.Data;
using SoundBoard.Platform.Services;
using SoundBoard.Platform.Timing;

namespace SoundBoard.Transitions;

/// <summary>
/// The one component through which a game asks for screen transitions: cover and load another scene
/// (<see cref="TransitionToScene(string, bool)"/>), cover without a switch (<see cref="TransitionOutNoSceneSwitch()"/>)
/// and uncover (<see cref="TransitionInNoSceneSwitch()"/>). Every scene-loaded report is revealed with a transition
/// in, at once or, with <see cref="_automaticallyTransitionIn"/> off, after <see cref="FinishTransition"/>.
/// <para>
/// One controller serves a world. Fetch it with <see cref="Instance(World)"/> for every request, for example
/// <c>Transitioner.Instance(World)?.TransitionOutNoSceneSwitch()</c> from a component. The registered instance
/// is kept per world (not per process), so worlds side by side each have their own; any other controller
/// destroys its own scene object, at creation when one is already registered, otherwise at the next scene load.
/// </para>
/// <para>
/// Phases: Clear (ready, uncovered) -> Covering -> Covered -> [Waiting for finish] -> Revealing -> Clear.
/// Ready is cleared when any transition starts and set again only when a reveal has ended; listeners run then.
/// </para>
/// <para>
/// Events, raised from the frame loop's steps (a request's own call, or the fixed step or frame update in which
/// a transition moves on), in this order for a scene switch: <see cref="PhaseChanged"/> Clear -> Covering,
/// <see cref="GroupReleased"/> for each group of the cover, PhaseChanged Covering -> Covered, <see cref="Covered"/>
/// (the load is asked for after it), then for the new scene PhaseChanged -> Revealing (or -> WaitingForFinish
/// and later -> Revealing), GroupReleased for each group of the reveal, PhaseChanged Revealing -> Clear, and last
/// the <see cref="TransitionComplete"/> listeners. A handler that throws is logged and the others still run; a
/// request made inside a handler is heard after the current event has reached every handler, so every handler
/// sees the events in the order they happened. A handler or listener whose component has been destroyed is
/// dropped. Raising allocates nothing.
/// </para>
/// <para>
/// The class is written in parts: this file holds the settings, the registration and the lifecycle;
/// Transitioner.Requests.cs the requests and their results, Transitioner.Phases.cs the phase counting and the
/// input block, Transitioner.Events.cs the event queue, and Transitioner.Routine.cs the routine of one transition.
/// </para>
/// </summary>
public partial class Transitioner : Component
{
    /// <summary>The fewest blocks across the view.</summary>
    public const int MinWidthInBlocks = 1;
    /// <summary>The most blocks across the view.</summary>
    public const int MaxWidthInBlocks = 60;
    /// <summary>The shortest transition or block animation time, in seconds.</summary>
    public const float MinTime = 0.1f;
    /// <summary>The longest transition or block animation time, in seconds.</summary>
    public const float MaxTime = 5.0f;

    /// <summary>Blocks across the camera's view; the rows follow from the view's shape. Made odd.</summary>
    [Range(MinWidthInBlocks, MaxWidthInBlocks)]
    [Help("Blocks across the camera's view; the rows follow from the view's shape. Made odd.")]
    public int _widthOfTransitionInBlocks = 9;

    /// <summary>Reveal a newly loaded scene at once. Off: the reveal waits for FinishTransition.</summary>
    [Help("Reveal a newly loaded scene at once. Off: the reveal waits for FinishTransition.")]
    public bool _automaticallyTransitionIn = true;

    /// <summary>
    /// Keep this controller across scene loads, so the first scene's controller serves every later one.
    /// </summary>
    [Help("Keep this controller across scene loads, so the first scene's controller serves every later one.")]
    public bool dontDestroyOnLoad = true;

    /// <summary>Camera in front of which transitions are built; empty takes the main camera.</summary>
    [Help("Camera in front of which transitions are built; empty takes the main camera.")]
    public Camera? _transitionCamera;

    /// <summary>Block template: a TransitionBlock with its curves and a SpriteRenderer.</summary>
    [Heading("Transition Block Settings")]
    [Required]
    [Help("Block template: a TransitionBlock with its curves and a SpriteRenderer.")]
    [Carries(typeof(TransitionBlock), typeof(SpriteRenderer))]
    public SceneObject? _transitionBlockPrefab;

    /// <summary>Sprite of every block; empty keeps the template's sprite.</summary>
    [Help("Sprite of every block; empty keeps the template's sprite.")]
    public Sprite? _transitionBlockSprite;

    /// <summary>Colour of every block.</summary>
    [Help("Colour of every block.")]
    public Color _transitionBlockColor = Color.White;

    /// <summary>Seconds a released block takes for its animation; also the wait after the last release.</summary>
    [Range(MinTime, MaxTime)]
    [Help("Seconds a released block takes for its animation; also the wait after the last release.")]
    public float _transitionBlockAnimationTime = 1f;

    /// <summary>Order template: its TransitionOrder decides which blocks go together and in which sequence.</summary>
    [Heading("Transition Order Settings")]
    [Required]
    [Help("Order template: its TransitionOrder decides which blocks go together and in which sequence.")]
    [Carries(typeof(TransitionOrder))]
    public SceneObject? _transitionOrderPrefab;

    /// <summary>Seconds over which all groups of blocks are released.</summary>
    [Range(MinTime, MaxTime)]
    [Help("Seconds over which all groups of blocks are released.")]
    public float _transitionTime = 1f;

    /// <summary>1 writes every block's pose on every step; higher values skip steps to save work.</summary>
    [Heading("Performance")]
    [Range(1, 15)]
    [Help("1 writes every block's pose on every step; higher values skip steps to save work.")]
    public int _skipEveryXBlockUpdates = 1;

    /// <summary>
    /// Keep presses from the game's UI and keys while a cover runs, the screen is covered or a reveal is held. Off by
    /// default.
    /// </summary>
    [Heading("Input")]
    [Help("Keep presses from the game's UI and keys while a cover runs, the screen is covered or a reveal is held. Off by default.")]
    public bool _blockInputDuringTransitions;

    private readonly Func<bool> _isFinishRequested;
    private readonly Func<bool> _isReadyTest;
    private readonly Func<bool> _isLoadSettled;
    private readonly Action<Scene, LoadSceneMode> _sceneLoadedHandler;
    private bool _isReady = true;
    private bool _finishRequested;
    private SceneObject? _currentTransition;
    private bool _lastBuildFailed;

    // A scene switch's choices, carried over the load to the reveal of the scene it asked for.
    private TransitionOptions? _loadOptions;

    /// <summary>Made by scene data or <c>AddComponent</c>; the settings come from its fields.</summary>
    public Transitioner()
    {
        // Made once: routines wait on them without allocating per wait.
        _isFinishRequested = () => _finishRequested;
        _isReadyTest = () => _isReady;
        _isLoadSettled = () => !World.Scenes.HasPendingLoad;
        _sceneLoadedHandler = HandleSceneLoaded;
    }

    /// <summary>The transition object built last, if it still stands.</summary>
    internal SceneObject? CurrentTransition => _currentTransition.IsAlive() ? _currentTransition : null;

    /// <summary>The order of the transition built last, while it stands: its grid and groups, for tools.</summary>
    public TransitionOrder? CurrentOrder => CurrentTransition?.GetComponent<TransitionOrder>();

    internal bool FinishRequested => _finishRequested;

    /// <summary>Sees every progress value handed to an order, for tools and tests.</summary>
    internal Action<float>? ProgressObserver { get; set; }

    /// <summary>
    /// The world's controller, registering an active one found in the loaded scenes when none is registered;
    /// null (after an error line) when there is none.
    /// </summary>
    public static Transitioner? Instance(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        Registration reg = RegistrationOf(world);
        if (!reg.Instance.IsAlive())
        {
            reg.Instance = world.FindComponent<Transitioner>();
        }

        if (!reg.Instance.IsAlive())
        {
            reg.Instance = null;
            world.Log.Error(KitNames.NoController);
        }

        return reg.Instance;
    }

    /// <summary>The registered controller without a search and without an error line (null when none is registered).</summary>
    public static Transitioner? RegisteredInstance(World world)
    {
        Transitioner? t = world.GetService<Registration>()?.Instance;
        return t.IsAlive() ? t : null;
    }

    /// <inheritdoc/>
    protected override void Awake()
    {
        Registration reg = RegistrationOf(World);
        if (reg.Instance.IsAlive())
        {
            DestroyIfDuplicate();
            return;
        }

        // Normally this one; with several in the scene it may be another, which then stays.
        reg.Instance = World.FindComponent<Transitioner>();
        if (reg.Instance is null)
        {
            Log.Error(KitNames.NoController);
            return;
        }

        if (dontDestroyOnLoad)
        {
            World.Scenes.DontDestroyOnLoad(reg.Instance.SceneObject);
        }
    }

    /// <inheritdoc/>
    protected override void OnEnable() => World.Scenes.SceneLoaded += _sceneLoadedHandler;

    /// <inheritdoc/>
    protected override void OnDisable()
    {
        World.Scenes.SceneLoaded -= _sceneLoadedHandler;

        // A controller that is gone must not keep the game's input away.
        if (_inputBlocked)
        {
            _inputBlocked = false;
            World.Input.Unblock(this);
        }
    }

    // Once a frame: catches a grid that went with its camera's scene and a block setting changed in between.
    /// <inheritdoc/>
    protected override void LateUpdate() => UpdateInputBlock(Phase);

    /// <inheritdoc/>
    protected override void OnApplicationQuit()
    {
        Registration? reg = World.GetService<Registration>();
        if (reg is not null)
        {
            reg.Instance = null;
        }
    }

    /// <summary>
    /// Reveals every loaded scene, whoever loaded it; a controller that is not the instance goes. A scene rebuilt
    /// in place from its edited content while nothing covers the screen is shown as it is: a cover flashed over
    /// every save would hide the edit it is meant to show.
    /// </summary>
    private void HandleSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (DestroyIfDuplicate() || (scene.IsRebuild && Phase == TransitionPhase.Clear))
        {
            return;
        }

        _finishRequested = false;
        TransitionOptions options = _loadOptions ?? TransitionOptions.Default;
        _loadOptions = null;
        StartRoutine(RunTransitionIn(options));
    }

    private static Registration RegistrationOf(World world)
    {
        Registration? reg = world.GetService<Registration>();
        if (reg is null)
        {
            reg = new Registration();
            world.SetService(reg);
        }

        return reg;
    }

    private bool DestroyIfDuplicate()
    {
        if (ReferenceEquals(RegisteredInstance(World), this))
        {
            return false;
        }

        World.Destroy(SceneObject);
        return true;
    }

    // The world's registered controller: one per world, never shared between worlds.
    private sealed class Registration
    {
        public Transitioner? Instance;
    }
}
