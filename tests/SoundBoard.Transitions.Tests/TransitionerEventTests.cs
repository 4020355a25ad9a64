/*
 * Checks the controller's events and answers: the order of phase, covered, group and completion
 * calls, what happens when a handler throws or sends a request itself, what raising events
 * allocates, and what each request returns. A ControllerWorld supplies a ready controller and the
 * scenes kit_a, kit_b and kit_c. For the order tests a Recorder writes each event as a line with
 * the scene active at that moment, then folds runs of group lines together for comparison. The log
 * is part of many checks, because an exception thrown in a handler ends up there and does not
 * reach the test.
 */
using SoundBoard.Platform;
using SoundBoard.Platform.Objects;
using SoundBoard.Platform.Services;
using Phase = SoundBoard.Transitions.Transitioner.TransitionPhase;

namespace SoundBoard.Transitions.Tests;

/// <summary>Covered, phase and group events: their order against each other and the completion listeners.</summary>
public sealed class TransitionerEventTests
{
    // The fixture's order releases its 17 rows of 9 blocks one by one.
    private const string CoverGroups = "Out groups 0-16 of 9";
    /// <summary>
    /// Both texts must match what Recorder.Compact writes for a run of groups: the type, first and
    /// last index, and the blocks in each group.
    /// </summary>
    private const string RevealGroups = "In groups 0-16 of 9";

    /// <summary>
    /// A phase line reads 'from&gt;to@scene'. The change from kit_a to kit_b in the switch cases
    /// shows on which side of the load an event fell. A cover alone ends with 'covered' and has no
    /// 'complete', since only the end of a reveal calls the completion listeners.
    /// </summary>
    public static TheoryData<string, string[]> EventOrders() => new()
    {
        {
            "cover",
            ["Clear>Covering@kit_a", CoverGroups + "@kit_a", "Covering>Covered@kit_a", "covered@kit_a"]
        },
        {
            "reveal",
            ["Clear>Revealing@kit_a", RevealGroups + "@kit_a", "Revealing>Clear@kit_a", "complete@kit_a"]
        },
        {
            // Covered comes before the load is asked for: the scene is still the old one and nothing is pending.
            "switch",
            [
                "Clear>Covering@kit_a", CoverGroups + "@kit_a", "Covering>Covered@kit_a", "covered@kit_a",
                "Covered>Revealing@kit_b", RevealGroups + "@kit_b", "Revealing>Clear@kit_b", "complete@kit_b",
            ]
        },
        {
            "switch held",
            [
                "Clear>Covering@kit_a", CoverGroups + "@kit_a", "Covering>Covered@kit_a", "covered@kit_a",
                "Covered>WaitingForFinish@kit_b", "WaitingForFinish>Revealing@kit_b", RevealGroups + "@kit_b",
                "Revealing>Clear@kit_b", "complete@kit_b",
            ]
        },
        {
            "switch without automatic reveal",
            [
                "Clear>Covering@kit_a", CoverGroups + "@kit_a", "Covering>Covered@kit_a", "covered@kit_a",
                "Covered>WaitingForFinish@kit_b", "WaitingForFinish>Revealing@kit_b", RevealGroups + "@kit_b",
                "Revealing>Clear@kit_b", "complete@kit_b",
            ]
        },
    };

