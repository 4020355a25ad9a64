/*
 * Drives the real game with mouse and keys and judges it by the colours in screenshots. Each test
 * starts a game of its own and calls Settle, which waits for the window, gives it the keyboard,
 * takes a first shot and builds the BoardView that turns view fractions into clicks. The steps are
 * then paced by fixed waits, so their lengths are part of what is tested. Most shots are taken
 * first and compared afterwards, which keeps the checks from delaying the steps. A test ends by
 * closing the window and expecting exit code 0.
 */
using SoundBoard.EndToEnd;
using SoundBoard.EndToEnd.Tests.BoardSound;
using SoundBoard.Testing.Media;
using Xunit.Abstractions;

namespace SoundBoard.EndToEnd.Tests;

/// <summary>
/// No screen a child can reach leaves them without a way out, in the real window with the mouse: a pause under a
/// cover shows its badge over the cover and a click on it goes on; the gallery's Reveal and Back answer under its
/// cover; an advert's close target counts down, closes with a click, and the clicks that follow land nowhere;
/// Escape closes the settings screen.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WayOutEndToEndTests
{
    private static readonly (double U, double V) s_badge = (0.3, 0.237);
    /// <summary>
    /// Level with s_badge but further left: this point is sampled for the badge's dark colour,
    /// while s_badge is clicked.
    /// </summary>
    private static readonly (double U, double V) s_badgeEnd = (0.1, 0.237);
    private static readonly (double U, double V) s_settingsSurround = (0.03, 0.5);
    private static readonly (double U, double V) s_boardBackground = (0.06, 0.36);
    private static readonly (double U, double V) s_galleryBackground = (0.03, 0.55);
    private static readonly (double U, double V) s_galleryBack = (0.153, 0.05);
    private static readonly (double U, double V) s_galleryReveal = (0.5, 0.708);
    private static readonly (double U, double V) s_advertClose = (0.5, 0.356);
    private static readonly (int R, int G, int B) s_boardTile = (0xFF, 0xC9, 0x4A);
    /// <summary>
    /// Long enough for a change of screen to finish, cover and all; a shorter wait would catch the
    /// cover still in the picture.
    /// </summary>
    private static readonly TimeSpan s_flow = TimeSpan.FromSeconds(2.8);

    private readonly WindowFixture _x;
    private readonly ITestOutputHelper _output;

    public WayOutEndToEndTests(WindowFixture x, ITestOutputHelper output)
    {
        _x = x;
        _output = output;
    }

    [Fact]
    public void A_pause_under_the_settings_cover_shows_its_badge_over_the_cover_and_a_click_on_it_goes_on()
    {
        using var game = GameProcess.Start(_x.Display.Name, ["--scene", "board_0"]);
        (string window, Screenshots shots, _, BoardView view) = Settle(game, "board");
        view.Click(BoardView.Settings);
        // Well short of s_flow, so that the key comes while the cover is up.
        Thread.Sleep(800);
        _x.Xdo.Key("q");
        // Longer than s_flow: a change that was not paused would be over by now, so a cover still
        // filling the shot proves that it stands frozen.
        Thread.Sleep(3000);
        PngImage frozen = shots.CaptureWindow(window, "paused-under-the-cover");
        view.Click(s_badge);
        Thread.Sleep(s_flow);
        PngImage settings = shots.CaptureWindow(window, "settings-after-the-badge");

        double tiles = Pixels.Share(frozen, s_boardTile);
        _output.WriteLine($"tile colour over {tiles:P0} of the frozen view");
        Assert.True(tiles > 0.5, $"the cover stands frozen ({tiles:P0} of the view in its colour)");
        (byte r, byte g, byte b) = Pixels.At(frozen, s_badgeEnd);
        // The cover's own colour (255, 201, 74) breaks the red and green limits, so a missing
        // badge fails here.
        Assert.True(r < 80 && g < 80 && b < 90, $"the dark badge is drawn over the cover ({r}, {g}, {b})");
        Pixels.AssertNear((0x1E, 0x24, 0x40), Pixels.At(settings, s_settingsSurround), "the click on the badge let the settings screen open");
        _x.Xdo.Close(window);
        Assert.Equal(0, game.WaitForExit());
    }

    [Fact]
    public void The_gallerys_Reveal_and_Back_answer_the_mouse_under_its_own_cover()
    {
        using var game = GameProcess.Start(_x.Display.Name, ["--scene", "kit_demo"]);
        (string window, Screenshots shots, PngImage gallery, BoardView view) = Settle(game, "gallery");
        _x.Xdo.Key("g");
        Thread.Sleep(s_flow);
        PngImage covered = shots.CaptureWindow(window, "covered");
        view.Click(s_galleryReveal);
        Thread.Sleep(s_flow);
        PngImage revealed = shots.CaptureWindow(window, "revealed-by-its-button");
        // Reveal has taken the cover off, so it is put back before Back is tried under it.
        _x.Xdo.Key("g");
        Thread.Sleep(s_flow);
        view.Click(s_galleryBack);
        Thread.Sleep(s_flow);
        PngImage board = shots.CaptureWindow(window, "back-on-the-board");

        Pixels.AssertNear((0x1F, 0x2A, 0x44), Pixels.At(gallery, s_galleryBackground), "the gallery shows");
        // Together with the check before it, this shows that the point changed colour under the
        // cover; without it, a G that did nothing would let the Reveal check pass.
        Assert.False(Pixels.Near((0x1F, 0x2A, 0x44), Pixels.At(covered, s_galleryBackground)), "G covered the gallery");
        Pixels.AssertNear((0x1F, 0x2A, 0x44), Pixels.At(revealed, s_galleryBackground), "the Reveal button uncovered it");
        Pixels.AssertNear((255, 255, 255), Pixels.At(board, s_boardBackground), "Back under the cover led to the board");
        _x.Xdo.Close(window);
        Assert.Equal(0, game.WaitForExit());
    }

    [Fact]
    public void An_adverts_close_target_counts_down_closes_with_a_click_and_the_clicks_after_it_land_nowhere()
    {
        using var game = GameProcess.Start(_x.Display.Name, ["--scene", "board_0"]);
        (string window, Screenshots shots, _, BoardView view) = Settle(game, "board");

        // Two voice choices: the second one's advert comes up over the closing settings screen.
        for (int choice = 1; choice <= 2; choice++)
        {
            view.Click(BoardView.Settings);
            Thread.Sleep(s_flow);
            view.Click(BoardView.EffectButton(choice));
            // The first choice gets time to finish; the second is cut to 600 ms so that the next
            // shot and click fall inside the advert's 3 s countdown.
            Thread.Sleep(choice == 1 ? s_flow : TimeSpan.FromMilliseconds(600));
        }

        PngImage waiting = shots.CaptureWindow(window, "advert-counting-down");
        view.Click(s_advertClose);
        Thread.Sleep(200);
        PngImage early = shots.CaptureWindow(window, "advert-after-an-early-click");
        // With the 200 ms above, at least 3.2 s have passed since the early click, which covers
        // the 3 s wait whenever before that click it began.
        Thread.Sleep(3000);
        PngImage ready = shots.CaptureWindow(window, "advert-closable");

        // Closed, then straight on to where the gear is: a child's next taps go nowhere.
        view.Click(s_advertClose);
        // Sent with no wait after the closing click. Had it reached the gear, the settings screen
        // would be open once s_flow has passed.
        view.Click(BoardView.Settings);
        Thread.Sleep(s_flow);
        PngImage after = shots.CaptureWindow(window, "after-the-advert");

        Pixels.AssertNear((90, 90, 100), Pixels.At(waiting, (0.42, 0.32)), "the close target waits, grey");
        (int w, int h) = Extent(waiting, (90, 90, 100), (0.41, 0.305));
        _output.WriteLine($"close target {w} x {h} pixels");
        // The figures are pixels of the captured window, so they depend on its size as well as on
        // the game's layout.
        Assert.True(w >= 88 && h >= 88, $"the close target is a finger wide ({w} x {h} pixels)");
        Pixels.AssertNear((24, 24, 36), Pixels.At(early, (0.3, 0.5)), "a click before the 3 s leaves the advert");
        Pixels.AssertNear((230, 230, 230), Pixels.At(ready, (0.45, 0.32)), "after 3 s the target is ready");
        Pixels.AssertNear((255, 255, 255), Pixels.At(after, s_boardBackground), "the board shows, not its settings screen");
        _x.Xdo.Close(window);
        Assert.Equal(0, game.WaitForExit());
    }

    [Fact]
    public void Escape_closes_the_settings_screen()
    {
        using var game = GameProcess.Start(_x.Display.Name, ["--scene", "board_0"]);
        (string window, Screenshots shots, _, BoardView view) = Settle(game, "board");
        view.Click(BoardView.Settings);
        Thread.Sleep(s_flow);
        PngImage settings = shots.CaptureWindow(window, "settings");
        _x.Xdo.Key("Escape");
        Thread.Sleep(s_flow);
        PngImage board = shots.CaptureWindow(window, "after-escape");

        // Without this, a settings screen that never opened would let the Escape check pass, as
        // the board would be showing anyway.
        Pixels.AssertNear((0x1E, 0x24, 0x40), Pixels.At(settings, s_settingsSurround), "the settings screen shows");
        Pixels.AssertNear((255, 255, 255), Pixels.At(board, s_boardBackground), "Escape closed it onto the board");
        _x.Xdo.Close(window);
        Assert.Equal(0, game.WaitForExit());
    }

    private (string Window, Screenshots Shots, PngImage Board, BoardView View) Settle(GameProcess game, string label)
    {
        string window = game.WaitForWindow(_x.Xdo);
        var shots = new Screenshots(_x.Display.Name, Path.Combine(game.DataFolder, "shots"));
        _output.WriteLine($"shots in {shots.Folder}");
        Thread.Sleep(1800);
        // Key names no window, unlike Click, so the keyboard focus decides where the keys go.
        _x.Xdo.Focus(window);
        // The view takes its width and height from this shot; clicks would miss their targets if
        // the window were resized later.
        PngImage first = shots.CaptureWindow(window, label);
        return (window, shots, first, new BoardView(_x.Xdo, window, first.Width, first.Height));
    }

    // The unbroken run of that colour through a point, across (along the row) and down (along the column).
    private static (int W, int H) Extent(PngImage image, (int R, int G, int B) colour, (double U, double V) through)
    {
        (int x, int y) = LetterboxedView.Pixel(image.Width, image.Height, through.U, through.V);
        // Both runs count the starting pixel, hence the minus one: in a run over columns 3 to 9
        // entered at 5, 5 to the right and 3 to the left give 7. A start of another colour gives 0
        // + 0 - 1 = -1, which fails the size check.
        return (Run(image, colour, x, y, 1, 0) + Run(image, colour, x, y, -1, 0) - 1, Run(image, colour, x, y, 0, 1) + Run(image, colour, x, y, 0, -1) - 1);
    }

    /// <summary>
    /// Counts pixels from the start, itself included, until the colour changes or the image ends; 0
    /// if the start does not match. One of dx and dy must be non-zero, or a matching start would
    /// loop for ever.
    /// </summary>
    private static int Run(PngImage image, (int R, int G, int B) colour, int x, int y, int dx, int dy)
    {
        int n = 0;
        for (; x >= 0 && y >= 0 && x < image.Width && y < image.Height; x += dx, y += dy, n++)
        {
            (byte r, byte g, byte b, _) = image[x, y];
            if (!Pixels.Near(colour, (r, g, b)))
            {
                break;
            }
        }

        return n;
    }
}
