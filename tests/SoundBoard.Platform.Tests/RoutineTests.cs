/*
 * Pins down when a routine, an iterator that yields Wait values, is started, resumed and ended by
 * the world that runs it. A test starts small iterators through a Host or Hooks component, moves
 * time on with Step, Frames or FixedSteps, and reads the lists the iterators wrote into. Starting
 * a routine runs its code up to the first yield; the world resumes it once the yielded wait is
 * over. The later tests cover ends that come from outside, reused slots and failing steps, where a
 * handle must keep naming the one routine it was given for.
 */
using SoundBoard.Platform;
using SoundBoard.Platform.Objects;
using SoundBoard.Platform.Services;
using SoundBoard.Platform.Timing;
using SoundBoard.Testing;

namespace SoundBoard.Platform.Tests;

public sealed class RoutineTests
{
    /// <summary>
    /// Notes "name:0" at the start and "name:i" after the i-th wait, so n waits leave n + 1 notes
    /// and the last one tells how far the routine got. With no waits it ends inside the call that
    /// starts it.
    /// </summary>
    private static IEnumerator<Wait> Steps(List<string> notes, string name, params Wait[] waits)
    {
        notes.Add($"{name}:0");
        for (int i = 0; i < waits.Length; i++)
        {
            yield return waits[i];
            notes.Add($"{name}:{i + 1}");
        }
    }

    [Fact]
    public void The_first_step_runs_inside_the_start_call()
    {
        using var t = TestWorld.Create();
        var notes = new List<string>();
        Host h = t.Spawn<Host>("h");

        RoutineHandle handle = h.StartRoutine(Steps(notes, "r", Wait.FixedStep));

        Assert.Equal(["r:0"], notes);
        Assert.True(t.World.Routines.IsRunning(handle));
    }

    private static IEnumerator<Wait> RecordFixed(Time time, List<(long Step, float Delta, bool Fixed)> seen, int count)
    {
        for (int i = 0; i < count; i++)
        {
            yield return Wait.FixedStep;
            seen.Add((time.FixedStepCount, time.DeltaTime, time.InFixedStep));
        }
    }

    [Theory]
    [InlineData(0.005f)]
    [InlineData(0.02f)]
    [InlineData(1f / 60f)]
    [InlineData(0.07f)]
    public void A_fixed_step_wait_resumes_at_each_next_fixed_step_with_the_fixed_step_as_delta(float frame)
    {
        using var t = TestWorld.Create();
        var seen = new List<(long Step, float Delta, bool Fixed)>();
        t.Spawn<Host>("h").StartRoutine(RecordFixed(t.World.Time, seen, 5));

        // A 0.005 frame is a quarter of a fixed step and a 0.07 frame spans more than three, so
        // resumes must follow fixed steps and not frames. The shortest run, 60 frames of 0.005,
        // covers 0.3 seconds, and five steps of 0.02 need 0.1.
        t.Frames(60, frame);

        Assert.Equal(5, seen.Count);
        for (int i = 0; i < seen.Count; i++)
        {
            Assert.Equal(i + 1, seen[i].Step);
            Assert.Equal(0.02f, seen[i].Delta);
            Assert.True(seen[i].Fixed);
        }
    }

    [Fact]
    public void A_fixed_step_wait_made_inside_a_fixed_step_waits_for_the_next_one()
    {
        using var t = TestWorld.Create();
        var seen = new List<(long Step, float Delta, bool Fixed)>();
        bool started = false;
        t.Spawn<Hooks>("h").OnFixed = h =>
        {
            // The hook runs in each fixed step; the flag keeps it from starting a second routine
            // that would add to the same list.
            if (!started)
            {
                started = true;
                h.StartRoutine(RecordFixed(h.World.Time, seen, 1));
            }
        };

        // This step starts the routine from inside its own fixed step, so an entry here would mean
        // the wait had ended in the step that made it.
        t.World.Step(0.02f);
        Assert.Empty(seen);
        t.World.Step(0.02f);
        Assert.Equal(2, Assert.Single(seen).Step);
    }

