using System.Diagnostics;
using System.Runtime.InteropServices;
using SoundBoard.Testing;

namespace SoundBoard.GameBench;

/// <summary>
/// A sound card stand-in for the game: ALSA's file plugin writes the game's 32-bit float stereo 48 kHz output
/// into a named pipe that this class drains at the real-time byte rate, so the game's audio thread waits on it
/// as it would on a card (ALSA's null device never waits, and its writer spins a core). For latency the pipe
/// can be made small, so it holds almost nothing of its own; the time of the first sample above zero after
/// <see cref="Arm"/> is kept.
/// </summary>
internal sealed class PacedSoundOutput : IDisposable
{
    public const int BytesPerSecond = 48000 * 2 * sizeof(float);

    private const int FSetPipeSize = 1031;

    // O_RDONLY | O_NONBLOCK
    private const int ORdOnlyNonBlock = 0x800;

    private readonly Thread _reader;
    private readonly int _pipeBytes;
    private volatile bool _stop;
    private long _armed = long.MaxValue;
    private long _firstSound = -1;

    /// <summary>
    /// Makes the pipe and its reader; <paramref name="pipeBytes"/> 0 keeps the kernel's default size. With
    /// <paramref name="microphone"/> the default capture device reads that file (see <see cref="PacedMicrophoneInput"/>).
    /// </summary>
    public PacedSoundOutput(string folder, int pipeBytes = 0, string? microphone = null)
    {
        _pipeBytes = pipeBytes;
        string pipe = Path.Combine(folder, "sound.pipe");
        ConfigPath = Path.Combine(folder, "asound-paced.conf");
        FileSoundDevice.Create(ConfigPath, pipe, microphone);

        PipePath = pipe;
        _reader = new Thread(ReadLoop) { IsBackground = true, Name = "paced sound output" };
        _reader.Start();
    }

    /// <summary>Value for ALSA_CONFIG_PATH in the game's environment.</summary>
    public string ConfigPath { get; }

    public string PipePath { get; }

    /// <summary>Bytes the pipe holds at most, once the game has opened it.</summary>
    public int PipeBytes { get; private set; }

    /// <summary>Forget any earlier sound and wait for the next.</summary>
    public void Arm()
    {
        Interlocked.Exchange(ref _firstSound, -1);
        Interlocked.Exchange(ref _armed, Stopwatch.GetTimestamp());
    }

    /// <summary>The moment (a <see cref="Stopwatch"/> timestamp) the first sample above zero arrived after arming; -1 before.</summary>
    public long FirstSound => Interlocked.Read(ref _firstSound);

    public void Dispose() => _stop = true;

    private void ReadLoop()
    {
        try
        {
            // The pipe is shrunk while it is still empty: the kernel refuses (EBUSY) a size below what the pipe
            // holds, and the game fills the default pipe as soon as it opens it. A non-blocking read end opens at
            // once and keeps the pipe, with its size, until the blocking one below has met the game's write end.
            int holder = _pipeBytes > 0 ? ShrinkPipe() : -1;
            using var stream = new FileStream(PipePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.None);
            if (holder >= 0)
            {
                close(holder);
            }

            byte[] buffer = new byte[BytesPerSecond / 200];
            var clock = Stopwatch.StartNew();
            long total = 0;
            while (!_stop)
            {
                int n = stream.Read(buffer, 0, buffer.Length);
                if (n <= 0)
                {
                    break;
                }

                if (Interlocked.Read(ref _firstSound) < 0 && Stopwatch.GetTimestamp() > Interlocked.Read(ref _armed))
                {
                    ReadOnlySpan<float> samples = MemoryMarshal.Cast<byte, float>(buffer.AsSpan(0, n - (n % sizeof(float))));
                    foreach (float s in samples)
                    {
                        if (MathF.Abs(s) > 1e-4f)
                        {
                            Interlocked.Exchange(ref _firstSound, Stopwatch.GetTimestamp());
                            break;
                        }
                    }
                }

                total += n;
                double ahead = (total / (double)BytesPerSecond) - clock.Elapsed.TotalSeconds;
                if (ahead > 0.002)
                {
                    Thread.Sleep(TimeSpan.FromSeconds(ahead));
                }
            }
        }
        catch (IOException)
        {
        }
    }

    private int ShrinkPipe()
    {
        int fd = open(PipePath, ORdOnlyNonBlock);
        if (fd < 0)
        {
            Console.Error.WriteLine($"Opening {PipePath} to size it failed: errno {Marshal.GetLastPInvokeError()}");
            return -1;
        }

        PipeBytes = fcntl(fd, FSetPipeSize, _pipeBytes);
        if (PipeBytes < 0)
        {
            Console.Error.WriteLine($"F_SETPIPE_SZ failed: errno {Marshal.GetLastPInvokeError()}");
        }

        return fd;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int open(string path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int fcntl(int fd, int cmd, int arg);
}
