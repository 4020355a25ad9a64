/*
 * Gives a fill its colour at each sampled point: a constant, a blend along a line, or a blend by
 * distance from a centre. Both gradients reduce the point to a t clamped to 0..1 and pass it to
 * Rgba.Lerp, so points beyond either end keep that end's colour.
 */
namespace SoundBoard.ContentGen.Raster;

/// <summary>Colour source for a fill, sampled in canvas coordinates.</summary>
internal abstract class Paint
{
    public abstract Rgba At(float x, float y);

    public static implicit operator Paint(Rgba c) => new SolidPaint(c);
}

internal sealed class SolidPaint(Rgba color) : Paint
{
    public override Rgba At(float x, float y) => color;
}

internal sealed class LinearPaint(float x0, float y0, float x1, float y1, Rgba c0, Rgba c1) : Paint
{
    private readonly float _dx = x1 - x0;
    private readonly float _dy = y1 - y0;
    /// <summary>
    /// The floor keeps the division in At finite when both ends coincide; t is then 0 and the paint
    /// is plain c0.
    /// </summary>
    private readonly float _len2 = MathF.Max(((x1 - x0) * (x1 - x0)) + ((y1 - y0) * (y1 - y0)), 1e-6f);

    public override Rgba At(float x, float y)
    {
        // Projects the point onto the axis: from (0, 0) to (10, 0), x = 5 gives 50 / 100 = 0.5
        // whatever y is.
        var t = Math.Clamp((((x - x0) * _dx) + ((y - y0) * _dy)) / _len2, 0f, 1f);
        return Rgba.Lerp(c0, c1, t);
    }
}

internal sealed class RadialPaint(float cx, float cy, float radius, Rgba inner, Rgba outer) : Paint
{
    public override Rgba At(float x, float y)
    {
        var dx = x - cx;
        var dy = y - cy;
        var t = Math.Clamp(MathF.Sqrt((dx * dx) + (dy * dy)) / radius, 0f, 1f);
        return Rgba.Lerp(inner, outer, t);
    }
}
