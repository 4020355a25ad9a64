/*
 * Measures the heap allocations of a running world: 2000 objects move and scale themselves through
 * a per-frame update and an endless routine, while the thread's allocated-byte counter is read
 * before and after 500 frames. The warm-up frames have to come before the first reading, because
 * start-up work allocates. Comparing the position of one object shows that its routine really ran
 * between the two readings.
 */
using System.Numerics;
using SoundBoard.Platform;
using SoundBoard.Platform.Objects;
using SoundBoard.Platform.Timing;
using SoundBoard.Testing;

namespace SoundBoard.Platform.Tests;

public sealed class SteadyStateAllocationTests
{
    public sealed class Mover : Component
    {
        public float speed = 1f;

        protected override void Start() => StartRoutine(Move());

        protected override void Update() => Transform.LocalScale = new Vector3(1f + (speed * 0.001f), 1f, 1f);

        private IEnumerator<Wait> Move()
        {
            while (true)
            {
                yield return Wait.FixedStep;
                Transform.LocalPosition += new Vector3(speed * Time.DeltaTime, 0f, 0f);
                if (Transform.LocalPosition.X > 5f)
                {
                    yield return Wait.Seconds(0.05f);
                    yield return Wait.Frame;
                    Transform.LocalPosition = Vector3.Zero;
                }
            }
        }
    }

    [Fact]
    public void Stepping_a_world_of_routines_allocates_nothing_in_steady_state()
    {
        using var t = TestWorld.Create();
        for (int i = 0; i < 2000; i++)
        {
            // Speeds run from 1 to 17, so objects reach X = 5 after different numbers of steps and
            // do not all restart together.
            t.Spawn<Mover>($"m{i}").speed = 1f + (i % 17);
        }

        // Warm up: starts, list growth, first compilation of every path (including the seconds and frame waits).
        t.Frames(600);
        Vector3 before = t.World.Find("m0")!.Transform.LocalPosition;

        long allocated = GC.GetAllocatedBytesForCurrentThread();
        t.Frames(500);
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;

        Assert.NotEqual(before, t.World.Find("m0")!.Transform.LocalPosition);
        Assert.Equal(0L, allocated);
    }
}
