using System.Diagnostics;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using SoundBoard.EndToEnd.Tests.BoardSound;
using SoundBoard.Testing.Media;
using Xunit.Abstractions;

namespace SoundBoard.EndToEnd.Tests.Release;

/// <summary>
/// The Windows download itself, run under Wine (Debian's wine64) in a fresh prefix on Xvfb, as the Linux one is
/// run: its window draws the board, a press is heard through the ALSA file device (Wine's ALSA driver plays into
/// it), taps with no hold each count, preferences and mute outlive a restart in the Windows data folder, the
/// close request ends it with 0, twenty starts in a row end cleanly, and a content check refuses broken content
/// with its finding in the log and on the terminal it was started from.
/// <para>
/// What this proves: the download holds all it needs (runtime, program, content, window library) and its
/// Windows-only code (the window messages it reads, the console it attaches to, the data folder, the desktop's
/// animation switch, the sound and window library's Windows back ends) works against Wine's implementation of
/// the Windows interfaces. What it does not: Windows' own loader and system libraries, SmartScreen and the
/// warning for an unsigned program, real graphics, sound and touch drivers, and display scaling.
/// </para>
/// </summary>
[Collection(WindowCollection.Name)]
public sealed partial class WindowsDownloadEndToEndTests : IClassFixture<WindowsDownload>
{
    private const string PressLine = "Sound button 0:";

    private readonly WindowsDownload _w;
    private readonly ITestOutputHelper _output;

    public WindowsDownloadEndToEndTests(WindowsDownload w, ITestOutputHelper output)
    {
        _w = w;
        _output = output;
        _output.WriteLine(w.Log);
    }

    [Fact]
    public void The_windows_download_draws_the_board_sounds_a_press_and_quits_with_0()
    {
        string folder = GameProcess.NewFolder("wine-press");
        using var audio = AudioCapture.Start(Path.Combine(folder, "audio"));
        var shots = new Screenshots(_w.Display.Name, Path.Combine(folder, "shots"));
        _output.WriteLine($"shots in {shots.Folder}");
        using (var game = _w.Start(environment: audio.Environment))
        {
            (string frame, string client) = WaitForBoard(game);
            PngImage board = shots.CaptureWindow(client, "wine-board");
            Assert.Equal((540, 960), (board.Width, board.Height));
            Assert.True(BoardView.ShowsSoundButton(board, out string seen), $"the sound button is not drawn: {seen}");

            // The still board's sound device rests (closed on a worker), so the press opens it again on the
            // window's thread: the way Windows' sound system sees most presses.
            Assert.True(audio.WaitForPause(TimeSpan.FromSeconds(15)), "the sound device of a still board stays open");

            new BoardView(_w.Xdo, client, board.Width, board.Height).Click(BoardView.SoundButton);
            game.WaitForLog(PressLine);
            Thread.Sleep(1500);
            var clock = Stopwatch.StartNew();
            _w.Xdo.Close(frame);
            Assert.Equal(0, game.WaitForExit());
            _output.WriteLine($"closed {clock.Elapsed.TotalSeconds:F2} s after the close request");
            Assert.DoesNotContain(" error ", game.ReadLog(), StringComparison.Ordinal);
        }

        float[] heard = SoundMeasure.SumChannels(audio.Finish(TimeSpan.FromSeconds(10)), AudioCapture.Channels);
        Assert.True(SoundMeasure.FirstAbove(heard, 0.01f) >= 0, "the press reached no sound device");
    }

