using System.Globalization;
using SoundBoard.Platform;
using SoundBoard.Platform.Drawing;
using SoundBoard.Platform.Objects;
using SoundBoard.Platform.Scenes;
using SoundBoard.Platform.Services;
using SoundBoard.Platform.Timing;

namespace SoundBoard.Transitions;

/// <summary>
/// The one component through which a game asks for screen transitions: cover and load another scene
/// (<see cref="TransitionToScene(string, bool)"/>), cover without a switch (<see cref="TransitionOutNoSceneSwitch"/>)
/// and uncover (<see cref="TransitionInNoSceneSwitch"/>). Every scene-loaded report is revealed with a transition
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
/// Nothing reports the end of a cover: a caller that swaps content under a cover waits one fixed step plus
/// <see cref="_transitionTime"/> plus <see cref="_transitionBlockAnimationTime"/>.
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
    public SceneObject? _transitionOrderPrefab;

    [Range(MinTime, MaxTime)]
    [Help("Seconds over which all groups of blocks are released.")]
    public float _transitionTime = 1f;

    [Heading("Performance")]
    [Range(1, 15)]
    [Help("1 writes every block's pose on every step; higher values skip steps to save work.")]
    public int _skipEveryXBlockUpdates = 1;

    private readonly List<TransitionComplete> _transitionCompleteListeners = [];
    private readonly Func<bool> _isFinishRequested;
    private readonly Func<bool> _isReadyTest;
    private readonly Action<Scene, LoadSceneMode> _sceneLoadedHandler;
    private bool _isReady = true;
    private bool _finishRequested;
    private SceneObject? _currentTransition;

    // What is running, for Phase only; the behaviour reads _isReady and nothing else.
    private int _coversRunning;
    private int _revealsRunning;
    private int _revealsWaitingForFinish;

    public Transitioner()
    {
        // Made once: routines wait on them without allocating per wait.
        _isFinishRequested = () => _finishRequested;
        _isReadyTest = () => _isReady;
        _sceneLoadedHandler = HandleSceneLoaded;
    }

    /// <summary>Called each time a reveal has ended; no arguments.</summary>
    public delegate void TransitionComplete();

    /// <summary>What the controller is doing, for tools and displays.</summary>
    public enum TransitionPhase
    {
        Clear,
        Covering,
        Covered,
        WaitingForFinish,
        Revealing,
    }

    /// <summary>The current phase; read-only.</summary>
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

    /// <summary>The registered controller without a search (null when none is registered).</summary>
    internal static Transitioner? RegisteredInstance(World world)
    {
        Transitioner? t = world.GetService<Registration>()?.Instance;
        return t.IsAlive() ? t : null;
    }

    /// <summary>Covers the screen and loads the scene of the build with that name behind the cover.</summary>
    public void TransitionToScene(string sceneName, bool queueIfBusy = false)
    {
        if (_isReady)
        {
            StartRoutine(CoverAndLoadScene(sceneName));
        }
        else if (queueIfBusy)
        {
            StartRoutine(RunWhenReady(CoverAndLoadScene(sceneName)));
        }
    }

    /// <summary>Covers the screen and loads the scene at that build index behind the cover.</summary>
    public void TransitionToScene(int buildIndex, bool queueIfBusy = false)
    {
        if (_isReady)
        {
            StartRoutine(CoverAndLoadScene(buildIndex));
        }
        else if (queueIfBusy)
        {
            StartRoutine(RunWhenReady(CoverAndLoadScene(buildIndex)));
        }
    }

    /// <summary>Covers the screen, when ready; otherwise does nothing.</summary>
    public void TransitionOutNoSceneSwitch()
    {
        if (_isReady)
        {
            StartRoutine(RunTransition(TransitionType.Out));
        }
    }

    /// <summary>Replaces whatever stands by a full cover that then uncovers; ready or not.</summary>
    public void TransitionInNoSceneSwitch()
    {
        World.Destroy(_currentTransition);
        StartRoutine(RunTransitionIn());
    }

    /// <summary>Lets a reveal that waits for permission go on; the next scene load clears it.</summary>
    public void FinishTransition() => _finishRequested = true;

    public bool IsReady() => _isReady;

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
    public void RemoveTransitionCompleteListener(TransitionComplete listener)
    {
        for (int i = _transitionCompleteListeners.Count - 1; i >= 0; i--)
        {
            if (_transitionCompleteListeners[i].Equals(listener))
            {
                _transitionCompleteListeners.RemoveAt(i);
                return;
            }
        }
    }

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

    protected override void OnDisable() => World.Scenes.SceneLoaded -= _sceneLoadedHandler;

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
        StartRoutine(RunTransitionIn());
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

    private TransitionOrder? BuildTransition(TransitionType type)
    {
        if (!_transitionBlockPrefab.IsAlive())
        {
            Log.Warning(KitNames.NoBlockTemplate);
            return null;
        }

        if (!_transitionOrderPrefab.IsAlive())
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
            _transitionBlockAnimationTime,
            _transitionBlockSprite,
            _transitionBlockColor,
            _transitionBlockPrefab,
            _transitionOrderPrefab,
            _skipEveryXBlockUpdates,
            _transitionCamera);
        if (!_currentTransition.IsAlive())
        {
            Log.Warning(KitNames.SetupMadeNothing);
            return null;
        }

        return _currentTransition.GetComponent<TransitionOrder>();
    }

    private IEnumerator<Wait> RunTransition(TransitionType type)
    {
        _isReady = false;

        // What the blocks are given now is what they animate over, whatever the field says later.
        float blockTime = _transitionBlockAnimationTime;
        TransitionOrder? order = BuildTransition(type);
        if (order is null)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, KitNames.CannotStartFormat, type));
            yield break;
        }

        bool reveal = type == TransitionType.In;
        if (reveal)
        {
            _revealsRunning++;
        }
        else
        {
            _coversRunning++;
        }

        try
        {
            // One fixed step lets the new blocks run their first start (and take their start pose) first.
            yield return Wait.FixedStep;
            Release(order, 0f);
            if (reveal && !_automaticallyTransitionIn)
            {
                _revealsWaitingForFinish++;
                try
                {
                    yield return Wait.Until(_isFinishRequested);
                }
                finally
                {
                    _revealsWaitingForFinish--;
                }
            }

            float e = 0f;
            while (e < _transitionTime)
            {
                Release(order, e / _transitionTime);
                e += World.Time.DeltaTime;
                yield return Wait.FixedStep;
            }

            Release(order, 1f);
            long lastReleaseStep = World.Time.FixedStepCount;

            // The last group's blocks need their whole animation time.
            yield return Wait.Seconds(_transitionBlockAnimationTime);

            // A block counts its time by single-precision sums, which can take a step more than the wait (0.64 s is
            // 33 summed steps of 0.02 s but 32 by the clock), and it may have been given a longer time than the
            // field now holds: the transition is complete only once the last group has written its final pose.
            long stepsLeft = TransitionBlock.FixedStepsToFinish(blockTime, World.Time.FixedDeltaTime) - (World.Time.FixedStepCount - lastReleaseStep);
            for (; stepsLeft > 0; stepsLeft--)
            {
                yield return Wait.FixedStep;
            }
        }
        finally
        {
            if (reveal)
            {
                _revealsRunning--;
            }
            else
            {
                _coversRunning--;
            }
        }
    }

    // A transition object destroyed under a running routine takes its order with it: the rest is a no-op.
    private void Release(TransitionOrder order, float progress)
    {
        if (order.IsAlive())
        {
            ProgressObserver?.Invoke(progress);
            order.ReleaseUpTo(progress);
        }
    }

    private IEnumerator<Wait> CoverAndLoadScene(string sceneName)
    {
        yield return Wait.For(StartRoutine(RunTransition(TransitionType.Out)));

        // Only the build list turns a name into a scene; a name it lacks is refused and logged there.
        World.Scenes.LoadScene(sceneName);
    }

    private IEnumerator<Wait> CoverAndLoadScene(int buildIndex)
    {
        yield return Wait.For(StartRoutine(RunTransition(TransitionType.Out)));
        World.Scenes.LoadScene(buildIndex);
    }

    private IEnumerator<Wait> RunTransitionIn()
    {
        yield return Wait.For(StartRoutine(RunTransition(TransitionType.In)));
        World.Destroy(_currentTransition);
        _isReady = true;
        if (_transitionCompleteListeners.Count == 0)
        {
            yield break;
        }

        // Over the list as it stands now: listeners added or removed by a listener count from the next reveal.
        TransitionComplete[] listeners = [.. _transitionCompleteListeners];
        foreach (TransitionComplete listener in listeners)
        {
            // One failing listener must not keep the others from hearing of the reveal.
            try
            {
                listener();
            }
            catch (Exception e)
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture, KitNames.ListenerFailedFormat, e.GetType().Name, e.Message));
            }
        }
    }

    private IEnumerator<Wait> RunWhenReady(IEnumerator<Wait> routine)
    {
        yield return Wait.Until(_isReadyTest);
        yield return Wait.For(StartRoutine(routine));
    }

    // The world's registered controller: one per world, never shared between worlds.
    private sealed class Registration
    {
        public Transitioner? Instance;
    }
}
