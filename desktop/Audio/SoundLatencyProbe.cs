using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using SoundBoard.Platform.Services;

namespace SoundBoard.Desktop.Audio;

/// <summary>
/// Measures, inside the game, how long a sound takes: from the poll that delivered the input which played it
/// to the first sample above silence in the library's mix (seen by a processor on the mixed output, on the
/// audio thread). One log line per measured sound; a sound started while one is being measured is not.
/// </summary>
internal static unsafe class SoundLatencyProbe
{
    private const float Silence = 1e-6f;

    // Written by the game thread (armed) and the audio thread (heard); read back by the game thread.
    private static long s_armedAt;
    private static long s_polledAt;
    private static long s_heardAt;
    private static int s_armed;
    private static bool s_attached;
    private static long s_lastPoll;

    /// <summary>Starts watching the mix; needs an open sound device.</summary>
    public static void Attach()
    {
        if (!s_attached)
        {
            Raylib.AttachAudioMixedProcessor(&OnMixed);
            s_attached = true;
        }
    }

    public static void Detach()
    {
        if (s_attached)
        {
            Raylib.DetachAudioMixedProcessor(&OnMixed);
            s_attached = false;
        }
    }

    /// <summary>The host has just polled input for the coming frame.</summary>
    public static void InputPolled() => Volatile.Write(ref s_lastPoll, Stopwatch.GetTimestamp());

    /// <summary>A sound was started in this frame's step.</summary>
    public static void SoundStarted()
    {
        if (!s_attached || Volatile.Read(ref s_armed) != 0)
        {
            return;
        }

        s_polledAt = Volatile.Read(ref s_lastPoll);
        s_armedAt = Stopwatch.GetTimestamp();
        Volatile.Write(ref s_heardAt, 0);
        Volatile.Write(ref s_armed, 1);
    }

    /// <summary>Logs a finished measurement (call once per frame on the game thread).</summary>
    public static void Report(Log log)
    {
        long heard = Volatile.Read(ref s_heardAt);
        if (heard == 0 || Volatile.Read(ref s_armed) != 0)
        {
            return;
        }

        Volatile.Write(ref s_heardAt, 0);
        double fromPoll = Stopwatch.GetElapsedTime(s_polledAt, heard).TotalMilliseconds;
        double fromPlay = Stopwatch.GetElapsedTime(s_armedAt, heard).TotalMilliseconds;
        log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Sound latency: {fromPoll:F1} ms from the input poll to the first mixed sample ({fromPlay:F1} ms from the play call)"));
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMixed(void* buffer, uint frames)
    {
        if (Volatile.Read(ref s_armed) == 0)
        {
            return;
        }

        var samples = new ReadOnlySpan<float>(buffer, (int)frames * 2);
        foreach (float s in samples)
        {
            if (s > Silence || s < -Silence)
            {
                Volatile.Write(ref s_heardAt, Stopwatch.GetTimestamp());
                Volatile.Write(ref s_armed, 0);
                return;
            }
        }
    }
}
