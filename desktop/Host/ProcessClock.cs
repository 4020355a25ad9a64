using System.Diagnostics;

namespace SoundBoard.Desktop.Host;

/// <summary>Milliseconds since this process started, on the monotonic clock after the first reading.</summary>
internal static class ProcessClock
{
    private static readonly long s_origin = Stopwatch.GetTimestamp();
    private static readonly double s_startOffsetMs = StartOffset();

    public static double NowMs() => s_startOffsetMs + Stopwatch.GetElapsedTime(s_origin).TotalMilliseconds;

    private static double StartOffset()
    {
        using var self = Process.GetCurrentProcess();
        return Math.Max(0.0, (DateTime.Now - self.StartTime).TotalMilliseconds);
    }
}
