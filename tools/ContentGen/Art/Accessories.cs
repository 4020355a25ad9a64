/*
 * Draws the extras that tell a character's looks apart, painting them over a finished character.
 * Hat and Bow build shapes round (0, 0) and move them into place with a local helper L, which
 * applies the anchor's position, tilt and scale. Glasses takes canvas coordinates directly from
 * the lens list. Later calls paint over earlier ones, so the order of the ink calls decides which
 * part is in front. Y grows downwards, so negative values rise from a hat's base.
 */
using SoundBoard.ContentGen.Raster;

namespace SoundBoard.ContentGen.Art;

/// <summary>Hats, glasses and bows, drawn around their own origin and placed by an anchor.</summary>
internal static class Accessories
{
    public static void Hat(Ink ink, HatKind kind, Anchor a)
    {
        Shape L(Shape s) => s.Place(a.X, a.Y, a.Angle, a.Scale);

        switch (kind)
        {
            case HatKind.Party:
                {
                    var cone = L(Shape.Polygon((-52f, 0f), (52f, 0f), (0f, -128f)).Expand(6f));
                    ink.Body(cone, Rgba.Hex("4f8bff"));
                    for (var i = 0; i < 4; i++)
                    {
                        // Centres climb 32 at a time, at -18, -50, -82 and -114. Each stripe tilts
                        // about its own centre, and the intersection trims it to the cone.
                        var band = L(Shape.RoundRect(0f, -18f - (i * 32f), 90f, 7f, 3f).Rotate(-18f, 0f, -18f - (i * 32f)));
                        ink.Flat(band.Intersect(cone), Rgba.Hex("ffd166"));
                    }
                    ink.Flat(L(Shape.Circle(-14f, -70f, 5f)).Intersect(cone), Rgba.White, 0f, 0.9f);
                    // The brim and the pompom come after the cone and stripes to cover its base
                    // and its tip.
                    ink.Body(L(Shape.RoundRect(0f, 0f, 62f, 12f, 12f)), Rgba.White);
                    ink.Body(L(Shape.Circle(0f, -134f, 20f)), Rgba.Hex("ff6f91"));
                    break;
                }
            case HatKind.Crown:
                {
                    var crown = L(Shape.Polygon((-70f, 0f), (70f, 0f), (80f, -74f), (38f, -38f), (0f, -90f), (-38f, -38f), (-80f, -74f)).Expand(6f));
                    // Paint coordinates do not pass through L, so the gradient follows the
                    // anchor's position but not its tilt or scale. For an anchor at y 132 it runs
                    // from 42 to 132.
                    ink.Part(crown, new LinearPaint(a.X, a.Y - 90f, a.X, a.Y, Rgba.Hex("fff08a"), Rgba.Hex("ffb020")));
                    ink.Flat(L(Shape.RoundRect(0f, -12f, 74f, 9f, 6f)), Rgba.Hex("ff9d00"), 0f, 0.6f);
                    ink.Body(L(Shape.Circle(-80f, -78f, 11f)), Rgba.Hex("ff5c8a"));
                    ink.Body(L(Shape.Circle(80f, -78f, 11f)), Rgba.Hex("5ec8ff"));
                    ink.Body(L(Shape.Circle(0f, -96f, 13f)), Rgba.Hex("7cf29a"));
                    ink.Body(L(Shape.Polygon((0f, -46f), (14f, -30f), (0f, -14f), (-14f, -30f)).Expand(3f)), Rgba.Hex("ff5c8a"));
                    ink.Flat(L(Shape.Ellipse(-40f, -14f, 16f, 5f)), Rgba.White, 3f, 0.6f);
                    break;
                }
            case HatKind.Propeller:
                {
                    // The stem starts at -70, inside the dome's radius of 78, and is drawn first
                    // so that the dome hides its foot.
                    ink.Part(L(Shape.Capsule(0f, -70f, 0f, -104f, 5f)), Rgba.Hex("c9d3e6"));
                    var dome = L(Shape.Circle(0f, 0f, 78f).Intersect(Shape.HalfPlane(0f, 1f, 0f)));
                    ink.Part(dome, Rgba.Hex("ff5c7a"));
                    var wedgeColors = new[] { Rgba.Hex("ff5c7a"), Rgba.Hex("ffd166"), Rgba.Hex("4f8bff"), Rgba.Hex("7cf29a") };
                    for (var i = 0; i < 4; i++)
                    {
                        // Angles from pi to two pi point upwards here, so four wedges of 45
                        // degrees fill the dome from left to right.
                        var a0 = MathF.PI + (i * MathF.PI / 4f);
                        var a1 = a0 + (MathF.PI / 4f);
                        // The corners lie at 200 so that each wedge's straight outer edge, about
                        // 185 from the centre, stays clear of the dome's radius of 78. The
                        // intersection then leaves a round rim.
                        var wedge = L(Shape.Polygon((0f, 0f), (MathF.Cos(a0) * 200f, MathF.Sin(a0) * 200f), (MathF.Cos(a1) * 200f, MathF.Sin(a1) * 200f)));
                        ink.Flat(dome.Intersect(wedge), Ink.Shade(wedgeColors[i], dome));
                    }
                    ink.Gloss(a.X - 32f, a.Y - 46f, 18f, 9f, -35f);
                    ink.Body(L(Shape.RoundRect(0f, -4f, 84f, 11f, 10f)), Rgba.Hex("4f8bff"));
                    // Both blades turn about the hub at (0, -106) and are joined before drawing,
                    // so they are inked as one shape.
                    var blades = L(Shape.Ellipse(-36f, -106f, 36f, 10f).Rotate(-8f, 0f, -106f).Union(Shape.Ellipse(36f, -106f, 36f, 10f).Rotate(-8f, 0f, -106f)));
                    ink.Body(blades, Rgba.Hex("ffd166"));
                    ink.Body(L(Shape.Circle(0f, -106f, 9f)), Rgba.Hex("ff5c7a"));
                    break;
                }
            case HatKind.TopHat:
                {
                    var felt = Rgba.Hex("4b3a6e");
                    // The brim goes down before the crown, which then stands in front of it; the
                    // ribbon is clipped to the crown's outline.
                    ink.Body(L(Shape.Ellipse(0f, -6f, 100f, 18f)), felt);
                    var crown = L(Shape.RoundRect(0f, -74f, 60f, 70f, 12f));
                    ink.Body(crown, felt);
                    ink.Flat(L(Shape.RoundRect(0f, -26f, 60f, 14f, 2f)).Intersect(crown), Rgba.Hex("ff5c7a"));
                    ink.Body(L(Shape.Circle(40f, -26f, 13f)), Rgba.Hex("ffd166"));
                    ink.Flat(L(Shape.RoundRect(-34f, -84f, 8f, 48f, 8f)), Rgba.White, 4f, 0.3f);
                    break;
                }
        }
    }

