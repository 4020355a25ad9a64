using System.Diagnostics;
using System.Runtime.InteropServices;

namespace SoundBoard.EndToEnd;

/// <summary>
/// A microphone for the game: a named pipe that the ALSA file plugin's capture side reads (see
/// <see cref="AudioCapture.Start"/>), filled with a sine tone as raw 16-bit mono at 48 kHz at the real-time
/// rate. The game opens and closes its capture device as it likes; each time it comes back, the tone goes on.
/// </summary>
public sealed class MicrophoneFeed : IDisposable
{
    public const int SampleRate = 48000;

    private readonly Thread _writer;
    private readonly double _hz;
    private volatile float _amplitude;
    private volatile bool _stop;
    private long _written;

    private MicrophoneFeed(string pipePath, double hz, float amplitude)
    {
        PipePath = pipePath;
        _hz = hz;
        _amplitude = amplitude;
        if (mkfifo(pipePath, 0x180) != 0)
        {
            throw new InvalidOperationException($"mkfifo {pipePath} failed (errno {Marshal.GetLastPInvokeError()}).");
        }

        _writer = new Thread(WriteLoop) { IsBackground = true, Name = "microphone feed" };
        _writer.Start();
    }

    public string PipePath { get; }

    /// <summary>Loudness of the tone from the next 10 ms on; 0 feeds silence.</summary>
    public float Amplitude
    {
        get => _amplitude;
        set => _amplitude = value;
    }

    /// <summary>Seconds of tone the game has taken so far.</summary>
    public double SecondsTaken => Interlocked.Read(ref _written) / (double)SampleRate;

    public static MicrophoneFeed Start(string pipePath, double hz, float amplitude = 0.3f) => new(pipePath, hz, amplitude);

    public void Dispose()
    {
        _stop = true;

        // A writer still waiting for a reader is let go by opening the pipe's other end once.
        try
        {
            using var unblock = new FileStream(PipePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.None);
        }
        catch (IOException)
        {
        }

        _writer.Join(TimeSpan.FromSeconds(2));
    }

    private void WriteLoop()
    {
        const int block = SampleRate / 100;
        byte[] bytes = new byte[block * sizeof(short)];
        long n = 0;
        while (!_stop)
        {
            try
            {
                // Opening blocks until the game opens its capture device.
                using var pipe = new FileStream(PipePath, FileMode.Open, FileAccess.Write, FileShare.ReadWrite, 1, FileOptions.None);
                var clock = Stopwatch.StartNew();
                long sent = 0;
                while (!_stop)
                {
                    float amplitude = _amplitude;
                    for (int i = 0; i < block; i++)
                    {
                        short s = (short)(amplitude * 32767 * Math.Sin(2 * Math.PI * _hz * (n + i) / SampleRate));
                        bytes[2 * i] = (byte)s;
                        bytes[(2 * i) + 1] = (byte)(s >> 8);
                    }

                    pipe.Write(bytes, 0, bytes.Length);
                    n += block;
                    sent += block;
                    Interlocked.Add(ref _written, block);
                    double ahead = (sent / (double)SampleRate) - clock.Elapsed.TotalSeconds;
                    if (ahead > 0.02)
                    {
                        Thread.Sleep(TimeSpan.FromSeconds(ahead - 0.01));
                    }
                }
            }
            catch (IOException)
            {
                // The game closed its device (the reader went away): wait for the next open.
            }
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo(string path, uint mode);
}