    /// <summary>
    /// The request text picks the calls, and any name without a case of its own falls to the switch
    /// with automatic reveal turned off. That case and the held one must give the same events,
    /// since both wait for FinishTransition.
    /// </summary>
    [Theory]
    [MemberData(nameof(EventOrders))]
    public void EventsComeInTheirDefinedOrderAgainstTheCompletionListeners(string request, string[] expected)
    {
        using ControllerWorld w = ControllerWorld.Ready();
        Transitioner c = w.Controller;
        var seen = new Recorder(w);
        seen.Attach(c);
        switch (request)
        {
            case "cover":
                c.TransitionOutNoSceneSwitch();
                w.RunUntilPhase(Phase.Covered);
                // Runs on for a second after the cover is done, so that a late or repeated event
                // would be recorded.
                w.Test.Run(1f);
                break;
            case "reveal":
                c.TransitionInNoSceneSwitch();
                break;
            case "switch":
                c.TransitionToScene(ControllerWorld.SceneB);
                break;
            case "switch held":
                Assert.Equal(TransitionRequestResult.Started, c.TransitionToScene(ControllerWorld.SceneB, new TransitionOptions { HoldReveal = true }));
                break;
            default:
                c._automaticallyTransitionIn = false;
                c.TransitionToScene(ControllerWorld.SceneB);
                break;
        }

        // A cover with no scene switch stays covered, so waiting for the controller to be ready
        // would not end by itself. The other requests reach Clear.
        if (request != "cover")
        {
            if (request != "switch" && request != "reveal")
            {
                w.RunUntilPhase(Phase.WaitingForFinish);
                // The wait is held for a second before the finish is given; a controller that went
                // on by itself would fail the next check.
                w.Test.Run(1f);
                Assert.Equal(Phase.WaitingForFinish, c.Phase);
                c.FinishTransition();
            }

            w.RunUntilReady();
            w.Test.Frames(2);
        }

        Assert.Equal(expected, seen.Compact());
        // More than a check for stray messages: assertions inside the recorder's handlers throw
        // within the event, where the exception is caught and logged, so this is the line that
        // makes them count.
        Assert.Empty(w.Test.LogSink.Lines);
    }

    /// <summary>
    /// The names choose the case in the test below and, apart from TransitionComplete, also appear
    /// in the expected log text, so they must be spelled as the controller logs them.
    /// </summary>
    public static TheoryData<string> EventNames() => ["PhaseChanged", "Covered", "GroupReleased", "TransitionComplete"];

    /// <summary>
    /// The throwing handler is attached first, so the counter behind it only moves if the
    /// controller goes on to the next handler after a fault.
    /// </summary>
    [Theory]
    [MemberData(nameof(EventNames))]
    public void AThrowingHandlerIsLoggedAndTheOthersStillRun(string eventName)
    {
        using ControllerWorld w = ControllerWorld.Ready();
        Transitioner c = w.Controller;
        int heard = 0;
        switch (eventName)
        {
            case "PhaseChanged":
                c.PhaseChanged += (_, _) => throw new InvalidOperationException("boom");
                c.PhaseChanged += (_, _) => heard++;
                break;
            case "Covered":
                c.Covered += () => throw new InvalidOperationException("boom");
                c.Covered += () => heard++;
                break;
            case "GroupReleased":
                c.GroupReleased += _ => throw new InvalidOperationException("boom");
                c.GroupReleased += _ => heard++;
                break;
            default:
                c.AddTransitionCompleteListener(() => throw new InvalidOperationException("boom"));
                c.AddTransitionCompleteListener(() => heard++);
                break;
        }

        c.TransitionToScene(ControllerWorld.SceneB);
        w.RunUntilReady();

        // A switch changes phase four times: to Covering, Covered, Revealing and Clear. Its cover
        // and its reveal release 17 groups each, 34 in all, while the cover and the completion are
        // each told once.
        int expected = eventName switch
        {
            "PhaseChanged" => 4,
            "Covered" => 1,
            "GroupReleased" => 34,
            _ => 1,
        };
        Assert.Equal(expected, heard);

        // Reported once with its trace; the repeats only counted, once a second.
        LogLine[] errors = [.. w.Test.LogSink.Lines.Where(l => l.Level == LogLevel.Error)];
        LogLine first = Assert.Single(errors, l => l.Text.Contains("InvalidOperationException: boom", StringComparison.Ordinal));
        // The trace names the method in which the failing lambda was written, so the one full
        // report leads to the handler at fault.
        Assert.Contains(nameof(AThrowingHandlerIsLoggedAndTheOthersStillRun), first.Text, StringComparison.Ordinal);
        Assert.All(errors.Where(l => l != first), l => Assert.Contains("the same fault again", l.Text, StringComparison.Ordinal));
        if (eventName != "TransitionComplete")
        {
            Assert.True(w.Test.LogSink.Contains(LogLevel.Error, $"a {eventName} handler failed"));
        }

        // The faults must not stop the switch itself.
        Assert.Equal(ControllerWorld.SceneB, w.ActiveScene);
    }

