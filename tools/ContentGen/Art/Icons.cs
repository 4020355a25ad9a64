/*
 * Draws the round icon art in memory, with a fresh canvas for each call, so no drawing carries
 * over from one icon to the next. Apart from the small dot, an icon starts from Badge, which
 * paints the coloured disc and hands back the canvas with an Ink bound to it; the method draws
 * through that Ink and returns the same canvas. Later calls paint over earlier ones, so their
 * order is the depth order: ears before heads, heads before eyes. Angles are in degrees and y
 * grows downward, so 0 points right and 90 points down.
 */
using SoundBoard.ContentGen.Raster;

namespace SoundBoard.ContentGen.Art;

/// <summary>160 px round badges: voice effect faces and the menu glyphs.</summary>
internal static class Icons
{
    /// <summary>
    /// Canvas side in pixels. Many coordinates below are literals laid out for 160, so changing
    /// this alone would crop or pad the drawings, not scale them.
    /// </summary>
    public const int Size = 160;
    /// <summary>
    /// Centre of the badge on both axes. It is half of Size but written by hand, so the two must
    /// change together.
    /// </summary>
    private const float C = 80f;

    /// <summary>
    /// Returns both objects because they share the same pixels: the caller draws with the Ink and
    /// returns the canvas. The disc's radius of 70 plus the 5 px outline reaches 75 from the
    /// centre, which leaves 5 px of canvas around it.
    /// </summary>
    private static (Canvas Canvas, Ink Ink) Badge(string color)
    {
        var canvas = new Canvas(Size, Size);
        var ink = new Ink(canvas, 5f);
        var badge = Shape.Circle(C, C, 70f);
        // The shadow has to be painted before the disc that covers it. Its lower edge is at 84 +
        // 72 = 156, just past the outline's 155, so little more than a soft sliver shows
        // underneath.
        canvas.Fill(Shape.Circle(C, C + 4f, 72f), Rgba.Hex("2a1d3a"), 6f, 0.25f);
        ink.Part(badge, new RadialPaint(C - 24f, C - 30f, 110f, Rgba.Hex(color).Lighten(0.3f), Rgba.Hex(color).Darken(0.12f)));
        canvas.Fill(Shape.Ellipse(0f, 0f, 40f, 16f).Place(C - 18f, C - 44f, -15f), Rgba.White, 8f, 0.35f);
        return (canvas, ink);
    }

    /// <summary>
    /// Picks the face by effect number. Anything outside 0 to 3, negative numbers included, gives
    /// the whale, so a further effect needs its own arm here as well as a higher loop limit in
    /// SpriteSet.
    /// </summary>
    public static Canvas Effect(int effect) => effect switch
    {
        0 => NormalVoice(),
        1 => Chipmunk(),
        2 => Mouse(),
        3 => Bear(),
        _ => Whale(),
    };

    /// <summary>A plain smiling kid talking: the everyday voice.</summary>
    private static Canvas NormalVoice()
    {
        var (c, ink) = Badge("5ec8ff");
        var skin = Rgba.Hex("ffd2a8");
        ink.Body(Shape.Circle(72f, 86f, 42f), skin);
        // Intersecting with the head circle trims the hair to the head's edge, and Flat adds no
        // outline that would cross the forehead.
        ink.Flat(Shape.Circle(72f, 86f, 42f).Intersect(Shape.Ellipse(66f, 50f, 46f, 22f)), Rgba.Hex("8a5a3c"));
        ink.Eye(58f, 82f, 6f, 8f);
        ink.Eye(86f, 82f, 6f, 8f);
        ink.Cheek(50f, 98f, 7f, 4f);
        ink.Cheek(94f, 98f, 7f, 4f);
        ink.Mouth(72f, 100f, 11f, 11f);
        var wave = Rgba.White;
        // The head is centred at 72 and ends at x = 114, which leaves the right side free for two
        // arcs around one centre.
        ink.Part(Shape.Arc(112f, 90f, 12f, -45f, 45f, 6f), wave);
        ink.Part(Shape.Arc(112f, 90f, 26f, -45f, 45f, 6f), wave);
        return c;
    }

