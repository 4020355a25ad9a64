using SoundBoard.Platform.UI;
using SoundBoard.Testing.Media;

namespace SoundBoard.EndToEnd.Tests;

/// <summary>How much of a transition block shows at a grid cell's centre.</summary>
public enum CellState
{
    Clear,
    Partial,
    Covered,
}

/// <summary>
/// Where the transition grid of the kit demo scenes lies in a screenshot, and what shows at each cell. The demo
/// camera is orthographic with size 5 on the 9:16 view and the controller asks for 9 blocks across; the setup
/// makes the grid 1.1 view widths wide, so a block is 0.6875 units and there are 17 rows, centred on the camera.
/// Rows 1 to 15 have their centres inside the view (row 0 is the bottom row), all 9 columns do.
/// </summary>
public static class KitGrid
{
    public const int Columns = 9;
    public const int Rows = 17;
    public const int CentreColumn = 4;
    public const int CentreRow = 8;
    public const int FirstVisibleRow = 1;
    public const int LastVisibleRow = 15;

    private const double BlockSize = 0.6875;
    private const double ViewHeight = 10.0;
    private const double ViewWidth = ViewHeight * 9.0 / 16.0;

    // Per-channel distance within which a pixel counts as the tile colour; the scene's own colours are far off.
    private const int TileTolerance = 40;
    private const int PatchRadius = 2;

    // Per-channel distance within which a pixel counts as unchanged between two pictures of the same view.
    private const int SameTolerance = 16;

    /// <summary>Every cell whose centre the view shows.</summary>
    public static IEnumerable<(int Column, int Row)> VisibleCells()
    {
        for (int r = FirstVisibleRow; r <= LastVisibleRow; r++)
        {
            for (int c = 0; c < Columns; c++)
            {
                yield return (c, r);
            }
        }
    }

    /// <summary>
    /// Visible cells whose centre is off the phase label (view y 0.353 to 0.397): the label changes its words when
    /// a transition starts, so there a difference from the picture before says nothing about the tiles.
    /// <para>Nor those under the buttons drawn over a cover and the pause badge.</para>
    /// </summary>
    public static IEnumerable<(int Column, int Row)> CellsOffThePhaseLabel()
    {
        foreach ((int c, int r) in CellsOffTheWayOut())
        {
            double v = CellCentre(c, r).V;
            if (v < 0.353 || v > 0.397)
            {
                yield return (c, r);
            }
        }
    }

    /// <summary>The view point (0..1 across, 0..1 down) of a cell's centre.</summary>
    public static (double U, double V) CellCentre(int column, int row) =>
        (0.5 + ((column - CentreColumn) * BlockSize / ViewWidth), 0.5 - ((row - CentreRow) * BlockSize / ViewHeight));

    public static bool IsTile(PngImage image, int x, int y, (byte R, byte G, byte B) tile)
    {
        (byte r, byte g, byte b, _) = image[x, y];
        return Math.Abs(r - tile.R) <= TileTolerance && Math.Abs(g - tile.G) <= TileTolerance && Math.Abs(b - tile.B) <= TileTolerance;
    }

    /// <summary>
    /// Covered when the 5 x 5 patch at the cell's centre is all tile colour; clear when it is as in
    /// <paramref name="before"/>, the same view with no transition; partial otherwise (a block still small or
    /// fading in).
    /// </summary>
    public static CellState StateAt(PngImage image, PngImage before, int column, int row, (byte R, byte G, byte B) tile)
    {
        (double u, double v) = CellCentre(column, row);
        (int cx, int cy) = LetterboxedView.Pixel(image.Width, image.Height, u, v);
        int tiles = 0;
        int same = 0;
        int all = 0;
        for (int y = Math.Max(0, cy - PatchRadius); y <= Math.Min(image.Height - 1, cy + PatchRadius); y++)
        {
            for (int x = Math.Max(0, cx - PatchRadius); x <= Math.Min(image.Width - 1, cx + PatchRadius); x++)
            {
                all++;
                if (IsTile(image, x, y, tile))
                {
                    tiles++;
                }

                if (Near(image[x, y], before[x, y], SameTolerance))
                {
                    same++;
                }
            }
        }

        return tiles == all ? CellState.Covered : same == all ? CellState.Clear : CellState.Partial;
    }

