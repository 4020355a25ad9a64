using System.Diagnostics;
using SoundBoard.EndToEnd;
using SoundBoard.EndToEnd.Tests.BoardSound;
using SoundBoard.Testing;
using SoundBoard.Testing.Media;
using Xunit.Abstractions;

namespace SoundBoard.EndToEnd.Tests;

/// <summary>
/// The board's own controls in the real window, heard through the sound device: the speaker button and M silence
/// everything and bring it back, the time badge says when time stands still or runs slow, and the next-board
/// arrow's click sounds in full although its board goes.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class BoardControlsEndToEndTests
{
    private static readonly (double U, double V) s_timeBadge = (0.1, 0.237);

    private readonly WindowFixture _x;
    private readonly ITestOutputHelper _output;

    public BoardControlsEndToEndTests(WindowFixture x, ITestOutputHelper output)
    {
        _x = x;
        _output = output;
    }

    [Fact]
    public void Mute_silences_the_board_the_badge_shows_the_time_scale_and_the_arrows_click_is_whole()
    {
        SoundReport clickFile = SoundMeasure.Measure(WavAudio.Read(Path.Combine(RepoPaths.AppContent, "sounds", "click.wav")));
        string folder = GameProcess.NewFolder("board-controls");
        using var audio = AudioCapture.Start(Path.Combine(folder, "audio"));
        var shots = new Screenshots(_x.Display.Name, Path.Combine(folder, "shots"));
        _output.WriteLine($"run in {folder}");
        ControlsRun run = PressTheControls(audio, shots);

        AssertHeardAsPressed(audio, run, clickFile);
        AssertSpeakerShowsMute(run);
        AssertTimeBadge(run);
    }

    /// <summary>
    /// Presses the sound button before, during and after mute (M, then the speaker button), steps through pause,
    /// slow and normal time (Q, W, E), and ends on the next-board arrow; each state is photographed.
    /// </summary>
    private ControlsRun PressTheControls(AudioCapture audio, Screenshots shots)
    {
        var clock = Stopwatch.StartNew();
        var presses = new List<double>();
        using var game = GameProcess.Start(_x.Display.Name, ["--scene", "board_0"], environment: audio.Environment);
        string window = game.WaitForWindow(_x.Xdo);
        Thread.Sleep(1800);
        _x.Xdo.Focus(window);
        PngImage normal = shots.CaptureWindow(window, "board");
        var view = new BoardView(_x.Xdo, window, normal.Width, normal.Height);

        // Heard, then muted by M and not heard, then back by the speaker button and heard again.
        presses.Add(view.Press(BoardView.SoundButton, clock));
        Thread.Sleep(1500);
        _x.Xdo.Key("m");
        Thread.Sleep(200);
        PngImage muted = shots.CaptureWindow(window, "muted");
        presses.Add(view.Press(BoardView.SoundButton, clock));
        Thread.Sleep(1500);
        view.Click(BoardView.Mute);
        Thread.Sleep(200);
        PngImage unmuted = shots.CaptureWindow(window, "unmuted");
        presses.Add(view.Press(BoardView.SoundButton, clock));
        Thread.Sleep(1500);

        _x.Xdo.Key("q");
        Thread.Sleep(200);
        PngImage paused = shots.CaptureWindow(window, "paused");
        _x.Xdo.Key("w");
        Thread.Sleep(200);
        PngImage slow = shots.CaptureWindow(window, "slow");
        _x.Xdo.Key("e");
        Thread.Sleep(200);
        PngImage resumed = shots.CaptureWindow(window, "resumed");

        double arrow = view.Press(BoardView.NextBoard, clock);
        Thread.Sleep(1500);
        shots.CaptureWindow(window, "next-board");
        _x.Xdo.Close(window);
        Assert.Equal(0, game.WaitForExit());
        Assert.Equal(3, game.ReadLog().Split('\n').Count(l => l.Contains("Sound button 0:", StringComparison.Ordinal)));
        return new ControlsRun(presses, arrow, normal, muted, unmuted, paused, slow, resumed);
    }

    /// <summary>
    /// The capture lined up on the first press's onset: heard before mute and after it, silent while muted, and
    /// the arrow's click played out although its board goes.
    /// </summary>
    private void AssertHeardAsPressed(AudioCapture audio, ControlsRun run, SoundReport clickFile)
    {
        float[] captured = SoundMeasure.SumChannels(audio.Finish(TimeSpan.FromSeconds(10)), AudioCapture.Channels);
        const int rate = AudioCapture.SampleRate;
        int firstOnset = SoundMeasure.FirstAbove(captured, 0.01f);
        Assert.True(firstOnset >= 0, "nothing at all reached the sound device");
        double shift = (firstOnset / (double)rate) - run.Presses[0];
        SoundReport[] heard = [.. run.Presses.Select(p => SoundMeasure.Measure(captured, rate, AudioCapture.SampleAt(p + shift - 0.1), AudioCapture.SampleAt(p + shift + 1.3)))];
        SoundReport click = SoundMeasure.Measure(captured, rate, AudioCapture.SampleAt(run.Arrow + shift - 0.1), AudioCapture.SampleAt(run.Arrow + shift + 1.0));
        _output.WriteLine($"before mute: {heard[0]}\nmuted: {heard[1]}\nunmuted: {heard[2]}\nclick.wav: {clickFile}\narrow's click: {click}");

        Assert.True(heard[0].Peak > 0.05, $"the first press is heard ({heard[0]})");
        Assert.True(heard[1].Peak < 0.001, $"nothing is heard while muted ({heard[1]})");
        Assert.True(heard[2].Peak > 0.05, $"the press after unmuting is heard ({heard[2]})");
        Assert.True(click.DurationSeconds >= 0.8 * clickFile.DurationSeconds,
            $"the arrow's click lasts {click.DurationSeconds:F3} s of its {clickFile.DurationSeconds:F3} s");
    }

    // The speaker shows its state: blue with waves, grey crossed out.
    private void AssertSpeakerShowsMute(ControlsRun run)
    {
        int area = BoardView.SpeakerArea(run.Normal);
        (int onBlue, int mutedBlue, int unmutedBlue) = (BoardView.SpeakerBlue(run.Normal), BoardView.SpeakerBlue(run.Muted), BoardView.SpeakerBlue(run.Unmuted));
        _output.WriteLine($"blue pixels of the speaker: on {onBlue}, muted {mutedBlue}, on again {unmutedBlue} of {area}");
        Assert.True(onBlue > area / 3 && unmutedBlue > area / 3, "the speaker is blue while the sound is on");
        Assert.True(mutedBlue < area / 50, "the speaker is grey while muted");
    }

    // The badge: a dark pill while paused or slow, the white board behind it at normal speed.
    private static void AssertTimeBadge(ControlsRun run)
    {
        Assert.True(IsWhite(Pixels.At(run.Normal, s_timeBadge)) && IsWhite(Pixels.At(run.Resumed, s_timeBadge)), "no badge at normal speed");
        Assert.True(Pixels.At(run.Paused, s_timeBadge).R < 80 && Pixels.At(run.Slow, s_timeBadge).R < 80, "a dark badge while paused and while slow");
        Assert.True(PngImage.CountDifferent(run.Paused, run.Slow) > 100, "the badge's word changes from Paused to Slow");
    }

    private static bool IsWhite((byte R, byte G, byte B) p) => p.R > 240 && p.G > 240 && p.B > 240;

    /// <summary>When each press was made (seconds on the test's clock) and the window in each state.</summary>
    private sealed record ControlsRun(List<double> Presses, double Arrow, PngImage Normal, PngImage Muted, PngImage Unmuted, PngImage Paused,
        PngImage Slow, PngImage Resumed);
}
