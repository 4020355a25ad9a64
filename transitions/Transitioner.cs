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
/// </summary>
public class Transitioner : Component
{
    public const int MinWidthInBlocks = 1;
    public const int MaxWidthInBlocks = 60;
    public const float MinTime = 0.1f;
    public const float MaxTime = 5.0f;

    [Range(MinWidthInBlocks, MaxWidthInBlocks)]
    [Help("Blocks across the camera's view; the rows follow from the view's shape. Made odd.")]
    public int _widthOfTransitionInBlocks = 9;

    [Help("Reveal a newly loaded scene at once. Off: the reveal waits for FinishTransition.")]
    public bool _automaticallyTransitionIn = true;

    [Help("Keep this controller across scene loads, so the first scene's controller serves every later one.")]
    public bool dontDestroyOnLoad = true;

    [Help("Camera in front of which transitions are built; empty takes the main camera.")]
    public Camera? _transitionCamera;

    [Heading("Transition Block Settings")]
    [Required]
    [Help("Block template: a TransitionBlock with its curves and a SpriteRenderer.")]
    [Carries(typeof(TransitionBlock), typeof(SpriteRenderer))]
    public SceneObject? _transitionBlockPrefab;

    [Help("Sprite of every block; empty keeps the template's sprite.")]
    public Sprite? _transitionBlockSprite;

    [Help("Colour of every block.")]
    public Color _transitionBlockColor = Color.White;

    [Range(MinTime, MaxTime)]
    [Help("Seconds a released block takes for its animation; also the wait after the last release.")]
    public float _transitionBlockAnimationTime = 1f;

    [Heading("Transition Order Settings")]
    [Required]
    [Help("Order template: its TransitionOrder decides which blocks go together and in which sequence.")]
    [Carries(typeof(TransitionOrder))]
    public SceneObject? _transitionOrderPrefab;

    [Range(MinTime, MaxTime)]
    [Help("Seconds over which all groups of blocks are released.")]
    public float _transitionTime = 1f;

    [Heading("Performance")]
    [Range(1, 15)]
    [Help("1 writes every block's pose on every step; higher values skip steps to save work.")]
    public int _skipEveryXBlockUpdates = 1;

    [Heading("Input")]
    [Help("Keep presses from the game's UI and keys while a cover runs, the screen is covered or a reveal is held. Off by default.")]
    public bool _blockInputDuringTransitions;

    private readonly ListenerList<TransitionComplete> _transitionCompleteListeners = new();
    private readonly ListenerList<TransitionCovered> _coveredHandlers = new();
    private readonly ListenerList<TransitionPhaseChanged> _phaseHandlers = new();
    private readonly ListenerList<TransitionGroupReleased> _groupHandlers = new();

    // Events raised while handlers run wait here, so each reaches every handler in the order they happened.
    private readonly List<PendingEvent> _pendingEvents = new(16);
    private readonly Func<bool> _isFinishRequested;
    private readonly Func<bool> _isReadyTest;
    private readonly Func<bool> _isLoadSettled;
    private readonly Action<Scene, LoadSceneMode> _sceneLoadedHandler;
    private bool _isReady = true;
    private bool _finishRequested;
    private SceneObject? _currentTransition;
    private bool _dispatching;
    private TransitionPhase _publishedPhase;
    private bool _inputBlocked;
    private bool _lastBuildFailed;

    // A scene switch's choices, carried over the load to the reveal of the scene it asked for.
    private TransitionOptions? _loadOptions;

    // What is running, for Phase only; the behaviour reads _isReady and nothing else.
    private int _coversRunning;
    private int _revealsRunning;
    private int _revealsWaitingForFinish;

    public Transitioner()
    {
        // Made once: routines wait on them without allocating per wait.
        _isFinishRequested = () => _finishRequested;
        _isReadyTest = () => _isReady;
        _isLoadSettled = () => !World.Scenes.HasPendingLoad;
        _sceneLoadedHandler = HandleSceneLoaded;
    }

    /// <summary>Called each time a reveal has ended; no arguments.</summary>
    public delegate void TransitionComplete();

    /// <summary>Called when a cover has ended with the screen fully covered, before any scene load behind it.</summary>
    public delegate void TransitionCovered();

    /// <summary>Called when <see cref="Phase"/> has changed.</summary>
    public delegate void TransitionPhaseChanged(TransitionPhase previous, TransitionPhase current);

