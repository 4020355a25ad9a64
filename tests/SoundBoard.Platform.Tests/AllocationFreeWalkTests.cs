/*
 * Measures with the thread's allocation counter that walking LiveObjects and repeating PlayOneShot
 * take no heap memory, and checks what a walk meets when objects are destroyed or made. Each
 * measured action runs beforehand outside the counted span, so one-time costs stay out of the
 * figure. CountingDevice numbers its voices by play count, which lets the audio test check plays
 * and live voices exactly.
 */
using SoundBoard.Platform.Audio;
using SoundBoard.Platform.Objects;
using SoundBoard.Testing;

namespace SoundBoard.Platform.Tests;

/// <summary>Walks that run every frame (the renderer over all objects) or on every play allocate nothing.</summary>
public sealed class AllocationFreeWalkTests
{
    [Fact]
    public void Walking_the_live_objects_allocates_nothing_and_skips_the_destroyed()
    {
        using var t = TestWorld.Create();
        var made = new List<SceneObject>();
        for (int i = 0; i < 50; i++)
        {
            made.Add(t.World.CreateObject($"o{i}"));
        }

        // Destroyed from the middle, so the walk has to step over it: 50 made, 49 met.
        t.World.Destroy(made[10]);
        // Warm-up only; the count is overwritten by the measured walk.
        int count = Walk(t.World);

        // The counter belongs to this thread, so tests running in parallel do not disturb it. The
        // asserts wait until it has been read again, as they may allocate.
        long before = GC.GetAllocatedBytesForCurrentThread();
        count = Walk(t.World);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(49, count);
        Assert.Equal([.. made.Where(o => o.IsAlive())], t.World.LiveObjects.ToList());
    }

    [Fact]
    public void An_object_made_during_the_walk_is_met_by_it()
    {
        using var t = TestWorld.Create();
        t.World.CreateObject("first");
        var names = new List<string>();

        foreach (SceneObject o in t.World.LiveObjects)
        {
            names.Add(o.Name);
            // Without this check each object met would make another, and the walk would not end.
            if (o.Name == "first")
            {
                t.World.CreateObject("second");
            }
        }

        Assert.Equal(["first", "second"], names);
    }

    [Fact]
    public void Playing_a_one_shot_allocates_nothing_once_warm()
    {
        var device = new CountingDevice();
        var world = new World(new WorldOptions { Audio = device });
        AudioSource source = world.CreateObject("speaker").AddComponent<AudioSource>();
        var clip = new AudioClip("sounds/click", null);
        source.PlayOneShot(clip);
        source.PlayOneShot(clip);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            source.PlayOneShot(clip);
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Two warm-up plays and the 100 measured ones.
        Assert.Equal(102, device.Plays);
        Assert.Equal(1, source.PlayingCount);
    }

    private static int Walk(World world)
    {
        int n = 0;
        foreach (SceneObject o in world.LiveObjects)
        {
            n += o.Name.Length > 0 ? 1 : 0;
        }

        return n;
    }

    /// <summary>A device whose voices end as soon as another starts, so a source keeps one voice at most.</summary>
    private sealed class CountingDevice : IAudioDevice
    {
        public int Plays { get; private set; }

        public bool IsAvailable => true;

        /// <summary>
        /// The new total is also the voice number, so the first voice is 1.
        /// </summary>
        public int Play(AudioClip clip, float volume, float pitch) => ++Plays;

        public void SetPitch(int voice, float pitch)
        {
        }

        /// <summary>
        /// Only the latest number matches: after a third play, voices 1 and 2 count as ended.
        /// </summary>
        public bool IsPlaying(int voice) => voice == Plays;

        public void Stop(int voice)
        {
        }

        public void Update()
        {
        }
    }
}
