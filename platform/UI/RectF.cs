using System.Numerics;

namespace SoundBoard.Platform.UI;

/// <summary>
/// An axis-aligned rectangle: <see cref="X"/>, <see cref="Y"/> is its minimum corner. In reference pixels the
/// y axis points up from the bottom-left; in view coordinates (0..1) it points down from the top-left.
/// </summary>
internal readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;

    public float YMax => Y + Height;

    public Vector2 Min => new(X, Y);

    public Vector2 Max => new(X + Width, Y + Height);

    public Vector2 Size => new(Width, Height);

    public Vector2 Center => new(X + (Width * 0.5f), Y + (Height * 0.5f));

    /// <summary>Min edges inclusive, max edges exclusive, so neighbouring rects never both claim a point.</summary>
    public bool Contains(Vector2 point) =>
        point.X >= X && point.X < X + Width && point.Y >= Y && point.Y < Y + Height;

    /// <summary>The same area with non-negative width and height (a mirrored scale flips the corners).</summary>
    public RectF Normalized()
    {
        float x = Width < 0f ? X + Width : X;
        float y = Height < 0f ? Y + Height : Y;
        return new RectF(x, y, MathF.Abs(Width), MathF.Abs(Height));
    }

    public static RectF FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);
}
