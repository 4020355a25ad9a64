using System.Diagnostics;
using SoundBoard.EndToEnd;
using SoundBoard.EndToEnd.Tests.BoardSound;
using SoundBoard.Testing.Media;
using Xunit.Abstractions;

namespace SoundBoard.EndToEnd.Tests;

/// <summary>
/// The microphone button in the real window: a tone goes in through the capture device while the button is
/// held, and what reaches the sound device after the release is that tone at the voice effect's pitch, for as
/// long as the hold lasted divided by the pitch. Nothing of it lands in the data folder.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class MicrophoneEndToEndTests
{
    private const double ToneHz = 440;
    private const double HoldSeconds = 2.5;

    // The microphone button beside the big one (1080 x 1920 reference pixels).
    private static readonly (double U, double V) s_micButton = (955 / 1080.0, 1360 / 1920.0);
    private static readonly TimeSpan s_flow = TimeSpan.FromSeconds(2.8);

    private readonly WindowFixture _x;
    private readonly ITestOutputHelper _output;

    public MicrophoneEndToEndTests(WindowFixture x, ITestOutputHelper output)
    {
        _x = x;
        _output = output;
    }

    [Theory]
    [InlineData(1, 1.5)]
    [InlineData(3, 0.5)]
    public void A_held_tone_comes_back_at_the_effects_pitch_for_the_held_time_over_the_pitch(int effect, double pitch)
    {
        string folder = GameProcess.NewFolder($"mic-effect{effect}");
        string data = Path.Combine(folder, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "preferences.json"), "{\n  \"microphone_mode\": 1\n}\n");
        using var feed = MicrophoneFeed.Start(Path.Combine(folder, "mic.pipe"), ToneHz);
        using var audio = AudioCapture.Start(Path.Combine(folder, "audio"), feed.PipePath);
        var shots = new Screenshots(_x.Display.Name, Path.Combine(folder, "shots"));
        _output.WriteLine($"run in {folder}");
        var clock = Stopwatch.StartNew();
        double settingsPress;
        double down;
        double up;
        using (var game = GameProcess.Start(_x.Display.Name, ["--scene", "board_0"], dataFolder: data, environment: audio.Environment))
        {
            string window = game.WaitForWindow(_x.Xdo);
            Thread.Sleep(1800);
            PngImage start = shots.CaptureWindow(window, "board");
            var view = new BoardView(_x.Xdo, window, start.Width, start.Height);

            settingsPress = clock.Elapsed.TotalSeconds;
            view.Click(BoardView.Settings);
            Thread.Sleep(s_flow);
            view.Click(BoardView.EffectButton(effect));
            Thread.Sleep(s_flow);

            (int mx, int my) = view.Point(s_micButton.U, s_micButton.V);
            _x.Xdo.MoveMouse(window, mx, my);
            Thread.Sleep(150);
            down = clock.Elapsed.TotalSeconds;
            _x.Xdo.Run("mousedown", "1");
            Thread.Sleep(TimeSpan.FromSeconds(HoldSeconds / 2));
            PngImage recording = shots.CaptureWindow(window, "recording");
            Thread.Sleep(TimeSpan.FromSeconds(HoldSeconds / 2));
            up = clock.Elapsed.TotalSeconds;
            _x.Xdo.Run("mouseup", "1");
            game.WaitForLog("A recording was made");
            Thread.Sleep(TimeSpan.FromSeconds((HoldSeconds / pitch) + 1.0));
            _x.Xdo.Close(window);
            Assert.Equal(0, game.WaitForExit());

            // While it records, the button turns red.
            (byte r, byte g, byte b, _) = recording[mx, my + (view.Height / 40)];
            Assert.True(r > 180 && g < 140 && b < 160, $"the microphone button is red while it records (#{r:X2}{g:X2}{b:X2})");
        }

        float[] captured = SoundMeasure.SumChannels(audio.Finish(TimeSpan.FromSeconds(10)), AudioCapture.Channels);
        const int rate = AudioCapture.SampleRate;

        // The capture has its own clock; the settings button's click is the first sound, which ties the two.
        int firstOnset = SoundMeasure.FirstAbove(captured, 0.01f);
        Assert.True(firstOnset >= 0, "nothing at all reached the sound device");
        double shift = (firstOnset / (double)rate) - settingsPress;
        SoundReport answer = SoundMeasure.Measure(captured, rate, (int)((up + shift - 0.05) * rate));
        double held = up - down;
        _output.WriteLine($"held {held:F3} s, tone taken {feed.SecondsTaken:F3} s; answer: {answer}");

        Assert.True(answer.Peak > 0.05, $"nothing was said back (peak {answer.Peak:F3})");
        Assert.True(Math.Abs(answer.DominantHz - (ToneHz * pitch)) <= 0.02 * ToneHz * pitch,
            $"said back at {answer.DominantHz:F1} Hz, the tone at pitch {pitch} is {ToneHz * pitch:F1} Hz");
        Assert.True(Math.Abs(answer.DurationSeconds - (held / pitch)) <= 0.1 * held / pitch,
            $"said back for {answer.DurationSeconds:F3} s, the hold over the pitch is {held / pitch:F3} s");

        // Only the preferences, the log and the content check's record are kept; the log names the recording's
        // length and nothing more.
        string[] kept = [.. Directory.EnumerateFileSystemEntries(data).Select(Path.GetFileName).Order()!];
        Assert.Equal(["content-check.txt", "preferences.json", "soundboard.log"], kept.Where(f => !f!.StartsWith("asound", StringComparison.Ordinal) && f != "preferences.lock"));
    }

    [Fact]
    public void In_the_automatic_mode_speech_is_answered_once_it_ends_and_quiet_is_not()
    {
        const double spoken = 1.2;
        string folder = GameProcess.NewFolder("mic-automatic");
        string data = Path.Combine(folder, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "preferences.json"), "{\n  \"microphone_mode\": 2\n}\n");
        using var feed = MicrophoneFeed.Start(Path.Combine(folder, "mic.pipe"), ToneHz, amplitude: 0f);
        using var audio = AudioCapture.Start(Path.Combine(folder, "audio"), feed.PipePath);
        _output.WriteLine($"run in {folder}");
        double fed;
        using (var game = GameProcess.Start(_x.Display.Name, ["--scene", "board_0"], dataFolder: data, environment: audio.Environment))
        {
            string window = game.WaitForWindow(_x.Xdo);
            Thread.Sleep(2500);
            Assert.DoesNotContain("A recording was made", game.ReadLog(), StringComparison.Ordinal);

            // The capture started with the game's device; the tone's place in it is the feed's own count.
            fed = feed.SecondsTaken;
            feed.Amplitude = 0.3f;
            Thread.Sleep(TimeSpan.FromSeconds(spoken));
            feed.Amplitude = 0f;
            game.WaitForLog("A recording was made");
            Thread.Sleep(TimeSpan.FromSeconds(spoken + 2.5));
            _x.Xdo.Close(window);
            Assert.Equal(0, game.WaitForExit());
            Assert.Single(game.ReadLog().Split('\n'), l => l.Contains("A recording was made", StringComparison.Ordinal));
        }

        float[] captured = SoundMeasure.SumChannels(audio.Finish(TimeSpan.FromSeconds(10)), AudioCapture.Channels);
        SoundReport answer = SoundMeasure.Measure(captured, AudioCapture.SampleRate);
        _output.WriteLine($"tone fed from {fed:F3} s of the feed for {spoken} s; answer: {answer}");

        // The answer begins after the 0.8 s of quiet that ends the speech, at the tone's own pitch (effect 0). The
        // output opens before the microphone, so a moment of the feed is at least that late in the capture.
        Assert.True(answer.Peak > 0.05, $"nothing was said back (peak {answer.Peak:F3})");
        Assert.True(answer.OnsetSeconds >= fed + spoken + 0.8 - 0.05, $"the answer began at {answer.OnsetSeconds:F3} s, before the speech had ended in quiet");
        Assert.True(Math.Abs(answer.DominantHz - ToneHz) <= 0.02 * ToneHz, $"said back at {answer.DominantHz:F1} Hz");
        Assert.True(Math.Abs(answer.DurationSeconds - spoken) <= 0.15 * spoken, $"said back for {answer.DurationSeconds:F3} s of {spoken} s spoken");
    }
}
