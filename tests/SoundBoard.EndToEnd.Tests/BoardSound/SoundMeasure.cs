using System.Numerics;
using SoundBoard.Platform.Services;
using SoundBoard.Testing.Media;

namespace SoundBoard.EndToEnd.Tests.BoardSound;

/// <summary>The sounding part of a stretch of sound: where it starts, how long it lasts, its strongest frequency.</summary>
public readonly record struct SoundReport(double OnsetSeconds, double DurationSeconds, double DominantHz, double Peak)
{
    public override string ToString() =>
        FormattableString.Invariant($"onset {OnsetSeconds:F3} s, duration {DurationSeconds:F3} s, dominant {DominantHz:F1} Hz, peak {Peak:F3}");
}

/// <summary>
/// Measures real clips the same way whether they come from a WAV file or from the captured device output, so a
/// clip played at pitch P can be compared with its file: the duration divides by P and every frequency
/// multiplies by P. The sounding part runs from the first to the last 2 ms block whose level reaches a fraction
/// of the stretch's peak; its dominant frequency is the top of a Hann-windowed, zero-padded spectrum,
/// interpolated between bins.
/// </summary>
public static class SoundMeasure
{
    private const double BlockSeconds = 0.002;
    private const double LowestHz = 60;

    /// <summary>Measures a whole clip file; the board's clips are mono.</summary>
    public static SoundReport Measure(WavAudio clip)
    {
        if (clip.Channels != 1)
        {
            throw new InvalidDataException($"{clip.Channels} channels; the board's clips are 16-bit mono.");
        }

        return Measure(clip.ToFloats(), clip.SampleRate);
    }

    /// <summary>
    /// One channel from interleaved frames, their sum: a centred mono voice is the same on both sides, and the
    /// measurements only compare levels within one stretch, so how the pan splits the level does not matter.
    /// </summary>
    public static float[] SumChannels(float[] interleaved, int channels)
    {
        float[] mono = new float[interleaved.Length / channels];
        for (int f = 0; f < mono.Length; f++)
        {
            float sum = 0f;
            for (int c = 0; c < channels; c++)
            {
                sum += interleaved[(f * channels) + c];
            }

            mono[f] = sum;
        }

        return mono;
    }

    /// <summary>Measures samples [from, to) of <paramref name="mono"/>; an all-silent stretch reports a peak of 0.</summary>
    public static SoundReport Measure(float[] mono, int rate, int from = 0, int to = -1, double relativeThreshold = 0.05)
    {
        from = Math.Clamp(from, 0, mono.Length);
        to = to < 0 ? mono.Length : Math.Clamp(to, from, mono.Length);
        float peak = 0f;
        for (int i = from; i < to; i++)
        {
            peak = Math.Max(peak, Math.Abs(mono[i]));
        }

        if (peak <= 0f)
        {
            return new SoundReport(0, 0, 0, 0);
        }

        int block = Math.Max(1, (int)(rate * BlockSeconds));
        float level = (float)(peak * relativeThreshold);
        int onset = -1;
        int offset = -1;
        for (int b = from; b < to; b += block)
        {
            int end = Math.Min(to, b + block);
            float blockPeak = 0f;
            for (int i = b; i < end; i++)
            {
                blockPeak = Math.Max(blockPeak, Math.Abs(mono[i]));
            }

            if (blockPeak >= level)
            {
                if (onset < 0)
                {
                    onset = b;
                }

                offset = end;
            }
        }

        double dominant = DominantFrequency(mono, onset, offset, rate);
        return new SoundReport(onset / (double)rate, (offset - onset) / (double)rate, dominant, peak);
    }

    /// <summary>Index of the first sample at or after <paramref name="from"/> whose level reaches <paramref name="level"/>; -1 if none.</summary>
    public static int FirstAbove(float[] mono, float level, int from = 0)
    {
        for (int i = Math.Max(0, from); i < mono.Length; i++)
        {
            if (Math.Abs(mono[i]) >= level)
            {
                return i;
            }
        }

        return -1;
    }

    private static double DominantFrequency(float[] x, int from, int to, int rate)
    {
        int n = to - from;
        if (n < 16)
        {
            return 0;
        }

        // Zero-padded to at least four times the length: fine bins for the peak to be interpolated between.
        int size = 1;
        while (size < 4 * n)
        {
            size <<= 1;
        }

        var spectrum = new Complex[size];
        for (int i = 0; i < n; i++)
        {
            double window = 0.5 - (0.5 * Math.Cos(2 * Math.PI * i / (n - 1)));
            spectrum[i] = new Complex(x[from + i] * window, 0);
        }

        Fft(spectrum);
        int lowest = Math.Max(1, (int)Math.Ceiling(LowestHz * size / rate));
        int best = lowest;
        for (int k = lowest; k < (size / 2) - 1; k++)
        {
            if (spectrum[k].Magnitude > spectrum[best].Magnitude)
            {
                best = k;
            }
        }

        // Parabola through the log magnitudes around the top bin.
        double a = Math.Log(spectrum[best - 1].Magnitude + 1e-12);
        double b = Math.Log(spectrum[best].Magnitude + 1e-12);
        double c = Math.Log(spectrum[best + 1].Magnitude + 1e-12);
        double denominator = a - (2 * b) + c;
        double shift = denominator == 0 ? 0 : 0.5 * (a - c) / denominator;
        return (best + shift) * rate / size;
    }

    // In place, radix 2; the length is a power of two.
    private static void Fft(Complex[] data)
    {
        int n = data.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1)
            {
                j ^= bit;
            }

            j ^= bit;
            if (i < j)
            {
                (data[i], data[j]) = (data[j], data[i]);
            }
        }

        for (int length = 2; length <= n; length <<= 1)
        {
            double angle = -2 * Math.PI / length;
            var step = new Complex(Math.Cos(angle), Math.Sin(angle));
            for (int start = 0; start < n; start += length)
            {
                Complex w = Complex.One;
                for (int k = 0; k < length / 2; k++)
                {
                    Complex even = data[start + k];
                    Complex odd = data[start + k + (length / 2)] * w;
                    data[start + k] = even + odd;
                    data[start + k + (length / 2)] = even - odd;
                    w *= step;
                }
            }
        }
    }
}
