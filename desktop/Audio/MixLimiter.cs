using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using SoundBoard.Platform.Audio;

namespace SoundBoard.Desktop.Audio;

/// <summary>
/// The game's whole mix passes the <see cref="OutputLimiter"/> on its way to the device: a processor on the
/// library's mixed output, on the audio thread, before the master volume. The device mixes stereo floats at its
/// own rate, 48 kHz on the systems measured; at another rate only the look-ahead's length in time changes.
/// </summary>
internal static unsafe class MixLimiter
{
    private const int Channels = 2;
    private const int SampleRate = 48000;

    private static readonly OutputLimiter s_limiter = new(SampleRate, Channels);
    private static bool s_attached;

    /// <summary>Starts limiting; needs an open sound device.</summary>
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

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMixed(void* buffer, uint frames) => s_limiter.Process(new Span<float>(buffer, (int)frames * Channels));
}
