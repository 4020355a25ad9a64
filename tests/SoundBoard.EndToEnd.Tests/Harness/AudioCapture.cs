using System.Diagnostics;
using System.Runtime.InteropServices;
using SoundBoard.Testing;

namespace SoundBoard.EndToEnd;

/// <summary>
/// Captures what the game sends to ALSA. An ALSA configuration (through ALSA_CONFIG_PATH) makes the default
/// device a file plugin writing raw 32-bit float stereo at 48 kHz into a named pipe; this class reads the pipe
/// at the real-time byte rate, which also paces the otherwise unpaced device, and keeps the samples.
/// </summary>
public sealed class AudioCapture : IDisposable
{
    public const int SampleRate = 48000;

    /// <summary>The sample index at that many seconds into a capture.</summary>
    public static int SampleAt(double seconds) => (int)(seconds * SampleRate);
    public const int Channels = 2;
    private const int BytesPerSecond = SampleRate * Channels * sizeof(float);

    private readonly Thread _reader;
    private readonly MemoryStream _bytes = new();
    private readonly bool _keep;
    private volatile bool _stop;

    private AudioCapture(string folder, string? microphone, bool keep)
    {
        _keep = keep;
        Folder = folder;
        PipePath = Path.Combine(folder, "audio.pipe");
        ConfigPath = Path.Combine(folder, "asound.conf");
        FileSoundDevice.Create(ConfigPath, PipePath, microphone);

        _reader = new Thread(ReadLoop) { IsBackground = true, Name = "audio capture" };
        _reader.Start();
    }

    public string Folder { get; }

    public string PipePath { get; }

    /// <summary>Value for ALSA_CONFIG_PATH in the game's environment.</summary>
    public string ConfigPath { get; }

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

    /// <summary>Waits for the writer to close the pipe (the game has exited), then returns interleaved stereo samples.</summary>
    public float[] Finish(TimeSpan timeout)
    {
        if (!_reader.Join(timeout))
        {
            _stop = true;
            _reader.Join(TimeSpan.FromSeconds(2));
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

    public void Dispose()
    {
        _stop = true;

        // A game that never opened the device leaves the reader waiting for a writer; open the writing end
        // without waiting (it fails at once once the reader is gone) so the reader's thread ends.
        if (_reader.IsAlive)
        {
            int fd = open(PipePath, OpenWriteOnly | OpenNonBlocking);
            if (fd >= 0)
            {
                _ = close(fd);
            }
        }
    }

    private const int OpenWriteOnly = 1;
    private const int OpenNonBlocking = 0x800;

    [DllImport("libc", SetLastError = true)]
    private static extern int open(string path, int flags);

    [DllImport("libc")]
    private static extern int close(int fd);

    private void ReadLoop()
    {
        try
        {
            using var pipe = new FileStream(PipePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.None);
            byte[] buffer = new byte[BytesPerSecond / 50];
            var clock = Stopwatch.StartNew();
            long total = 0;
            while (!_stop)
            {
                int n = pipe.Read(buffer, 0, buffer.Length);
                if (n <= 0)
                {
                    break;
                }

                if (_keep)
                {
                    lock (_bytes)
                    {
                        _bytes.Write(buffer, 0, n);
                    }
                }

                total += n;

                // Take no more than real time's worth: the device blocks on the pipe and so plays in real time.
                double ahead = (total / (double)BytesPerSecond) - clock.Elapsed.TotalSeconds;
                if (ahead > 0.02)
                {
                    Thread.Sleep(TimeSpan.FromSeconds(ahead - 0.01));
                }
            }
        }
        catch (IOException)
        {
        }
    }
}