    [Fact]
    public void Ten_taps_with_no_hold_each_sound()
    {
        string folder = GameProcess.NewFolder("wine-taps");
        using var audio = AudioCapture.Start(Path.Combine(folder, "audio"));
        int presses;
        using (var game = _w.Start(environment: audio.Environment))
        {
            (string frame, string client) = WaitForBoard(game);
            (int x, int y) = LetterboxedView.Pixel(540, 960, BoardView.SoundButton.U, BoardView.SoundButton.V);
            _w.Xdo.MoveMouse(client, x, y);
            Thread.Sleep(300);

            // Press and release in one request each time: both reach Wine in the same read, inside one frame.
            X11.Taps(_w.Display.Name, 10, TimeSpan.FromMilliseconds(150));
            Thread.Sleep(800);
            presses = game.ReadLog().Split('\n').Count(l => l.Contains(PressLine, StringComparison.Ordinal));
            _output.WriteLine($"{presses} of 10 zero-hold taps pressed the button");
            _w.Xdo.Close(frame);
            Assert.Equal(0, game.WaitForExit());
        }

        Assert.Equal(10, presses);
        float[] heard = SoundMeasure.SumChannels(audio.Finish(TimeSpan.FromSeconds(10)), AudioCapture.Channels);
        Assert.True(SoundMeasure.FirstAbove(heard, 0.01f) >= 0, "the taps reached no sound device");
    }

    [Fact]
    public void Preferences_and_mute_outlive_a_restart_in_the_windows_data_folder()
    {
        string data = Path.Combine(_w.Prefix.LocalAppData, "SoundBoard");
        if (Directory.Exists(data))
        {
            Directory.Delete(data, recursive: true);
        }

        var shots = new Screenshots(_w.Display.Name, GameProcess.NewFolder("wine-restart"));
        using (var game = _w.Start(ownDataFolder: true))
        {
            (string frame, string client) = WaitForBoard(game);
            var view = new BoardView(_w.Xdo, client, 540, 960);
            view.Click(BoardView.SoundButton);
            game.WaitForLog(PressLine);
            view.Click(BoardView.Mute);
            Thread.Sleep(500);
            Assert.True(BoardView.SpeakerBlue(shots.CaptureWindow(client, "muted")) < 100, "the speaker is not grey after the click");
            _w.Xdo.Close(frame);
            Assert.Equal(0, game.WaitForExit());
        }

        JsonNode stored = JsonNode.Parse(File.ReadAllText(Path.Combine(data, "preferences.json")))!;
        _output.WriteLine(stored.ToJsonString());
        Assert.Equal(1, (int)stored["sound_muted"]!);
        Assert.Equal(1, (int)stored["press_count"]!);

        using (var again = _w.Start(ownDataFolder: true))
        {
            (string frame, string client) = WaitForBoard(again);
            PngImage board = shots.CaptureWindow(client, "restarted");
            Assert.True(BoardView.SpeakerBlue(board) < BoardView.SpeakerArea(board) / 50, "mute was not kept across the restart");
            _w.Xdo.Close(frame);
            Assert.Equal(0, again.WaitForExit());
            Assert.Equal(2, again.ReadLog().Split('\n').Count(l => l.Contains("Content checked", StringComparison.Ordinal)));
        }
    }

