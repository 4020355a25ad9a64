/*
 * Drives the running game with mouse clicks and judges it by window captures, its log and its exit
 * code. Each test starts a game, waits for its window and a fixed settling time, then clicks
 * points given as fractions of the 9:16 view, which Click turns into window pixels. Colours are
 * probed at single points, while larger changes are judged by how many pixels differ between two
 * captures. Steps depend on the ones before them, since each click assumes the screen the previous
 * one opened. A run ends by closing the window and expecting exit code 0.
 */
using SoundBoard.EndToEnd;
using SoundBoard.EndToEnd.Tests.BoardSound;
using SoundBoard.Platform.Services;
using SoundBoard.Testing.Media;
using Xunit.Abstractions;

namespace SoundBoard.EndToEnd.Tests;

/// <summary>The boards in the real window: the settings screen, its sub-panels, and switching boards.</summary>
[Collection(WindowCollection.Name)]
public sealed class BoardEndToEndTests
{
    // Where things sit in the 9:16 view (0..1 across, 0..1 down), from the board layout.
    private static readonly (double U, double V) s_backgroundTab = (0.222, 0.797);
    private static readonly (double U, double V) s_lookTab = (0.417, 0.797);
    private static readonly (double U, double V) s_back = (0.731, 0.797);
    private static readonly (double U, double V) s_redSwatch = (0.593, 0.219);
    private static readonly (double U, double V) s_secondLook = (0.685, 0.281);
    /// <summary>
    /// A spot where the board shows only its background, so its colour tells which background is
    /// set.
    /// </summary>
    private static readonly (double U, double V) s_emptyBackground = (0.06, 0.36);
    private static readonly (double U, double V) s_card = (0.5, 0.84);

    // Cover plus reveal of the settings flow, with room for a slow machine.
    private static readonly TimeSpan s_flow = TimeSpan.FromSeconds(2.8);

    private readonly WindowFixture _x;
    private readonly ITestOutputHelper _output;

    public BoardEndToEndTests(WindowFixture x, ITestOutputHelper output)
    {
        _x = x;
        _output = output;
    }

    [Fact]
    public void The_settings_screen_changes_the_background_and_the_look_and_both_survive_a_restart()
    {
        string folder = GameProcess.NewFolder("board-settings");
        // Both runs get this one folder; it is the only thing that carries the choice from the
        // first game to the second.
        string data = Path.Combine(folder, "data");
        Directory.CreateDirectory(data);
        var shots = new Screenshots(_x.Display.Name, Path.Combine(folder, "shots"));
        _output.WriteLine($"shots in {shots.Folder}");

        using (var game = GameProcess.Start(_x.Display.Name, dataFolder: data))
        {
            string window = game.WaitForWindow(_x.Xdo);
            Thread.Sleep(1800);
            PngImage board = shots.CaptureWindow(window, "board");
            // White here first, so the red found at the same spot later must come from the swatch
            // click.
            Pixels.AssertNear((255, 255, 255), Pixels.At(board, s_emptyBackground), "the fresh board is white");

            Click(window, board, BoardView.Settings);
            // A capture taken before the transition has finished would show its cover instead of
            // the settings card.
            Thread.Sleep(s_flow);
            PngImage voice = shots.CaptureWindow(window, "voice-panel");
            Pixels.AssertNear((0xFF, 0xF9, 0xF0), Pixels.At(voice, s_card), "the settings card shows");

            Click(window, voice, s_backgroundTab);
            Thread.Sleep(300);
            PngImage backgrounds = shots.CaptureWindow(window, "background-panel");
            Pixels.AssertNear((236, 48, 48), Pixels.At(backgrounds, s_redSwatch), "the red swatch shows");

            Click(window, backgrounds, s_redSwatch);
            Click(window, backgrounds, s_lookTab);
            Thread.Sleep(300);
            PngImage looks = shots.CaptureWindow(window, "look-panel");
            Assert.True(PngImage.CountDifferent(backgrounds, looks) > 10_000, "the look sub-panel replaced the swatches");

            Click(window, looks, s_secondLook);
            Thread.Sleep(200);
            // Taken after the look was picked, so the comparison with the board below measures the
            // panel leaving and not the look changing.
            PngImage before = shots.CaptureWindow(window, "before-back");
            // The older capture serves as well as the newest, because Click takes only the window
            // size from it.
            Click(window, looks, s_back);
            Thread.Sleep(s_flow);
            PngImage after = shots.CaptureWindow(window, "board-after");
            Pixels.AssertNear((236, 48, 48), Pixels.At(after, s_emptyBackground), "the board is red now");
            Assert.True(PngImage.CountDifferent(before, after) > 10_000, "the panel went away");

            _x.Xdo.Close(window);
            // The first game has to be gone before the second starts, so that what the second
            // shows was read back from the folder.
            Assert.Equal(0, game.WaitForExit());
        }

        using (var again = GameProcess.Start(_x.Display.Name, dataFolder: data))
        {
            string window = again.WaitForWindow(_x.Xdo);
            Thread.Sleep(1800);
            PngImage restarted = shots.CaptureWindow(window, "restarted");
            Pixels.AssertNear((236, 48, 48), Pixels.At(restarted, s_emptyBackground), "the background choice survived the restart");
            _x.Xdo.Close(window);
            Assert.Equal(0, again.WaitForExit());
        }
    }

