using System.Runtime;
using System.Runtime.InteropServices;

namespace SoundBoard.Desktop.Host;

/// <summary>
/// Gives memory back to the system. <see cref="Now"/> collects what start-up and scene loads leave behind: one
/// compacting collection of the whole managed heap (the large object heap included), then, on Linux with the GNU
/// C library, the C heap's free pages. Until the first collection runs, every start-up allocation stays
/// resident; a quiet game may not collect for minutes. It takes 10 to 15 ms, more on a busy machine, so the host
/// asks for it (<see cref="Soon"/>) only on frames that draw nothing, and it runs on a worker while the frame
/// sleeps out its time: the collection holds the window's thread only if that wakes before the collection is
/// done, and the C heap's trim never does. Elsewhere than the GNU C library the C part is a no-op.
/// </summary>
internal static partial class MemoryTrim
{
    // The C library's threshold above which a block gets pages of its own (its default, fixed).
    private const int MmapThreshold = 128 * 1024;
    private const int MmapThresholdOption = -3;

    // How many heaps the C library's threads share (by default it makes one for each thread that allocates, up
    // to eight a core).
    private const int Arenas = 2;
    private const int ArenaMaxOption = -8;
    private static bool s_noGnuMalloc = !OperatingSystem.IsLinux();
    private static int s_setUp;
    private static int s_running;

    /// <summary>
    /// Sets up the C heap for a game. Large blocks (decoded images, texture storage) get pages of their own,
    /// returned to the system the moment they are freed: by default the GNU C library raises that threshold to the
    /// largest block freed so far, so after the first decoded image is freed every later one lands in a thread's
    /// heap, and freeing it leaves its pages resident. And the threads share two heaps rather than each thread that
    /// ever allocated keeping one of its own with its own free pages (the start's workers, the window library's
    /// and the sound device's threads left about 0.7 MiB resident so). The heaps count only for threads that have
    /// not allocated yet: call it first thing; once is enough.
    /// </summary>
    public static void SetUpCHeap()
    {
        if (s_noGnuMalloc || Interlocked.Exchange(ref s_setUp, 1) == 1)
        {
            return;
        }

        try
        {
            _ = MallOpt(MmapThresholdOption, MmapThreshold);
            _ = MallOpt(ArenaMaxOption, Arenas);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            s_noGnuMalloc = true;
        }
    }

    /// <summary>Trims on a worker, unless a trim is running already.</summary>
    public static void Soon()
    {
        if (Interlocked.Exchange(ref s_running, 1) == 0)
        {
            ThreadPool.UnsafeQueueUserWorkItem(static _ =>
            {
                try
                {
                    Now();
                }
                finally
                {
                    Volatile.Write(ref s_running, 0);
                }
            }, null);
        }
    }

    public static void Now()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        TrimCHeap();
    }

    // Only the GNU C library has malloc_trim; elsewhere (musl, other systems) this is a no-op.
    private static void TrimCHeap()
    {
        if (s_noGnuMalloc)
        {
            return;
        }

        try
        {
            _ = MallocTrim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            s_noGnuMalloc = true;
        }
    }

    [LibraryImport("libc.so.6", EntryPoint = "mallopt")]
    private static partial int MallOpt(int option, int value);

    [LibraryImport("libc.so.6", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
