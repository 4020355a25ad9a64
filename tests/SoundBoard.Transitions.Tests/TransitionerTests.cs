/*
 * Drives the screen-transition controller in a simulated world: a cover grows a grid of blocks
 * over the picture, a scene may load underneath, and a reveal takes the blocks away again. A test
 * starts from ControllerWorld, with Create leaving the first scene's reveal running and Ready
 * handing over an idle controller, then makes requests and steps frames until the phase it needs.
 * Results are read from the phase, the recorded progress values, the number of transition objects
 * and the log. Durations are counted in fixed steps of 0.02 s, because rounding in the
 * single-precision sums decides how many steps a wait takes. Each test builds and disposes its own
 * world, so no state passes between tests.
 */
using SoundBoard.Platform;
using SoundBoard.Platform.Drawing;
using SoundBoard.Platform.Objects;
using SoundBoard.Platform.Services;
using SoundBoard.Platform.Timing;
using Phase = SoundBoard.Transitions.Transitioner.TransitionPhase;

namespace SoundBoard.Transitions.Tests;

public sealed class TransitionerTests
{
    // The fixture's blocks grow from nothing: full size means the cell is covered.
    private static bool AllBlocksCover(ControllerWorld w)
    {
        // Call this only while a transition object exists; once the controller is clear there is
        // no grid to inspect. A grid without children would count as covering.
        SceneObject grid = w.Controller.CurrentTransition!;
        foreach (Transform child in grid.Transform.Children)
        {
            // Exact comparison works because 0.6875 is 11/16, which a float holds without
            // rounding. A block still growing or fading has another value and fails the check.
            if (child.LocalScale.X != 0.6875f || child.SceneObject.GetComponent<SpriteRenderer>()!.color.A != 1f)
            {
                return false;
            }
        }

        return true;
    }

    [Fact]
    public void TheFirstSceneIsRevealedWhenItHasLoaded()
    {
        using ControllerWorld w = ControllerWorld.Create();
        Assert.Equal(Phase.Revealing, w.Controller.Phase);
        Assert.False(w.Controller.IsReady());
        SceneObject grid = w.Controller.CurrentTransition!;
        // The grid hangs under a camera, so the parent's name tells which scene's camera the
        // transition was built for.
        Assert.Equal("Camera A", grid.Transform.Parent!.SceneObject.Name);

        // A reveal starts from full cover: after one frame the blocks must still hide everything,
        // or the new scene would flash up before the effect.
        w.Test.Frames(1);
        Assert.True(AllBlocksCover(w));
        w.RunUntilReady();
        Assert.Equal(Phase.Clear, w.Controller.Phase);
        Assert.False(grid.IsAlive());
        Assert.Equal(0, w.TransitionObjectCount());
    }

    // A live edit rebuilds the scene in place: shown as it is while nothing covers the screen; from under a cover
    // it is revealed, since whatever would have lifted that cover went with the old scene.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ASceneRebuiltFromEditedContentIsRevealedOnlyFromUnderACover(bool covered)
    {
        using ControllerWorld w = ControllerWorld.Ready();
        if (covered)
        {
            w.Controller.TransitionOutNoSceneSwitch();
            w.RunUntilPhase(Phase.Covered);
        }

        // Kept from before the reload, so that the test can tell a rebuilt camera from the old
        // one: both carry the same name, but only the old object is dead.
        SceneObject camera = w.World.Find("Camera A")!;
        Transitioner controller = w.Controller;
        Assert.True(w.World.ReloadCurrentScene(w.World.Content, w.Test.Scenes));
        w.Test.Frames(1);

        Assert.False(camera.IsAlive());
        Assert.NotNull(w.World.Find("Camera A"));
        // The controller outlives the rebuild, unlike the camera, so its phase from before the
        // reload still decides what happens next.
        Assert.Same(controller, w.Controller);
        Assert.Equal(covered ? Phase.Revealing : Phase.Clear, w.Controller.Phase);
        // From under a cover the count is 1, not 2: the old cover went with the old scene and only
        // the reveal's own grid is left. Without a cover no grid is made at all.
        Assert.Equal(covered ? 1 : 0, w.TransitionObjectCount());
        w.RunUntilReady();
        Assert.Equal(Phase.Clear, w.Controller.Phase);
        Assert.Equal(0, w.TransitionObjectCount());
    }

