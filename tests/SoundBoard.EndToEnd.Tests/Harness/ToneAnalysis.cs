namespace SoundBoard.EndToEnd;

/// <summary>What a captured stretch of sound holds: its loudest continuous sounding part, measured.</summary>
public readonly record struct ToneReport(double Frequency, double DurationSeconds, double Peak, double StartSeconds);

/// <summary>
/// Measures a pure tone in captured audio: the sounding part is where the level stays above a threshold
/// (short gaps bridged), its frequency comes from the rising zero crossings inside it, interpolated between
/// samples, which is exact enough for a 2 % check on a sine.
/// </summary>
public static class ToneAnalysis
{
    public static ToneReport Analyse(float[] interleaved, int channels, int sampleRate, float threshold = 0.01f)
    {
        float[] mono = Mono(interleaved, channels);
        return LongestSounding(mono, sampleRate, threshold) is (int from, int to)
            ? Measure(mono, from, to, sampleRate)
            : new ToneReport(0, 0, 0, 0);
    }

    private static float[] Mono(float[] interleaved, int channels)
    {
        int frames = interleaved.Length / channels;
        float[] mono = new float[frames];
        for (int f = 0; f < frames; f++)
        {
            float sum = 0f;
            for (int c = 0; c < channels; c++)
            {
                sum += interleaved[(f * channels) + c];
            }

            mono[f] = sum / channels;
        }

        return mono;
    }

    /// <summary>The frames [from, to) of the longest sounding segment; null when nothing reaches the threshold.</summary>
    private static (int From, int To)? LongestSounding(float[] mono, int sampleRate, float threshold)
    {
        // Sounding blocks of 5 ms; a gap under 20 ms does not end a segment.
        int frames = mono.Length;
        int block = sampleRate / 200;
        int bestStart = -1;
        int bestEnd = -1;
        int start = -1;
        int lastLoud = -1;
        for (int b = 0; b * block < frames; b++)
        {
            float peak = 0f;
            for (int i = b * block; i < Math.Min(frames, (b + 1) * block); i++)
            {
                peak = Math.Max(peak, Math.Abs(mono[i]));
            }

            if (peak >= threshold)
            {
                if (start < 0 || b - lastLoud > 4)
                {
                    start = b;
                }

                lastLoud = b;
                if ((lastLoud - start) > (bestEnd - bestStart))
                {
                    bestStart = start;
                    bestEnd = lastLoud;
                }
            }
        }

        return bestStart < 0 ? null : (bestStart * block, Math.Min(frames, (bestEnd + 1) * block));
    }

    /// <summary>The segment's frequency from its rising zero crossings, its length, peak and start.</summary>
    private static ToneReport Measure(float[] mono, int from, int to, int sampleRate)
    {
        // Skip the edges, where a fade or a partial block can bend the period.
        int margin = (to - from) / 10;
        double first = -1;
        double last = -1;
        int crossings = 0;
        double maxAbs = 0;
        for (int i = from + margin + 1; i < to - margin; i++)
        {
            maxAbs = Math.Max(maxAbs, Math.Abs(mono[i]));
            if (mono[i - 1] < 0f && mono[i] >= 0f)
            {
                double t = i - 1 + (mono[i - 1] / (mono[i - 1] - mono[i]));
                if (first < 0)
                {
                    first = t;
                }
                else
                {
                    crossings++;
                }

                last = t;
            }
        }

        double frequency = crossings > 0 ? crossings * sampleRate / (last - first) : 0;
        return new ToneReport(frequency, (to - from) / (double)sampleRate, maxAbs, from / (double)sampleRate);
    }
}
