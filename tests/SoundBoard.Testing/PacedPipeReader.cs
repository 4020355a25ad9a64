using System.Diagnostics;
using System.Runtime.InteropServices;

namespace SoundBoard.Testing;

/// <summary>
/// The sound card end of the named pipe that ALSA's file plugin writes (see <see cref="FileSoundDevice"/>): reads
/// it at the real-time byte rate, which paces the otherwise unpaced device, and hands each chunk on. Like a card
/// it keeps time while nothing is written: the game closes its device while nothing plays and opens it again
/// for the next sound, and the reader counts the pause as the silence a card would have played, so a sound
/// after a pause lies in the stream where it lay in time. The pipe is held open for writing too, so the device
/// never waits for the reader to open it and a pause is never read as the end; <see cref="End"/> says when the
/// writer has gone for good.
/// </summary>
public sealed unsafe class PacedPipeReader : IDisposable
{
    /// <summary>Takes a chunk of the stream; <paramref name="silenceBefore"/> bytes of silence came before it (a pause).</summary>
    public delegate void ChunkHandler(ReadOnlySpan<byte> chunk, long silenceBefore);

    private const int ReadWrite = 2;
    private const int FSetPipeSize = 1031;
    private const int FGetPipeSize = 1032;
    private const short PollIn = 1;
    private const int PollMs = 20;

    // A frame of 32-bit float stereo: silence is counted in whole frames.
    private const int FrameBytes = 8;

    private readonly Thread _reader;
    private readonly int _fd;
    private readonly int _bytesPerSecond;
    private readonly ChunkHandler _onChunk;
    private volatile bool _stop;
    private volatile bool _ending;
    private volatile bool _dry;
    private int _pauses;

    /// <summary>
    /// Opens <paramref name="pipePath"/> (an existing named pipe) and starts reading. <paramref name="pipeBytes"/>
    /// above 0 shrinks the pipe to about that size, so it holds almost nothing of its own; 0 keeps the kernel's.
    /// </summary>
    public PacedPipeReader(string pipePath, int bytesPerSecond, int pipeBytes, ChunkHandler onChunk)
    {
        _bytesPerSecond = bytesPerSecond;
        _onChunk = onChunk;
        _fd = open(pipePath, ReadWrite);
        if (_fd < 0)
        {
            throw new IOException($"Opening {pipePath} failed: errno {Marshal.GetLastPInvokeError()}");
        }

        // Still empty: the kernel refuses a size below what the pipe holds.
        PipeBytes = pipeBytes > 0 ? fcntl(_fd, FSetPipeSize, pipeBytes) : fcntl(_fd, FGetPipeSize, 0);
        _reader = new Thread(ReadLoop) { IsBackground = true, Name = "paced pipe reader" };
        _reader.Start();
    }

    /// <summary>Bytes the pipe holds at most.</summary>
    public int PipeBytes { get; }

    /// <summary>How many times the writer paused (the device closed) and wrote again.</summary>
    public int Pauses => Volatile.Read(ref _pauses);

    /// <summary>Whether the writer, having written, has paused: nothing came for a while (the device closed).</summary>
    public bool Paused => _dry;

    /// <summary>The writer has gone for good: the reader stops once the pipe is empty.</summary>
    public void End() => _ending = true;

    /// <summary>Waits for the reader to stop; false if it had not within <paramref name="timeout"/>.</summary>
    public bool Join(TimeSpan timeout) => _reader.Join(timeout);

    /// <summary>Stops reading now.</summary>
    public void Dispose()
    {
        _stop = true;
        _reader.Join(TimeSpan.FromSeconds(2));

        // The last reader gone, a writer still at it fails at once rather than waiting on a full pipe.
        _ = close(_fd);
    }

    private void ReadLoop()
    {
        byte[] buffer = new byte[_bytesPerSecond / 200];
        Stopwatch? clock = null;
        long total = 0;
        bool dry = false;
        var wait = new PollFd { Fd = _fd, Events = PollIn };
        while (!_stop)
        {
            if (poll(&wait, 1, PollMs) <= 0)
            {
                if (_ending)
                {
                    break;
                }

                dry = clock is not null;
                _dry = dry;
                continue;
            }

            int n;
            fixed (byte* b = buffer)
            {
                n = (int)read(_fd, b, buffer.Length);
            }

            if (n <= 0)
            {
                break;
            }

            long silence = 0;
            if (clock is null)
            {
                clock = Stopwatch.StartNew();
            }
            else if (dry)
            {
                // The pause is played as silence up to now. The device fills the pipe again at once as it opens,
                // so what it mixes next comes out behind a pipe's worth, as it did before the pause.
                silence = Math.Max(0, (long)(clock.Elapsed.TotalSeconds * _bytesPerSecond) - total) / FrameBytes * FrameBytes;
                Interlocked.Increment(ref _pauses);
            }

            dry = false;
            _dry = false;
            _onChunk(buffer.AsSpan(0, n), silence);
            total += silence + n;

            // Take no more than real time's worth: the device blocks on the pipe and so plays in real time.
            double ahead = (total / (double)_bytesPerSecond) - clock.Elapsed.TotalSeconds;
            if (ahead > 0.002)
            {
                Thread.Sleep(TimeSpan.FromSeconds(ahead));
            }
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct PollFd
    {
        public int Fd;
        public short Events;
        public short Revents;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int open(string path, int flags);

    [DllImport("libc")]
    private static extern int close(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int fcntl(int fd, int cmd, int arg);

    [DllImport("libc")]
    private static extern int poll(PollFd* fds, ulong count, int timeoutMs);

    [DllImport("libc")]
    private static extern nint read(int fd, byte* buffer, nint count);
}
