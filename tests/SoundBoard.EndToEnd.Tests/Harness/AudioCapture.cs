using SoundBoard.Testing;

namespace SoundBoard.EndToEnd;

/// <summary>
/// Captures what the game sends to ALSA. An ALSA configuration (through ALSA_CONFIG_PATH) makes the default
/// device a file plugin writing raw 32-bit float stereo at 48 kHz into a named pipe; a <see cref="PacedPipeReader"/>
/// reads the pipe at the real-time byte rate, which also paces the otherwise unpaced device, and this class keeps
/// the samples, with the pauses of a resting device kept as silence so the capture runs on real time.
/// </summary>
public sealed class AudioCapture : IDisposable
{
    public const int SampleRate = 48000;

    /// <summary>The sample index at that many seconds into a capture.</summary>
    public static int SampleAt(double seconds) => (int)(seconds * SampleRate);
    public const int Channels = 2;
    private const int BytesPerSecond = SampleRate * Channels * sizeof(float);

    private readonly PacedPipeReader _reader;
    private readonly MemoryStream _bytes = new();
    private readonly bool _keep;

    private AudioCapture(string folder, string? microphone, bool keep)
    {
        _keep = keep;
        Folder = folder;
        PipePath = Path.Combine(folder, "audio.pipe");
        ConfigPath = Path.Combine(folder, "asound.conf");
        FileSoundDevice.Create(ConfigPath, PipePath, microphone);
        _reader = new PacedPipeReader(PipePath, BytesPerSecond, pipeBytes: 0, Keep);
    }

    public string Folder { get; }

    public string PipePath { get; }

    /// <summary>Value for ALSA_CONFIG_PATH in the game's environment.</summary>
    public string ConfigPath { get; }

    /// <summary>How many times the game's sound device closed and opened again while captured.</summary>
    public int Pauses => _reader.Pauses;

    /// <summary>Waits until the game's sound device has gone quiet after writing (it closed); false if it had not by then.</summary>
    public bool WaitForPause(TimeSpan timeout)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!_reader.Paused)
        {
            if (clock.Elapsed > timeout)
            {
                return false;
            }

            Thread.Sleep(20);
        }

        return true;
    }

    /// <summary>
    /// Starts reading; with <paramref name="microphone"/> the default capture device reads that file (a named
    /// pipe that a <see cref="MicrophoneFeed"/> fills) as raw 16-bit mono samples.
    /// </summary>
    public static AudioCapture Start(string folder, string? microphone = null)
    {
        Directory.CreateDirectory(folder);
        return new AudioCapture(folder, microphone, keep: true);
    }

    /// <summary>
    /// A silent sound device that still plays in real time and keeps nothing. ALSA's bare null device takes
    /// samples as fast as they come, so the game's audio thread would mix without pause, holding the mixer's
    /// lock and starving the game's frames of it.
    /// </summary>
    public static AudioCapture Silent(string folder)
    {
        Directory.CreateDirectory(folder);
        return new AudioCapture(folder, microphone: null, keep: false);
    }

    /// <summary>Environment for the game process.</summary>
    public IReadOnlyDictionary<string, string?> Environment => new Dictionary<string, string?> { ["ALSA_CONFIG_PATH"] = ConfigPath };

    /// <summary>Once the game has exited: reads what is left in the pipe, then returns interleaved stereo samples.</summary>
    public float[] Finish(TimeSpan timeout)
    {
        _reader.End();
        if (!_reader.Join(timeout))
        {
            _reader.Dispose();
        }

        byte[] raw;
        lock (_bytes)
        {
            raw = _bytes.ToArray();
        }

        float[] samples = new float[raw.Length / sizeof(float)];
        Buffer.BlockCopy(raw, 0, samples, 0, samples.Length * sizeof(float));
        File.WriteAllBytes(Path.Combine(Folder, "captured.f32"), raw);
        return samples;
    }

    public void Dispose() => _reader.Dispose();

    private void Keep(ReadOnlySpan<byte> chunk, long silenceBefore)
    {
        if (!_keep)
        {
            return;
        }

        lock (_bytes)
        {
            _bytes.SetLength(_bytes.Length + silenceBefore);
            _bytes.Position = _bytes.Length;
            _bytes.Write(chunk);
        }
    }
}
