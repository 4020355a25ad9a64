using SoundBoard.EndToEnd;
using SoundBoard.EndToEnd.Tests.BoardSound;
using SoundBoard.Testing.Media;
using Xunit.Abstractions;

namespace SoundBoard.EndToEnd.Tests;

/// <summary>
/// Less motion in the real window: the whole settings flow (the gear's cover, the settings screen uncovered, Back's
/// cover and the board uncovered) takes half as long. Pixels are read from the X server as they are drawn, one in
/// the middle of each tile of the cover, and each half runs from the drawn frame that took the tap (the tapped
/// button's look changes) to the last change (the last tile gone). A single point would time only its own tile (one at the edge goes early), a point off a tile's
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

        // A few points on each tapped button: it changes its look in the frame that takes the tap (it is disabled
        // for the flow), so each half is timed from that drawn frame and neither the tap's way to the game nor the
        // way of a frame to the screen counts.
        int gear = points.Count;
        AddProbes(points, view, BoardView.Settings);
        int back = points.Count;
        AddProbes(points, view, s_back);
        HashSet<int> buttons = [.. Enumerable.Range(gear, points.Count - gear)];
        HashSet<int> notGear = [.. Enumerable.Range(0, points.Count).Where(i => i < gear || i >= back)];
        HashSet<int> notBack = [.. Enumerable.Range(0, points.Count).Where(i => i < back)];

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
            moving.UnionWith(buttons);
            double gearTaken = watch.ChangesBetween(opened, opened + 0.5, notGear).First;
            double backTaken = watch.ChangesBetween(closed, closed + 0.5, notBack).First;
            (double opening, double opens) = watch.ChangesBetween(opened, closed, moving);
            (double closing, double closes) = watch.ChangesBetween(closed, watch.Now, moving);
            _output.WriteLine($"{(reduced ? "less" : "full")} motion: {gear - moving.Count + buttons.Count} of {gear} tiles' points still between the flows; the taps were drawn {gearTaken - opened:F3} s and {backTaken - closed:F3} s after their releases, the covers {opening - opened:F3} s and {closing - closed:F3} s");
            Assert.True(gearTaken - opened < 0.3 && backTaken - closed < 0.3, "the buttons took the taps");
            Assert.True(opening - opened < 0.5 && closing - closed < 0.5, "each tap started a cover");
            Assert.True(moving.Count - buttons.Count < gear / 4, $"most of the view is still between the flows ({moving.Count - buttons.Count} points moved)");
            open = opens - gearTaken;
            close = closes - backTaken;
        }

        PngImage board = shots.CaptureWindow(window, reduced ? "board-less-motion" : "board");
        _x.Xdo.Close(window);
        Assert.Equal(0, game.WaitForExit());
        Assert.True(PngImage.CountDifferent(settings, board) > settings.Width * settings.Height / 4, "the settings screen showed, then the board again");
        Assert.True(BoardView.ShowsSoundButton(board, out string seen), $"the board is back: {seen}");
        return (open, close);
    }

    private static void AddProbes(List<(int X, int Y)> points, BoardView view, (double U, double V) button)
    {
        foreach ((double du, double dv) in new[] { (0.0, 0.0), (-0.035, 0.0), (0.035, 0.0), (0.0, -0.02), (0.0, 0.02) })
        {
            points.Add(view.Point(button.U + du, button.V + dv));
        }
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