    /// <summary>Called when a group of blocks has been released.</summary>
    public delegate void TransitionGroupReleased(TransitionGroupRelease release);

    private enum EventKind : byte
    {
        PhaseChanged,
        Covered,
        GroupReleased,
    }

    /// <summary>
    /// The screen is fully covered: a cover has ended and nothing else runs. Raised before the scene load of a
    /// switch is asked for, so work hung here happens behind the cover. A cover replaced by a reveal before it
    /// ended raises nothing.
    /// </summary>
    public event TransitionCovered Covered
    {
        add => AddHandler(_coveredHandlers, value);
        remove => _coveredHandlers.Remove(value);
    }

    /// <summary>The phase has changed; both phases are given, since a handler may run after later changes.</summary>
    public event TransitionPhaseChanged PhaseChanged
    {
        add => AddHandler(_phaseHandlers, value);
        remove => _phaseHandlers.Remove(value);
    }

    /// <summary>A group of a cover or a reveal has been released, its blocks started (index and block count).</summary>
    public event TransitionGroupReleased GroupReleased
    {
        add => AddHandler(_groupHandlers, value);
        remove => _groupHandlers.Remove(value);
    }

    /// <summary>What the controller is doing, for tools and displays.</summary>
    public enum TransitionPhase
    {
        Clear,
        Covering,
        Covered,

        /// <summary>A reveal is held until <see cref="FinishTransition"/>; the screen stays covered.</summary>
        WaitingForFinish,
        Revealing,
    }

    /// <summary>The current phase; read-only. A held reveal reads WaitingForFinish from the moment it starts.</summary>
    public TransitionPhase Phase
    {
        get
        {
            if (_revealsRunning > _revealsWaitingForFinish)
            {
                return TransitionPhase.Revealing;
            }

            if (_revealsWaitingForFinish > 0)
            {
                return TransitionPhase.WaitingForFinish;
            }

            if (_coversRunning > 0)
            {
                return TransitionPhase.Covering;
            }

            return _isReady ? TransitionPhase.Clear : TransitionPhase.Covered;
        }
    }

    /// <summary>The transition object built last, if it still stands.</summary>
    internal SceneObject? CurrentTransition => _currentTransition.IsAlive() ? _currentTransition : null;

    /// <summary>The order of the transition built last, while it stands: its grid and groups, for tools.</summary>
    public TransitionOrder? CurrentOrder => CurrentTransition?.GetComponent<TransitionOrder>();

    /// <summary>True while this controller keeps presses from the game (<see cref="_blockInputDuringTransitions"/>).</summary>
    public bool IsInputBlocked => _inputBlocked;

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

    /// <summary>
    /// Covers the screen and loads the scene of the build with that name behind the cover. A name the build does
    /// not hold is refused with an error before anything is covered; a request while busy is dropped (logged at
    /// information level) unless <paramref name="queueIfBusy"/>.
    /// </summary>
    public void TransitionToScene(string sceneName, bool queueIfBusy = false) =>
        _ = TransitionToScene(sceneName, queueIfBusy ? s_queued : TransitionOptions.Default);

    /// <summary>Covers the screen and loads the scene at that build index behind the cover (as the named form).</summary>
    public void TransitionToScene(int buildIndex, bool queueIfBusy = false) =>
        _ = TransitionToScene(buildIndex, queueIfBusy ? s_queued : TransitionOptions.Default);