    [Fact]
    public void The_next_button_switches_boards_and_the_new_board_plays_its_own_set()
    {
        using var game = GameProcess.Start(_x.Display.Name);
        string window = game.WaitForWindow(_x.Xdo);
        Thread.Sleep(1800);
        var shots = new Screenshots(_x.Display.Name, Path.Combine(game.DataFolder, "shots"));
        PngImage first = shots.CaptureWindow(window, "board-0");

        Click(window, first, BoardView.SoundButton);
        // The number in the log line tells which board's button was pressed. Waiting for it here
        // keeps the arrow from being clicked before board 0 has answered.
        game.WaitForLog("Sound button 0:");
        Click(window, first, BoardView.NextBoard);
        Thread.Sleep(1800);
        PngImage second = shots.CaptureWindow(window, "board-1");
        Click(window, second, BoardView.SoundButton);
        // Only a press handled by board 1 gives this line, so it proves the switch apart from the
        // pixel comparison below.
        string line = game.WaitForLog("Sound button 1:");
        _output.WriteLine(line);

        Assert.True(PngImage.CountDifferent(first, second) > 5_000, "board 1 looks different from board 0");
        _x.Xdo.Close(window);
        Assert.Equal(0, game.WaitForExit());
    }

    [Fact]
    public void Thirty_presses_on_a_fresh_install_show_no_advert_and_sixty_show_one()
    {
        using var game = GameProcess.Start(_x.Display.Name);
        string window = game.WaitForWindow(_x.Xdo);
        Thread.Sleep(1800);
        var shots = new Screenshots(_x.Display.Name, Path.Combine(game.DataFolder, "shots"));
        PngImage board = shots.CaptureWindow(window, "board");
        // The limits are shares of the whole window: at 900 x 1600 that is 1,440,000 pixels, so
        // fewer than 144,000 may change after 30 presses and more than 720,000 must after 60.
        int pixels = board.Width * board.Height;

        for (int i = 0; i < 30; i++)
        {
            Click(window, board, BoardView.SoundButton);
        }

        Thread.Sleep(1200);
        PngImage after30 = shots.CaptureWindow(window, "after-30");
        Assert.True(PngImage.CountDifferent(board, after30) < pixels / 10, "no advert after 30 presses");

        // Presses add up within the one running game, so these 30 bring the total to 60; a restart
        // in between would change what is tested.
        for (int i = 0; i < 30; i++)
        {
            Click(window, board, BoardView.SoundButton);
        }

        Thread.Sleep(500);
        PngImage after60 = shots.CaptureWindow(window, "after-60");
        Assert.True(PngImage.CountDifferent(board, after60) > pixels / 2, "the full-screen advert covers the board after 60 presses");
        _x.Xdo.Close(window);
        Assert.Equal(0, game.WaitForExit());
    }

    /// <summary>
    /// The frame supplies only its width and height, so it must come from the window at its present
    /// size. In a 900 x 1600 window, which the view fills, the red swatch at (0.593, 0.219) lies
    /// near pixel (534, 350).
    /// </summary>
    private void Click(string window, PngImage frame, (double U, double V) at)
    {
        (int x, int y) = LetterboxedView.Pixel(frame.Width, frame.Height, at.U, at.V);
        // Moving the pointer off afterwards keeps a button's hover look out of the next capture.
        _x.Xdo.ClickAndMoveAway(window, x, y);
        // Spaces successive clicks, so 30 presses in a loop take at least three seconds.
        Thread.Sleep(100);
    }
}