    // The gallery's way out, drawn over its covers (Back, Reveal, Finish, and the pause badge while time stands
    // still), as view rects: left, top, width, height.
    private static readonly (double U, double V, double W, double H)[] s_wayOut =
    [
        (40 / 1080.0, 40 / 1920.0, 250 / 1080.0, 110 / 1920.0),
        (390 / 1080.0, 1300 / 1920.0, 300 / 1080.0, 120 / 1920.0),
        (50 / 1080.0, 1440 / 1920.0, 300 / 1080.0, 120 / 1920.0),
        (40 / 1080.0, 1000 / 1920.0, 1000 / 1080.0, 110 / 1920.0),
    ];

    /// <summary>Whether a view point lies on one of the buttons drawn over a cover, or within a margin (in cells) of one.</summary>
    public static bool NearTheWayOut(double u, double v, double margin = 0)
    {
        double mu = margin * BlockSize / ViewWidth;
        double mv = margin * BlockSize / ViewHeight;
        foreach ((double x, double y, double w, double h) in s_wayOut)
        {
            if (u >= x - mu && u <= x + w + mu && v >= y - mv && v <= y + h + mv)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Every cell whose centre the view shows and which no button over the cover hides.</summary>
    public static IEnumerable<(int Column, int Row)> CellsOffTheWayOut()
    {
        foreach ((int c, int r) in VisibleCells())
        {
            (double u, double v) = CellCentre(c, r);
            if (!NearTheWayOut(u, v, margin: 0.5))
            {
                yield return (c, r);
            }
        }
    }

    private static bool Near((byte R, byte G, byte B, byte A) a, (byte R, byte G, byte B, byte A) b, int tolerance) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;

    /// <summary>
    /// The share of the view's pixels (the whole window here: the view fills it) in the tile colour, the buttons
    /// drawn over a cover left out.
    /// </summary>
    public static double TileShare(PngImage image, (byte R, byte G, byte B) tile)
    {
        long n = 0;
        long all = 0;
        for (int y = 0; y < image.Height; y++)
        {
            for (int x = 0; x < image.Width; x++)
            {
                if (!OnTheWayOut(image, x, y))
                {
                    all++;
                    n += IsTile(image, x, y, tile) ? 1 : 0;
                }
            }
        }

        return n / (double)all;
    }

    /// <summary>Pixels bright enough in every channel to be the demo's white label text or buttons, off the buttons drawn over a cover.</summary>
    public static int WhitePixels(PngImage image)
    {
        int n = 0;
        for (int y = 0; y < image.Height; y++)
        {
            for (int x = 0; x < image.Width; x++)
            {
                (byte r, byte g, byte b, _) = image[x, y];
                if (r >= 235 && g >= 235 && b >= 235 && !OnTheWayOut(image, x, y))
                {
                    n++;
                }
            }
        }

        return n;
    }

    // A few pixels round each button too, for its shadow and its rounded edge.
    private static bool OnTheWayOut(PngImage image, int x, int y) =>
        NearTheWayOut((x + 0.5) / image.Width, (y + 0.5) / image.Height, margin: 0.08);

    /// <summary>A text picture of the cell states, top row first ('#' covered, '+' partial, '.' clear, '-' under the phase label), for messages.</summary>
    public static string Map(PngImage image, PngImage before, (byte R, byte G, byte B) tile)
    {
        var sb = new System.Text.StringBuilder();
        for (int r = LastVisibleRow; r >= FirstVisibleRow; r--)
        {
            for (int c = 0; c < Columns; c++)
            {
                double v = CellCentre(c, r).V;
                sb.Append(v >= 0.353 && v <= 0.397 ? '-'
                    : StateAt(image, before, c, r, tile) switch { CellState.Covered => '#', CellState.Partial => '+', _ => '.' });
            }

            sb.Append('\n');
        }

        return sb.ToString();
    }
}