    /// <summary>The named scene switch with choices for this one transition; says whether it was taken.</summary>
    public TransitionRequestResult TransitionToScene(string sceneName, TransitionOptions? options)
    {
        options ??= TransitionOptions.Default;
        if (World.Scenes.BuildIndexOf(sceneName) < 0)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, KitNames.UnknownSceneFormat, sceneName, string.Join(", ", World.Scenes.Build)));
            return TransitionRequestResult.UnknownScene;
        }

        return Request(CoverAndLoadScene(sceneName, -1, options), options, "scene switch to '" + sceneName + "'");
    }

    /// <summary>The scene switch by build index with choices for this one transition; says whether it was taken.</summary>
    public TransitionRequestResult TransitionToScene(int buildIndex, TransitionOptions? options)
    {
        options ??= TransitionOptions.Default;
        if (buildIndex < 0 || buildIndex >= World.Scenes.Build.Count)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, KitNames.UnknownSceneIndexFormat, buildIndex, World.Scenes.Build.Count));
            return TransitionRequestResult.UnknownScene;
        }

        return Request(CoverAndLoadScene(null, buildIndex, options), options, "scene switch to index " + buildIndex.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Covers the screen, when ready; otherwise the request is dropped (logged at information level).</summary>
    public void TransitionOutNoSceneSwitch() => _ = TransitionOutNoSceneSwitch(TransitionOptions.Default);

    /// <summary>The cover with choices for this one transition; says whether it was taken.</summary>
    public TransitionRequestResult TransitionOutNoSceneSwitch(TransitionOptions? options)
    {
        options ??= TransitionOptions.Default;
        return Request(RunTransition(TransitionType.Out, options), options, "cover");
    }

    /// <summary>Replaces whatever stands by a full cover that then uncovers; ready or not.</summary>
    public void TransitionInNoSceneSwitch() => _ = TransitionInNoSceneSwitch(TransitionOptions.Default);

    /// <summary>
    /// The reveal with choices for this one transition. It is never refused; with
    /// <see cref="TransitionOptions.HoldReveal"/> it waits for a <see cref="FinishTransition"/> made after this call.
    /// </summary>
    public TransitionRequestResult TransitionInNoSceneSwitch(TransitionOptions? options)
    {
        options ??= TransitionOptions.Default;
        if (options.HoldReveal)
        {
            _finishRequested = false;
        }

        World.Destroy(_currentTransition);
        StartRoutine(RunTransitionIn(options));
        return _lastBuildFailed ? TransitionRequestResult.Failed : TransitionRequestResult.Started;
    }

    /// <summary>The grid a transition would be built with now (this width, the transition or main camera).</summary>
    public TransitionGridSize? PreviewGrid() =>
        TransitionSetup.PreviewGrid(_widthOfTransitionInBlocks, _transitionCamera.IsAlive() ? _transitionCamera : World.MainCamera);

    /// <summary>
    /// A key press that only this controller's input block hides: for keys that drive transitions themselves
    /// (finish a held reveal, uncover), which must work while the game's own keys are kept away.
    /// </summary>
    public bool GetKeyDownPastBlock(KeyCode key) => World.Input.GetKeyDownPast(this, key);

    /// <summary>A held key that only this controller's input block hides (time controls that must work mid-cover).</summary>
    public bool GetKeyPastBlock(KeyCode key) => World.Input.GetKeyPast(this, key);

    /// <summary>Lets a reveal that waits for permission go on; the next scene load clears it.</summary>
    public void FinishTransition() => _finishRequested = true;

    public bool IsReady() => _isReady;

    /// <summary>
    /// Adds a listener called after every completed reveal. A listener that is a method of a component is
    /// dropped once that component is destroyed; remove any other kind yourself (in the adder's OnDestroy).
    /// </summary>
    public void AddTransitionCompleteListener(TransitionComplete listener)
    {
        // Reported, not thrown: the caller is another component.
        if (listener is null)
        {
            Log.Warning(KitNames.NullListener);
            return;
        }

        _transitionCompleteListeners.Add(listener);
    }

    /// <summary>Removes the most recently added entry equal to the listener; an unknown one is ignored.</summary>
    public void RemoveTransitionCompleteListener(TransitionComplete listener) => _transitionCompleteListeners.Remove(listener);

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

    protected override void OnEnable() => World.Scenes.SceneLoaded += _sceneLoadedHandler;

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
    protected override void LateUpdate() => UpdateInputBlock(Phase);

    protected override void OnApplicationQuit()
    {
        Registration? reg = World.GetService<Registration>();
        if (reg is not null)
        {
            reg.Instance = null;
        }
    }

    /// <summary>Reveals every loaded scene, whoever loaded it; a controller that is not the instance goes.</summary>
    protected virtual void HandleSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (DestroyIfDuplicate())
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

    private static readonly TransitionOptions s_queued = new() { QueueIfBusy = true };

    private static readonly string s_phaseChangedPlace = HandlerPlace(nameof(PhaseChanged));
    private static readonly string s_coveredPlace = HandlerPlace(nameof(Covered));
    private static readonly string s_groupReleasedPlace = HandlerPlace(nameof(GroupReleased));

    private static string HandlerPlace(string eventName) => string.Format(CultureInfo.InvariantCulture, KitNames.HandlerPlaceFormat, eventName);

    private static void AddHandler<T>(ListenerList<T> handlers, T? handler)
        where T : Delegate
    {
        if (handler is not null)
        {
            handlers.Add(handler);
        }
    }

    private TransitionRequestResult Request(IEnumerator<Wait> routine, TransitionOptions options, string what)
    {
        if (_isReady)
        {
            StartRoutine(routine);
            return _lastBuildFailed ? TransitionRequestResult.Failed : TransitionRequestResult.Started;
        }

        if (options.QueueIfBusy)
        {
            StartRoutine(RunWhenReady(routine));
            return TransitionRequestResult.Queued;
        }

        Log.Info(string.Format(CultureInfo.InvariantCulture, KitNames.DroppedFormat, what, Phase));
        return TransitionRequestResult.Busy;
    }

    private TransitionOrder? BuildTransition(TransitionType type, TransitionOptions options, float blockTime, bool calm)
    {
        SceneObject? blockTemplate = options.BlockTemplate.IsAlive() ? options.BlockTemplate : _transitionBlockPrefab;
        SceneObject? orderTemplate = options.OrderTemplate.IsAlive() ? options.OrderTemplate : _transitionOrderPrefab;
        if (!blockTemplate.IsAlive())
        {
            Log.Warning(KitNames.NoBlockTemplate);
            return null;
        }

        if (!orderTemplate.IsAlive())
        {
            Log.Warning(KitNames.NoOrderTemplate);
            return null;
        }

        TransitionSetup setup = GetOrAddComponent<TransitionSetup>();

        // A stored camera serves until it goes with its scene; the next build takes the new main camera.
        if (!_transitionCamera.IsAlive())
        {
            _transitionCamera = World.MainCamera;
            if (_transitionCamera is null)
            {
                Log.Warning(KitNames.NoCamera);
                return null;
            }
        }

        _currentTransition = setup.CreateTransition(
            type,
            _widthOfTransitionInBlocks,
            blockTime,
            _transitionBlockSprite,
            _transitionBlockColor,
            blockTemplate,
            orderTemplate,
            _skipEveryXBlockUpdates,
            _transitionCamera,
            fadeOnly: calm);
        if (!_currentTransition.IsAlive())
        {
            Log.Warning(KitNames.SetupMadeNothing);
            return null;
        }

        return _currentTransition.GetComponent<TransitionOrder>();
    }

    private IEnumerator<Wait> RunTransition(TransitionType type, TransitionOptions options)
    {
        _isReady = false;

        // Decided once per transition: a setting changed mid-way takes effect from the next one.
        bool calm = ReducedMotion.Of(World).IsOn;

        // What the blocks are given now is what they animate over, whatever the field says later.
        float blockTime = BlockAnimationTime(calm);
        TransitionOrder? order = BuildTransition(type, options, blockTime, calm);
        _lastBuildFailed = order is null;
        if (order is null)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, KitNames.CannotStartFormat, type));
            NotePhase();
            yield break;
        }

        bool reveal = type == TransitionType.In;
        bool mayHold = reveal && (options.HoldReveal || !_automaticallyTransitionIn);

        // Held from its start, so Phase says so before the first fixed step, not after it.
        var run = new RunCount(reveal, mayHold && !_finishRequested);
        Count(run);
        NotePhase();
        try
        {
            // One fixed step lets the new blocks run their first start (and take their start pose) first.
            yield return Wait.FixedStep;
            UncountIfGone(run, order);
            Release(order, 0f, type);
            if (reveal && (options.HoldReveal || !_automaticallyTransitionIn))
            {
                if (run.Counted && !run.Held && !_finishRequested)
                {
                    run.Held = true;
                    _revealsWaitingForFinish++;
                    NotePhase();
                }

                yield return Wait.Until(_isFinishRequested);
                UncountIfGone(run, order);
            }

            if (run.Counted && run.Held)
            {
                run.Held = false;
                _revealsWaitingForFinish--;
                NotePhase();
            }

            float e = 0f;
            while (e < TransitionTime(calm))
            {
                Release(order, e / TransitionTime(calm), type);
                e += World.Time.DeltaTime;
                yield return Wait.FixedStep;
                UncountIfGone(run, order);
            }

            Release(order, 1f, type);
            long lastReleaseStep = World.Time.FixedStepCount;

            // The last group's blocks need their whole animation time.
            yield return Wait.Seconds(BlockAnimationTime(calm));

            // A block counts its time by single-precision sums, which can take a step more than the wait (0.64 s is
            // 33 summed steps of 0.02 s but 32 by the clock), and it may have been given a longer time than the
            // field now holds: the transition is complete only once the last group has written its final pose.
            long stepsLeft = TransitionBlock.FixedStepsToFinish(blockTime, World.Time.FixedDeltaTime) - (World.Time.FixedStepCount - lastReleaseStep);
            for (; stepsLeft > 0; stepsLeft--)
            {
                yield return Wait.FixedStep;
            }

            UncountIfGone(run, order);

            // A reveal's end is published by RunTransitionIn once ready is set, so no Covered phase shows between.
            bool covered = run.Counted && !reveal;
            Uncount(run, publish: !reveal);
            if (covered && Phase == TransitionPhase.Covered)
            {
                RaiseCovered();
            }
        }
        finally
        {
            // Stopped early (the controller went): undo the count all the same.
            Uncount(run, publish: true);
        }
    }

    private float TransitionTime(bool calm) => calm ? _transitionTime * ReducedMotion.Factor : _transitionTime;

    private float BlockAnimationTime(bool calm) => calm ? _transitionBlockAnimationTime * ReducedMotion.Factor : _transitionBlockAnimationTime;

    private void Count(RunCount run)
    {
        if (run.Reveal)
        {
            _revealsRunning++;
        }
        else
        {
            _coversRunning++;
        }

        if (run.Held)
        {
            _revealsWaitingForFinish++;
        }
    }

    private void Uncount(RunCount run, bool publish)
    {
        if (!run.Counted)
        {
            return;
        }

        run.Counted = false;
        if (run.Held)
        {
            _revealsWaitingForFinish--;
        }

        if (run.Reveal)
        {
            _revealsRunning--;
        }
        else
        {
            _coversRunning--;
        }

        if (publish)
        {
            NotePhase();
        }
    }

    // A routine whose grid was destroyed under it (replaced by a reveal, or gone with its camera) runs on to its
    // end, but it no longer shows on screen, so it no longer counts for the phase.
    private void UncountIfGone(RunCount run, TransitionOrder order)
    {
        if (run.Counted && !order.IsAlive())
        {
            Uncount(run, publish: true);
        }
    }

    // A transition object destroyed under a running routine takes its order with it: the rest is a no-op.
    private void Release(TransitionOrder order, float progress, TransitionType type)
    {
        if (!order.IsAlive())
        {
            return;
        }

        ProgressObserver?.Invoke(progress);
        int before = order.ReleasedGroupCount;
        order.ReleaseUpTo(progress);
        if (_groupHandlers.Count == 0)
        {
            return;
        }

        int after = order.ReleasedGroupCount;
        for (int k = before; k < after; k++)
        {
            Raise(new PendingEvent(EventKind.GroupReleased, default, default, new TransitionGroupRelease(type, k, order.GroupCount, order.GroupSize(k))));
        }
    }

    // sceneName null: by build index. Both were checked against the build when asked for.
    private IEnumerator<Wait> CoverAndLoadScene(string? sceneName, int buildIndex, TransitionOptions options)
    {
        // The cover takes a while: the new scene's media can get ready behind it.
        if (sceneName is null)
        {
            World.Scenes.AnnounceLoad(buildIndex);
        }
        else
        {
            World.Scenes.AnnounceLoad(sceneName);
        }

        yield return Wait.For(StartRoutine(RunTransition(TransitionType.Out, options)));

        // Covered has been raised by the cover's last step: work hung on it is done behind the cover by now.
        _loadOptions = options;
        Scene? before = World.Scenes.ActiveScene;
        bool asked = sceneName is null ? World.Scenes.LoadScene(buildIndex) : World.Scenes.LoadScene(sceneName);
        if (asked)
        {
            // The load is carried out at the end of the frame; a controller that does not survive it ends here.
            yield return Wait.Until(_isLoadSettled);
        }

        if (ReferenceEquals(World.Scenes.ActiveScene, before))
        {
            // The scene could not be built: a covered screen that nothing reveals would look like a hang.
            _loadOptions = null;
            string what = sceneName is null ? "scene index " + buildIndex.ToString(CultureInfo.InvariantCulture) : "scene '" + sceneName + "'";
            Log.Warning(string.Format(CultureInfo.InvariantCulture, KitNames.LoadFailedFormat, what));
            World.Destroy(_currentTransition);
            StartRoutine(RunTransitionIn(options with { HoldReveal = false }));
        }
    }

    private IEnumerator<Wait> RunTransitionIn(TransitionOptions options)
    {
        yield return Wait.For(StartRoutine(RunTransition(TransitionType.In, options)));
        World.Destroy(_currentTransition);
        _isReady = true;
        NotePhase();
        if (_transitionCompleteListeners.Count == 0)
        {
            yield break;
        }

        // Over the list as it stands now: listeners added or removed by a listener count from the next reveal.
        Notify(_transitionCompleteListeners, KitNames.ListenerPlace, 0, static (listener, _) => listener());
    }

    private IEnumerator<Wait> RunWhenReady(IEnumerator<Wait> routine)
    {
        yield return Wait.Until(_isReadyTest);
        yield return Wait.For(StartRoutine(routine));
    }

    // Publishes a change of Phase and keeps the input block in step with it.
    private void NotePhase()
    {
        TransitionPhase now = Phase;
        UpdateInputBlock(now);
        if (now == _publishedPhase)
        {
            return;
        }

        TransitionPhase was = _publishedPhase;
        _publishedPhase = now;
        if (_phaseHandlers.Count > 0)
        {
            Raise(new PendingEvent(EventKind.PhaseChanged, was, now, default));
        }
    }

    private void RaiseCovered()
    {
        if (_coveredHandlers.Count > 0)
        {
            Raise(new PendingEvent(EventKind.Covered, default, default, default));
        }
    }

    private void UpdateInputBlock(TransitionPhase phase)
    {
        bool block = _blockInputDuringTransitions
            && IsActiveAndEnabled
            && phase is TransitionPhase.Covering or TransitionPhase.Covered or TransitionPhase.WaitingForFinish
            && _currentTransition.IsAlive();
        if (block == _inputBlocked)
        {
            return;
        }

        _inputBlocked = block;
        if (block)
        {
            World.Input.Block(this);
        }
        else
        {
            World.Input.Unblock(this);
        }
    }

    private void Raise(in PendingEvent e)
    {
        // A controller being destroyed tells nobody: its routines end in the middle of its teardown.
        if (!this.IsAlive())
        {
            return;
        }

        _pendingEvents.Add(e);
        if (_dispatching)
        {
            return;
        }

        _dispatching = true;
        try
        {
            for (int i = 0; i < _pendingEvents.Count; i++)
            {
                Dispatch(_pendingEvents[i]);
            }
        }
        finally
        {
            _pendingEvents.Clear();
            _dispatching = false;
        }
    }

    private void Dispatch(in PendingEvent e)
    {
        switch (e.Kind)
        {
            case EventKind.PhaseChanged:
                Notify(_phaseHandlers, s_phaseChangedPlace, e, static (h, raised) => h(raised.From, raised.To));
                break;
            case EventKind.Covered:
                Notify(_coveredHandlers, s_coveredPlace, e, static (h, _) => h());
                break;
            case EventKind.GroupReleased:
                Notify(_groupHandlers, s_groupReleasedPlace, e, static (h, raised) => h(raised.Group));
                break;
        }
    }

    // Calls every live handler over the list as it stands when the call begins (the array is never changed in
    // place); one that throws is reported and the others still run. The call is a static lambda, so nothing is
    // allocated per raise.
    private void Notify<T, TArg>(ListenerList<T> handlers, string place, TArg arg, Action<T, TArg> call)
        where T : Delegate
    {
        handlers.DropDead();
        foreach (T h in handlers.Items)
        {
            if (ListenerList<T>.IsDead(h))
            {
                continue;
            }

            try
            {
                call(h, arg);
            }
            catch (Exception x)
            {
                ReportHandlerFault(place, h, x);
            }
        }
    }

    // Once per handler and fault, with the handler's method named; repeats are counted by the world's reports.
    private void ReportHandlerFault(string place, Delegate handler, Exception e) =>
        World.Faults.Report(handler.Target ?? handler.Method, place, e, $"{handler.Method.DeclaringType?.Name}.{handler.Method.Name}");

    // What one running transition adds to the phase, taken back once when it ends or its grid goes.
    private sealed class RunCount(bool reveal, bool held)
    {
        public bool Reveal { get; } = reveal;

        public bool Held { get; set; } = held;

        public bool Counted { get; set; } = true;
    }

    private readonly record struct PendingEvent(EventKind Kind, TransitionPhase From, TransitionPhase To, TransitionGroupRelease Group);

    // The world's registered controller: one per world, never shared between worlds.
    private sealed class Registration
    {
        public Transitioner? Instance;
    }
}
