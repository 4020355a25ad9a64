using SoundBoard.EndToEnd;
using SoundBoard.EndToEnd.Tests.BoardSound;
using SoundBoard.Testing;
using SoundBoard.Testing.Media;
using Xunit.Abstractions;

namespace SoundBoard.EndToEnd.Tests;

/// <summary>
/// A storm of taps on the big button, heard at the sound device: twenty clicks as fast as the pointer gives them
/// come out loud but with no sample at full scale, and a press alone comes out as loud as its clip.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class StormEndToEndTests
{
    private readonly WindowFixture _x;
    private readonly ITestOutputHelper _output;

    public StormEndToEndTests(WindowFixture x, ITestOutputHelper output)
    {
        _x = x;
        _output = output;
    }

    [Fact]
    public void Twenty_taps_at_once_never_reach_full_scale_and_one_tap_is_as_loud_as_its_clip()
    {
        WavAudio clip = WavAudio.Read(Path.Combine(RepoPaths.AppContent, "sounds", "set0_0.wav"));
        string folder = GameProcess.NewFolder("storm");
        using var audio = AudioCapture.Start(Path.Combine(folder, "audio"));
        _output.WriteLine($"run in {folder}");
        using (var game = GameProcess.Start(_x.Display.Name, ["--scene", "board_0"], environment: audio.Environment))
        {
            string window = game.WaitForWindow(_x.Xdo);
            Thread.Sleep(1800);
            (int w, int h) = _x.Xdo.Size(window);
            var view = new BoardView(_x.Xdo, window, w, h);
            view.Click(BoardView.SoundButton);
            Thread.Sleep(TimeSpan.FromSeconds(clip.Seconds + 1));

            // Twenty clicks with no hold and 2 ms between them: one frame's worth of taps and more.
            (int x, int y) = view.Point(BoardView.SoundButton.U, BoardView.SoundButton.V);
            _x.Xdo.MoveMouse(window, x, y);
            Thread.Sleep(100);
            _x.Xdo.Run("click", "--repeat", "20", "--delay", "2", "1");
            Thread.Sleep(TimeSpan.FromSeconds(clip.Seconds + 1.5));
            _x.Xdo.Close(window);
            Assert.Equal(0, game.WaitForExit());
            int presses = game.ReadLog().Split('\n').Count(l => l.Contains("Sound button 0:", StringComparison.Ordinal));
            Assert.Equal(21, presses);
        }

        float[] captured = audio.Finish(TimeSpan.FromSeconds(10));
        int firstOnset = SoundMeasure.FirstAbove(captured, 0.01f);
        Assert.True(firstOnset >= 0, "nothing reached the sound device");

        // The single press: the first second or so after its onset, before the storm.
        int singleEnd = Math.Min(captured.Length, firstOnset + (int)(clip.Seconds * AudioCapture.SampleRate * AudioCapture.Channels));
        float single = Peak(captured, 0, singleEnd);
        int stormOnset = SoundMeasure.FirstAbove(captured, 0.01f, singleEnd + (AudioCapture.SampleRate * AudioCapture.Channels / 2));
        Assert.True(stormOnset > 0, "the storm reached the sound device");
        float storm = Peak(captured, stormOnset, captured.Length);
        int fullScale = 0;
        for (int i = 0; i < captured.Length; i++)
        {
            fullScale += Math.Abs(captured[i]) >= 0.999f ? 1 : 0;
        }

        // A one-shot at centre pan sounds at 0.6875 in each channel (the library's sine-shaped pan law).
        double expected = clip.Peak() * 0.6875;
        double singleDb = 20 * Math.Log10(single / expected);
        _output.WriteLine($"single press peak {single:F4} ({singleDb:+0.00;-0.00} dB from its clip's {expected:F4}); storm peak {storm:F4} ({20 * Math.Log10(storm):F2} dBFS), {fullScale} samples at full scale");
        Assert.Equal(0, fullScale);
        Assert.True(storm <= 0.9f, $"the storm stays under the limiter's ceiling ({storm:F4})");
        Assert.True(storm > single, "the storm is louder than one press");
        Assert.InRange(singleDb, -0.5, 0.5);
    }

    private static float Peak(float[] samples, int from, int to)
    {
        float peak = 0f;
        for (int i = Math.Max(0, from); i < to && i < samples.Length; i++)
        {
            peak = Math.Max(peak, Math.Abs(samples[i]));
        }

        return peak;
    }
}