    /// <summary>Chipmunk: stuffed cheeks and buck teeth for the quick high voice.</summary>
    private static Canvas Chipmunk()
    {
        var (c, ink) = Badge("ffb347");
        var fur = Rgba.Hex("b8733d");
        ink.Body(Shape.Circle(46f, 50f, 14f), fur);
        ink.Body(Shape.Circle(114f, 50f, 14f), fur);
        ink.Body(Shape.Ellipse(80f, 86f, 48f, 44f), fur);
        ink.Flat(Shape.Polygon((76f, 44f), (84f, 44f), (80f, 72f)).Expand(4f), Rgba.Hex("6b3d1e"));
        ink.Part(Shape.Circle(52f, 102f, 22f).Union(Shape.Circle(108f, 102f, 22f)), Rgba.Hex("ffe3c2"));
        ink.Eye(64f, 78f, 6f, 8f);
        ink.Eye(96f, 78f, 6f, 8f);
        ink.Part(Shape.Ellipse(80f, 94f, 7f, 5f), Rgba.Hex("4a2a1a"));
        // The teeth span 72 to 80 and 80 to 88, so they meet at x = 80. The union gives them one
        // outline; as separate parts, the second tooth's outline would paint over the first from x
        // = 75.
        ink.Part(Shape.RoundRect(76f, 112f, 4f, 8f, 2f).Union(Shape.RoundRect(84f, 112f, 4f, 8f, 2f)), Rgba.White);
        return c;
    }

    /// <summary>Mouse: tiny face, huge ears, for the tiny squeaky voice.</summary>
    private static Canvas Mouse()
    {
        var (c, ink) = Badge("ff8fc7");
        var fur = Rgba.Hex("c3c7d6");
        foreach (var ex in new[] { 46f, 114f })
        {
            ink.Body(Shape.Circle(ex, 58f, 26f), fur);
            ink.Flat(Shape.Circle(ex, 58f, 16f), Rgba.Hex("ffb3cf"));
        }
        ink.Body(Shape.Ellipse(80f, 94f, 34f, 30f), fur);
        ink.Eye(68f, 88f, 5f, 7f);
        ink.Eye(92f, 88f, 5f, 7f);
        ink.Part(Shape.Circle(80f, 104f, 6f), Rgba.Hex("ff5c8a"));
        // The sign mirrors the whiskers about x = 80: -1 runs them from 66 out to 36, and 1 from
        // 94 out to 124.
        foreach (var s in new[] { -1f, 1f })
        {
            ink.Flat(Shape.Capsule(80f + (s * 14f), 106f, 80f + (s * 44f), 100f, 1.6f), Ink.Line);
            ink.Flat(Shape.Capsule(80f + (s * 14f), 110f, 80f + (s * 44f), 114f, 1.6f), Ink.Line);
        }
        return c;
    }

    /// <summary>Sleepy bear for the deep slow voice.</summary>
    private static Canvas Bear()
    {
        var (c, ink) = Badge("7ee081");
        var fur = Rgba.Hex("a8683a");
        ink.Body(Shape.Circle(42f, 52f, 18f), fur);
        ink.Body(Shape.Circle(118f, 52f, 18f), fur);
        ink.Flat(Shape.Circle(42f, 52f, 9f), Rgba.Hex("e8b98c"));
        ink.Flat(Shape.Circle(118f, 52f, 9f), Rgba.Hex("e8b98c"));
        ink.Body(Shape.Ellipse(80f, 88f, 52f, 46f), fur);
        ink.Flat(Shape.Ellipse(80f, 106f, 24f, 18f), Rgba.Hex("f1cfa6"));
        ink.HappyEye(60f, 82f, 8f, 4f);
        ink.HappyEye(100f, 82f, 8f, 4f);
        ink.Part(Shape.Ellipse(80f, 98f, 9f, 6f), Rgba.Hex("3d2c4f"));
        // With y pointing down, 30 to 150 degrees is the lower part of the circle, so the arc
        // reads as a smile.
        ink.Flat(Shape.Arc(80f, 104f, 9f, 30f, 150f, 3f), Ink.Line);
        ink.Cheek(52f, 100f, 8f, 5f);
        ink.Cheek(108f, 100f, 8f, 5f);
        return c;
    }

