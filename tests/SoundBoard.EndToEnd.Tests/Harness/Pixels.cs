using SoundBoard.Testing.Media;

namespace SoundBoard.EndToEnd;

/// <summary>
/// What window captures show: the colour at a point of the letterboxed view, whether two colours are near, and how
/// many pixels of a region are one colour or changed between two captures. Colours are compared channel by
/// channel; 12 levels either way is near unless a caller says otherwise.
/// </summary>
public static class Pixels
{
    public const int Tolerance = 12;

    /// <summary>The colour at a point of the view (0..1 across, 0..1 down) in a capture of the whole window.</summary>
    public static (byte R, byte G, byte B) At(PngImage image, (double U, double V) at)
    {
        (int x, int y) = LetterboxedView.Pixel(image.Width, image.Height, at.U, at.V);
        return At(image, x, y);
    }

    /// <summary>The colour of one pixel of a capture, without its alpha.</summary>
    public static (byte R, byte G, byte B) At(PngImage image, int x, int y)
    {
        (byte r, byte g, byte b, _) = image[x, y];
        return (r, g, b);
    }

    /// <summary>Whether every channel of <paramref name="actual"/> is within <paramref name="tolerance"/> of <paramref name="expected"/>.</summary>
    public static bool Near((int R, int G, int B) expected, (int R, int G, int B) actual, int tolerance = Tolerance) =>
        Math.Abs(expected.R - actual.R) <= tolerance && Math.Abs(expected.G - actual.G) <= tolerance && Math.Abs(expected.B - actual.B) <= tolerance;

    /// <summary>Fails, saying what was seen, unless <paramref name="actual"/> is near <paramref name="expected"/>.</summary>
    public static void AssertNear((int R, int G, int B) expected, (byte R, byte G, byte B) actual, string what, int tolerance = Tolerance) =>
        Assert.True(Near(expected, actual, tolerance), $"{what}: expected about {expected}, got {actual}");

    /// <summary>Pixels of <paramref name="region"/> (left, top, width, height; the whole capture if null) near <paramref name="colour"/>.</summary>
    public static int CountNear(PngImage image, (int R, int G, int B) colour, (int X, int Y, int W, int H)? region = null, int tolerance = Tolerance)
    {
        (int x0, int y0, int w, int h) = region ?? (0, 0, image.Width, image.Height);
        int n = 0;
        for (int y = y0; y < y0 + h; y++)
        {
            for (int x = x0; x < x0 + w; x++)
            {
                n += Near(colour, At(image, x, y), tolerance) ? 1 : 0;
            }
        }

        return n;
    }

    /// <summary>The share of <paramref name="region"/> (the whole capture if null) near <paramref name="colour"/>.</summary>
    public static double Share(PngImage image, (int R, int G, int B) colour, (int X, int Y, int W, int H)? region = null, int tolerance = Tolerance)
    {
        (_, _, int w, int h) = region ?? (0, 0, image.Width, image.Height);
        return CountNear(image, colour, region, tolerance) / (double)(w * h);
    }

    /// <summary>Pixels of <paramref name="region"/> whose colour differs between two captures by more than <paramref name="tolerance"/> in some channel.</summary>
    public static int CountDifferent(PngImage a, PngImage b, (int X, int Y, int W, int H) region, int tolerance)
    {
        int n = 0;
        for (int y = region.Y; y < region.Y + region.H; y++)
        {
            for (int x = region.X; x < region.X + region.W; x++)
            {
                n += Near(At(a, x, y), At(b, x, y), tolerance) ? 0 : 1;
            }
        }

        return n;
    }
}