    [Fact]
    public void A_frame_wait_made_in_an_update_resumes_in_the_next_frame()
    {
        using var t = TestWorld.Create();
        var frames = new List<long>();
        bool started = false;
        t.Spawn<Hooks>("h").OnUpdate = h =>
        {
            if (!started)
            {
                started = true;
                h.StartRoutine(FrameRecorder(h.World.Time, frames));
            }
        };

        t.Frames(3);

        // The 0 is noted inside the start call during the first update. Had the wait ended in the
        // frame that made it, 0 would appear twice.
        Assert.Equal([0L, 1L, 2L], frames);
    }

    private static IEnumerator<Wait> FrameRecorder(Time time, List<long> frames)
    {
        while (true)
        {
            frames.Add(time.FrameCount);
            yield return Wait.Frame;
        }
    }

    // -1: never within 1000 frames.
    [Theory]
    [InlineData(1f, 1f, 0.02f, 50)]
    [InlineData(0.5f, 1f, 0.02f, 100)]
    [InlineData(2f, 1f, 0.02f, 25)]
    [InlineData(0.3f, 1f, 0.02f, 167)]
    [InlineData(1f, 0.3f, 0.1f, 3)]
    [InlineData(1f, 0f, 0.02f, 1)]
    [InlineData(0f, 1f, 0.02f, -1)]
    [InlineData(0f, 0f, 0.02f, -1)]
    public void A_seconds_wait_follows_game_time(float timeScale, float seconds, float frame, int expectedFrames)
    {
        using var t = TestWorld.Create();
        t.World.Time.TimeScale = timeScale;
        var notes = new List<string>();
        t.Spawn<Host>("h").StartRoutine(Steps(notes, "r", Wait.Seconds(seconds)));

        // The first note comes with the start, so a count of 2 means the wait is over. Scaled time
        // decides the frame: at scale 0.3 a 0.02 frame adds 0.006, and 1 / 0.006 = 166.7 gives 167
        // frames. A wait of 0 seconds still takes one frame, and at scale 0 it does not end at
        // all.
        int frames = t.FramesUntil(() => notes.Count == 2, 1000, frame);

        Assert.Equal(expectedFrames, frames);
    }

    [Fact]
    public void At_time_scale_0_no_frame_or_condition_wait_ends_until_time_runs_again()
    {
        using var t = TestWorld.Create();
        var notes = new List<string>();
        int tests = 0;
        Host host = t.Spawn<Host>("h");
        host.StartRoutine(Steps(notes, "frame", Wait.Frame));
        // The condition holds the first time it is tested, so a count still at 0 shows that it was
        // not even evaluated while time stood still.
        host.StartRoutine(Steps(notes, "until", Wait.Until(() => ++tests > 0)));
        t.World.Time.TimeScale = 0f;

        t.Frames(5);
        Assert.Equal(["frame:0", "until:0"], notes);
        Assert.Equal(0, tests);

        t.World.Time.TimeScale = 1f;
        t.Frames(1);
        Assert.Equal(["frame:0", "until:0", "frame:1", "until:1"], notes);
    }

    [Fact]
    public void A_condition_is_tested_once_per_frame_and_resumes_when_it_holds()
    {
        using var t = TestWorld.Create();
        int tests = 0;
        bool open = false;
        var notes = new List<string>();
        t.Spawn<Host>("h").StartRoutine(Steps(notes, "r", Wait.Until(() =>
        {
            tests++;
            return open;
        })));

        // A 0.05 frame is longer than two fixed steps of 0.02, so two tests after two frames show
        // that the condition is tested per frame, and not in the start call either.
        t.World.Step(0.05f);
        t.World.Step(0.05f);
        Assert.Equal(2, tests);
        open = true;
        t.World.Step(0.05f);

        Assert.Equal(3, tests);
        Assert.Equal(["r:0", "r:1"], notes);
    }

    /// <summary>
    /// Starts the inner routine from within its own first step, then waits for it and notes the
    /// fixed step in which it was resumed. The inner routine has therefore already run to its first
    /// yield, or to its end, before the wait is made.
    /// </summary>
    private static IEnumerator<Wait> Outer(Routines routines, Func<RoutineHandle> startInner, List<(long Step, bool Fixed)> resumed, Time time)
    {
        RoutineHandle inner = startInner();
        yield return Wait.For(inner);
        resumed.Add((time.FixedStepCount, time.InFixedStep));
        Assert.False(routines.IsRunning(inner));
    }