    [Fact]
    public void A_check_of_broken_content_is_refused_on_the_terminal_and_in_the_log()
    {
        // A copy of the download whose first board names a template that is not there.
        string copy = Path.Combine(GameProcess.NewFolder("wine-broken"), "SoundBoard");
        foreach (string file in Directory.EnumerateFiles(_w.Folder, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(copy, Path.GetRelativePath(_w.Folder, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }

        string scene = Path.Combine(copy, "content", "scenes", "board_0.json");
        File.WriteAllText(scene, File.ReadAllText(scene).Replace("\"board\"", "\"no_such_board\"", StringComparison.Ordinal));
        const string finding = "template: template 'no_such_board' does not exist";

        // On the fixture's display although it opens no window: Wine's desktop process, which the prefix's later
        // programs share, starts with the first program of a session and keeps that program's display.
        using var check = GameProcess.StartUnderWine(_w.Prefix, Path.Combine(copy, "SoundBoard.exe"), _w.Display.Name, ["--check"], terminal: true);
        Assert.Equal(1, check.WaitForExit(TimeSpan.FromSeconds(60)));
        _output.WriteLine($"terminal:\n{check.StdOut}\nlog:\n{check.ReadLog()}");
        foreach (string shown in new[] { TerminalText(check.StdOut), check.ReadLog() })
        {
            Assert.Contains("scenes/board_0.json:", shown, StringComparison.Ordinal);
            Assert.Contains(finding, shown, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// The desktop's "show animations" switch, as Windows keeps it in the user's UserPreferencesMask (byte 4, bit
    /// 0x02: client-area animation, which Wine reads too): off, the game starts with less motion and says so.
    /// </summary>
    [Theory]
    [InlineData("3000028010000000", true)]
    [InlineData("3000028012000000", false)]
    public void The_desktops_animation_switch_is_followed(string mask, bool less)
    {
        _w.Prefix.SetValue(@"HKCU\Control Panel\Desktop", "UserPreferencesMask", "REG_BINARY", mask);
        try
        {
            using var game = _w.Start();
            (string frame, _) = WaitForBoard(game);
            _w.Xdo.Close(frame);
            int exit = game.WaitForExit();
            Assert.True(exit == 0, $"exit {exit}\nstdout:\n{game.StdOut}\nstderr:\n{game.StdErr}");
            Assert.Equal(less, game.ReadLog().Contains("Reduced motion is on: the desktop asks for less animation.", StringComparison.Ordinal));
        }
        finally
        {
            _w.Prefix.SetValue(@"HKCU\Control Panel\Desktop", "UserPreferencesMask", "REG_BINARY", "3000028012000000");
        }
    }

    /// <summary>
    /// Twenty starts (or as many as SOUNDBOARD_WINE_STARTS says, for a longer run by hand), each past the frame
    /// where the memory trim collects what start-up left (about frame 60), then closed: every one must end with 0,
    /// with the runtime's default settings. Each start runs on one core (a different one each time): a close
    /// that raced a system library's thread out of its unloaded code died in about 1 of 10 starts on one core,
    /// against 1 of 40 or fewer spread over all of them.
    /// </summary>
    [Fact]
    public void Starts_in_a_row_end_cleanly()
    {
        string? asked = Environment.GetEnvironmentVariable("SOUNDBOARD_WINE_STARTS");
        int starts = string.IsNullOrEmpty(asked) ? 20 : int.Parse(asked, System.Globalization.CultureInfo.InvariantCulture);
        var ends = new List<string>();
        for (int i = 0; i < starts; i++)
        {
            using var game = _w.Start(core: i);
            (string frame, _) = WaitForBoard(game, settle: TimeSpan.FromSeconds(2.5));
            bool alive = !game.HasExited;
            if (alive)
            {
                _w.Xdo.Close(frame);
            }

            int exit = game.WaitForExit();
            ends.Add($"start {i + 1}: {(alive ? "closed" : "died")}, exit {exit}");
            Assert.True(alive && exit == 0, $"{string.Join('\n', ends)}\nstderr:\n{game.StdErr}\nlog:\n{game.ReadLog()}");
        }

        _output.WriteLine(string.Join('\n', ends));
        _output.WriteLine($"{ends.Count} of {starts} starts reached the board and ended with 0");
    }

    /// <summary>
    /// What a terminal showed, as one line: Wine's console draws with escape sequences (the cursor hidden while it
    /// writes) and breaks lines at the terminal's width.
    /// </summary>
    private static string TerminalText(string shown) => TerminalControls().Replace(shown, "").Replace("\r", "", StringComparison.Ordinal).Replace("\n", "", StringComparison.Ordinal);

    [GeneratedRegex(@"\x1b\[[0-9;?]*[A-Za-z]")]
    private static partial Regex TerminalControls();

    /// <summary>Waits for the window and for the board's opening reveal to end; returns Wine's frame and the game's own client window.</summary>
    private (string Frame, string Client) WaitForBoard(GameProcess game, TimeSpan? settle = null)
    {
        string frame = game.WaitForWindow(_w.Xdo, TimeSpan.FromSeconds(60));
        string client = WinePrefix.ClientArea(_w.Display.Name, frame);
        game.WaitForLog("Content checked", TimeSpan.FromSeconds(30));
        Thread.Sleep(settle ?? TimeSpan.FromSeconds(1.8));
        return (frame, client);
    }
}
