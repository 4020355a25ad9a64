using System.Diagnostics;
using System.Runtime.InteropServices;

namespace SoundBoard.GameBench;

/// <summary>
/// A microphone stand-in: a named pipe that ALSA's file plugin reads as the capture device, filled with a
/// 440 Hz tone (raw 16-bit mono, 48 kHz) at the real-time rate. Each time the game opens its device again the
/// tone goes on. With a burst length the tone comes in bursts of that many seconds, each followed by as long
/// again and a gap of silence, as someone speaking now and then.
/// </summary>
internal sealed class PacedMicrophoneInput : IDisposable
{
    private const int Rate = 48000;
    private readonly Thread _writer;
    private readonly double _burst;
    private readonly double _gap;
    private volatile bool _stop;

    public PacedMicrophoneInput(string folder, double burstSeconds = 0, double gapSeconds = 0)
    {
        _burst = burstSeconds;
        _gap = gapSeconds;
        PipePath = Path.Combine(folder, "microphone.pipe");
        if (mkfifo(PipePath, 0x180) != 0)
        {
            throw new InvalidOperationException($"mkfifo {PipePath} failed (errno {Marshal.GetLastPInvokeError()}).");
        }

        _writer = new Thread(WriteLoop) { IsBackground = true, Name = "paced microphone" };
        _writer.Start();
    }

    public string PipePath { get; }

    public void Dispose() => _stop = true;

    private void WriteLoop()
    {
        short[] block = new short[Rate / 100];
        long n = 0;
        while (!_stop)
        {
            try
            {
                using var stream = new FileStream(PipePath, FileMode.Open, FileAccess.Write, FileShare.ReadWrite, 1, FileOptions.None);
                var clock = Stopwatch.StartNew();
                long sent = 0;
                while (!_stop)
                {
                    for (int i = 0; i < block.Length; i++)
                    {
                        block[i] = Sounding(n + i) ? (short)(9830 * Math.Sin(2 * Math.PI * 440 * (n + i) / Rate)) : (short)0;
                    }

                    stream.Write(MemoryMarshal.AsBytes(block.AsSpan()));
                    n += block.Length;
                    sent += block.Length;
                    double ahead = (sent / (double)Rate) - clock.Elapsed.TotalSeconds;
                    if (ahead > 0.02)
                    {
                        Thread.Sleep(TimeSpan.FromSeconds(ahead - 0.01));
                    }
                }
            }
            catch (IOException)
            {
                // The game closed its capture device; wait for it to open it again.
            }
        }
    }

    private bool Sounding(long sample) =>
        _burst <= 0 || (sample / (double)Rate % (_burst + _gap)) < _burst;

    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo(string path, uint mode);
}