    [Fact]
    public void AnOrderSeesZeroTwiceThenElapsedOverTransitionTimeThenOne()
    {
        using ControllerWorld w = ControllerWorld.Ready();
        // Taken before the request, so the difference later counts the steps of this cover alone
        // and not those of the first reveal.
        long begun = w.World.Time.FixedStepCount;
        w.Controller.TransitionOutNoSceneSwitch();
        Assert.Equal(Phase.Covering, w.Controller.Phase);
        // The request itself releases nothing; the first progress value comes from a later fixed
        // step.
        Assert.Empty(w.Progress);

        w.RunUntilPhase(Phase.Covered);
        long took = w.World.Time.FixedStepCount - begun;
        List<float> p = w.Progress;
        Assert.Equal([0f, 0f, 0.02f], p.Take(3));
        Assert.Equal(1f, p[^1]);
        // The sum of single-precision steps may fall just short of 1, which gives one more step below 1.
        Assert.InRange(p[^2], 0.97f, MathF.BitDecrement(1f));
        // Starts at the step from 0.02 to 0.04 and stops before the closing 1, whose distance from
        // the value before it is only a rounding remainder. Four decimals absorb the error that
        // the sum gathers.
        for (int i = 3; i < p.Count - 1; i++)
        {
            Assert.Equal(0.02f, p[i] - p[i - 1], 4);
        }

        // One fixed step, the transition time, then one block animation time, in whole steps: the loop sums 51
        // steps of 0.02f to reach 1 s, and the closing wait of 1 s is 51 steps too (50 × 0.02f falls short).
        Assert.Equal(1 + 51 + 51, took);
        // One opening 0, then 51 values from 0 up to fifty summed steps, just short of 1, then the
        // closing 1: 53 in all. The closing wait adds steps but no progress values.
        Assert.Equal(1 + 51 + 1, p.Count);
        Assert.True(AllBlocksCover(w));
    }

    // Changed while a cover runs: the progress divides by the new transition time from the next step on, and the
    // closing wait takes the block animation time as it is when the last group has gone, but never ends before
    // the blocks, which were given 1 s when they were made, have finished. The loop sums 25 steps to reach 0.5 s,
    // so the last release comes at step 26; 1 s is 51 steps, 0.2 s by the clock 11 and 1.2 s 61.
    [Theory]
    [InlineData(0.2f, 26 + 51)]
    [InlineData(1.2f, 26 + 61)]
    public void TheTimesAreReadWhileTheTransitionRuns(float animationTimeLater, long expectedSteps)
    {
        using ControllerWorld w = ControllerWorld.Ready();
        long begun = w.World.Time.FixedStepCount;
        w.Controller.TransitionOutNoSceneSwitch();
        w.Test.Frames(1);
        w.Controller._transitionTime = 0.5f;
        w.Controller._transitionBlockAnimationTime = animationTimeLater;
        w.Test.Frames(1);
        // The elapsed 0.02 s is kept and only the divisor changes: 0.02 / 0.5 gives 0.04, where
        // the old time of 1 s would have given 0.02.
        Assert.Equal([0f, 0f, 0.02f / 0.5f], w.Progress);

        w.RunUntilPhase(Phase.Covered);
        // With 0.2 s the wait alone would end after 11 steps, but the blocks need their 51, so the
        // total is 77. With 1.2 s the wait of 61 steps is the longer one and the total is 87.
        Assert.Equal(expectedSteps, w.World.Time.FixedStepCount - begun);
        Assert.True(AllBlocksCover(w));
    }

    [Fact]
    public void ATransitionTimeOfZeroReleasesEverythingAfterOneFixedStep()
    {
        using ControllerWorld w = ControllerWorld.Ready(t => t._transitionTime = 0f);
        long begun = w.World.Time.FixedStepCount;
        w.Controller.TransitionOutNoSceneSwitch();
        w.Test.Frames(1);
        // The opening 0 is followed directly by the closing 1. Dividing an elapsed 0 by a time of
        // 0 would give NaN, which would show up between them.
        Assert.Equal([0f, 1f], w.Progress);
        TransitionOrder order = w.Controller.CurrentTransition!.GetComponent<TransitionOrder>()!;
        // Every group is released by now although the blocks are still growing; release only
        // starts a block's animation, which is why the phase is not yet Covered.
        Assert.Equal(order.GroupCount, order.ReleasedGroupCount);
        w.RunUntilPhase(Phase.Covered);

        // One fixed step, then the block animation time in whole steps: 50 × 0.02f falls short of 1 s, so 51.
        Assert.Equal(1 + 51, w.World.Time.FixedStepCount - begun);
    }

