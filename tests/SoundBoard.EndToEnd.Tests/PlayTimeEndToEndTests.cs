/*
 * Drives one run of the game through the play-time break, using real clicks and keys, the game's
 * log and window pictures. A preferences file written before the start leaves 5 s of play; the log
 * tells when the break begins and ends, and pictures are taken before, during and after it. Most
 * checks wait until the game has quit, so they take no time from the run, and the preferences file
 * is read back last.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using SoundBoard.EndToEnd;
using SoundBoard.EndToEnd.Tests.BoardSound;
using SoundBoard.Testing.Media;
using Xunit.Abstractions;

namespace SoundBoard.EndToEnd.Tests;

/// <summary>
/// The play-time limit in the real window: a game started with 55 of its 60 s already played today fades to the
/// break a few seconds in, the break takes no taps, and the break screen's own gate ends it and starts the count
/// again, as the preferences file shows after quitting.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class PlayTimeEndToEndTests
{
    /// <summary>
    /// Positions are parts of the view's width and height: 1720 / 1920 puts this one at about
    /// 0.896. The corner below is where the break screen's plain colour is sampled.
    /// </summary>
    private static readonly (double U, double V) s_breakGrownUps = (0.5, (1920 - 200) / 1920.0);
    private static readonly (double U, double V) s_corner = (0.05, 0.3);

    private readonly WindowFixture _x;
    private readonly ITestOutputHelper _output;

    public PlayTimeEndToEndTests(WindowFixture x, ITestOutputHelper output)
    {
        _x = x;
        _output = output;
    }

    [Fact]
    public void A_limit_almost_used_up_before_a_restart_brings_the_break_which_only_the_gate_ends()
    {
        string folder = GameProcess.NewFolder("play-time");
        string data = Path.Combine(folder, "data");
        Directory.CreateDirectory(data);
        // A day count, the form play_day is stored in; the same number is expected back at the
        // end.
        int today = DateOnly.FromDateTime(DateTime.Now).DayNumber;
        // One minute is 60 s, so 55 s already played leaves 5 s. The file must be there before the
        // game starts.
        File.WriteAllText(Path.Combine(data, "preferences.json"), string.Create(CultureInfo.InvariantCulture,
            $"{{\n  \"play_limit_minutes\": 1,\n  \"played_seconds\": 55,\n  \"play_day\": {today}\n}}\n"));
        using var game = GameProcess.Start(_x.Display.Name, ["--scene", "board_0"], dataFolder: data);
        string window = game.WaitForWindow(_x.Xdo);
        var clock = Stopwatch.StartNew();
        var shots = new Screenshots(_x.Display.Name, Path.Combine(folder, "shots"));
        _output.WriteLine($"run in {folder}");
        _x.Xdo.Focus(window);
        (int w, int h) = _x.Xdo.Size(window);
        var view = new BoardView(_x.Xdo, window, w, h);
        // Long enough for the board to show, yet well inside the 5 s left before the break.
        Thread.Sleep(1500);
        PngImage board = shots.CaptureWindow(window, "board-before-the-break");

        game.WaitForLog("Play time is up", TimeSpan.FromSeconds(15));
        double breakAt = clock.Elapsed.TotalSeconds;
        // Lets the fade finish, so the picture shows the break screen alone.
        Thread.Sleep(2600);
        PngImage onBreak = shots.CaptureWindow(window, "break");
        // Counted before the taps, to be compared with the count after quitting: a tap that got
        // through to the sound button would add a log line.
        int presses = CountPresses(game.ReadLog());
        view.Click(BoardView.SoundButton);
        view.Click(BoardView.Settings);
        _x.Xdo.Key("Escape");
        Thread.Sleep(500);
        PngImage afterTaps = shots.CaptureWindow(window, "break-after-taps");

        view.Click(s_breakGrownUps);
        Thread.Sleep(400);
        // The click before this brings up the gate, whose ring has to be held down; a mere tap is
        // not what ends the break.
        view.Hold(BoardView.GateRing, TimeSpan.FromSeconds(3.6));
        game.WaitForLog("A grown-up ended the break", TimeSpan.FromSeconds(5));
        Thread.Sleep(300);
        PngImage after = shots.CaptureWindow(window, "board-after-the-gate");
        // The window is closed and the exit awaited before the preferences are read, so the file
        // holds what the game stored by its end.
        _x.Xdo.Close(window);
        Assert.Equal(0, game.WaitForExit());

        Assert.True(BoardView.ShowsSoundButton(board, out string before), $"the board shows before the break: {before}");
        // With 5 s left the break is due well before 12 s; had the stored 55 s been ignored, it
        // would take about 60 s.
        Assert.True(breakAt < 12, $"the break came {breakAt:F1} s in: the 55 s played before the restart counted");
        Pixels.AssertNear((0x2A, 0x33, 0x58), Pixels.At(onBreak, s_corner), "the break screen covers the board");
        Assert.False(BoardView.ShowsSoundButton(onBreak, out _), "the big button is under the break screen");
        // Up to half a percent of the pixels may differ: in a 540 x 960 window, fewer than 2592 of
        // 518400.
        Assert.True(PngImage.CountDifferent(onBreak, afterTaps) < onBreak.Width * onBreak.Height / 200, "taps and Escape leave the break as it was");
        Assert.Equal(presses, CountPresses(game.ReadLog()));
        Assert.True(BoardView.ShowsSoundButton(after, out string back), $"the board is back after the gate: {back}");

        using JsonDocument stored = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "preferences.json")));
        int played = stored.RootElement.GetProperty("played_seconds").GetInt32();
        // Continuing from 55 s would give 60 or more; a small number shows that the count began
        // again at the gate.
        Assert.InRange(played, 0, 5);
        Assert.Equal(today, stored.RootElement.GetProperty("play_day").GetInt32());
    }

    private static int CountPresses(string log)
    {
        int n = 0;
        foreach (string line in log.Split('\n'))
        {
            // A line adds at most one, however often the text occurs in it.
            n += line.Contains("Sound button 0:", StringComparison.Ordinal) ? 1 : 0;
        }

        return n;
    }
}
