/*
 * Checks calls scheduled by method name: when they come due in scaled game time, which names are
 * refused, and which pending calls never run. Each test steps a world of its own and reads the
 * Calls list of a Delayed component, whose methods do nothing but record their names in the order
 * they run.
 */
using SoundBoard.Platform;
using SoundBoard.Platform.Objects;
using SoundBoard.Platform.Services;
using SoundBoard.Platform.Timing;
using SoundBoard.Testing;

namespace SoundBoard.Platform.Tests;

public sealed class DelayedCallTests
{
    public sealed class Delayed : Component
    {
        public List<string> Calls { get; } = [];

        public void Public() => Calls.Add(nameof(Public));

        public void WithArgument(int value) => Calls.Add($"{nameof(WithArgument)}{value}");

        /// <summary>
        /// Being private, T1 and T2 run only if the lookup by name also finds non-public methods.
        /// </summary>
        private void T1() => Calls.Add(nameof(T1));

        private void T2() => Calls.Add(nameof(T2));
    }

    // -1: never within 1000 frames.
    [Theory]
    [InlineData(1f, 1f, 0.02f, 50)]
    [InlineData(0.3f, 1f, 0.02f, 167)]
    [InlineData(2f, 0.5f, 0.02f, 13)]
    [InlineData(1f, 0.3f, 0.1f, 3)]
    [InlineData(1f, 0f, 0.02f, 1)]
    [InlineData(0f, 1f, 0.02f, -1)]
    [InlineData(0f, 0f, 0.02f, -1)]
    public void A_delayed_call_runs_after_that_much_game_time(float timeScale, float seconds, float frame, int expectedFrames)
    {
        using var t = TestWorld.Create();
        t.World.Time.TimeScale = timeScale;
        Delayed d = t.Spawn<Delayed>("d");

        // A frame adds frame * timeScale of game time: at 0.02 * 0.3 = 0.006 a frame, one second
        // takes 166.7, so 167 frames. With the scale at 0 even a delay of 0 does not come due.
        d.Invoke("T1", seconds);
        int frames = t.FramesUntil(() => d.Calls.Count > 0, 1000, frame);

        Assert.Equal(expectedFrames, frames);
        Assert.Equal(expectedFrames < 0 ? 0 : 1, d.Calls.Count);
    }

    [Fact]
    public void A_frozen_call_goes_on_when_time_runs_again()
    {
        using var t = TestWorld.Create();
        Delayed d = t.Spawn<Delayed>("d");
        d.Invoke("T1", 0.5f);
        t.Frames(10);
        t.World.Time.TimeScale = 0f;
        t.Frames(500);
        Assert.Empty(d.Calls);

        t.World.Time.TimeScale = 1f;
        // Ten frames before the freeze and fifteen after make 25, or 0.5 s at 0.02 s each; the 500
        // frozen ones add nothing.
        Assert.Equal(15, t.FramesUntil(() => d.Calls.Count > 0, 100));
    }

    [Theory]
    [InlineData("Missing")]
    [InlineData("WithArgument")]
    [InlineData("")]
    public void A_name_that_is_no_method_without_arguments_is_refused_when_scheduled(string name)
    {
        using var t = TestWorld.Create();
        Delayed d = t.Spawn<Delayed>("d");

        bool scheduled = t.World.DelayedCalls.Schedule(d, name, 0.1f);

        Assert.False(scheduled);
        Assert.False(d.IsInvoking(name));
        Assert.True(t.LogSink.Contains(LogLevel.Error, $"'{name}'"));
        t.Frames(20);
        Assert.Empty(d.Calls);
    }

    [Fact]
    public void Calls_run_in_due_order_and_cancelled_or_destroyed_ones_do_not_run()
    {
        using var t = TestWorld.Create();
        Delayed d = t.Spawn<Delayed>("d");
        Delayed gone = t.Spawn<Delayed>("gone");
        d.Invoke("T2", 0.1f);
        d.Invoke("T1", 0.05f);
        d.Invoke("Public", 0.05f);
        d.Invoke("Public", 0.07f);
        // Drops both pending Public calls, at 0.05 and at 0.07.
        d.CancelInvoke("Public");
        gone.Invoke("T1", 0.01f);
        t.World.Destroy(gone.SceneObject);

        // One long frame makes them all due together.
        t.World.Step(0.2f);

        // T2 was scheduled first but is due later, so the due time decides and not the order of
        // the Invoke calls.
        Assert.Equal(["T1", "T2"], d.Calls);
        Assert.Empty(gone.Calls);
        Assert.Equal(0, t.World.DelayedCalls.PendingCount);
    }
}