    // Without the queue, the second handler would hear Covering -> Revealing before Clear -> Covering.
    [Fact]
    public void ARequestMadeInsideAHandlerIsHeardByEveryHandlerAfterTheEventThatCausedIt()
    {
        using ControllerWorld w = ControllerWorld.Ready();
        Transitioner c = w.Controller;
        var seen = new List<string>();
        // Attached first, so its request is made while the second handler has yet to hear of
        // Covering.
        c.PhaseChanged += (from, to) =>
        {
            if (to == Phase.Covering)
            {
                c.TransitionInNoSceneSwitch();
            }
        };
        c.PhaseChanged += (from, to) => seen.Add($"{from}>{to}@{c.Phase}");

        c.TransitionOutNoSceneSwitch();
        w.RunUntilReady();

        // The part after '@' is the phase at the time of hearing. The first line already reads
        // Revealing, because the request took effect at once and only the telling of it was put
        // off: a handler should trust its arguments, not the current phase, for what happened.
        Assert.Equal(["Clear>Covering@Revealing", "Covering>Revealing@Revealing", "Revealing>Clear@Clear"], seen);
    }

    // Released blocks start their own routines, which costs the same with or without handlers: the events must
    // add nothing to it.
    [Fact]
    public void RaisingTheEventsAllocatesNothingPerFixedStep()
    {
        // What the runtime does by itself while it compiles and optimises code (under the load of the other tests,
        // later than the warm-up) can fall in one measured cover and not the other; what the events made would be
        // there on every try.
        long plain = 0;
        long heard = 0;
        int blocks = 0;
        // Runs again only while the two figures differ, three times at most. Both are measured
        // anew each time, so a pair always comes from the same attempt.
        for (int attempt = 0; attempt < 3 && (attempt == 0 || plain != heard); attempt++)
        {
            (plain, _) = AllocatedOverACover(handlers: false);
            (heard, blocks) = AllocatedOverACover(handlers: true);
        }

        // Guards against an empty measurement: at least 10 of the 17 rows must have been released
        // with handlers attached, or equal figures would prove nothing.
        Assert.InRange(blocks, 9 * 10, 9 * 17);
        Assert.Equal(plain, heard);
    }

    /// <summary>
    /// Returns the bytes allocated over 40 frames of a cover and the number of blocks released
    /// since its request. The handlers only add to integers and are attached long before the first
    /// reading, so a difference between the two kinds of run comes from raising the events.
    /// </summary>
    private static (long Allocated, int Blocks) AllocatedOverACover(bool handlers)
    {
        using ControllerWorld w = ControllerWorld.Ready();
        Transitioner c = w.Controller;
        // With no observer, whatever one would allocate on each progress report stays out of the
        // figures.
        c.ProgressObserver = null;
        int blocks = 0;
        int phases = 0;
        if (handlers)
        {
            c.GroupReleased += r => blocks += r.BlockCount;
            c.PhaseChanged += (_, _) => phases++;
            c.Covered += () => phases++;
        }

        // Warm up every path once (first calls compile and fill caches), then measure the next cover.
        for (int i = 0; i < 2; i++)
        {
            // Goes to scene B and then back to A, so covers and reveals have both run twice and
            // the measured cover starts in the first scene again.
            c.TransitionToScene(i % 2 == 0 ? ControllerWorld.SceneB : ControllerWorld.SceneA);
            w.RunUntilReady();
        }

        blocks = 0;
        c.TransitionOutNoSceneSwitch();
        // Lets the building of the grid and the start of the cover pass first; these allocate once
        // and would hide what each step costs.
        w.Test.Frames(3);
        long before = GC.GetAllocatedBytesForCurrentThread();
        w.Test.Frames(40);
        return (GC.GetAllocatedBytesForCurrentThread() - before, blocks);
    }

    // A listener of a component that went with its scene used to run on every later reveal.
    [Fact]
    public void ListenersOfADestroyedComponentAreDroppedAndNotCalled()
    {
        using ControllerWorld w = ControllerWorld.Ready(extraInA: (world, roots) =>
        {
            SceneObject o = world.CreateDormant("Listener");
            o.AddComponent<ListeningComponent>();
            roots.Add(o);
        });
        ListeningComponent listener = w.World.FindComponent<ListeningComponent>()!;
        // The world's opening reveal has already completed by now and reached the listener, which
        // proves that it was registered.
        Assert.Equal(1, listener.Completions);
        int phases = listener.Phases;

        w.Controller.TransitionToScene(ControllerWorld.SceneB);
        w.RunUntilPhase(Phase.Revealing);
        Assert.False(listener.IsAlive());
        int phasesAtDestruction = listener.Phases;
        // It did hear the phases of the cover, while its scene was still loaded, so the calls stop
        // because it was destroyed and not because it was never connected.
        Assert.True(phasesAtDestruction > phases);
        w.RunUntilReady();
        // A second reveal after the one that ended the switch: the counts must stay still over
        // both, and nothing may be logged about the dropped listeners.
        w.Controller.TransitionInNoSceneSwitch();
        w.RunUntilReady();

        Assert.Equal(1, listener.Completions);
        Assert.Equal(phasesAtDestruction, listener.Phases);
        Assert.Empty(w.Test.LogSink.Lines);
    }

