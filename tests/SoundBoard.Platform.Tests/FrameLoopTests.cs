/*
 * Checks how a frame is divided into fixed steps and in which order its phases run. Each test
 * builds its own TestWorld, feeds it frames of a chosen length and then reads the step counters of
 * the world's clock and loop, or lists filled by a Hooks component and routines. The expected
 * counts follow from total scaled time divided by the 0.02 s step, rounded down.
 */
using SoundBoard.Platform;
using SoundBoard.Platform.Timing;
using SoundBoard.Testing;

namespace SoundBoard.Platform.Tests;

public sealed class FrameLoopTests
{
    /// <summary>
    /// 1000 frames of 1/60 s are 16.67 s, or 833.3 steps, so 833 have run; 999 frames of 0.01 s are
    /// 499.5 steps, so 499.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 1000, 833)]
    [InlineData(1f / 144f, 1440, 500)]
    [InlineData(0.02f, 1000, 1000)]
    [InlineData(0.01f, 999, 499)]
    [InlineData(0.04f, 100, 200)]
    [InlineData(0.1f, 100, 500)]
    public void Fixed_steps_are_counted_in_whole_ticks_and_never_drift(float frame, int frames, long expectedSteps)
    {
        using var t = TestWorld.Create();

        t.Frames(frames, frame);

        Assert.Equal(expectedSteps, t.World.Time.FixedStepCount);
    }

    [Theory]
    [InlineData(0.5f, 100, 50)]
    [InlineData(0.3f, 100, 30)]
    [InlineData(2f, 100, 200)]
    [InlineData(0f, 100, 0)]
    public void The_time_scale_sets_how_many_fixed_steps_a_frame_holds(float timeScale, int frames, long expectedSteps)
    {
        using var t = TestWorld.Create();
        // At 0.3 each 0.02 s frame adds 0.006 s of game time: 100 frames give 0.6 s, which is 30
        // steps, while unscaled time still reaches 2 s.
        t.World.Time.TimeScale = timeScale;

        t.Frames(frames, 0.02f);

        Assert.Equal(expectedSteps, t.World.Time.FixedStepCount);
        Assert.Equal(frames * 0.02 * timeScale, t.World.Time.GameTime, 4);
        Assert.Equal(frames * 0.02, t.World.Time.UnscaledTime, 4);
    }

    [Fact]
    public void A_frame_far_behind_runs_a_few_fixed_steps_and_drops_the_rest()
    {
        using var t = TestWorld.Create();
        int max = t.World.Settings.MaxFixedStepsPerFrame;

        t.World.Step(10f);
        Assert.Equal(max, t.World.Time.FixedStepCount);

        t.World.Step(0.02f);
        Assert.Equal(max + 1, t.World.Time.FixedStepCount);
        // Ten seconds hold 500 steps. The first frame runs max of them and drops the others; the
        // second runs its one step and drops nothing.
        Assert.Equal(500 - max, t.World.Loop.DroppedFixedSteps);
    }

    [Fact]
    public void A_frame_runs_its_phases_in_order()
    {
        using var t = TestWorld.Create(build: ["a", "b"]);
        var order = new List<string>();
        t.Scenes.Define("a", (w, roots) => { });
        t.Scenes.Define("b", (w, roots) => order.Add("scene load"));
        // Scene "a" is loaded first and logs nothing, so the "scene load" entry can come just from
        // the request made in Update.
        t.World.LoadFirstScene();
        t.World.Loop.BeforeFrame += _ => order.Add("before frame");
        Hooks h = t.Spawn<Hooks>("h");
        h.OnFixed = _ => order.Add("fixed update");
        h.OnUpdate = x =>
        {
            order.Add("update");
            // The list is still short in the measured frame, so the load is requested there; the
            // bound stops requests once the list has grown.
            if (order.Count < 10)
            {
                x.World.Scenes.LoadScene("b");
            }
        };
        h.OnLate = _ => order.Add("late update");
        h.StartRoutine(Loop(order, "fixed routine", Wait.FixedStep));
        h.StartRoutine(Loop(order, "frame routine", Wait.Frame));
        // Drops whatever the setup logged, leaving the entries of one frame.
        order.Clear();

        t.World.Step(0.02f);

        Assert.Equal(["before frame", "fixed update", "fixed routine", "update", "frame routine", "late update", "scene load"], order);
    }

    private static IEnumerator<Wait> Loop(List<string> order, string name, Wait wait)
    {
        while (true)
        {
            // Yields before it logs, so starting the routine adds no entry.
            yield return wait;
            order.Add(name);
        }
    }

    [Fact]
    public void Inside_a_fixed_step_the_delta_is_the_fixed_step_and_outside_the_scaled_frame_time()
    {
        using var t = TestWorld.Create();
        // Half of a 0.04 s frame is 0.02 s of game time, so each frame holds one fixed step and
        // both deltas should read 0.02.
        t.World.Time.TimeScale = 0.5f;
        var fixedDeltas = new List<float>();
        var frameDeltas = new List<float>();
        Hooks h = t.Spawn<Hooks>("h");
        h.OnFixed = x => fixedDeltas.Add(x.World.Time.DeltaTime);
        h.OnUpdate = x => frameDeltas.Add(x.World.Time.DeltaTime);

        t.Frames(4, 0.04f);

        Assert.All(fixedDeltas, d => Assert.Equal(0.02f, d));
        Assert.Equal(4, fixedDeltas.Count);
        Assert.All(frameDeltas, d => Assert.Equal(0.02f, d, 6));
    }
}
