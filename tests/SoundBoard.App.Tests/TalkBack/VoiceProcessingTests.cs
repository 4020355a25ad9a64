/*
 * Checks the clean-up of a voice recording: trimming silence, limiting length, setting the level
 * and fading the ends. Process works in place on the sample array and returns how many samples at
 * its start are the result, so checks look only at the first n. Zero means there is nothing to
 * play. Inputs are made by Wave or by hand at 48000 samples a second, so the expected lengths can
 * be calculated.
 */
using SoundBoard.App.TalkBack;

namespace SoundBoard.App.Tests.TalkBack;

public class VoiceProcessingTests
{
    private const int Rate = 48000;

    // Silence, then a sine of the given amplitude, then silence, all in seconds.
    private static float[] Wave(float lead, float tone, float tail, float amplitude, float hz = 440f)
    {
        int a = (int)(lead * Rate);
        int b = (int)(tone * Rate);
        var s = new float[a + b + (int)(tail * Rate)];
        for (int i = 0; i < b; i++)
        {
            s[a + i] = amplitude * MathF.Sin(2 * MathF.PI * hz * i / Rate);
        }

        return s;
    }

    [Theory]
    [InlineData(0.5f, 1.0f, 0.7f, 0.05f)]
    [InlineData(0f, 2.0f, 0f, 0.5f)]
    [InlineData(1.2f, 0.3f, 2.0f, 0.9f)]
    [InlineData(0.2f, 1.0f, 0.2f, 0.02f)]
    public void Silence_is_cut_from_both_ends_and_the_rest_is_brought_to_the_clips_level(float lead, float tone, float tail, float amplitude)
    {
        float[] s = Wave(lead, tone, tail, amplitude);

        int n = VoiceProcessing.Process(s, s.Length, Rate);

        float seconds = (float)n / Rate;
        // The tone must survive in full; beyond it, only a margin at each end and a small
        // allowance may remain.
        Assert.InRange(seconds, tone, tone + (2 * VoiceProcessing.MarginSeconds) + 0.011f);
        float db = VoiceProcessing.ToDb(VoiceProcessing.Rms(s.AsSpan(0, n)));
        Assert.InRange(db, VoiceProcessing.TargetRmsDb - 0.5f, VoiceProcessing.TargetRmsDb + 0.5f);
    }

    [Fact]
    public void Both_ends_fade_from_and_to_zero_so_nothing_clicks()
    {
        // A square wave that starts and stops at full height: the worst click there is.
        var s = new float[Rate];
        for (int i = 0; i < s.Length; i++)
        {
            // The sign changes every 50 samples, so the magnitude is 0.3 throughout and any lower
            // value in the result is the work of the fade.
            s[i] = (i / 50 % 2 == 0) ? 0.3f : -0.3f;
        }

        int n = VoiceProcessing.Process(s, s.Length, Rate);

        Assert.True(Math.Abs(s[0]) < 1e-3f);
        Assert.True(Math.Abs(s[n - 1]) < 0.01f);
        int fade = (int)(VoiceProcessing.FadeSeconds * Rate);
        for (int i = 1; i < fade; i++)
        {
            // The magnitude may only grow during the fade-in. At a sign change the comparison is
            // skipped, and 1e-6 allows for float rounding.
            Assert.True(Math.Abs(s[i]) >= Math.Abs(s[i - 1]) - 1e-6f || Math.Sign(s[i]) != Math.Sign(s[i - 1]), $"sample {i} jumps");
        }

        // Just past the fade the wave must be back at height, so a fade stretched over more
        // samples fails.
        Assert.True(Math.Abs(s[fade + 10]) > 0.1f);
    }

    // Whatever came before the voice is heard as delay: the voice begins a short lead into the result, at once at
    // full level, wherever it began inside the blocks that find it.
    [Theory]
    [InlineData(0.5f)]
    [InlineData(0.5037f)]
    [InlineData(0.5091f)]
    [InlineData(0.0021f)]
    public void The_voice_starts_a_short_lead_into_the_result_unfaded(float lead)
    {
        float[] s = Wave(lead, 1f, 0.8f, 0.3f);

        int n = VoiceProcessing.Process(s, s.Length, Rate);

        int start = 0;
        while (Math.Abs(s[start]) <= 0.01f)
        {
            start++;
        }

        // A lead shorter than LeadSeconds can only be kept as long as it is, hence the minimum.
        // The two samples of tolerance are needed because a sine starts at zero and takes a moment
        // to pass 0.01.
        int kept = (int)(Math.Min(lead, VoiceProcessing.LeadSeconds) * Rate);
        Assert.InRange(start, kept - 2, kept + 2);
        float peak = 0f;
        for (int i = 0; i < n; i++)
        {
            peak = Math.Max(peak, Math.Abs(s[i]));
        }

        float early = 0f;
        // One cycle of 440 Hz is about 109 samples, so this stretch contains a full peak; a fade
        // reaching into the voice would lower it.
        for (int i = start; i < start + (Rate / 440) + 1; i++)
        {
            early = Math.Max(early, Math.Abs(s[i]));
        }

        Assert.True(early >= 0.95f * peak, $"the first cycle of the voice peaks at {early:F3}, the rest at {peak:F3}");
    }

    [Fact]
    public void A_loud_spike_caps_the_gain_so_nothing_clips()
    {
        float[] s = Wave(0f, 1f, 0f, 0.01f);
        // The spike is 90 times as high as the tone, so a gain chosen by the quiet tone alone
        // would push it out of range.
        s[Rate / 2] = 0.9f;

        int n = VoiceProcessing.Process(s, s.Length, Rate);

        Assert.True(n > 0);
        for (int i = 0; i < n; i++)
        {
            Assert.InRange(s[i], -0.98f, 0.98f);
        }
    }

    [Theory]
    [InlineData(5.5f, 5f)]
    [InlineData(8f, 5f)]
    [InlineData(4.9f, 4.9f)]
    public void A_recording_keeps_five_seconds_at_most(float recorded, float kept)
    {
        float[] s = Wave(0f, recorded, 0f, 0.3f);

        int n = VoiceProcessing.Process(s, s.Length, Rate);

        // The two rows above five seconds are cut to five and the row below keeps its length;
        // 0.002 seconds is 96 samples of tolerance.
        Assert.InRange((float)n / Rate, kept - 0.002f, kept + 0.002f);
    }

    /// <summary>
    /// An amplitude of 0.002 must count as room noise, while the 0.02 used further up must still
    /// count as voice.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.002f)]
    public void Silence_or_room_noise_alone_leaves_nothing_to_play(float amplitude)
    {
        float[] s = Wave(0f, 1f, 0f, amplitude);

        Assert.Equal(0, VoiceProcessing.Process(s, s.Length, Rate));
        Assert.Equal(0, VoiceProcessing.Process(s, 0, Rate));
    }

    [Fact]
    public void Only_the_counted_samples_are_used()
    {
        // Sound after the counted part is not part of the recording.
        float[] s = Wave(0.5f, 0.5f, 0f, 0.3f);

        // The count ends at sample 24000, exactly where the tone begins, so only silence is
        // offered although the array holds sound.
        Assert.Equal(0, VoiceProcessing.Process(s, Rate / 2, Rate));
    }
}
