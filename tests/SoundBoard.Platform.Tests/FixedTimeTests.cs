/*
 * Checks that waits and delayed calls begun inside a fixed step are measured in whole fixed steps,
 * whatever the frame length. FixedStarter begins one wait in its first fixed step and stores the
 * step count and clock at both ends; the tests drive a TestWorld frame by frame and compare the
 * differences. Other tests read the clock from hooks inside and outside fixed steps, after a
 * dropped backlog and at time scale zero. Seconds and ViaInvoke must be set before the first step,
 * because the wait begins there.
 */
using SoundBoard.Platform;
using SoundBoard.Platform.Objects;
using SoundBoard.Platform.Timing;
using SoundBoard.Testing;

namespace SoundBoard.Platform.Tests;

public sealed class FixedTimeTests
{
    /// <summary>Begins a seconds wait or a delayed call in its first fixed step and notes where it ends.</summary>
    public sealed class FixedStarter : Component
    {
        public float Seconds;
        public bool ViaInvoke;
        /// <summary>
        /// Minus one means not yet begun or ended. A real step count cannot be mistaken for it, as
        /// the first step a component sees already reads 1.
        /// </summary>
        public long BegunAtStep = -1;
        public long BegunAtTicks;
        public long EndedAtStep = -1;
        public long EndedAtTicks;
        public bool EndedInFixedStep;

        protected override void FixedUpdate()
        {
            // FixedUpdate comes again in later steps; without this return each would begin another
            // wait and overwrite the starting marks.
            if (BegunAtStep >= 0)
            {
                return;
            }

            BegunAtStep = Time.FixedStepCount;
            BegunAtTicks = Time.GameTicks;
            if (ViaInvoke)
            {
                Invoke(nameof(End), Seconds);
            }
            else
            {
                StartRoutine(WaitThenEnd());
            }
        }

        private IEnumerator<Wait> WaitThenEnd()
        {
            // The routine and Invoke both finish in End, so the two ways of waiting are measured
            // by the same code.
            yield return Wait.Seconds(Seconds);
            End();
        }

        private void End()
        {
            EndedAtStep = Time.FixedStepCount;
            EndedAtTicks = Time.GameTicks;
            EndedInFixedStep = Time.InFixedStep;
        }
    }

    // Steps are the least n with n × 0.02f ≥ A, the product taken exactly: 25 × 0.02f, 40 × 0.02f and 50 × 0.02f
    // all fall just short of 0.5f, 0.8f and 1f, so each takes one step more than A / 0.02 says.
    public static TheoryData<float, float, long, bool> WaitsBegunInAFixedStep()
    {
        // Six waits, six frame lengths and two ways of waiting make 72 rows. 0.1f needs 6 steps
        // because 5 × 0.02f is about 0.099999998, just below it; 0f still takes one step.
        var rows = new TheoryData<float, float, long, bool>();
        (float Seconds, long Steps)[] waits = [(0.5f, 26), (0.8f, 41), (1f, 51), (0.1f, 6), (0.25f, 13), (0f, 1)];
        // Some frames are shorter than a step, so many hold none, and some are longer: 0.1f holds
        // about five.
        float[] frames = [0.02f, 1f / 60f, 1f / 144f, 1f / 30f, 0.05f, 0.1f];
        foreach (bool invoke in new[] { false, true })
        {
            foreach ((float seconds, long steps) in waits)
            {
                foreach (float frame in frames)
                {
                    rows.Add(seconds, frame, steps, invoke);
                }
            }
        }

        return rows;
    }

