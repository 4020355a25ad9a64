using SoundBoard.ContentGen.Raster;

namespace SoundBoard.ContentGen.Art;

/// <summary>
/// The house drawing style: every part gets a dark plum outline, a soft top-left light and a
/// glossy highlight, so separately drawn parts read as one cartoon.
/// </summary>
internal sealed class Ink(Canvas canvas, float outline)
{
    public static readonly Rgba Line = Rgba.Hex("3d2c4f");
    public static readonly Rgba Blush = Rgba.Hex("ff7fa8");
    public static readonly Rgba MouthDark = Rgba.Hex("7a2445");
    public static readonly Rgba Tongue = Rgba.Hex("ff8fa3");

    public Canvas Canvas => canvas;

    public float Outline => outline;

    /// <summary>Outlined part.</summary>
    public void Part(Shape s, Paint fill)
    {
        canvas.Fill(s.Expand(outline), Line);
        canvas.Fill(s, fill);
    }

    /// <summary>Outlined part shaded from its own bounds.</summary>
    public void Body(Shape s, Rgba color) => Part(s, Shade(color, s));

    public void Flat(Shape s, Paint fill, float feather = 0f, float opacity = 1f) => canvas.Fill(s, fill, feather, opacity);

    public static Paint Shade(Rgba color, Shape s)
    {
        var b = s.Bounds;
        var r = MathF.Max(b.Width, b.Height) * 0.95f;
        return new RadialPaint(b.MinX + (b.Width * 0.38f), b.MinY + (b.Height * 0.28f), r, color.Lighten(0.3f), color.Darken(0.2f));
    }

    public void Gloss(float cx, float cy, float rx, float ry, float degrees = -25f, float opacity = 0.6f)
    {
        canvas.Fill(Shape.Ellipse(0f, 0f, rx, ry).Place(cx, cy, degrees), Rgba.White, MathF.Min(rx, ry) * 0.35f, opacity);
    }

    public void Cheek(float cx, float cy, float rx, float ry)
    {
        canvas.Fill(Shape.Ellipse(cx, cy, rx, ry), Blush, ry * 0.6f, 0.7f);
    }

    /// <summary>Big shiny dark eye with two catch-lights.</summary>
    public void Eye(float cx, float cy, float rx, float ry)
    {
        var eye = Shape.Ellipse(cx, cy, rx, ry);
        canvas.Fill(eye, new LinearPaint(cx, cy - ry, cx, cy + ry, Rgba.Hex("2a1d3a"), Rgba.Hex("4a3870")));
        canvas.Fill(Shape.Circle(cx + (rx * 0.28f), cy - (ry * 0.36f), rx * 0.42f), Rgba.White);
        canvas.Fill(Shape.Circle(cx - (rx * 0.32f), cy + (ry * 0.38f), rx * 0.2f), Rgba.White, 0f, 0.9f);
    }

    /// <summary>Closed happy eye: an upward arc.</summary>
    public void HappyEye(float cx, float cy, float r, float width)
    {
        canvas.Fill(Shape.Arc(cx, cy + (r * 0.5f), r, 200f, 340f, width), Line);
    }

    /// <summary>Open laughing mouth: a half disc with a tongue.</summary>
    public void Mouth(float cx, float cy, float halfW, float depth)
    {
        var mouth = Shape.Ellipse(cx, cy, halfW, depth).Intersect(Shape.HalfPlane(0f, -1f, -cy)).Expand(2f);
        canvas.Fill(mouth.Expand(outline * 0.75f), Line);
        canvas.Fill(mouth, MouthDark);
        canvas.Fill(Shape.Ellipse(cx, cy + depth * 0.95f, halfW * 0.6f, depth * 0.5f).Intersect(mouth), Tongue);
    }
}
