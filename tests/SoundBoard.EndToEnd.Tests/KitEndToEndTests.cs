using System.Globalization;
using SoundBoard.EndToEnd;
using SoundBoard.Platform.Scenes;
using SoundBoard.Platform.Services;
using SoundBoard.Testing.Media;
using Xunit.Abstractions;

namespace SoundBoard.EndToEnd.Tests;

/// <summary>
/// The transition kit's demo scene in the real window: covers and reveals from the keyboard driver, the orders'
/// patterns frozen half-way with the time-scale keys, and a scene switch behind a cover.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class KitEndToEndTests
{
    private static readonly string[] s_demoScene = ["--scene", "kit_demo"];

    // The demo controller's tile colour (#F2B134); it survives the switch, so the second scene is revealed with it too.
    private static readonly (byte R, byte G, byte B) s_tile = (0xF2, 0xB1, 0x34);

    // Points of the view (0..1 across, 0..1 down) where the two demo scenes differ: the camera's background left
    // of the backdrop, the backdrop left of the tiles, and the tilted tile at the left of the stage.
    private static readonly (double U, double V) s_background = (0.03, 0.55);
    private static readonly (double U, double V) s_backdrop = (0.109, 0.54);
    private static readonly (double U, double V) s_leftTile = (0.2156, 0.59);

    // One fixed step, 1 s of releases and 0.8 s for the last block, with room for a slow machine.
    private static readonly TimeSpan s_transition = TimeSpan.FromSeconds(2.6);

    private readonly WindowFixture _x;
    private readonly ITestOutputHelper _output;

    public KitEndToEndTests(WindowFixture x, ITestOutputHelper output)
    {
        _x = x;
        _output = output;
    }

    [Fact]
    public void G_covers_the_scene_and_its_ui_with_tiles_and_H_reveals_it_again()
    {
        using var game = GameProcess.Start(_x.Display.Name, s_demoScene);
        var shots = new Screenshots(_x.Display.Name, Path.Combine(game.DataFolder, "shots"));
        _output.WriteLine($"shots in {shots.Folder}");
        string window = StartDemo(game);

        PngImage before = shots.CaptureWindow(window, "scene");
        _x.Xdo.Key("g");
        Thread.Sleep(s_transition);
        PngImage covered = shots.CaptureWindow(window, "covered");
        _x.Xdo.Key("h");
        Thread.Sleep(s_transition);
        PngImage revealed = shots.CaptureWindow(window, "revealed");

        int area = before.Width * before.Height;
        Assert.True(KitGrid.WhitePixels(before) > area / 200, "the scene shows its white labels and buttons before the cover");
        AssertFullyCovered(covered, before, "after G");

        // The reveal leaves the scene as it was, the phase label back on "Clear" included.
        int changed = PngImage.CountDifferent(before, revealed);
        Assert.True(changed <= area / 200, $"after H {changed} of {area} pixels differ from the scene before the cover");
        Assert.DoesNotContain(" error ", game.ReadLog(), StringComparison.Ordinal);
    }

    /// <summary>
    /// The view frozen (Q) about half-way through the releases of a cover. Each cell's rank says how early the
    /// order releases it (higher first); the released cells must be exactly the higher ranks: the highest rank all
    /// covered, the lowest all clear, and no clear cell ranked above a released one.
    /// </summary>
    // The demo releases over 1 s. The checkerboard's two groups go at 0.25 s and 0.75 s, so it is frozen between
    // them, late enough for the first group to have faded fully in.
    [Theory]
    [InlineData("side_wipe", 6, 500)]
    [InlineData("diamond", 3, 500)]
    [InlineData("checker_board", 1, 650)]
    public void Half_way_through_a_cover_the_screen_shows_the_orders_pattern(string order, int orderKeyPresses, int freezeAfterMilliseconds)
    {
        using var game = GameProcess.Start(_x.Display.Name, s_demoScene);
        var shots = new Screenshots(_x.Display.Name, Path.Combine(game.DataFolder, "shots"));
        _output.WriteLine($"shots in {shots.Folder}");
        string window = StartDemo(game);

        for (int i = 0; i < orderKeyPresses; i++)
        {
            _x.Xdo.Key("o");
            Thread.Sleep(80);
        }

        Thread.Sleep(200);
        PngImage chosen = shots.CaptureWindow(window, $"{order}-chosen");

        // One xdotool run for the cover and the freeze, so no process start sits between them.
        string wait = ((freezeAfterMilliseconds / 1000.0) - Xdo.Hold.TotalSeconds).ToString("0.###", CultureInfo.InvariantCulture);
        string hold = Xdo.Hold.TotalSeconds.ToString("0.###", CultureInfo.InvariantCulture);
        ToolResult r = _x.Xdo.Run("keydown", "g", "sleep", hold, "keyup", "g", "sleep", wait, "keydown", "q", "sleep", hold, "keyup", "q");
        Assert.True(r.ExitCode == 0, r.StdErr);
        Thread.Sleep(300);
        PngImage half = shots.CaptureWindow(window, $"{order}-half-way");
        Thread.Sleep(300);
        PngImage stillHalf = shots.CaptureWindow(window, $"{order}-still-frozen");
        _x.Xdo.Key("e");
        Thread.Sleep(s_transition);
        PngImage done = shots.CaptureWindow(window, $"{order}-resumed");

        string map = KitGrid.Map(half, chosen, s_tile);
        _output.WriteLine($"{order} half-way ('#' covered, '+' partly, '.' clear, '-' under the phase label), top row first:\n{map}");
        Assert.True(PngImage.CountDifferent(half, stillHalf) == 0, "time scale 0 holds the cover still");
        AssertReleasedByRank(half, chosen, cell => Rank(order, cell.Column, cell.Row), map);

        // Resumed, the cover runs on to the end.
        foreach ((int c, int row) in KitGrid.CellsOffTheWayOut())
        {
            Assert.True(KitGrid.StateAt(done, chosen, c, row, s_tile) == CellState.Covered, $"after E cell ({c}, {row}) is covered\n{KitGrid.Map(done, chosen, s_tile)}");
        }
    }

    [Fact]
    public void T_switches_to_the_second_scene_behind_a_cover_reveals_it_and_T_there_comes_back()
    {
        using var game = GameProcess.Start(_x.Display.Name, s_demoScene);
        var shots = new Screenshots(_x.Display.Name, Path.Combine(game.DataFolder, "shots"));
        _output.WriteLine($"shots in {shots.Folder}");
        string window = StartDemo(game);
        PngImage first = shots.CaptureWindow(window, "first-scene");

        // Automatic reveal off: the loaded scene waits under the cover for Y, so the cover can be looked at.
        _x.Xdo.Key("a");
        Thread.Sleep(200);
        _x.Xdo.Key("t");
        Thread.Sleep(s_transition + TimeSpan.FromSeconds(0.6));
        PngImage waiting = shots.CaptureWindow(window, "switched-under-cover");
        _x.Xdo.Key("y");
        Thread.Sleep(s_transition);
        PngImage second = shots.CaptureWindow(window, "second-scene");

        // Automatic reveal on again (the controller is the same one), and back.
        _x.Xdo.Key("a");
        Thread.Sleep(200);
        _x.Xdo.Key("t");
        Thread.Sleep(s_transition + s_transition);
        PngImage back = shots.CaptureWindow(window, "first-scene-again");

        Pixels.AssertNear((0x1F, 0x2A, 0x44), Pixels.At(first, s_background), "the first scene's background");
        Pixels.AssertNear((0x3A, 0x1F, 0x2E), Pixels.At(second, s_background), "the second scene's background");
        Pixels.AssertNear((0x7F, 0x35, 0x50), Pixels.At(second, s_backdrop), "the second scene's backdrop");
        Pixels.AssertNear((0xF2, 0xC9, 0x4C), Pixels.At(second, s_leftTile), "the second scene's yellow tile");
        int area = first.Width * first.Height;
        int changed = PngImage.CountDifferent(first, back);
        Assert.True(changed <= area / 200, $"back in the first scene {changed} of {area} pixels differ from the first visit");
        string log = game.ReadLog();
        Assert.DoesNotContain(" error ", log, StringComparison.Ordinal);
        Assert.DoesNotContain(" warning ", log, StringComparison.Ordinal);

        AssertFullyCovered(waiting, first, "while the loaded scene waits for Y");
    }

    // The demo's Cover, Reveal and Switch buttons, the top row of its buttons.
    private static readonly (double U, double V) s_coverButton = (0.185, 0.708);
    private static readonly (double U, double V) s_revealButton = (0.5, 0.708);
    private static readonly (double U, double V) s_switchButton = (0.815, 0.708);

    /// <summary>
    /// The gallery keeps presses from the buttons under its cover: a click on Switch does nothing there. The
    /// buttons drawn over the cover answer: Reveal uncovers, and once clear the Cover button takes a click again.
    /// </summary>
    [Fact]
    public void While_covered_the_buttons_under_the_cover_wait_and_Reveal_over_it_reveals()
    {
        using var game = GameProcess.Start(_x.Display.Name, s_demoScene);
        var shots = new Screenshots(_x.Display.Name, Path.Combine(game.DataFolder, "shots"));
        _output.WriteLine($"shots in {shots.Folder}");
        string window = StartDemo(game);
        PngImage before = shots.CaptureWindow(window, "scene");

        _x.Xdo.Key("g");
        Thread.Sleep(s_transition);
        ClickAt(window, before, s_switchButton);
        Thread.Sleep(s_transition);
        PngImage afterClick = shots.CaptureWindow(window, "switch-clicked-while-covered");

        ClickAt(window, before, s_revealButton);
        Thread.Sleep(s_transition);
        PngImage revealed = shots.CaptureWindow(window, "revealed-by-its-button");
        ClickAt(window, before, s_coverButton);
        Thread.Sleep(s_transition);
        PngImage coveredByClick = shots.CaptureWindow(window, "covered-by-click");

        AssertFullyCovered(afterClick, before, "after a click on Switch under the cover");
        int area = before.Width * before.Height;
        int changed = PngImage.CountDifferent(before, revealed);
        Assert.True(changed <= area / 200, $"after Reveal {changed} of {area} pixels differ from the scene before the cover");
        AssertFullyCovered(coveredByClick, before, "after a click on Cover with the screen clear");
        Assert.DoesNotContain(" error ", game.ReadLog(), StringComparison.Ordinal);
    }

    /// <summary>
    /// With --reduced-motion a cover only fades and takes half its time: frozen 1.15 s after G it is complete (0.92 s),
    /// while the same cover at full motion (1 s of releases and 0.8 s for the last block) is not.
    /// </summary>
    [Fact]
    public void Under_reduced_motion_a_cover_is_done_in_half_the_time()
    {
        PngImage calm = FrozenAfterCover(["--reduced-motion"], 1.15, out PngImage calmBefore);
        AssertFullyCovered(calm, calmBefore, "1.15 s into a reduced-motion cover");

        // The freeze is a key sent after a wall-clock wait; on a loaded machine it can land late enough for the
        // full cover to finish, so that side gets up to three tries.
        PngImage full = null!;
        PngImage fullBefore = null!;
        int clear = 0;
        for (int attempt = 0; attempt < 3 && clear == 0; attempt++)
        {
            full = FrozenAfterCover([], 1.15, out fullBefore);
            foreach ((int c, int r) in KitGrid.CellsOffTheWayOut())
            {
                clear += KitGrid.StateAt(full, fullBefore, c, r, s_tile) == CellState.Covered ? 0 : 1;
            }
        }

        Assert.True(clear > 0, $"1.15 s into a full-motion cover some cells are still open\n{KitGrid.Map(full, fullBefore, s_tile)}");
    }

    private PngImage FrozenAfterCover(string[] flags, double seconds, out PngImage before)
    {
        using var game = GameProcess.Start(_x.Display.Name, [.. s_demoScene, .. flags]);
        var shots = new Screenshots(_x.Display.Name, Path.Combine(game.DataFolder, "shots"));
        _output.WriteLine($"shots in {shots.Folder}");
        string window = StartDemo(game);
        before = shots.CaptureWindow(window, "scene");

        // One xdotool run for the cover and the freeze, so no process start sits between them.
        string wait = (seconds - Xdo.Hold.TotalSeconds).ToString("0.###", CultureInfo.InvariantCulture);
        string hold = Xdo.Hold.TotalSeconds.ToString("0.###", CultureInfo.InvariantCulture);
        ToolResult r = _x.Xdo.Run("keydown", "g", "sleep", hold, "keyup", "g", "sleep", wait, "keydown", "q", "sleep", hold, "keyup", "q");
        Assert.True(r.ExitCode == 0, r.StdErr);
        Thread.Sleep(300);
        PngImage frozen = shots.CaptureWindow(window, "frozen");
        Assert.DoesNotContain(" error ", game.ReadLog(), StringComparison.Ordinal);
        return frozen;
    }

    private void ClickAt(string window, PngImage frame, (double U, double V) at)
    {
        (int x, int y) = LetterboxedView.Pixel(frame.Width, frame.Height, at.U, at.V);
        _x.Xdo.ClickAndMoveAway(window, x, y);
    }

    private string StartDemo(GameProcess game)
    {
        string window = game.WaitForWindow(_x.Xdo);
        game.WaitForLog("Content checked");
        _x.Xdo.Focus(window);
        _x.Xdo.MoveMouse(window, 2, 2);

        // The scene opens with a reveal; let it end.
        Thread.Sleep(s_transition);
        return window;
    }

    private static int Rank(string order, int column, int row) => order switch
    {
        // From the top: higher rows first.
        "side_wipe" => row,

        // Inward: rings of equal Manhattan distance from the centre block, the farthest first.
        "diamond" => Math.Abs(column - KitGrid.CentreColumn) + Math.Abs(row - KitGrid.CentreRow),

        // The cells whose column and row add up to an odd number first.
        "checker_board" => (column + row) & 1,
        _ => throw new ArgumentException($"no rank for {order}", nameof(order)),
    };

    private static void AssertReleasedByRank(PngImage image, PngImage before, Func<(int Column, int Row), int> rank, string map)
    {
        int highest = int.MinValue;
        int lowest = int.MaxValue;
        foreach ((int, int) cell in KitGrid.CellsOffThePhaseLabel())
        {
            highest = Math.Max(highest, rank(cell));
            lowest = Math.Min(lowest, rank(cell));
        }

        int released = 0;
        int clear = 0;
        int lowestReleased = int.MaxValue;
        int highestClear = int.MinValue;
        foreach ((int c, int r) in KitGrid.CellsOffThePhaseLabel())
        {
            int k = rank((c, r));
            CellState state = KitGrid.StateAt(image, before, c, r, s_tile);
            if (k == highest)
            {
                Assert.True(state == CellState.Covered, $"cell ({c}, {r}) of the first group is covered\n{map}");
            }

            if (k == lowest)
            {
                Assert.True(state == CellState.Clear, $"cell ({c}, {r}) of the last group is still clear\n{map}");
            }

            if (state == CellState.Clear)
            {
                clear++;
                highestClear = Math.Max(highestClear, k);
            }
            else
            {
                released++;
                lowestReleased = Math.Min(lowestReleased, k);
            }
        }

        Assert.True(highestClear <= lowestReleased, $"no cell is clear while a later one is released\n{map}");

        // Half-way, not nearly done or barely begun.
        int cells = released + clear;
        Assert.True(released >= cells / 5 && clear >= cells / 5, $"{released} released and {clear} clear of {cells}\n{map}");
    }

    private static void AssertFullyCovered(PngImage image, PngImage before, string when)
    {
        foreach ((int c, int r) in KitGrid.CellsOffTheWayOut())
        {
            Assert.True(KitGrid.StateAt(image, before, c, r, s_tile) == CellState.Covered, $"{when}: cell ({c}, {r}) is covered\n{KitGrid.Map(image, before, s_tile)}");
        }

        // Tiles edge to edge: the view is the tile colour throughout and no label or button shows between them.
        double share = KitGrid.TileShare(image, s_tile);
        Assert.True(share >= 0.95, $"{when}: {share:P1} of the view is the tile colour");
        int white = KitGrid.WhitePixels(image);
        Assert.True(white <= image.Width * image.Height / 1000, $"{when}: {white} white pixels of the UI show through");
    }
}