    [Fact]
    public void ASecondCoverIsDroppedWithAnInformationLineUntilARevealHasRun()
    {
        using ControllerWorld w = ControllerWorld.Ready();
        w.Controller.TransitionOutNoSceneSwitch();
        SceneObject first = w.Controller.CurrentTransition!;
        // This request arrives while the cover is running and the next one when it has finished.
        // Both phases count as busy, hence two information lines below.
        w.Controller.TransitionOutNoSceneSwitch();
        w.RunUntilPhase(Phase.Covered);
        w.Controller.TransitionOutNoSceneSwitch();
        // Gives a request that was wrongly kept time to start, so that the checks below would
        // notice a replaced or additional grid.
        w.Test.Run(0.5f);

        Assert.Same(first, w.Controller.CurrentTransition);
        Assert.Equal(1, w.TransitionObjectCount());
        Assert.Equal(Phase.Covered, w.Controller.Phase);
        Assert.Equal(2, w.Test.LogSink.Count(LogLevel.Info));
        // Equal to the information count, which shows that no warning or error was logged beside
        // the two drops.
        Assert.Equal(2, w.Test.LogSink.Lines.Count);
        Assert.True(w.Test.LogSink.Contains(LogLevel.Info, "cover dropped"));

        w.Controller.TransitionInNoSceneSwitch();
        // Checked without running a frame: the reveal removes the finished cover within the call
        // and goes on with a grid of its own.
        Assert.False(first.IsAlive());
        w.RunUntilReady();
        w.Controller.TransitionOutNoSceneSwitch();
        Assert.Equal(Phase.Covering, w.Controller.Phase);
    }