    public static TheoryData<string, TransitionRequestResult> RequestResults() => new()
    {
        { "cover when ready", TransitionRequestResult.Started },
        { "cover while busy", TransitionRequestResult.Busy },
        { "queued cover while busy", TransitionRequestResult.Queued },
        { "switch while busy", TransitionRequestResult.Busy },
        { "queued switch while busy", TransitionRequestResult.Queued },
        { "reveal while busy", TransitionRequestResult.Started },
        { "cover without a block template", TransitionRequestResult.Failed },
        { "switch without an order template", TransitionRequestResult.Failed },
    };

    /// <summary>
    /// The wording of each case drives the test: 'busy' starts a cover first, and 'block template'
    /// or 'order template' clears that field. Names without an entry in the switch below make a
    /// plain cover request.
    /// </summary>
    [Theory]
    [MemberData(nameof(RequestResults))]
    public void EveryRequestSaysWhatBecameOfIt(string request, TransitionRequestResult expected)
    {
        using ControllerWorld w = ControllerWorld.Ready();
        Transitioner c = w.Controller;
        var queue = new TransitionOptions { QueueIfBusy = true };
        if (request.Contains("busy", StringComparison.Ordinal))
        {
            c.TransitionOutNoSceneSwitch();
            // Only the lines of the request under test should be counted below, so those of the
            // cover that makes the controller busy are removed.
            w.Test.LogSink.Clear();
        }

        if (request.Contains("block template", StringComparison.Ordinal))
        {
            c._transitionBlockPrefab = null;
        }

        if (request.Contains("order template", StringComparison.Ordinal))
        {
            c._transitionOrderPrefab = null;
        }

        // A reveal is accepted even during a cover, while a second cover or a switch is refused
        // unless it may queue. The queued switch names its scene by index, the others by name.
        TransitionRequestResult result = request switch
        {
            "queued cover while busy" => c.TransitionOutNoSceneSwitch(queue),
            "switch while busy" or "switch without an order template" => c.TransitionToScene(ControllerWorld.SceneB, TransitionOptions.Default),
            "queued switch while busy" => c.TransitionToScene(1, queue),
            "reveal while busy" => c.TransitionInNoSceneSwitch(TransitionOptions.Default),
            _ => c.TransitionOutNoSceneSwitch(TransitionOptions.Default),
        };

        Assert.Equal(expected, result);
        // A refusal as Busy leaves exactly one Info line; the other results leave none.
        Assert.Equal(expected == TransitionRequestResult.Busy ? 1 : 0, w.Test.LogSink.Count(LogLevel.Info));
    }

    /// <summary>
    /// The reveal was to be held, yet no finish is given here and Revealing still comes: after a
    /// failed load the controller uncovers the old scene by itself, and the player is not left
    /// behind a closed cover. The completion listener is called once, as for any other reveal.
    /// </summary>
    [Fact]
    public void ALoadThatFailsBehindTheCoverIsRevealedAgain()
    {
        using ControllerWorld w = ControllerWorld.Ready();
        w.Test.Scenes.Define(ControllerWorld.SceneB, (_, _) => throw new InvalidOperationException("broken scene"));
        int completed = 0;
        w.Controller.AddTransitionCompleteListener(() => completed++);

        Assert.Equal(TransitionRequestResult.Started, w.Controller.TransitionToScene(ControllerWorld.SceneB, new TransitionOptions { HoldReveal = true }));
        w.RunUntilPhase(Phase.Revealing);
        w.RunUntilReady();

        Assert.Equal(ControllerWorld.SceneA, w.ActiveScene);
        Assert.True(w.Test.LogSink.Contains(LogLevel.Warning, "scene 'kit_b' did not load behind the cover"));
        Assert.Equal(1, completed);
        // The cover and the reveal grid must both be gone once the controller is ready.
        Assert.Equal(0, w.TransitionObjectCount());

        // And the controller serves the next request.
        Assert.Equal(TransitionRequestResult.Started, w.Controller.TransitionToScene(ControllerWorld.SceneC, TransitionOptions.Default));
    }

