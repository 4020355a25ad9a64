/*
 * Loads the committed WAV files and checks their format, length, edges, loudness and content.
 * BoardClips yields the board and effect pairs, ClipName turns a pair into a file name and Load
 * reads that file; the theory tables and the tests that compare clips with each other all build on
 * these. Two further sounds, the click and the test tone, have tests of their own.
 */
using SoundBoard.App.Board;
using SoundBoard.Platform.Scenes;
using SoundBoard.Testing;
using SoundBoard.Testing.Media;

namespace SoundBoard.App.Tests.Content;

/// <summary>The committed sound files the game loads, read as the audio device would see them.</summary>
public class SoundContentTests
{
    // Clips must stay under this length both as written and as heard at their effect's pitch.
    private const double MaxSeconds = 1.5;

    /// <summary>
    /// Gives 27 names: the two single sounds and the 25 board clips.
    /// </summary>
    public static TheoryData<string> AllSounds()
    {
        var data = new TheoryData<string> { "click", "tone_440" };
        foreach ((int b, int e) in BoardClips())
        {
            data.Add(ClipName(b, e));
        }

        return data;
    }

    public static TheoryData<int, int> AllBoardClips()
    {
        var data = new TheoryData<int, int>();
        foreach ((int b, int e) in BoardClips())
        {
            data.Add(b, e);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(AllSounds))]
    public void Every_sound_is_48_kHz_mono_16_bit_pcm(string name)
    {
        WavAudio wav = Load(name);

        Assert.Equal(48000, wav.SampleRate);
        Assert.Equal(1, wav.Channels);
        Assert.NotEmpty(wav.Samples);
    }

    [Theory]
    [MemberData(nameof(AllBoardClips))]
    public void A_board_clip_is_short_at_its_effects_pitch_fades_from_and_to_silence_and_leaves_headroom(int board, int effect)
    {
        WavAudio wav = Load(ClipName(board, effect));
        // The game's own pitch table, so the clips are checked for where they really end up.
        float pitch = SoundManager.PitchFor(effect);

        Assert.True(wav.Seconds < MaxSeconds, $"{wav.Seconds:F3} s as written");
        // Playing at pitch p divides the length by p, so a low pitch can push a clip over the
        // limit: 1.2 s at 0.75 lasts 1.6 s. The check above still matters for pitches over 1,
        // which shorten the clip.
        Assert.True(wav.Seconds / pitch < MaxSeconds, $"{wav.Seconds / pitch:F3} s when played at pitch {pitch}");

        // A hard first or last sample is heard as a click when the clip starts or stops.
        const int nearZero = 328; // 1 % of full scale
        Assert.InRange(wav.Samples[0], -nearZero, nearZero);
        Assert.InRange(wav.Samples[^1], -nearZero, nearZero);

        // A peak of -1 dBFS is about 89 % of full scale.
        Assert.True(WavAudio.Decibels(wav.Peak()) < -1.0, $"peak {WavAudio.Decibels(wav.Peak()):F2} dBFS");
    }

    [Fact]
    public void The_board_clips_are_equally_loud()
    {
        var levels = new List<(string Name, double Db)>();
        foreach ((int b, int e) in BoardClips())
        {
            levels.Add((ClipName(b, e), WavAudio.Decibels(Load(ClipName(b, e)).Rms())));
        }

        (string quietName, double quiet) = levels.MinBy(l => l.Db);
        (string loudName, double loud) = levels.MaxBy(l => l.Db);
        // Comparing the quietest with the loudest clip bounds every pair at once, and the message
        // names the two that set the spread.
        Assert.True(loud - quiet <= 1.0, $"{quietName} is {quiet:F2} dBFS RMS but {loudName} is {loud:F2} dBFS RMS");
        // Even loudness of silence would pass the spread check.
        Assert.True(quiet > -40, $"{quietName} is nearly silent ({quiet:F2} dBFS RMS)");
    }

    [Fact]
    public void The_board_clips_are_all_different()
    {
        var clips = new List<(string Name, short[] Samples)>();
        foreach ((int b, int e) in BoardClips())
        {
            clips.Add((ClipName(b, e), Load(ClipName(b, e)).Samples));
        }

        for (int i = 0; i < clips.Count; i++)
        {
            // Starting at i + 1 visits each pair once and keeps a clip from being compared with
            // itself.
            for (int j = i + 1; j < clips.Count; j++)
            {
                Assert.False(clips[i].Samples.AsSpan().SequenceEqual(clips[j].Samples), $"{clips[i].Name} and {clips[j].Name} are the same clip");
            }
        }
    }

    [Fact]
    public void The_test_tone_is_one_and_a_half_seconds_of_440_Hz()
    {
        WavAudio wav = Load("tone_440");

        Assert.InRange(wav.Seconds, 1.495, 1.505);
        // One percent either way allows 435.6 to 444.4 Hz.
        Assert.InRange(FrequencyByZeroCrossings(wav), 440 * 0.99, 440 * 1.01);
    }

    [Fact]
    public void The_click_is_short_and_audible()
    {
        WavAudio wav = Load("click");

        Assert.True(wav.Seconds <= 0.2, $"{wav.Seconds:F3} s");
        // The lower bound on the peak rejects a file that is short only because it holds silence.
        Assert.True(wav.Peak() > 0.01, $"peak {wav.Peak():F4}");
    }

    private static IEnumerable<(int Board, int Effect)> BoardClips()
    {
        // These bounds fix the set of clips under test, set0_0 to set4_4. A clip outside them is
        // checked by nothing here, and a missing file within them fails on loading.
        for (int b = 0; b < 5; b++)
        {
            for (int e = 0; e < 5; e++)
            {
                yield return (b, e);
            }
        }
    }

    private static string ClipName(int board, int effect) => $"set{board}_{effect}";

    private static WavAudio Load(string name) => WavAudio.Read(Path.Combine(RepoPaths.AppContent, "sounds", name + ".wav"));

    /// <summary>Cycles per second between the first and last rising zero crossing, interpolated between samples.</summary>
    private static double FrequencyByZeroCrossings(WavAudio wav)
    {
        short[] s = wav.Samples;
        double first = -1;
        double last = -1;
        int crossings = 0;
        for (int i = 1; i < s.Length; i++)
        {
            // Only the step from below zero to zero or above counts, which gives one crossing per
            // cycle of a plain tone; a sample of exactly 0 is not counted twice.
            if (s[i - 1] < 0 && s[i] >= 0)
            {
                // A straight line between the two samples gives the fraction: with -100 at index 7
                // and 300 at index 8, t is 7 + 100 / 400 = 7.25. The divisor is positive because
                // the earlier sample is negative and the later one is not.
                double t = i - 1 + ((double)-s[i - 1] / (s[i] - s[i - 1]));
                // -1 means that no crossing has been seen yet; a real t is never negative, since i
                // starts at 1.
                if (first < 0)
                {
                    first = t;
                }

                last = t;
                crossings++;
            }
        }

        // This also rules out a zero time span, which a single crossing would give. The crossings
        // enclose one cycle fewer than their count: 441 of them spread over 48000 samples at 48
        // kHz are 440 cycles in one second, or 440 Hz.
        Assert.True(crossings > 2, $"only {crossings} rising zero crossings");
        return (crossings - 1) / ((last - first) / wav.SampleRate);
    }
}
