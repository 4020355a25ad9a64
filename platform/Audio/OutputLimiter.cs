namespace SoundBoard.Platform.Audio;

/// <summary>
/// A look-ahead peak limiter for the game's mixed output, so a storm of taps (twenty clips starting together
/// sum to several times full scale) comes out loud but clean instead of clipped. Each frame of samples waits
/// <see cref="LookAheadFrames"/> before it leaves, while the gain glides down to what the loudest frame in that
/// window allows; past the storm it comes back over about a tenth of a second. Nothing leaves above
/// <see cref="Ceiling"/>: the gain a frame needs is also applied to it on its own, should the glide be short of
/// it. Below the ceiling the gain stays at 1 exactly, so a single press sounds as it always did, a little over a
/// millisecond later. It allocates nothing once made and runs on the audio thread.
/// </summary>
internal sealed class OutputLimiter
{
    /// <summary>The ceiling in decibels below full scale.</summary>
    public const float CeilingDecibels = -1f;

    /// <summary>The ceiling as a sample value (about 0.891).</summary>
    public static readonly float Ceiling = MathF.Pow(10f, CeilingDecibels / 20f);

    private const float LookAheadSeconds = 0.0015f;
    private const float ReleaseSeconds = 0.1f;

    private readonly int _channels;
    private readonly float[] _delayed;
    private readonly float[] _needed;
    private readonly float _attack;
    private readonly float _release;
    private int _next;
    private float _gain = 1f;

    public OutputLimiter(int sampleRate, int channels)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1000);
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        _channels = channels;
        LookAheadFrames = Math.Max(1, (int)(sampleRate * LookAheadSeconds));
        _delayed = new float[LookAheadFrames * channels];
        _needed = new float[LookAheadFrames];
        Array.Fill(_needed, 1f);

        // Most of the way down within the look-ahead; the frame's own need catches the rest.
        _attack = MathF.Min(1f, 4f / LookAheadFrames);
        _release = 1f - MathF.Exp(-1f / (sampleRate * ReleaseSeconds));
    }

    /// <summary>How many frames each frame of samples is held back.</summary>
    public int LookAheadFrames { get; }

    /// <summary>Limits interleaved samples in place; their count is a whole number of frames.</summary>
    public void Process(Span<float> samples)
    {
        int frames = samples.Length / _channels;

        // The device asks for a block about a hundred times a second whether anything plays or not. Silence in with
        // silence held back is silence out: only the gain's glide back up goes on, and it can be had at once.
        if (samples.IndexOfAnyExcept(0f) < 0 && _delayed.AsSpan().IndexOfAnyExcept(0f) < 0)
        {
            if (_gain < 1f)
            {
                // Within a few steps of 1 a float glide rounds back to where it was: the last millionth is let go.
                float left = (1f - _gain) * MathF.Pow(1f - _release, frames);
                _gain = left < 1e-6f ? 1f : 1f - left;
            }

            return;
        }

        for (int f = 0; f < frames; f++)
        {
            Span<float> frame = samples.Slice(f * _channels, _channels);
            float peak = 0f;
            for (int c = 0; c < _channels; c++)
            {
                peak = MathF.Max(peak, MathF.Abs(frame[c]));
            }

            // The frame that leaves now makes room for the one that came in.
            int slot = _next * _channels;
            float leavingNeed = _needed[_next];
            _needed[_next] = peak > Ceiling ? Ceiling / peak : 1f;
            for (int c = 0; c < _channels; c++)
            {
                (frame[c], _delayed[slot + c]) = (_delayed[slot + c], frame[c]);
            }

            _next = _next + 1 == LookAheadFrames ? 0 : _next + 1;

            float windowNeed = leavingNeed;
            for (int i = 0; i < _needed.Length; i++)
            {
                windowNeed = MathF.Min(windowNeed, _needed[i]);
            }

            _gain += (windowNeed - _gain) * (windowNeed < _gain ? _attack : _release);
            float gain = MathF.Min(_gain, leavingNeed);
            if (gain < 1f)
            {
                for (int c = 0; c < _channels; c++)
                {
                    frame[c] *= gain;
                }
            }
        }
    }
}
