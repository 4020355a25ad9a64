namespace SoundBoard.App.TalkBack;

/// <summary>
/// Makes a raw recording fit to play back among the board's clips: at most <see cref="MaxSeconds"/> long,
/// leading and trailing silence cut, brought to the clips' loudness (about -16 dBFS RMS, never clipping) and
/// faded in and out over a few milliseconds so neither end clicks. The voice starts <see cref="LeadSeconds"/>
/// into the result: an answer is heard as soon as it plays. Works in place and allocates nothing.
/// </summary>
public static class VoiceProcessing
{
    public const float MaxSeconds = 5f;

    /// <summary>The loudness of the board's clips.</summary>
    public const float TargetRmsDb = -16f;

    /// <summary>Blocks quieter than this count as silence when the ends are cut.</summary>
    public const float SilenceDb = -40f;

    public const float FadeSeconds = 0.01f;

    /// <summary>Kept after the sound, so soft tails survive the cut.</summary>
    public const float MarginSeconds = 0.02f;

    /// <summary>
    /// Kept before the first sample above silence, and faded in over. Short, because what comes before the voice
    /// delays the answer as much as a slow device would.
    /// </summary>
    public const float LeadSeconds = 0.005f;

    // Peak ceiling, a little below full scale so the output's resampling cannot overshoot.
    private const float PeakCeiling = 0.98f;

    // A whisper may be raised by 40 dB at most; beyond that it is mostly room noise.
    private const float MaxGain = 100f;

    private const float BlockSeconds = 0.01f;

    /// <summary>The most samples a recording keeps at a rate.</summary>
    public static int MaxSamples(int sampleRate) => (int)(MaxSeconds * sampleRate);

    /// <summary>
    /// Processes the first <paramref name="count"/> samples of <paramref name="samples"/>; the result starts at
    /// index 0. Returns its length: 0 when nothing louder than silence was recorded.
    /// </summary>
    public static int Process(Span<float> samples, int count, int sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        count = Math.Min(Math.Min(count, samples.Length), MaxSamples(sampleRate));
        int block = Math.Max(1, (int)(BlockSeconds * sampleRate));
        float silence = DbToLinear(SilenceDb);

        int first = -1;
        int last = -1;
        for (int start = 0; start < count; start += block)
        {
            int n = Math.Min(block, count - start);
            if (Rms(samples.Slice(start, n)) > silence)
            {
                if (first < 0)
                {
                    first = start;
                }

                last = start + n;
            }
        }

        if (first < 0)
        {
            return 0;
        }

        int onset = first;
        while (Math.Abs(samples[onset]) <= silence)
        {
            onset++;
        }

        int lead = (int)(LeadSeconds * sampleRate);
        first = Math.Max(0, onset - lead);
        last = Math.Min(count, last + (int)(MarginSeconds * sampleRate));
        int length = last - first;
        samples.Slice(first, length).CopyTo(samples);
        Span<float> kept = samples[..length];

        float rms = Rms(kept);
        float peak = Peak(kept);
        float gain = Math.Min(Math.Min(DbToLinear(TargetRmsDb) / rms, PeakCeiling / peak), MaxGain);
        for (int i = 0; i < kept.Length; i++)
        {
            kept[i] *= gain;
        }

        // A voice after a quiet lead (a millisecond will do) fades in over the lead, so it is whole from its first
        // sample; one that was already sounding when the recording began fades in over its own start.
        int fadeOut = Math.Min((int)(FadeSeconds * sampleRate), length / 2);
        int fadeIn = Math.Min(onset - first >= sampleRate / 1000 ? onset - first : (int)(FadeSeconds * sampleRate), length / 2);
        for (int i = 0; i < fadeIn; i++)
        {
            kept[i] *= (float)i / fadeIn;
        }

        for (int i = 0; i < fadeOut; i++)
        {
            kept[length - 1 - i] *= (float)i / fadeOut;
        }

        return length;
    }

    /// <summary>Root mean square of the samples; 0 for none.</summary>
    public static float Rms(ReadOnlySpan<float> samples)
    {
        if (samples.IsEmpty)
        {
            return 0f;
        }

        double sum = 0;
        foreach (float s in samples)
        {
            sum += s * s;
        }

        return (float)Math.Sqrt(sum / samples.Length);
    }

    /// <summary>A level in dB relative to full scale; silence reads as -120.</summary>
    public static float ToDb(float linear) => linear <= 1e-6f ? -120f : 20f * MathF.Log10(linear);

    public static float DbToLinear(float db) => MathF.Pow(10f, db / 20f);

    private static float Peak(ReadOnlySpan<float> samples)
    {
        float peak = 0f;
        foreach (float s in samples)
        {
            peak = Math.Max(peak, Math.Abs(s));
        }

        return peak;
    }
}
