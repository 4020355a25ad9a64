/*
 * An axis-aligned rectangle for shape extents, whose operations return new values.
 */
namespace SoundBoard.ContentGen.Raster;

internal readonly record struct Bounds(float MinX, float MinY, float MaxX, float MaxY)
{
    public static readonly Bounds Infinite = new(-1e6f, -1e6f, 1e6f, 1e6f);

    public float Width => MaxX - MinX;
    public float Height => MaxY - MinY;
    public float CenterX => (MinX + MaxX) * 0.5f;
    public float CenterY => (MinY + MaxY) * 0.5f;

    public Bounds Expand(float r) => new(MinX - r, MinY - r, MaxX + r, MaxY + r);

    public Bounds Union(Bounds o) => new(MathF.Min(MinX, o.MinX), MathF.Min(MinY, o.MinY), MathF.Max(MaxX, o.MaxX), MathF.Max(MaxY, o.MaxY));

    /// <summary>
    /// Disjoint inputs give an inverted result, not an empty one: 0 to 2 with 5 to 8 yields 5 to 2,
    /// a width of -3.
    /// </summary>
    public Bounds Intersect(Bounds o) => new(MathF.Max(MinX, o.MinX), MathF.Max(MinY, o.MinY), MathF.Min(MaxX, o.MaxX), MathF.Min(MaxY, o.MaxY));
}
