using System.Runtime.InteropServices;
using SoundBoard.Platform.Audio;

namespace SoundBoard.Desktop.Linux;

/// <summary>
/// Capture from the Linux sound library's default input, 16-bit mono at 48 kHz (the library converts from what
/// the device has). A background thread does the blocking reads and keeps the last second in a queue that the
/// game drains once per frame; nothing is written anywhere. The library is looked up when capture is first
/// asked for, so a system without it (or not Linux at all) simply has no microphone.
/// </summary>
internal sealed unsafe class AlsaMicrophone : IMicrophone, IDisposable
{
    private const int StreamCapture = 1;
    private const int FormatS16Le = 2;
    private const int AccessRwInterleaved = 3;

    // Blocks of 10 ms keep the level and the end of a recording prompt. The capture thread reads on its own, so a
    // device buffer of 100 ms (periods of about 25 ms, each a blocking read's longest wait) never overruns.
    private const int BlockFrames = IMicrophone.SampleRate / 100;
    private const uint LatencyMicroseconds = 100_000;
    private const int QueueSamples = IMicrophone.SampleRate;

    private static Api? s_api;
    private static bool s_looked;

    private readonly object _gate = new();
    // Made at the first open: a game that never listens does not hold a second of samples.
    private float[] _queue = [];
    private int _head;
    private int _count;
    private Run? _run;
    private Run? _stopping;

    public bool IsOpen => _run is not null;

    public string? Problem { get; private set; }

    public bool Open()
    {
        if (_run is not null)
        {
            return true;
        }

        // The last capture's thread closes its device when its read returns; wait for that (one period at most) so
        // that a device that takes one user at a time is free again.
        _ = _stopping?.Thread.Join(200);
        _stopping = null;
        Api? api = LoadApi();
        if (api is null)
        {
            Problem = OperatingSystem.IsLinux() ? "the sound library libasound.so.2 is not installed" : "capture is built for Linux only";
            return false;
        }

        IntPtr opened;
        int err;
        fixed (byte* name = "default\0"u8)
        {
            err = api.Value.Open(&opened, name, StreamCapture, 0);
        }

        IntPtr pcm = opened;

        if (err < 0)
        {
            Problem = $"the default capture device did not open: {ErrorText(api.Value, err)}";
            return false;
        }

        err = api.Value.SetParams(pcm, FormatS16Le, AccessRwInterleaved, 1, IMicrophone.SampleRate, 1, LatencyMicroseconds);
        if (err < 0)
        {
            api.Value.Close(pcm);
            Problem = $"the capture device does not take 48 kHz mono: {ErrorText(api.Value, err)}";
            return false;
        }

        lock (_gate)
        {
            if (_queue.Length == 0)
            {
                _queue = new float[QueueSamples];
            }

            _head = 0;
            _count = 0;
        }

        Problem = null;
        Api running = api.Value;
        var run = new Run();
        run.Thread = new Thread(() => Capture(running, pcm, run)) { IsBackground = true, Name = "Microphone" };
        _run = run;
        run.Thread.Start();
        return true;
    }

    public void Close()
    {
        Run? run = _run;
        if (run is null)
        {
            return;
        }

        // The thread ends after its current read and closes the device itself: the game never waits for it here.
        run.Stop = true;
        _run = null;
        _stopping = run;
        lock (_gate)
        {
            Array.Clear(_queue);
            _count = 0;
        }
    }

    public int Read(Span<float> destination)
    {
        lock (_gate)
        {
            int n = Math.Min(destination.Length, _count);
            for (int i = 0; i < n; i++)
            {
                destination[i] = _queue[(_head + i) % QueueSamples];
                _queue[(_head + i) % QueueSamples] = 0f;
            }

            _head = (_head + n) % QueueSamples;
            _count -= n;
            return n;
        }
    }

    public void Dispose() => Close();

    private void Capture(Api api, IntPtr pcm, Run run)
    {
        short[] block = new short[BlockFrames];
        try
        {
            while (!run.Stop)
            {
                nint got;
                fixed (short* data = block)
                {
                    got = api.ReadInterleaved(pcm, data, BlockFrames);
                }

                if (got < 0)
                {
                    // An overrun (the game paused) or a suspend: carry on from now.
                    if (api.Recover(pcm, (int)got, 1) < 0)
                    {
                        Thread.Sleep(10);
                    }

                    continue;
                }

                if (got == 0)
                {
                    Thread.Sleep(5);
                    continue;
                }

                if (!run.Stop)
                {
                    Push(block.AsSpan(0, (int)got));
                }
            }
        }
        finally
        {
            Array.Clear(block);
            api.Close(pcm);
        }
    }

    // The oldest samples go when the game has not read for a second.
    private void Push(ReadOnlySpan<short> samples)
    {
        lock (_gate)
        {
            foreach (short s in samples)
            {
                int tail = (_head + _count) % QueueSamples;
                _queue[tail] = s / 32768f;
                if (_count == QueueSamples)
                {
                    _head = (_head + 1) % QueueSamples;
                }
                else
                {
                    _count++;
                }
            }
        }
    }

    private static string ErrorText(Api api, int err) =>
        api.StrError is null ? $"error {err}" : Marshal.PtrToStringUTF8((IntPtr)api.StrError(err)) ?? $"error {err}";

    private static Api? LoadApi()
    {
        if (s_looked)
        {
            return s_api;
        }

        s_looked = true;
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out IntPtr lib))
        {
            return null;
        }

        if (!NativeLibrary.TryGetExport(lib, "snd_pcm_open", out IntPtr open)
            || !NativeLibrary.TryGetExport(lib, "snd_pcm_set_params", out IntPtr setParams)
            || !NativeLibrary.TryGetExport(lib, "snd_pcm_readi", out IntPtr readi)
            || !NativeLibrary.TryGetExport(lib, "snd_pcm_recover", out IntPtr recover)
            || !NativeLibrary.TryGetExport(lib, "snd_pcm_close", out IntPtr close))
        {
            return null;
        }

        _ = NativeLibrary.TryGetExport(lib, "snd_strerror", out IntPtr strerror);
        s_api = new Api
        {
            Open = (delegate* unmanaged[Cdecl]<IntPtr*, byte*, int, int, int>)open,
            SetParams = (delegate* unmanaged[Cdecl]<IntPtr, int, int, uint, uint, int, uint, int>)setParams,
            ReadInterleaved = (delegate* unmanaged[Cdecl]<IntPtr, short*, nuint, nint>)readi,
            Recover = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int>)recover,
            Close = (delegate* unmanaged[Cdecl]<IntPtr, int>)close,
            StrError = (delegate* unmanaged[Cdecl]<int, byte*>)strerror,
        };
        return s_api;
    }

    // One capture: its thread and the flag that ends it.
    private sealed class Run
    {
        public volatile bool Stop;

        public Thread Thread = null!;
    }

    private struct Api
    {
        public delegate* unmanaged[Cdecl]<IntPtr*, byte*, int, int, int> Open;
        public delegate* unmanaged[Cdecl]<IntPtr, int, int, uint, uint, int, uint, int> SetParams;
        public delegate* unmanaged[Cdecl]<IntPtr, short*, nuint, nint> ReadInterleaved;
        public delegate* unmanaged[Cdecl]<IntPtr, int, int, int> Recover;
        public delegate* unmanaged[Cdecl]<IntPtr, int> Close;
        public delegate* unmanaged[Cdecl]<int, byte*> StrError;
    }
}