    // The scene did load: a disabled controller reveals nothing, and its switch must not take that for a failure.
    [Fact]
    public void ASwitchWhoseControllerIsDisabledUnderTheCoverLoadsAndRevealsNothing()
    {
        using ControllerWorld w = ControllerWorld.Ready();
        w.Controller.TransitionToScene(ControllerWorld.SceneB);
        // Disabled straight after the request, so the load has to come about without the
        // controller's updates. Three seconds leave room for it and for any reveal that should not
        // happen.
        w.Controller.Enabled = false;
        w.Test.Run(3f);

        Assert.Equal(ControllerWorld.SceneB, w.ActiveScene);
        Assert.Equal(0, w.TransitionObjectCount());
        Assert.Empty(w.Test.LogSink.Lines);
    }

    // Records events as text with the active scene, so the order against the scene load shows too.
    private sealed class Recorder(ControllerWorld w)
    {
        private readonly List<string> _lines = [];

        /// <summary>
        /// Must be called before the request, as events raised earlier are lost. The assertions in
        /// the handlers check the state at the moment of the call: no load pending when covered,
        /// and the controller already ready and Clear at completion.
        /// </summary>
        public void Attach(Transitioner c)
        {
            c.PhaseChanged += (from, to) => Add($"{from}>{to}");
            c.Covered += () =>
            {
                Assert.False(w.World.Scenes.HasPendingLoad);
                Add("covered");
            };
            c.GroupReleased += g => Add($"{g.Type} group {g.Index} {g.GroupCount} {g.BlockCount} {g.IsLast}");
            c.AddTransitionCompleteListener(() =>
            {
                Assert.True(c.IsReady());
                Assert.Equal(Phase.Clear, c.Phase);
                Add("complete");
            });
        }

        // Each run of group lines becomes one, after checking that the groups came in order and the last said so.
        public List<string> Compact()
        {
            var result = new List<string>();
            for (int i = 0; i < _lines.Count; i++)
            {
                // 'Out group 0 17 9 False@kit_a' splits into Out, group, 0, 17, 9, False and
                // kit_a, so index 3 is the number of groups and index 4 the blocks in one. A phase
                // line splits in two, with the scene in second place, and is copied as it is.
                string[] parts = _lines[i].Split(' ', '@');
                if (parts.Length < 2 || parts[1] != "group")
                {
                    result.Add(_lines[i]);
                    continue;
                }

                int count = int.Parse(parts[3], System.Globalization.CultureInfo.InvariantCulture);
                for (int k = 0; k < count; k++)
                {
                    // Rebuilds the line that group k should have given and compares it whole, so a
                    // gap, a wrong order, a change of scene within the run or a wrong last mark
                    // fails here. If the run is cut short at the end of the list, the index
                    // throws.
                    Assert.Equal($"{parts[0]} group {k} {count} {parts[4]} {k == count - 1}@{parts[^1]}", _lines[i + k]);
                }

                result.Add($"{parts[0]} groups 0-{count - 1} of {parts[4]}@{parts[^1]}");
                i += count - 1;
            }

            return result;
        }

        /// <summary>
        /// The scene is read when the event arrives, not when the lines are compared, which is what
        /// places an event before or after a load.
        /// </summary>
        private void Add(string line) => _lines.Add(line + "@" + w.ActiveScene);
    }
}

/// <summary>Hears the controller through methods of its own, as a game's component would.</summary>
public sealed class ListeningComponent : Component
{
    public int Completions { get; private set; }

    public int Phases { get; private set; }

    /// <summary>
    /// Nothing here ever unsubscribes, so it is up to the controller to drop both handlers when the
    /// component is destroyed. They are instance methods, so each delegate carries this component
    /// as its target.
    /// </summary>
    protected override void Start()
    {
        Transitioner c = Transitioner.Instance(World)!;
        c.AddTransitionCompleteListener(OnRevealed);
        c.PhaseChanged += OnPhaseChanged;
    }

    private void OnRevealed() => Completions++;

    private void OnPhaseChanged(Transitioner.TransitionPhase from, Transitioner.TransitionPhase to) => Phases++;
}
