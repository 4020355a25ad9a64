using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace SoundBoard.Desktop.Host;

/// <summary>
/// Waits out the rest of a frame. On Linux one sleep on the monotonic clock up to the deadline itself: the
/// thread wakes once a frame, a few tens of microseconds late at most (the kernel's timer slack), where a
/// relative sleep that stops short and a timer that spins the last stretch woke it twice and kept it busy in
/// between. Elsewhere a sleep for most of the wait and the window library's timer for the last stretch.
/// </summary>
internal static partial class FrameWait
{
    private const int ClockMonotonic = 1;
    private const int TimerAbsolute = 1;
    private const int Interrupted = 4;
    private const long NanosPerSecond = 1_000_000_000;

    private static readonly bool s_absolute = OperatingSystem.IsLinux();

    /// <summary>Returns at <paramref name="deadline"/> on the window library's clock (<see cref="Raylib.GetTime"/>), or at once when it is past.</summary>
    public static void Until(double deadline)
    {
        double left = deadline - Raylib.GetTime();
        if (left <= 0)
        {
            return;
        }

        if (s_absolute)
        {
            // The stopwatch reads the same monotonic clock the sleep is timed on.
            SleepUntil((long)((Stopwatch.GetTimestamp() + (left * Stopwatch.Frequency)) * ((double)NanosPerSecond / Stopwatch.Frequency)));
            return;
        }

        if (left > 0.002)
        {
            Thread.Sleep(TimeSpan.FromSeconds(left - 0.0015));
        }

        left = deadline - Raylib.GetTime();
        if (left > 0)
        {
            Raylib.WaitTime(left);
        }
    }

    private static unsafe void SleepUntil(long nanos)
    {
        var at = new TimeSpec { Seconds = nanos / NanosPerSecond, Nanoseconds = nanos % NanosPerSecond };

        // An absolute sleep cut short by a signal sleeps on to the same moment.
        while (clock_nanosleep(ClockMonotonic, TimerAbsolute, &at, null) == Interrupted)
        {
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    // Returns the error number itself (0 on success), not -1 and errno.
    [LibraryImport("libc")]
    private static unsafe partial int clock_nanosleep(int clock, int flags, TimeSpec* request, TimeSpec* remain);
}
