using SoundBoard.Platform.Timing;
using SoundBoard.Testing;

namespace SoundBoard.Platform.Tests;

public sealed class ReserveTests
{
    private const int Count = 5000;

    private static IEnumerator<Wait> WaitAStep()
    {
        yield return Wait.FixedStep;
    }

    // Bytes allocated by starting Count routines that each wait a fixed step, with or without room made first.
    private static long BytesToStart(bool reserve)
    {
        using var t = TestWorld.Create();
        Host host = t.Spawn<Host>("h");
        if (reserve)
        {
            t.World.Reserve(Count, Count);
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Count; i++)
        {
            host.StartRoutine(WaitAStep());
        }

        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(Count, t.World.Routines.RunningCount);
        t.FixedSteps();
        Assert.Equal(0, t.World.Routines.RunningCount);
        return bytes;
    }

    [Fact]
    public void Routines_started_after_a_reserve_take_room_made_before_and_run_as_usual()
    {
        long reserved = BytesToStart(reserve: true);
        long grown = BytesToStart(reserve: false);

        // What is left is the routines' own iterators; growing the slots and wait lists is several times that.
        Assert.True(reserved * 3 < grown, $"{reserved} bytes after a reserve, {grown} without");
    }
}