    /// <summary>Whale with a spout: the giant, very deep voice.</summary>
    private static Canvas Whale()
    {
        var (c, ink) = Badge("4f6fe0");
        var skin = Rgba.Hex("5aa8ff");
        var water = Rgba.Hex("c8ecff");
        // Spout first so the head covers its foot: a column and two droplets arching out.
        ink.Part(Shape.Capsule(66f, 66f, 66f, 44f, 4f), water);
        ink.Part(Shape.Polyline(Shape.Quad((66f, 46f), (56f, 32f), (44f, 40f)), 3.5f), water);
        ink.Part(Shape.Polyline(Shape.Quad((66f, 46f), (76f, 32f), (88f, 40f)), 3.5f), water);
        ink.Part(Shape.Circle(42f, 46f, 5f), water);
        ink.Part(Shape.Circle(90f, 46f, 5f), water);

        // The tail's root at (104, 104) lies inside the body ellipse, so painting the body
        // afterwards hides the joint. The smooth union gives tail and fluke a single outline.
        var tail = Shape.Polyline(Shape.Quad((104f, 104f), (120f, 100f), (124f, 80f)), 9f);
        var fluke = Shape.Ellipse(0f, 0f, 14f, 6f).Place(114f, 72f, -30f).Union(Shape.Ellipse(0f, 0f, 14f, 6f).Place(134f, 74f, 40f));
        ink.Body(tail.SmoothUnion(fluke, 4f), skin.Darken(0.05f));
        var body = Shape.Ellipse(70f, 100f, 46f, 32f);
        ink.Body(body, skin);
        // The belly ellipse reaches down to y = 142 but the body ends at 132; the intersection
        // keeps the pale patch from spilling over the outline.
        ink.Flat(body.Intersect(Shape.Ellipse(66f, 124f, 44f, 18f)), Rgba.Hex("e0f0ff"));
        ink.Eye(54f, 94f, 5f, 7f);
        ink.Cheek(46f, 108f, 7f, 4f);
        ink.Flat(Shape.Arc(62f, 102f, 12f, 20f, 120f, 3f), Ink.Line);
        ink.Gloss(66f, 80f, 14f, 5f, -10f, 0.5f);
        return c;
    }

    public static Canvas Settings()
    {
        var (c, ink) = Badge("9b7bff");
        Shape gear = Shape.Circle(C, C, 34f);
        // Eight teeth, 45 degrees apart, are copies of the top one turned about the centre. Each
        // spans radius 28 to 52, so it overlaps the 34 px disc and leaves no gap at its root.
        for (var i = 0; i < 8; i++)
        {
            gear = gear.Union(Shape.RoundRect(C, C - 40f, 10f, 12f, 4f).Rotate(i * 45f, C, C));
        }
        gear = gear.Subtract(Shape.Circle(C, C, 14f));
        ink.Part(gear, Rgba.White);
        return c;
    }

    public static Canvas Arrow(bool right)
    {
        var (c, ink) = Badge(right ? "50c878" : "ffa94d");
        // Mirrors the x offsets about the centre. For the right arrow the tip is at 118 and the
        // head's base at 84, while the shaft runs from 42 to 94 and so overlaps the head.
        var s = right ? 1f : -1f;
        var arrow = Shape.Polygon((C + (s * 38f), C), (C + (s * 4f), C - 34f), (C + (s * 4f), C + 34f)).Expand(5f)
            .Union(Shape.RoundRect(C - (s * 12f), C, 26f, 12f, 6f));
        ink.Part(arrow, Rgba.White);
        return c;
    }

    public static Canvas Palette()
    {
        var (c, ink) = Badge("ff7eb6");
        // The first circle cuts a hole inside the board. The second is centred outside the
        // ellipse, so it only bites a notch out of the rim.
        var board = Shape.Ellipse(C, C + 2f, 46f, 38f).Subtract(Shape.Circle(C + 20f, C + 20f, 11f)).Subtract(Shape.Circle(C + 48f, C + 30f, 16f));
        ink.Part(board, Rgba.White);
        foreach (var (dx, dy, col) in new[] { (-24f, -4f, "ff5c7a"), (-12f, -22f, "ffd166"), (10f, -24f, "50c878"), (28f, -8f, "4f8bff") })
        {
            ink.Part(Shape.Circle(C + dx, C + dy, 8f), Rgba.Hex(col));
        }
        return c;
    }

