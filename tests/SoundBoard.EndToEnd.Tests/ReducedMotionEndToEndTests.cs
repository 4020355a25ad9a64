using SoundBoard.EndToEnd;
using SoundBoard.EndToEnd.Tests.BoardSound;
using SoundBoard.Testing.Media;
using Xunit.Abstractions;

namespace SoundBoard.EndToEnd.Tests;

/// <summary>
/// Less motion in the real window: the whole settings flow (the gear's cover, the settings screen uncovered, Back's
/// cover and the board uncovered) takes half as long. Pixels are read from the X server as they are drawn, one in
/// the middle of each tile of the cover, and each half runs from the tap's release to the last change (the last
/// tile gone). A single point would time only its own tile (one at the edge goes early), a point off a tile's
/// middle is left by a shrinking tile before its animation ends where a fading one holds it to the end, and the
/// first change would miss that a growing tile shows later than a fading one. Points that change by themselves
/// while the screen is still are left out.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ReducedMotionEndToEndTests
{
    // The board's cover: 9 square tiles across the 1080-unit view, 17 rows centred on it.
    private const int TileColumns = 9;
    private const int TileRows = 17;
    private const double TileSide = 1080.0 / TileColumns;

    private static readonly (double U, double V) s_back = ((540 + 250) / 1080.0, (1920 - 390) / 1920.0);

    private readonly WindowFixture _x;
    private readonly ITestOutputHelper _output;

    public ReducedMotionEndToEndTests(WindowFixture x, ITestOutputHelper output)
    {
        _x = x;
        _output = output;
    }

    [Fact]
    public void Less_motion_halves_the_whole_settings_flow_in_the_window()
    {
        (double fullOpen, double fullClose) = SettingsFlow(reduced: false);
        (double calmOpen, double calmClose) = SettingsFlow(reduced: true);
        double ratio = (calmOpen + calmClose) / (fullOpen + fullClose);
        _output.WriteLine($"full motion: open {fullOpen:F3} s, close {fullClose:F3} s; less motion: open {calmOpen:F3} s, close {calmClose:F3} s; ratio {ratio:F3}");
        Assert.InRange(ratio, 0.45, 0.55);
    }

    private (double Open, double Close) SettingsFlow(bool reduced)
    {
        string[] args = reduced ? ["--scene", "board_0", "--seed", "3", "--reduced-motion"] : ["--scene", "board_0", "--seed", "3"];
        using var game = GameProcess.Start(_x.Display.Name, args);
        string window = game.WaitForWindow(_x.Xdo);
        var shots = new Screenshots(_x.Display.Name, Path.Combine(game.DataFolder, "shots"));
        _output.WriteLine($"shots in {shots.Folder}");
        Thread.Sleep(2000);
        _x.Xdo.Focus(window);
        (int w, int h) = _x.Xdo.Size(window);
        var view = new BoardView(_x.Xdo, window, w, h);
        var points = new List<(int X, int Y)>();
        for (int column = 0; column < TileColumns; column++)
        {
            for (int row = 1; row < TileRows - 1; row++)
            {
                // The middle of each tile: the last of it to go as it shrinks. The tapped buttons light up under
                // the pointer before anything else happens, so they are left out.
                (double U, double V) at = ((column + 0.5) / TileColumns, 0.5 + ((row - (TileRows / 2)) * TileSide / 1920.0));
                if (!Near(at, BoardView.Settings) && !Near(at, s_back))
                {
                    points.Add(view.Point(at.U, at.V));
                }
            }
        }

        double open;
        double close;
        PngImage settings;
        using (var watch = PixelWatch.Start(_x.Display.Name, window, points))
        {
            Thread.Sleep(1000);
            double opened = Tap(view, window, BoardView.Settings, watch);
            Thread.Sleep(4000);
            settings = shots.CaptureWindow(window, reduced ? "settings-less-motion" : "settings");
            double closed = Tap(view, window, s_back, watch);
            Thread.Sleep(4000);
            HashSet<int> moving = watch.ChangedPoints(opened - 0.8, opened);
            moving.UnionWith(watch.ChangedPoints(closed - 0.8, closed));
            moving.UnionWith(watch.ChangedPoints(watch.Now - 0.8, watch.Now));
            (double opening, double opens) = watch.ChangesBetween(opened, closed, moving);
            (double closing, double closes) = watch.ChangesBetween(closed, watch.Now, moving);
            _output.WriteLine($"{(reduced ? "less" : "full")} motion: {points.Count - moving.Count} of {points.Count} points still between the flows; the covers showed {opening - opened:F3} s and {closing - closed:F3} s after the taps");
            Assert.True(opening - opened < 0.5 && closing - closed < 0.5, "each tap started a cover");
            Assert.True(moving.Count < points.Count / 4, $"most of the view is still between the flows ({moving.Count} points moved)");
            open = opens - opened;
            close = closes - closed;
        }

        PngImage board = shots.CaptureWindow(window, reduced ? "board-less-motion" : "board");
        _x.Xdo.Close(window);
        Assert.Equal(0, game.WaitForExit());
        Assert.True(PngImage.CountDifferent(settings, board) > settings.Width * settings.Height / 4, "the settings screen showed, then the board again");
        Assert.True(BoardView.ShowsSoundButton(board, out string seen), $"the board is back: {seen}");
        return (open, close);
    }

    private static bool Near((double U, double V) point, (double U, double V) button) =>
        Math.Abs(point.U - button.U) < 0.14 && Math.Abs(point.V - button.V) < 0.08;

    // A button clicks as the press is let go over it: the flow starts then, timed on the watch's clock. The
    // pointer leaves after, so nothing stays lit.
    private double Tap(BoardView view, string window, (double U, double V) at, PixelWatch watch)
    {
        (int x, int y) = view.Point(at.U, at.V);
        _x.Xdo.MoveMouse(window, x, y);
        Thread.Sleep(100);
        _ = _x.Xdo.Run("mousedown", "1");
        Thread.Sleep(100);
        double released = watch.Now;
        _ = _x.Xdo.Run("mouseup", "1");
        Thread.Sleep(150);
        _x.Xdo.MoveMouse(window, 2, 2);
        return released;
    }
}
