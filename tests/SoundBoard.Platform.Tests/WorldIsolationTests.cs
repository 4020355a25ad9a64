/*
 * Runs two worlds with the same seed in one process, disturbs the first and checks that the second
 * is unaffected. Routines, delayed calls, time scale, object lookup, preferences and random draws
 * are each changed or used in one world and then read in the other. Both worlds are stepped in
 * turn, so state shared between them would show up in the counts.
 */
using SoundBoard.Platform;
using SoundBoard.Platform.Objects;
using SoundBoard.Platform.Services;
using SoundBoard.Platform.Timing;
using SoundBoard.Testing;

namespace SoundBoard.Platform.Tests;

public sealed class WorldIsolationTests
{
    /// <summary>
    /// Never finishes by itself; it adds one after each fixed step it has waited for. The count
    /// sits in an array because an iterator cannot take a ref parameter.
    /// </summary>
    private static IEnumerator<Wait> Count(int[] counter)
    {
        while (true)
        {
            yield return Wait.FixedStep;
            counter[0]++;
        }
    }

    [Fact]
    public void Two_worlds_side_by_side_do_not_see_each_other()
    {
        using var a = TestWorld.Create(seed: 5);
        using var b = TestWorld.Create(seed: 5);
        int[] countA = [0];
        int[] countB = [0];
        Host hostA = a.Spawn<Host>("only-in-a");
        hostA.StartRoutine(Count(countA));
        b.Spawn<Host>("in-b").StartRoutine(Count(countB));
        var calls = new List<string>();
        hostA.Invoke(nameof(Host.ToString), 0.01f);
        // Stopping time before the first step keeps the 0.01 s call pending and the routine at
        // zero through all ten steps.
        a.World.Time.TimeScale = 0f;
        a.World.Preferences.SetInt("presses", 3);
        int drawnInA = a.World.Random.Range(0, 1_000_000);
        // This extra draw moves only a's generator on; b's first draw must still equal a's first.
        a.World.Random.Range(0, 10);

        for (int i = 0; i < 10; i++)
        {
            a.World.Step(0.02f);
            b.World.Step(0.02f);
        }

        Assert.Equal(0, countA[0]);
        Assert.Equal(10, countB[0]);
        Assert.Equal(1, a.World.DelayedCalls.PendingCount);
        Assert.Equal(0, b.World.DelayedCalls.PendingCount);
        Assert.Equal(1f, b.World.Time.TimeScale);
        Assert.Null(b.World.Find("only-in-a"));
        Assert.Null(a.World.Find("in-b"));
        Assert.Equal(0, b.World.Preferences.GetInt("presses"));
        Assert.Equal(drawnInA, b.World.Random.Range(0, 1_000_000));

        // Destroying everything in one leaves the other running.
        a.World.Destroy(hostA.SceneObject);
        b.World.Step(0.02f);
        Assert.Equal(11, countB[0]);
        Assert.Equal(1, b.World.Routines.RunningCount);
    }
}
