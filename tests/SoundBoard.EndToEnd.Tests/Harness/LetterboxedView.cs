namespace SoundBoard.EndToEnd;

/// <summary>
/// The game's 9:16 view as a window of any shape shows it: as large as fits, centred, with black bars on the
/// other two sides.
/// </summary>
public static class LetterboxedView
{
    /// <summary>The view's size in window pixels.</summary>
    public static (double Width, double Height) Size(int windowWidth, int windowHeight)
    {
        double h = Math.Min(windowHeight, windowWidth * 16.0 / 9.0);
        return (h * 9.0 / 16.0, h);
    }

    /// <summary>Window pixel of a view point (0..1 across, 0..1 down).</summary>
    public static (int X, int Y) Pixel(int windowWidth, int windowHeight, double u, double v)
    {
        (double w, double h) = Size(windowWidth, windowHeight);
        return ((int)(((windowWidth - w) / 2) + (u * w)), (int)(((windowHeight - h) / 2) + (v * h)));
    }
}