    [Theory]
    [MemberData(nameof(WaitsBegunInAFixedStep))]
    public void A_wait_or_call_begun_in_a_fixed_step_ends_after_whole_steps_whatever_the_frame_rate(float seconds, float frame, long steps, bool viaInvoke)
    {
        using var t = TestWorld.Create();
        FixedStarter s = t.Spawn<FixedStarter>("s");
        s.Seconds = seconds;
        s.ViaInvoke = viaInvoke;

        // 2000 frames of 1/144 s are almost 14 seconds, while the longest wait, 51 steps, needs
        // about 1.02, so the limit stops just a wait that fails to end.
        Assert.True(t.FramesUntil(() => s.EndedAtStep >= 0, 2000, frame) > 0);

        Assert.Equal(steps, s.EndedAtStep - s.BegunAtStep);
        Assert.True(s.EndedInFixedStep);
        // Both marks are read inside fixed steps, so the difference is exact in ticks, with no
        // tolerance for the frame length.
        Assert.Equal(steps * t.World.Time.FixedStepTicks, s.EndedAtTicks - s.BegunAtTicks);
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 144f)]
    [InlineData(0.05f)]
    public void The_clock_reads_each_fixed_steps_own_time_inside_it_and_the_frames_time_elsewhere(float frame)
    {
        using var t = TestWorld.Create();
        Time time = t.World.Time;
        var fixedTicks = new List<long>();
        var beforeFrame = new List<(long Read, long Frame)>();
        long lastFrameTicks = 0;
        t.World.Loop.BeforeFrame += _ => beforeFrame.Add((time.GameTicks, time.FrameTicks));
        Hooks h = t.Spawn<Hooks>("h");
        h.OnFixed = x =>
        {
            fixedTicks.Add(x.World.Time.GameTicks);

            // A fixed step never stands before the last frame's time.
            Assert.True(x.World.Time.GameTicks > lastFrameTicks);
        };
        h.OnUpdate = x => Assert.Equal(x.World.Time.FrameTicks, x.World.Time.GameTicks);
        h.OnLate = x => lastFrameTicks = x.World.Time.GameTicks;

        // At 1/144 s many of these frames run no fixed step, while at 0.05 s they hold two or
        // three, so both sides of the range below are exercised.
        for (int i = 0; i < 60; i++)
        {
            t.World.Step(frame);

            // No further than one step behind the frame, never ahead of it by more than the rounding allowance.
            Assert.InRange(time.FrameTicks - time.FixedTicks, -Time.RoundingTicks, time.FixedStepTicks);
        }

        Assert.Equal(time.FixedStepCount, fixedTicks.Count);
        for (int i = 0; i < fixedTicks.Count; i++)
        {
            // Step times are exact multiples counted from zero: the first step reads one step
            // length, the second two, with no error building up.
            Assert.Equal((i + 1) * time.FixedStepTicks, fixedTicks[i]);
        }

        Assert.All(beforeFrame, b => Assert.Equal(b.Frame, b.Read));
    }

    [Fact]
    public void After_a_dropped_backlog_fixed_time_restarts_from_the_frames_time_and_waits_on_it_are_due()
    {
        using var t = TestWorld.Create();
        Time time = t.World.Time;
        FixedStarter s = t.Spawn<FixedStarter>("s");
        s.Seconds = 1f;
        t.World.Step(0.02f);
        Assert.Equal(1, s.BegunAtStep);
        var stepTimes = new List<long>();
        // Added after the first step, so the list holds just the times of later steps.
        t.Spawn<Hooks>("h").OnFixed = x => stepTimes.Add(x.World.Time.GameTicks);

        // Ten seconds in one frame: eight steps run, the rest of the backlog is dropped.
        t.World.Step(10f);
        Assert.Equal(1 + t.World.Settings.MaxFixedStepsPerFrame, time.FixedStepCount);
        // Nine steps have run since the start, far short of the 51 that one second takes, so the
        // wait is still open although ten seconds have passed.
        Assert.Equal(-1, s.EndedAtStep);
        long frameAfterDrop = time.FrameTicks;
        Assert.Equal(frameAfterDrop, time.FixedTicks);
        stepTimes.Clear();

        t.World.Step(0.02f);

        // The single step stands one step length after the frame that dropped the backlog, not
        // after the last step that ran.
        Assert.Equal(frameAfterDrop + time.FixedStepTicks, Assert.Single(stepTimes));
        Assert.Equal(time.FixedStepCount, s.EndedAtStep);
        Assert.True(s.EndedAtTicks - s.BegunAtTicks >= Time.ToTicks(1.0));
    }

    [Fact]
    public void At_time_scale_zero_no_fixed_wait_or_call_ends_and_both_go_on_after()
    {
        using var t = TestWorld.Create();
        FixedStarter wait = t.Spawn<FixedStarter>("wait");
        FixedStarter call = t.Spawn<FixedStarter>("call");
        wait.Seconds = call.Seconds = 0.1f;
        call.ViaInvoke = true;
        // One step runs here, so the wait and the call have both begun before time stops.
        t.World.Step(0.02f);
        t.World.Time.TimeScale = 0f;
        t.Frames(100);
        Assert.Equal(-1, wait.EndedAtStep);
        Assert.Equal(-1, call.EndedAtStep);

        t.World.Time.TimeScale = 1f;
        t.Frames(6);

        // Six steps is the usual count for 0.1 s: the hundred frames at scale zero added none.
        Assert.Equal(6, wait.EndedAtStep - wait.BegunAtStep);
        Assert.Equal(6, call.EndedAtStep - call.BegunAtStep);
    }

    /// <summary>
    /// 0.04f is exactly twice 0.02f, so two steps reach it, while 50 × 0.02f stays below 1f and
    /// needs a 51st. Tiny, negative and NaN waits come out as one step, the least a wait can take.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.02f, 26)]
    [InlineData(0.8f, 0.02f, 41)]
    [InlineData(1f, 0.02f, 51)]
    [InlineData(0.04f, 0.02f, 2)]
    [InlineData(1f, 0.25f, 4)]
    [InlineData(0.0001f, 0.02f, 1)]
    [InlineData(-1f, 0.02f, 1)]
    [InlineData(float.NaN, 0.02f, 1)]
    public void Steps_for_a_wait_are_the_least_whose_exact_product_reaches_it(float seconds, float step, long expected) =>
        Assert.Equal(expected, Time.FixedStepsFor(seconds, step));
}
