using System.Numerics;
using SoundBoard.Platform;
using SoundBoard.Platform.Drawing;

namespace SoundBoard.Desktop.Host;

/// <summary>
/// Where the view (9:16 unless the settings name another aspect) sits in a window of any shape: as large as
/// fits, centred, on whole pixels.
/// A window too small to hold a pixel of view gives an empty rectangle and nothing is drawn.
/// </summary>
internal readonly record struct Letterbox(int X, int Y, int Width, int Height)
{
    public bool IsEmpty => Width <= 0 || Height <= 0;

    /// <summary>Window pixels per reference pixel of the UI layout.</summary>
    public float Scale(float referenceHeight) => referenceHeight <= 0f ? 1f : Height / referenceHeight;

    public static Letterbox Fit(int windowWidth, int windowHeight, float aspect = Screen.DefaultViewAspect)
    {
        if (windowWidth <= 0 || windowHeight <= 0)
        {
            return default;
        }

        int h = windowHeight;
        int w = (int)MathF.Round(h * aspect);
        if (w > windowWidth)
        {
            w = windowWidth;
            h = (int)MathF.Round(w / aspect);
        }

        return new Letterbox((windowWidth - w) / 2, (windowHeight - h) / 2, w, h);
    }

    /// <summary>Window pixel to view coordinates (0..1 across and down), or null outside the view.</summary>
    public Vector2? ToView(Vector2 windowPoint)
    {
        if (IsEmpty)
        {
            return null;
        }

        float u = (windowPoint.X - X) / Width;
        float v = (windowPoint.Y - Y) / Height;
        return u is < 0f or > 1f || v is < 0f or > 1f ? null : new Vector2(u, v);
    }
}
