using SoundBoard.EndToEnd;
using SoundBoard.EndToEnd.Tests.BoardSound;
using SoundBoard.Testing.Media;
using Xunit.Abstractions;

namespace SoundBoard.EndToEnd.Tests;

/// <summary>
/// The kit gallery in the real window: in from the grown-ups' panel behind the settings screen's gate, out by its Back button, Escape
/// or Backspace to the board it came from; and Escape closing an advert before anything else.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class GalleryEndToEndTests
{
    // Where things sit in the 9:16 view (0..1 across, 0..1 down), from the layouts.
    private static readonly (double U, double V) s_galleryEntry = (0.5, (1920 - 160 - 280) / 1920.0);
    private static readonly (double U, double V) s_galleryBack = (0.153, 0.05);
    private static readonly (double U, double V) s_galleryBackground = (0.03, 0.55);
    private static readonly (double U, double V) s_boardBackground = (0.06, 0.36);

    // A cover and a reveal of the board's controller, with room for a slow machine.
    private static readonly TimeSpan s_flow = TimeSpan.FromSeconds(3.4);

    private readonly WindowFixture _x;
    private readonly ITestOutputHelper _output;

    public GalleryEndToEndTests(WindowFixture x, ITestOutputHelper output)
    {
        _x = x;
        _output = output;
    }

    [Theory]
    [InlineData("button")]
    [InlineData("Escape")]
    [InlineData("BackSpace")]
    public void The_gallery_opens_from_the_settings_screen_and_leads_back_to_the_same_board(string way)
    {
        using var game = GameProcess.Start(_x.Display.Name, ["--scene", "board_2"]);
        (string window, Screenshots shots, PngImage board, BoardView view) = Settle(game, "board-2");

        view.Click(BoardView.Settings);
        Thread.Sleep(s_flow);
        PngImage settings = shots.CaptureWindow(window, "settings");

        // The gallery is a grown-up's: through the gate, the ring held for a little over its 3 s.
        view.PassGate();
        view.Click(s_galleryEntry);
        Thread.Sleep(s_flow);
        PngImage gallery = shots.CaptureWindow(window, "gallery");

        if (way == "button")
        {
            view.Click(s_galleryBack);
        }
        else
        {
            _x.Xdo.Key(way);
        }

        Thread.Sleep(s_flow);
        PngImage back = shots.CaptureWindow(window, "back-on-board-2");

        Pixels.AssertNear((0x1E, 0x24, 0x40), Pixels.At(settings, (0.03, 0.5)), "the settings screen's surround is opaque");
        Pixels.AssertNear((0x1F, 0x2A, 0x44), Pixels.At(gallery, s_galleryBackground), "the gallery shows");
        Pixels.AssertNear((255, 255, 255), Pixels.At(back, s_boardBackground), "the board's background shows again");
        int area = board.Width * board.Height;
        int changed = PngImage.CountDifferent(board, back);
        Assert.True(changed <= area / 100, $"back on the board {changed} of {area} pixels differ from board 2 before");
        Assert.DoesNotContain(" error ", game.ReadLog(), StringComparison.Ordinal);
        _x.Xdo.Close(window);
        Assert.Equal(0, game.WaitForExit());
    }

    /// <summary>Two voice choices ask for two adverts; the second shows one, which Escape closes once it may, and nothing else.</summary>
    [Fact]
    public void Escape_closes_an_advert_first_and_only_once_it_may_be_closed()
    {
        using var game = GameProcess.Start(_x.Display.Name, ["--scene", "board_0"]);
        (string window, Screenshots shots, PngImage board, BoardView view) = Settle(game, "board");
        for (int choice = 1; choice <= 2; choice++)
        {
            view.Click(BoardView.Settings);
            Thread.Sleep(s_flow);
            view.Click(BoardView.EffectButton(choice));

            // The first choice closes the settings screen; the second one's advert comes up over the closing.
            Thread.Sleep(choice == 1 ? s_flow : TimeSpan.FromMilliseconds(500));
        }

        PngImage advert = shots.CaptureWindow(window, "advert");
        _x.Xdo.Key("Escape");
        Thread.Sleep(500);
        PngImage stillAdvert = shots.CaptureWindow(window, "advert-after-early-escape");
        Thread.Sleep(3000);
        _x.Xdo.Key("Escape");
        Thread.Sleep(s_flow);
        PngImage after = shots.CaptureWindow(window, "after-escape");

        int area = board.Width * board.Height;
        Pixels.AssertNear((24, 24, 36), Pixels.At(advert, (0.3, 0.5)), "the advert covers the view");
        Pixels.AssertNear((24, 24, 36), Pixels.At(stillAdvert, (0.3, 0.5)), "an early Escape leaves the advert");
        Pixels.AssertNear((255, 255, 255), Pixels.At(after, s_boardBackground), "Escape closed the advert onto the board");
        int changed = PngImage.CountDifferent(board, after);
        Assert.True(changed <= area / 50, $"after the advert {changed} of {area} pixels differ from the board (the voice badge changed)");
        _x.Xdo.Close(window);
        Assert.Equal(0, game.WaitForExit());
    }

    /// <summary>The game's window once its first reveal is over: focused, captured, and its view for clicks.</summary>
    private (string Window, Screenshots Shots, PngImage Board, BoardView View) Settle(GameProcess game, string label)
    {
        string window = game.WaitForWindow(_x.Xdo);
        var shots = new Screenshots(_x.Display.Name, Path.Combine(game.DataFolder, "shots"));
        _output.WriteLine($"shots in {shots.Folder}");
        Thread.Sleep(1800);
        _x.Xdo.Focus(window);
        PngImage board = shots.CaptureWindow(window, label);
        return (window, shots, board, new BoardView(_x.Xdo, window, board.Width, board.Height));
    }
}