    [Fact]
    public void Waiting_for_a_routine_resumes_right_after_its_last_step()
    {
        using var t = TestWorld.Create();
        Host h = t.Spawn<Host>("h");
        var notes = new List<string>();
        var resumed = new List<(long Step, bool Fixed)>();
        h.StartRoutine(Outer(t.World.Routines, () => h.StartRoutine(Steps(notes, "inner", Wait.FixedStep, Wait.FixedStep, Wait.FixedStep)), resumed, t.World.Time));

        // The inner routine needs three steps; the two extra ones give a late resume the chance to
        // show up with a wrong step number.
        t.FixedSteps(5);

        // Inside the very fixed step in which the inner routine ended, not a frame later.
        Assert.Equal([(3L, true)], resumed);
    }

    [Fact]
    public void Waiting_for_a_routine_that_ended_in_its_first_step_goes_straight_on()
    {
        using var t = TestWorld.Create();
        Host h = t.Spawn<Host>("h");
        var notes = new List<string>();
        var resumed = new List<(long Step, bool Fixed)>();

        h.StartRoutine(Outer(t.World.Routines, () => h.StartRoutine(Steps(notes, "inner")), resumed, t.World.Time));

        // The entry is there as soon as StartRoutine returns, with no step taken: fixed step count
        // 0, outside a fixed step.
        Assert.Equal([(0L, false)], resumed);
    }

    public enum Ending
    {
        Stopped,
        OwnerDestroyed,
    }

    [Theory]
    [InlineData(Ending.Stopped)]
    [InlineData(Ending.OwnerDestroyed)]
    public void Waiting_for_a_routine_resumes_at_once_when_it_is_cut_short(Ending ending)
    {
        using var t = TestWorld.Create();
        Host waiter = t.Spawn<Host>("waiter");
        Host worker = t.Spawn<Host>("worker");
        var notes = new List<string>();
        var resumed = new List<(long Step, bool Fixed)>();
        RoutineHandle inner = default;
        // The two routines have different owners, so destroying the worker's object cuts the inner
        // routine short and leaves the waiter alive to be resumed. The lambda also keeps the inner
        // handle for StopRoutine below.
        waiter.StartRoutine(Outer(t.World.Routines, () => inner = worker.StartRoutine(Steps(notes, "inner", Wait.Seconds(100))), resumed, t.World.Time));
        t.FixedSteps(2);
        Assert.Empty(resumed);

        if (ending == Ending.Stopped)
        {
            worker.StopRoutine(inner);
        }
        else
        {
            t.World.Destroy(worker.SceneObject);
        }

        // No time passes between the cut and this check, so the waiter was resumed inside the
        // StopRoutine or Destroy call itself.
        Assert.Single(resumed);
        Assert.Equal(["inner:0"], notes);
    }

    /// <summary>
    /// Loops for ever, so "finally" can only be noted when the suspended iterator is disposed from
    /// outside.
    /// </summary>
    private static IEnumerator<Wait> Guarded(List<string> notes, Wait wait)
    {
        try
        {
            notes.Add("begin");
            while (true)
            {
                yield return wait;
                notes.Add("step");
            }
        }
        finally
        {
            notes.Add("finally");
        }
    }

    [Theory]
    [InlineData("fixed step")]
    [InlineData("frame")]
    [InlineData("seconds")]
    public void Destroying_the_owner_stops_its_routines_at_once(string kind)
    {
        using var t = TestWorld.Create();
        var notes = new List<string>();
        Host h = t.Spawn<Host>("h");
        // Attribute arguments must be compile-time constants, so the rows name the wait and it is
        // built here.
        Wait wait = kind switch
        {
            "fixed step" => Wait.FixedStep,
            "frame" => Wait.Frame,
            _ => Wait.Seconds(0.01f),
        };
        RoutineHandle handle = h.StartRoutine(Guarded(notes, wait));
        t.FixedSteps(2);

        t.World.Destroy(h.SceneObject);
        // Checked before time moves on: the iterator must be disposed within the Destroy call, not
        // at the next step.
        Assert.Equal("finally", notes[^1]);
        Assert.False(t.World.Routines.IsRunning(handle));
        Assert.Equal(0, t.World.Routines.RunningCount);

        int before = notes.Count;
        t.FixedSteps(3);
        Assert.Equal(before, notes.Count);
    }

