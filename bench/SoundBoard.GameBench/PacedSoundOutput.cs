using System.Diagnostics;
using System.Runtime.InteropServices;
using SoundBoard.Testing;

namespace SoundBoard.GameBench;

/// <summary>
/// A sound card stand-in for the game: ALSA's file plugin writes the game's 32-bit float stereo 48 kHz output
/// into a named pipe that a <see cref="PacedPipeReader"/> drains at the real-time byte rate, so the game's audio
/// thread waits on it as it would on a card (ALSA's null device never waits, and its writer spins a core). For
/// latency the pipe can be made small, so it holds almost nothing of its own; the time of the first sample
/// above zero after <see cref="Arm"/> is kept.
/// </summary>
internal sealed class PacedSoundOutput : IDisposable
{
    public const int BytesPerSecond = 48000 * 2 * sizeof(float);

    private readonly PacedPipeReader _reader;
    private long _armed = long.MaxValue;
    private long _firstSound = -1;

    /// <summary>
    /// Makes the pipe and its reader; <paramref name="pipeBytes"/> 0 keeps the kernel's default size. With
    /// <paramref name="microphone"/> the default capture device reads that file (see <see cref="PacedMicrophoneInput"/>).
    /// </summary>
    public PacedSoundOutput(string folder, int pipeBytes = 0, string? microphone = null)
    {
        string pipe = Path.Combine(folder, "sound.pipe");
        ConfigPath = Path.Combine(folder, "asound-paced.conf");
        FileSoundDevice.Create(ConfigPath, pipe, microphone);
        PipePath = pipe;
        _reader = new PacedPipeReader(pipe, BytesPerSecond, pipeBytes, Listen);
    }

    /// <summary>Value for ALSA_CONFIG_PATH in the game's environment.</summary>
    public string ConfigPath { get; }

    public string PipePath { get; }

    /// <summary>Bytes the pipe holds at most.</summary>
    public int PipeBytes => _reader.PipeBytes;

    /// <summary>Forget any earlier sound and wait for the next.</summary>
    public void Arm()
    {
        Interlocked.Exchange(ref _firstSound, -1);
        Interlocked.Exchange(ref _armed, Stopwatch.GetTimestamp());
    }

    /// <summary>The moment (a <see cref="Stopwatch"/> timestamp) the first sample above zero arrived after arming; -1 before.</summary>
    public long FirstSound => Interlocked.Read(ref _firstSound);

    public void Dispose() => _reader.Dispose();

    private void Listen(ReadOnlySpan<byte> chunk, long silenceBefore)
    {
        if (Interlocked.Read(ref _firstSound) >= 0 || Stopwatch.GetTimestamp() <= Interlocked.Read(ref _armed))
        {
            return;
        }

        foreach (float s in MemoryMarshal.Cast<byte, float>(chunk[..(chunk.Length - (chunk.Length % sizeof(float)))]))
        {
            if (MathF.Abs(s) > 1e-4f)
            {
                Interlocked.Exchange(ref _firstSound, Stopwatch.GetTimestamp());
                return;
            }
        }
    }
}
