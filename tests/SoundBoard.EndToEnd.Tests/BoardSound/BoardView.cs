using System.Diagnostics;
using SoundBoard.Testing.Media;

namespace SoundBoard.EndToEnd.Tests.BoardSound;

/// <summary>
/// Points and regions of the board's 9:16 view (0..1 across, 0..1 down) turned into window pixels of a
/// letterboxed window, and clicks on them the way a person makes them.
/// </summary>
public sealed class BoardView
{
    // From the board layout (1080 x 1920 reference pixels).
    public static readonly (double U, double V) SoundButton = (0.5, 0.708);
    public static readonly (double U, double V) Settings = (0.884, 0.065);

    /// <summary>The arrow to the next board.</summary>
    public static readonly (double U, double V) NextBoard = (0.884, 0.852);

    /// <summary>The settings screen's Grown-ups button, and the gate's ring it opens.</summary>
    public static readonly (double U, double V) GrownUps = (210 / 1080.0, (1920 - 160 - 75) / 1920.0);
    public static readonly (double U, double V) GateRing = (0.5, 1000 / 1920.0);

    /// <summary>The character stands here at rest, with room for its hop and its shadow.</summary>
    public static readonly (double U, double V, double W, double H) Character = (0.18, 0.10, 0.64, 0.46);

    private readonly Xdo _xdo;
    private readonly string _window;

    public BoardView(Xdo xdo, string window, int width, int height)
    {
        _xdo = xdo;
        _window = window;
        Width = width;
        Height = height;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The voice-effect button of effect <paramref name="effect"/> on the settings card.</summary>
    /// <summary>The speaker (mute) button.</summary>
    public static readonly (double U, double V) Mute = (0.116, 0.852);

    public static (double U, double V) EffectButton(int effect) => (0.5, (400 + (200 * effect)) / 1920.0);

    /// <summary>Whether a capture of the board shows the big button's red face left of its speaker icon; <paramref name="seen"/> says what is there.</summary>
    public static bool ShowsSoundButton(PngImage board, out string seen)
    {
        (int x, int y) = LetterboxedView.Pixel(board.Width, board.Height, 0.36, SoundButton.V);
        (byte r, byte g, byte b, _) = board[x, y];
        seen = $"({r}, {g}, {b}) at {x}, {y}";
        return r > 180 && g < 120 && b < 140;
    }

    /// <summary>Pixels of the speaker button (bottom left) in a capture of the board.</summary>
    public static int SpeakerArea(PngImage board)
    {
        (_, _, int w, int h) = Speaker(board);
        return w * h;
    }

    /// <summary>How many pixels of the speaker button are blue: most while the sound is on, next to none when it is muted (grey).</summary>
    public static int SpeakerBlue(PngImage board)
    {
        (int x0, int y0, int w, int h) = Speaker(board);
        int n = 0;
        for (int y = y0; y < y0 + h; y++)
        {
            for (int x = x0; x < x0 + w; x++)
            {
                (byte red, _, byte blue, _) = board[x, y];
                n += blue > 150 && blue > red + 60 ? 1 : 0;
            }
        }

        return n;
    }

    public (int X, int Y) Point(double u, double v) => LetterboxedView.Pixel(Width, Height, u, v);

    /// <summary>A region of the view in window pixels: left, top, width, height.</summary>
    public (int X, int Y, int W, int H) Region(double u, double v, double w, double h)
    {
        (int x0, int y0) = Point(u, v);
        (int x1, int y1) = Point(u + w, v + h);
        return (x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>Clicks, waits a tenth of a second, and returns when the button went down, in seconds of <paramref name="clock"/>.</summary>
    public double Press((double U, double V) at, Stopwatch clock)
    {
        double when = clock.Elapsed.TotalSeconds;
        Click(at);
        Thread.Sleep(100);
        return when;
    }

    /// <summary>Presses there and holds the press down for <paramref name="hold"/>, as a grown-up holds the gate's ring.</summary>
    public void Hold((double U, double V) at, TimeSpan hold)
    {
        (int x, int y) = Point(at.U, at.V);
        _xdo.MoveMouse(_window, x, y);
        Thread.Sleep(100);
        _xdo.Run("mousedown", "1");
        Thread.Sleep(hold);
        _xdo.Run("mouseup", "1");
        Thread.Sleep(300);
    }

    /// <summary>From the open settings screen through the gate: Grown-ups, then the ring held a little over its 3 s.</summary>
    public void PassGate()
    {
        Click(GrownUps);
        Thread.Sleep(400);
        Hold(GateRing, TimeSpan.FromSeconds(3.6));
    }

    public void Click((double U, double V) at)
    {
        (int x, int y) = Point(at.U, at.V);
        _xdo.ClickAndMoveAway(_window, x, y);
    }

    private static (int X, int Y, int W, int H) Speaker(PngImage board)
    {
        (int bx, int by) = LetterboxedView.Pixel(board.Width, board.Height, 40 / 1080.0, 1 - (370 / 1920.0));
        (int ex, int ey) = LetterboxedView.Pixel(board.Width, board.Height, 210 / 1080.0, 1 - (200 / 1920.0));
        return (bx, by, ex - bx, ey - by);
    }
}
