using System.Runtime;
using System.Runtime.InteropServices;

namespace SoundBoard.Desktop;

/// <summary>
/// Gives back what start-up and scene loads leave behind: one compacting collection of the whole managed heap
/// (the large object heap included), then, on Linux with the GNU C library, the C heap's free pages. Until
/// the first collection runs, every start-up allocation stays resident; a quiet game may not collect for
/// minutes. Costs a frame's worth of time (10 to 15 ms), so the host calls it only on frames that draw nothing.
/// </summary>
internal static partial class MemoryTrim
{
    private static bool s_noMallocTrim = !OperatingSystem.IsLinux();

    public static void Now()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        TrimCHeap();
    }

    // Only the GNU C library has malloc_trim; elsewhere (musl, other systems) this is a no-op.
    private static void TrimCHeap()
    {
        if (s_noMallocTrim)
        {
            return;
        }

        try
        {
            _ = MallocTrim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            s_noMallocTrim = true;
        }
    }

    [LibraryImport("libc.so.6", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
