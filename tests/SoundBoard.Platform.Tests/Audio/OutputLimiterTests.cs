using SoundBoard.Platform.Audio;
using SoundBoard.Testing;
using SoundBoard.Testing.Media;

namespace SoundBoard.Platform.Tests.Audio;

/// <summary>The mixed output under a storm of taps: the board's real clips summed as the device sums them.</summary>
public class OutputLimiterTests
{
    private const int Rate = 48000;
    private const int FrameSamples = Rate / 60;

    // Taps, and the frames of the game between two of them (0: all in one frame).
    [Theory]
    [InlineData(5, 0)]
    [InlineData(10, 0)]
    [InlineData(20, 0)]
    [InlineData(20, 1)]
    [InlineData(20, 2)]
    public void A_storm_of_taps_never_reaches_full_scale(int taps, int framesApart)
    {
        float[] clip = Mono("set0_0.wav");
        float[] mix = new float[(clip.Length + (taps * framesApart * FrameSamples) + Rate) * 2];
        for (int t = 0; t < taps; t++)
        {
            int start = t * framesApart * FrameSamples;
            for (int i = 0; i < clip.Length; i++)
            {
                // Centre pan: half in each channel, as the device mixes a one-shot.
                mix[(start + i) * 2] += clip[i] * 0.5f;
                mix[((start + i) * 2) + 1] += clip[i] * 0.5f;
            }
        }

        float before = Peak(mix);
        new OutputLimiter(Rate, 2).Process(mix);

        Assert.True(before > 1f, $"the storm sums past full scale unlimited ({before:F2})");
        float after = Peak(mix);
        Assert.True(after <= OutputLimiter.Ceiling + 1e-6f, $"peak {after:F4} over the ceiling {OutputLimiter.Ceiling:F4}");
        Assert.True(after > OutputLimiter.Ceiling * 0.9f, $"the storm is still loud ({after:F4})");
    }

    [Theory]
    [InlineData("set0_0.wav")]
    [InlineData("set3_4.wav")]
    [InlineData("click.wav")]
    public void One_press_comes_out_as_it_went_in_a_moment_later(string file)
    {
        float[] clip = Mono(file);
        var limiter = new OutputLimiter(Rate, 2);
        float[] mix = new float[(clip.Length + limiter.LookAheadFrames) * 2];
        for (int i = 0; i < clip.Length; i++)
        {
            mix[i * 2] = clip[i] * 0.5f;
            mix[(i * 2) + 1] = clip[i] * 0.5f;
        }

        float[] input = (float[])mix.Clone();

        // In small blocks, as the device asks for them.
        for (int at = 0; at < mix.Length; at += 480 * 2)
        {
            limiter.Process(mix.AsSpan(at, Math.Min(480 * 2, mix.Length - at)));
        }

        Assert.True(Peak(input) < OutputLimiter.Ceiling, $"{file} alone is under the ceiling");
        Assert.Equal(20 * Math.Log10(Peak(input)), 20 * Math.Log10(Peak(mix)), 0.5);
        int shift = limiter.LookAheadFrames * 2;
        for (int i = 0; i + shift < mix.Length; i++)
        {
            Assert.Equal(input[i], mix[i + shift]);
        }
    }

    // The device keeps asking for blocks while nothing plays: a silent block still lets out what the one before
    // held back, and a press after a storm and three quiet seconds comes out exactly as it went in.
    [Fact]
    public void Silent_blocks_let_out_the_held_back_tail_and_the_gain_comes_back()
    {
        var limiter = new OutputLimiter(Rate, 2);
        int shift = limiter.LookAheadFrames * 2;
        float[] storm = new float[960];
        Array.Fill(storm, 3f);
        limiter.Process(storm);
        float[] silence = new float[960];
        limiter.Process(silence);
        Assert.All(silence.AsSpan(0, shift).ToArray(), s => Assert.Equal(OutputLimiter.Ceiling, s, 0.001f));
        Assert.All(silence.AsSpan(shift).ToArray(), s => Assert.Equal(0f, s));

        for (int i = 0; i < 300; i++)
        {
            Array.Clear(silence);
            limiter.Process(silence);
            Assert.All(silence, s => Assert.Equal(0f, s));
        }

        float[] clip = Mono("set0_0.wav");
        float[] mix = new float[(clip.Length * 2) + shift];
        for (int i = 0; i < clip.Length; i++)
        {
            mix[i * 2] = clip[i] * 0.5f;
            mix[(i * 2) + 1] = clip[i] * 0.5f;
        }

        float[] input = (float[])mix.Clone();
        limiter.Process(mix);
        for (int i = 0; i + shift < mix.Length; i++)
        {
            Assert.Equal(input[i], mix[i + shift]);
        }
    }

    private static float[] Mono(string file)
    {
        WavAudio wav = WavAudio.Read(Path.Combine(RepoPaths.AppContent, "sounds", file));
        float[] all = wav.ToFloats();
        float[] mono = new float[all.Length / wav.Channels];
        for (int i = 0; i < mono.Length; i++)
        {
            mono[i] = all[i * wav.Channels];
        }

        return mono;
    }

    private static float Peak(float[] samples)
    {
        float peak = 0f;
        foreach (float s in samples)
        {
            peak = MathF.Max(peak, MathF.Abs(s));
        }

        return peak;
    }
}