    /// <summary>A T-shirt with a star: change the character's look.</summary>
    public static Canvas Look()
    {
        var (c, ink) = Badge("3cc6c6");
        var shirt = Shape.Polygon((C - 22f, C - 36f), (C - 50f, C - 20f), (C - 38f, C + 2f), (C - 26f, C - 6f), (C - 26f, C + 38f),
            (C + 26f, C + 38f), (C + 26f, C - 6f), (C + 38f, C + 2f), (C + 50f, C - 20f), (C + 22f, C - 36f)).Expand(3f)
            .Subtract(Shape.Circle(C, C - 40f, 12f));
        ink.Part(shirt, Rgba.White);
        var star = new (float X, float Y)[10];
        for (var i = 0; i < 10; i++)
        {
            // Starts at -90 degrees, which is straight up, and steps by 36. Even points use the
            // outer radius and odd ones the inner: point 0 is (80, 72), the tip of the star, whose
            // centre sits 8 px below the badge's.
            var ang = (-90f + (i * 36f)) * MathF.PI / 180f;
            var r = i % 2 == 0 ? 16f : 7f;
            star[i] = (C + (MathF.Cos(ang) * r), C + 8f + (MathF.Sin(ang) * r));
        }
        ink.Flat(Shape.Polygon(star).Expand(1.5f), Rgba.Hex("ffd166"));
        return c;
    }

    /// <summary>A speaker: with sound waves while the sound is on, crossed out while it is off.</summary>
    public static Canvas Speaker(bool on)
    {
        var (c, ink) = Badge(on ? "4f8bff" : "8a8fa3");
        // The body moves 8 px further left when the sound is off, because the cross at x = 106
        // needs the room.
        var x = on ? C - 10f : C - 18f;
        var body = Shape.RoundRect(x - 25f, C, 10f, 12f, 3f)
            .Union(Shape.Polygon((x - 22f, C - 11f), (x - 2f, C - 30f), (x - 2f, C + 30f), (x - 22f, C + 11f)).Expand(3f));
        ink.Part(body, Rgba.White);
        if (on)
        {
            ink.Part(Shape.Arc(x + 6f, C, 17f, -50f, 50f, 7f), Rgba.White);
            ink.Part(Shape.Arc(x + 6f, C, 34f, -50f, 50f, 7f), Rgba.White);
        }
        else
        {
            var cx = C + 26f;
            // Each bar turns about its own centre, not the badge's, so the cross stays where it is
            // placed.
            var cross = Shape.RoundRect(cx, C, 20f, 5f, 4f).Rotate(45f, cx, C).Union(Shape.RoundRect(cx, C, 20f, 5f, 4f).Rotate(-45f, cx, C));
            ink.Part(cross, Rgba.Hex("ff5c7a"));
        }

        return c;
    }

    /// <summary>A microphone: blue while it waits, red while it listens.</summary>
    public static Canvas Microphone(bool listening)
    {
        var (c, ink) = Badge(listening ? "ff5c7a" : "4f8bff");
        var head = Shape.Capsule(C, C - 34f, C, C - 6f, 17f);
        var cradle = Shape.Arc(C, C - 12f, 30f, 15f, 165f, 7f);
        var stem = Shape.Capsule(C, C + 18f, C, C + 32f, 4f).Union(Shape.RoundRect(C, C + 36f, 18f, 4f, 3f));
        // The stem starts at y = 98, the lowest point of the cradle's arc (68 + 30), so the pieces
        // join and one outline runs round the union.
        ink.Part(head.Union(cradle).Union(stem), Rgba.White);
        return c;
    }

    /// <summary>One light of the level ring round the microphone button; the game tints it.</summary>
    public static Canvas Dot()
    {
        // Uses its own small canvas with no badge or outline, since a dark edge would take the
        // tint differently. The 13 px radius leaves 3 px free for the soft edge.
        var canvas = new Canvas(32, 32);
        canvas.Fill(Shape.Circle(16f, 16f, 13f), Rgba.White, 1.5f);
        return canvas;
    }
}