    /// <summary>
    /// Needs at least one lens, ordered from left to right: the first and last carry the side arms,
    /// and the bridge runs between them.
    /// </summary>
    public static void Glasses(Ink ink, (float X, float Y, float R)[] lenses, Rgba frame)
    {
        foreach (var (x, y, r) in lenses)
        {
            ink.Flat(Shape.Circle(x, y, r), Rgba.Hex("d8f1ff"), 0f, 0.28f);
            ink.Flat(Shape.Capsule(x - (r * 0.45f), y - (r * 0.05f), x - (r * 0.05f), y - (r * 0.45f), r * 0.07f), Rgba.White, 2f, 0.75f);
        }

        var first = lenses[0];
        var last = lenses[^1];
        // A single lens is both first and last, so it needs no bridge and gets an arm on each
        // side.
        if (lenses.Length > 1)
        {
            var bridge = Shape.Polyline(Shape.Quad((first.X + first.R, first.Y), ((first.X + last.X) * 0.5f, first.Y - 22f), (last.X - last.R, last.Y)), 6f);
            ink.Part(bridge, frame);
        }
        ink.Part(Shape.Capsule(first.X - first.R, first.Y - 6f, first.X - first.R - 34f, first.Y - 16f, 6f), frame);
        ink.Part(Shape.Capsule(last.X + last.R, last.Y - 6f, last.X + last.R + 34f, last.Y - 16f, 6f), frame);
        // Rims come last to cover the ends of the bridge and arms.
        foreach (var (x, y, r) in lenses)
        {
            var rim = Shape.Circle(x, y, r).Stroke(12f);
            ink.Part(rim, new LinearPaint(x, y - r, x, y + r, frame.Lighten(0.25f), frame.Darken(0.15f)));
        }
    }

    public static void Bow(Ink ink, Anchor a, Rgba color)
    {
        Shape L(Shape s) => s.Place(a.X, a.Y, a.Angle, a.Scale);

        // A side of -1 or 1 mirrors the wing and its dots. The knot, drawn after both, hides the
        // point where they meet.
        foreach (var side in new[] { -1f, 1f })
        {
            var wing = L(Shape.Polygon((0f, 0f), (side * 62f, -36f), (side * 62f, 36f)).Expand(12f));
            ink.Body(wing, color);
            foreach (var (dx, dy) in new[] { (40f, -18f), (56f, 14f), (26f, 20f) })
            {
                ink.Flat(L(Shape.Circle(side * dx, dy, 6f)).Intersect(wing), Rgba.White, 0f, 0.85f);
            }
        }
        ink.Body(L(Shape.RoundRect(0f, 0f, 16f, 20f, 10f)), color.Darken(0.08f));
        ink.Gloss(a.X - 4f, a.Y - 8f, 6f, 4f);
    }
}
