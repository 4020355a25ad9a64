using Raylib_cs;

namespace SoundBoard.Desktop.Host;

/// <summary>
/// The window library's log level is one setting for the whole process, and two threads of the start quieten it
/// at once (the content check decoding media, the sound device opening). Each takes a quiet stretch here; the
/// level goes back to warnings only when the last one ends, never in the middle of another.
/// </summary>
internal static class LibraryLogLevel
{
    private static readonly Lock s_gate = new();
    private static int s_quiet;
    private static TraceLogLevel s_level = TraceLogLevel.Warning;

    /// <summary>Warnings and above, unless a quiet stretch is under way (it sets them back when it ends).</summary>
    public static void Warnings()
    {
        lock (s_gate)
        {
            if (s_quiet == 0)
            {
                s_level = TraceLogLevel.Warning;
                Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            }
        }
    }

    /// <summary>Lets through only lines at <paramref name="level"/> or above (the quietest asked for wins) until disposed.</summary>
    public static Stretch Quiet(TraceLogLevel level)
    {
        lock (s_gate)
        {
            s_quiet++;
            if (level > s_level)
            {
                s_level = level;
                Raylib.SetTraceLogLevel(level);
            }
        }

        return new Stretch();
    }

    public readonly struct Stretch : IDisposable
    {
        public void Dispose()
        {
            lock (s_gate)
            {
                if (--s_quiet == 0)
                {
                    s_level = TraceLogLevel.Warning;
                    Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
                }
            }
        }
    }
}