    private static IEnumerator<Wait> DestroysItsOwner(Host owner, List<string> notes)
    {
        try
        {
            yield return Wait.FixedStep;
            // The owner goes while this step is still running. The step carries on to its next
            // yield, and that wait is never resumed; the finally block runs instead.
            owner.Destroy(owner.SceneObject);
            notes.Add("after destroy");
            yield return Wait.FixedStep;
            notes.Add("never");
        }
        finally
        {
            notes.Add("finally");
        }
    }

    [Fact]
    public void A_routine_that_destroys_its_own_object_finishes_that_step_and_no_more()
    {
        using var t = TestWorld.Create();
        var notes = new List<string>();
        Host h = t.Spawn<Host>("h");
        h.StartRoutine(DestroysItsOwner(h, notes));

        t.FixedSteps(4);

        Assert.Equal(["after destroy", "finally"], notes);
        Assert.Equal(0, t.World.Routines.RunningCount);
    }

    [Fact]
    public void A_stale_handle_never_stops_the_routine_that_took_over_its_slot()
    {
        using var t = TestWorld.Create();
        Host h = t.Spawn<Host>("h");
        var notes = new List<string>();
        RoutineHandle old = h.StartRoutine(Steps(notes, "old", Wait.FixedStep));
        t.FixedSteps(1);
        Assert.False(t.World.Routines.IsRunning(old));

        RoutineHandle fresh = h.StartRoutine(Steps(notes, "new", Wait.FixedStep, Wait.FixedStep));
        // The rest proves something only if the slot really was reused. Both handles now share a
        // slot number, so the stop below must tell them apart by more than that.
        Assert.Equal(old.Slot, fresh.Slot);
        h.StopRoutine(old);

        Assert.True(t.World.Routines.IsRunning(fresh));
        t.FixedSteps(2);
        // Reaching the second note shows that the stale stop did not cut the new routine short.
        Assert.Equal("new:2", notes[^1]);
    }

    [Fact]
    public void A_stopped_waiter_whose_slot_is_reused_is_not_woken_by_its_old_target()
    {
        using var t = TestWorld.Create();
        Host h = t.Spawn<Host>("h");
        var notes = new List<string>();
        RoutineHandle first = h.StartRoutine(Steps(notes, "first", Wait.Seconds(100)));
        RoutineHandle second = h.StartRoutine(Steps(notes, "second", Wait.Seconds(100)));
        RoutineHandle waiter = h.StartRoutine(Steps(notes, "waiter", Wait.For(first)));
        // Stopped while it is still registered as waiting for the first routine, which goes on
        // running.
        h.StopRoutine(waiter);

        // Takes the stopped waiter's slot and waits for the other routine.
        RoutineHandle reused = h.StartRoutine(Steps(notes, "reused", Wait.For(second)));
        Assert.Equal(waiter.Slot, reused.Slot);

        // Ending the first routine wakes whoever waits for it. A wake-up that went by slot number
        // alone would resume the reused routine, which waits for the second one.
        h.StopRoutine(first);
        Assert.DoesNotContain("reused:1", notes);
        Assert.DoesNotContain("waiter:1", notes);

        h.StopRoutine(second);
        Assert.Contains("reused:1", notes);
    }

    [Fact]
    public void A_failing_step_is_logged_and_ends_only_that_routine()
    {
        using var t = TestWorld.Create();
        Host h = t.Spawn<Host>("h");
        var notes = new List<string>();
        h.StartRoutine(Fails());
        h.StartRoutine(Steps(notes, "ok", Wait.FixedStep));

        // Both routines are due in the first fixed step, and the failing one was started first, so
        // its exception must not keep the other from being resumed.
        t.FixedSteps(2);

        Assert.True(t.LogSink.Contains(LogLevel.Error, "InvalidOperationException"));
        Assert.Equal(["ok:0", "ok:1"], notes);
        Assert.Equal(0, t.World.Routines.RunningCount);
    }

    private static IEnumerator<Wait> Fails()
    {
        // The wait moves the exception out of the start call and into a step that the world runs.
        yield return Wait.FixedStep;
        throw new InvalidOperationException("broken step");
    }
}
