using System.Globalization;
using SoundBoard.Platform.Drawing;
using SoundBoard.Platform.Objects;
using SoundBoard.Platform.Scenes;
using SoundBoard.Platform.Services;
using SoundBoard.Platform.Timing;

namespace SoundBoard.Transitions;

// The routine of one transition: build the grid, release its groups over the time, wait out the last blocks.
public partial class Transitioner
{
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
                StartHold(run);
                yield return Wait.Until(_isFinishRequested);
                UncountIfGone(run, order);
            }

            EndHold(run);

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

            for (long stepsLeft = StepsLeftOfLastGroup(blockTime, lastReleaseStep); stepsLeft > 0; stepsLeft--)
            {
                yield return Wait.FixedStep;
            }

            UncountIfGone(run, order);
            EndCount(run);
        }
        finally
        {
            // Stopped early (the controller went): undo the count all the same.
            Uncount(run, publish: true);
        }
    }

    // A block counts its time by single-precision sums, which can take a step more than the wait (0.64 s is 33
    // summed steps of 0.02 s but 32 by the clock), and it may have been given a longer time than the field now
    // holds: the transition is complete only once the last group has written its final pose.
    private long StepsLeftOfLastGroup(float blockTime, long lastReleaseStep) =>
        TransitionBlock.FixedStepsToFinish(blockTime, World.Time.FixedDeltaTime) - (World.Time.FixedStepCount - lastReleaseStep);

    private float TransitionTime(bool calm) => calm ? _transitionTime * ReducedMotion.Factor : _transitionTime;

    private float BlockAnimationTime(bool calm) => calm ? _transitionBlockAnimationTime * ReducedMotion.Factor : _transitionBlockAnimationTime;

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
}