    [Fact]
    public void ASceneSwitchCoversLoadsAndRevealsTheNewScene()
    {
        using ControllerWorld w = ControllerWorld.Ready();
        w.Controller.TransitionToScene(ControllerWorld.SceneB);
        SceneObject cover = w.Controller.CurrentTransition!;
        // Passes through the cover and the load; both must be over before the phase can become
        // Revealing, so the new scene is already active when this returns.
        w.RunUntilPhase(Phase.Revealing);

        Assert.Equal(ControllerWorld.SceneB, w.ActiveScene);
        Assert.False(cover.IsAlive());
        // The cover belonged to the old scene's camera. The reveal needs a new grid under the new
        // camera, or nothing would hide the scene while it is uncovered.
        Assert.Equal("Camera B", w.Controller.CurrentTransition!.Transform.Parent!.SceneObject.Name);
        w.RunUntilReady();
        Assert.Equal(0, w.TransitionObjectCount());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ASwitchWhileBusyWaitsOnlyWhenAskedTo(bool queue)
    {
        using ControllerWorld w = ControllerWorld.Ready();
        w.Controller.TransitionOutNoSceneSwitch();
        w.Controller.TransitionToScene(ControllerWorld.SceneB, queue);
        w.RunUntilPhase(Phase.Covered);
        bool revealed = false;
        // Marks the exact frame in which the reveal ends. Readiness cannot serve here, because a
        // queued switch makes the controller busy again within that same frame.
        w.Controller.AddTransitionCompleteListener(() => revealed = true);
        w.Controller.TransitionInNoSceneSwitch();
        Assert.True(w.Test.FramesUntil(() => revealed, 500) > 0);
        Assert.Equal(ControllerWorld.SceneA, w.ActiveScene);

        // The reveal completes in a fixed step; the queued switch's readiness test, later in the same frame,
        // starts it.
        Assert.Equal(queue ? Phase.Covering : Phase.Clear, w.Controller.Phase);
        // A cover takes 103 steps of 0.02 s, about 2.06 s, so 3 s is enough for the queued switch
        // to reach its load, and for an unwanted one to show itself.
        w.Test.Run(3f);
        Assert.Equal(queue ? ControllerWorld.SceneB : ControllerWorld.SceneA, w.ActiveScene);
        // A queued switch is a normal request and logs nothing; the one that was not queued is
        // dropped with a single information line.
        Assert.Equal(queue ? 0 : 1, w.Test.LogSink.Lines.Count);
        Assert.Equal(queue ? 0 : 1, w.Test.LogSink.Count(LogLevel.Info));
    }

    [Fact]
    public void QueuedSwitchesRunOneAfterAnotherEachAfterTheLastReveal()
    {
        using ControllerWorld w = ControllerWorld.Ready();
        var events = new List<string>();
        // Loads and reveals go into one list, so their order relative to each other can be checked
        // and not just their number.
        w.World.Scenes.SceneLoaded += (s, _) => events.Add("load " + s.Name);
        w.Controller.AddTransitionCompleteListener(() => events.Add("revealed"));

        w.Controller.TransitionToScene(ControllerWorld.SceneB);
        w.Controller.TransitionToScene(ControllerWorld.SceneA, queueIfBusy: true);
        w.Controller.TransitionToScene(2, queueIfBusy: true);
        // Three covers alone take about 6.2 s; the rest of the time is for the loads and the
        // reveals between them.
        w.Test.Run(15f);

        Assert.Equal(3, events.Count(e => e.StartsWith("load", StringComparison.Ordinal)));
        Assert.Equal(["load kit_b", "revealed"], events.Take(2));
        Assert.Equal(["load kit_a", "revealed"], events.Skip(2).Take(2));
        // The third switch was asked for by build index, so only the kind of event is compared and
        // the test does not depend on that scene's name.
        Assert.Equal("load", events[4][..4]);
        Assert.Equal("revealed", events[^1]);
    }

    [Fact]
    public void WithoutAutomaticRevealTheNewSceneStaysCoveredUntilFinish()
    {
        using ControllerWorld w = ControllerWorld.Create(t => t._automaticallyTransitionIn = false);
        // With automatic reveal off the first scene is held as well, so the test has to start from
        // Create and finish that reveal itself before it can begin.
        w.Test.Run(0.5f);
        Assert.Equal(Phase.WaitingForFinish, w.Controller.Phase);
        w.Controller.FinishTransition();
        w.RunUntilReady();
        w.Progress.Clear();

        w.Controller.TransitionToScene(ControllerWorld.SceneB);
        // Half a second is 25 of the cover's 103 steps, so the finish below falls well before the
        // load.
        w.Test.Run(0.5f);

        // Given during the cover: the load clears it, so it does not count.
        w.Controller.FinishTransition();
        w.RunUntilPhase(Phase.WaitingForFinish);
        Assert.False(w.Controller.FinishRequested);

        // Held from the reveal's start: the phase says so before the reveal's first release of 0.
        Assert.Equal(1f, w.Progress[^1]);
        w.Test.Frames(1);
        Assert.Equal(0f, w.Progress[^1]);
        w.Progress.Clear();
        // Longer than a whole cover at these times, so a reveal that did not wait would have
        // released groups by the end.
        w.Test.Run(3f);

        Assert.Equal(Phase.WaitingForFinish, w.Controller.Phase);
        // The list was emptied after the reveal's 0, so being empty now means that nothing was
        // released while the reveal was held.
        Assert.Empty(w.Progress);
        Assert.True(AllBlocksCover(w));
        Assert.Equal(0, w.Controller.CurrentTransition!.GetComponent<TransitionOrder>()!.ReleasedGroupCount);

        w.Controller.FinishTransition();
        w.Test.Frames(2);
        Assert.Equal(Phase.Revealing, w.Controller.Phase);
        w.RunUntilReady();
    }

    [Fact]
    public void ARevealWithoutASceneLoadWaitsOnlyWithoutAFinishSinceTheLastLoad()
    {
        using ControllerWorld w = ControllerWorld.Create(t => t._automaticallyTransitionIn = false);
        // Given after the first scene has loaded, so no load follows that would clear it before
        // the reveal reads it.
        w.Controller.FinishTransition();
        w.RunUntilReady();

        // The finish of the first scene still holds: this reveal runs through.
        w.Controller.TransitionInNoSceneSwitch();
        w.Test.Frames(3);
        Assert.Equal(Phase.Revealing, w.Controller.Phase);
        w.RunUntilReady();

        // The load clears the earlier finish, so the same controller that just revealed without
        // stopping now holds at the new scene.
        w.World.Scenes.LoadScene(ControllerWorld.SceneB);
        w.Test.Frames(3);
        Assert.Equal(Phase.WaitingForFinish, w.Controller.Phase);
    }

    [Fact]
    public void ListenersRunAfterRevealsOnlyInOrderOverTheListAsItStood()
    {
        using ControllerWorld w = ControllerWorld.Ready();
        Transitioner c = w.Controller;
        var calls = new List<string>();
        void Third() => calls.Add("third");
        void Second() => calls.Add("second");
        void First()
        {
            calls.Add(c.IsReady() ? "first ready" : "first busy");
            // Changes the list while it is being walked. Second must still run in this round and
            // Third must not, since the round works on the list as it was when it began.
            c.RemoveTransitionCompleteListener(Second);
            c.AddTransitionCompleteListener(Third);
        }

        c.AddTransitionCompleteListener(First);
        c.AddTransitionCompleteListener(Second);
        c.TransitionOutNoSceneSwitch();
        w.RunUntilPhase(Phase.Covered);
        Assert.Empty(calls);

        c.TransitionInNoSceneSwitch();
        w.RunUntilReady();
        // "first ready" shows that the controller is already clear when listeners run, which lets
        // a listener make a new request without being turned away as busy.
        Assert.Equal(["first ready", "second"], calls);

        calls.Clear();
        // Leaves only Third in the list. If First stayed, it would run again and add Third once
        // more.
        c.RemoveTransitionCompleteListener(First);
        c.TransitionInNoSceneSwitch();
        w.RunUntilReady();
        Assert.Equal(["third"], calls);
    }

    [Fact]
    public void AListenerMayStartTheNextTransitionAtOnce()
    {
        using ControllerWorld w = ControllerWorld.Ready();
        Transitioner c = w.Controller;
        int covers = 0;
        // Does not go round in a circle: listeners run after reveals only, so the cover started
        // here does not call this listener again.
        c.AddTransitionCompleteListener(() =>
        {
            covers++;
            c.TransitionOutNoSceneSwitch();
        });
        c.TransitionInNoSceneSwitch();
        w.RunUntilPhase(Phase.Covering);
        Assert.Equal(1, covers);
    }

    [Fact]
    public void RemovingTakesTheMostRecentEqualEntry()
    {
        using ControllerWorld w = ControllerWorld.Ready();
        Transitioner c = w.Controller;
        var calls = new List<int>();
        Transitioner.TransitionComplete a = () => calls.Add(1);
        Transitioner.TransitionComplete b = () => calls.Add(2);
        c.AddTransitionCompleteListener(a);
        c.AddTransitionCompleteListener(b);
        c.AddTransitionCompleteListener(a);
        // The list is a, b, a. Taking the last a leaves a, b and the calls 1, 2; taking the first
        // would leave b, a and the calls 2, 1.
        c.RemoveTransitionCompleteListener(a);
        // A new lambda equals none of the registered ones, so this removes nothing and must not
        // disturb the list.
        c.RemoveTransitionCompleteListener(() => calls.Add(3));

        // A null listener is refused with a warning instead of an exception, and never called.
        c.AddTransitionCompleteListener(null!);
        Assert.True(w.Test.LogSink.Contains(LogLevel.Warning, KitNames.NullListener));
        c.TransitionInNoSceneSwitch();
        w.RunUntilReady();
        Assert.Equal([1, 2], calls);
        Assert.Equal(0, w.Test.LogSink.Count(LogLevel.Error));
    }

    [Fact]
    public void ARevealWithNothingCoveringStillCoversAtOnceAndUncovers()
    {
        using ControllerWorld w = ControllerWorld.Ready();
        w.Controller.TransitionInNoSceneSwitch();
        // The grid exists as soon as the call returns, before any frame has run.
        Assert.Equal(1, w.TransitionObjectCount());
        w.Test.Frames(1);
        Assert.True(AllBlocksCover(w));
        w.RunUntilReady();
        Assert.Equal(0, w.TransitionObjectCount());
    }

    [Fact]
    public void ASceneLoadedByOtherCodeIsRevealed()
    {
        using ControllerWorld w = ControllerWorld.Ready();
        // Loads directly, without asking the controller, which therefore has to react to the load
        // itself and not only to its own switches.
        w.World.Scenes.LoadScene(ControllerWorld.SceneB);
        w.Test.Frames(1);
        Assert.Equal(ControllerWorld.SceneB, w.ActiveScene);
        Assert.Equal(Phase.Revealing, w.Controller.Phase);
        Assert.Equal("Camera B", w.Controller.CurrentTransition!.Transform.Parent!.SceneObject.Name);
        w.RunUntilReady();
    }

    [Fact]
    public void ASecondControllerInALaterSceneDestroysItsObjectAtCreation()
    {
        using ControllerWorld w = ControllerWorld.Ready();
        Transitioner first = w.Controller;
        w.World.Scenes.LoadScene(ControllerWorld.SceneC);
        w.Test.Frames(1);
        Assert.Same(first, w.Controller);
        Assert.Null(w.World.Find("Second Transitions"));
        // One object means one reveal: the second controller went before it could build a grid
        // beside that of the first.
        Assert.Equal(1, w.TransitionObjectCount());
        w.RunUntilReady();
    }

    [Fact]
    public void WithoutDontDestroyOnLoadEachSceneNeedsItsOwnController()
    {
        using ControllerWorld w = ControllerWorld.Ready(t => t.dontDestroyOnLoad = false);
        Transitioner first = w.Controller;
        w.World.Scenes.LoadScene(ControllerWorld.SceneC);
        w.Test.Frames(1);
        // The first controller goes with its scene, which leaves the place free for the one in the
        // new scene to register.
        Assert.False(first.IsAlive());
        Assert.Equal("Second Transitions", w.Controller.Name);
        Assert.Equal(Phase.Revealing, w.Controller.Phase);
        w.RunUntilReady();

        // A scene without a controller of its own is not revealed.
        w.World.Scenes.LoadScene(ControllerWorld.SceneB);
        w.Test.Frames(1);
        Assert.Equal(ControllerWorld.SceneB, w.ActiveScene);
        // The registration must go with the controller, or later lookups would return a dead
        // object.
        Assert.Null(Transitioner.RegisteredInstance(w.World));
        Assert.Equal(0, w.TransitionObjectCount());
    }

    [Fact]
    public void AControllerThatFoundAnotherGoesAtTheNextSceneLoadAndOnlyTheInstanceReveals()
    {
        // One tree: the disabled controller wakes first and registers the enabled one after it.
        using ControllerWorld w = ControllerWorld.Create(load: false);
        Transitioner? early = null;
        // Replaces the scene's content before anything has loaded; after the first load the new
        // definition would come too late for this test.
        w.Test.Scenes.Define(ControllerWorld.SceneA, (world, roots) =>
        {
            roots.Add(KitFixtures.CameraObject(world, "Camera A"));
            // Created dormant so that both controllers can be hung under it, and the first
            // disabled, before either wakes.
            SceneObject root = world.CreateDormant("Controllers");
            SceneObject a = w.MakeController(world, "Early", null);
            early = a.GetComponent<Transitioner>()!;
            early.Enabled = false;
            a.Transform.SetParent(root.Transform, false);
            w.MakeController(world, "Registered", null).Transform.SetParent(root.Transform, false);
            roots.Add(root);
        });
        w.World.LoadFirstScene();
        Assert.Equal("Registered", w.Controller.Name);
        Assert.True(early.IsAlive());
        // Both controllers are alive at this point, yet only the registered one has built a grid.
        Assert.Equal(1, w.TransitionObjectCount());

        // Enabled so that it takes part in the next load, where it has to give way to the
        // registered controller instead of revealing as well.
        early!.Enabled = true;
        w.RunUntilReady();
        w.World.Scenes.LoadScene(ControllerWorld.SceneB);
        w.Test.Frames(1);
        Assert.False(early.IsAlive());
        Assert.Equal(Phase.Revealing, w.Controller.Phase);
        Assert.Equal(1, w.TransitionObjectCount());
    }

    [Fact]
    public void WithoutATransitionCameraTheMainCameraIsTakenAndReplacedAfterASwitch()
    {
        using ControllerWorld w = ControllerWorld.Ready();
        // The controller has filled this field itself with the main camera it found, so the test
        // can read the choice from it.
        Camera a = w.Controller._transitionCamera!;
        Assert.Equal("Camera A", a.Name);

        // A second camera tagged main does not take over while the stored one lives.
        w.World.Scenes.LoadScene(ControllerWorld.SceneB);
        w.Test.Frames(1);
        // The stored camera went with its scene; only its death makes the controller look for the
        // main camera again.
        Assert.False(a.IsAlive());
        Assert.Equal("Camera B", w.Controller._transitionCamera!.Name);
        w.RunUntilReady();
    }

    [Fact]
    public void NoMainCameraMeansNoTransitionButTheRevealStillEnds()
    {
        using ControllerWorld w = ControllerWorld.Ready();
        // Leaves neither the stored camera nor another main camera to fall back on.
        w.World.Destroy(w.World.Find("Camera A"));
        int completed = 0;
        w.Controller.AddTransitionCompleteListener(() => completed++);

        w.Controller.TransitionOutNoSceneSwitch();
        Assert.True(w.Test.LogSink.Contains(LogLevel.Warning, "no main camera"));
        Assert.True(w.Test.LogSink.Contains(LogLevel.Error, "Out transition cannot be started"));
        // The failed cover goes to Covered within the call, so the usual way out, a reveal, still
        // applies.
        Assert.Equal(Phase.Covered, w.Controller.Phase);

        // No frame is run: with nothing to animate the reveal ends inside the call, and its
        // listeners run there too. Otherwise code waiting for the completion would wait forever.
        w.Controller.TransitionInNoSceneSwitch();
        Assert.True(w.Controller.IsReady());
        Assert.Equal(1, completed);
    }

    [Theory]
    [InlineData(true, false, "no block template")]
    [InlineData(false, true, "no order template")]
    public void AFailedBuildLogsAndLeavesTheControllerBusyUntilAReveal(bool noBlock, bool noOrder, string warning)
    {
        using ControllerWorld w = ControllerWorld.Ready();
        Transitioner c = w.Controller;
        if (noBlock)
        {
            c._transitionBlockPrefab = null;
        }

        if (noOrder)
        {
            c._transitionOrderPrefab = null;
        }

        c.TransitionOutNoSceneSwitch();
        Assert.True(w.Test.LogSink.Contains(LogLevel.Warning, warning));
        Assert.True(w.Test.LogSink.Contains(LogLevel.Error, "cannot be started"));
        Assert.False(c.IsReady());
        Assert.Equal(0, w.TransitionObjectCount());

        // Dropped, each with an information line, until a reveal has run.
        w.Test.LogSink.Clear();
        // This overload returns the outcome as well as logging it. Together with the switch below
        // it accounts for the two information lines.
        Assert.Equal(TransitionRequestResult.Busy, c.TransitionOutNoSceneSwitch(TransitionOptions.Default));
        c.TransitionToScene(ControllerWorld.SceneB);
        w.Test.Run(0.5f);
        Assert.Equal(2, w.Test.LogSink.Count(LogLevel.Info));
        Assert.Equal(2, w.Test.LogSink.Lines.Count);
        Assert.Equal(ControllerWorld.SceneA, w.ActiveScene);

        // A failed reveal still ends as a reveal; a switch whose cover fails loads its scene uncovered.
        int completed = 0;
        c.AddTransitionCompleteListener(() => completed++);
        c.TransitionInNoSceneSwitch();
        // The failed reveal makes the controller ready again although the template is still
        // missing, so one bad setup does not block later requests.
        Assert.True(c.IsReady());
        Assert.Equal(1, completed);
        c.TransitionToScene(ControllerWorld.SceneB);
        w.Test.Frames(1);
        Assert.Equal(ControllerWorld.SceneB, w.ActiveScene);
    }

    [Fact]
    public void ASetupFailureIsReportedInTheControllersOwnWords()
    {
        using ControllerWorld w = ControllerWorld.Ready(t => t._transitionOrderPrefab = null);
        // An existing object without the needed component gets past the check for a missing
        // template, so the failure comes from the setup that follows.
        w.Controller._transitionOrderPrefab = w.BlockTemplate;
        w.Controller.TransitionOutNoSceneSwitch();
        Assert.True(w.Test.LogSink.Contains(LogLevel.Warning, "has no TransitionOrder component"));
        Assert.True(w.Test.LogSink.Contains(LogLevel.Warning, "setup made no transition object"));
        Assert.Equal(0, w.TransitionObjectCount());
    }

    // Refused before anything is covered: a covered screen that no load would ever reveal looks like a hang.
    [Theory]
    [InlineData("../kit_b", -1, "'../kit_b' is not in the build (kit_a, kit_b, kit_c)")]
    [InlineData("", -1, "'' is not in the build")]
    [InlineData(null, 3, "index 3 is not in the build (it holds 3 scenes)")]
    [InlineData(null, -1, "index -1 is not in the build")]
    public void ASceneTheBuildDoesNotHoldIsRefusedBeforeAnythingIsCovered(string? name, int index, string error)
    {
        using ControllerWorld w = ControllerWorld.Ready();
        TransitionRequestResult result = name is null
            ? w.Controller.TransitionToScene(index, new TransitionOptions { QueueIfBusy = true })
            : w.Controller.TransitionToScene(name, TransitionOptions.Default);
        // Repeats the refused request through the overload without options; both overloads must
        // count as the same request for the repeat to be recognised.
        if (name is null)
        {
            w.Controller.TransitionToScene(index);
        }
        else
        {
            w.Controller.TransitionToScene(name);
        }

        Assert.Equal(TransitionRequestResult.UnknownScene, result);
        // Two refusals but one error line so far: the repeat is held back and reported later as a
        // count.
        Assert.Equal(1, w.Test.LogSink.Count(LogLevel.Error));
        Assert.True(w.Test.LogSink.Contains(LogLevel.Error, error));
        Assert.Equal(Phase.Clear, w.Controller.Phase);
        Assert.Null(w.Controller.CurrentTransition);
        // Gives the summary of repeats time to be written, and is longer than the 2.06 s a cover
        // takes, so a switch accepted by mistake would have loaded its scene.
        w.Test.Run(3f);

        // The same refusal again is counted, not logged again.
        Assert.Equal(2, w.Test.LogSink.Count(LogLevel.Error));
        Assert.True(w.Test.LogSink.Contains(LogLevel.Error, "The same request again once"));
        Assert.Equal(ControllerWorld.SceneA, w.ActiveScene);
        Assert.True(w.Controller.IsReady());
    }

    [Fact]
    public void InstanceFindsTheControllerLogsWhenThereIsNoneAndIsClearedByQuit()
    {
        using ControllerWorld w = ControllerWorld.Ready();
        Assert.Same(w.Controller, Transitioner.Instance(w.World));
        w.World.Quit();
        Assert.Null(Transitioner.RegisteredInstance(w.World));

        // A world of its own with its own log, so the error below can only come from the lookup in
        // a world without a controller.
        using var empty = SoundBoard.Testing.TestWorld.Create();
        Assert.Null(Transitioner.Instance(empty.World));
        Assert.True(empty.LogSink.Contains(LogLevel.Error, "No Transitioner is active"));
    }

    [Fact]
    public void EachWorldHasItsOwnInstance()
    {
        using ControllerWorld one = ControllerWorld.Ready();
        using ControllerWorld two = ControllerWorld.Ready();
        Assert.NotSame(Transitioner.Instance(one.World), Transitioner.Instance(two.World));
        // Different instances alone would also pass if the two were swapped; this ties the first
        // one to its own world.
        Assert.Same(one.World, Transitioner.Instance(one.World)!.World);
    }

    [Fact]
    public void ADisabledControllerRevealsNothing()
    {
        using ControllerWorld w = ControllerWorld.Ready();
        w.Controller.Enabled = false;
        w.World.Scenes.LoadScene(ControllerWorld.SceneB);
        w.Test.Frames(1);
        // Shows that the load did happen, so the absence of a grid is due to the disabled
        // controller.
        Assert.Equal(ControllerWorld.SceneB, w.ActiveScene);
        Assert.Equal(0, w.TransitionObjectCount());
    }
}
