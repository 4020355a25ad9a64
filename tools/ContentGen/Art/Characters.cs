/*
 * Defines the five characters that Character.All lists and Render draws. Each supplies two
 * palettes, a hat with its anchor, a bow anchor and lens positions, and paints itself in Draw from
 * back to front, since later shapes cover earlier ones. Coordinates are for the 512 x 512 canvas
 * before Render's view shrinks it, with x 256 as the middle line. Anchors and lenses repeat
 * positions that Draw also holds as plain numbers, so moving a head or an eye means changing both.
 */
using SoundBoard.ContentGen.Raster;

namespace SoundBoard.ContentGen.Art;

/// <summary>Board 0: a springy jelly blob with a coil on its head.</summary>
internal sealed class Blob : Character
{
    public override Palette Base => new(Rgba.Hex("5fd6a4"), Rgba.Hex("ff6f91"), Rgba.Hex("b8f5d9"), Rgba.Hex("ffd166"));

    /// <summary>
    /// Render uses this palette for look 3 and passes its fourth colour, Detail, to the bow.
    /// </summary>
    public override Palette Alternate => new(Rgba.Hex("ff9ccf"), Rgba.Hex("7ad0ff"), Rgba.Hex("ffd6ec"), Rgba.Hex("7b6cff"));

    public override HatKind Hat => HatKind.Party;

    /// <summary>
    /// The body's circle tops out at 292 - 160 = 132, so a base at 144 sits 12 below that and
    /// leaves no gap under the tilted hat.
    /// </summary>
    public override Anchor HatAnchor => new(262f, 144f, 8f, 1.1f);

    public override Anchor BowAnchor => new(352f, 158f, 20f, 0.95f);

    /// <summary>
    /// Same centres as the two eyes in Draw; a radius of 50 clears their 27 by 35.
    /// </summary>
    public override (float X, float Y, float R)[] Lenses => [(196f, 282f, 50f), (316f, 282f, 50f)];

    public override void Draw(Ink ink, Palette p, bool topper)
    {
        // Render passes false for the hat look, so the coil does not poke through the hat.
        if (topper)
        {
            var coil = new List<(float X, float Y)> { (256f, 140f) };
            // The points swing between x 238 and 274 while y falls from 128 to 73. The coil's
            // first point, at 140, is later hidden by the body, and its last, at 62, by the ball.
            for (var i = 0; i < 6; i++)
            {
                coil.Add((i % 2 == 0 ? 238f : 274f, 128f - (i * 11f)));
            }
            coil.Add((256f, 62f));
            ink.Part(Shape.Polyline(coil, 5f), Rgba.Hex("c9d3e6"));
            var ball = Shape.Circle(256f, 50f, 22f);
            ink.Body(ball, p.Accent);
            ink.Gloss(249f, 42f, 8f, 5f);
        }

        // Feet and arms sit behind the body so only their rounded ends show.
        ink.Body(Shape.Ellipse(186f, 466f, 48f, 24f), p.Body.Darken(0.12f));
        ink.Body(Shape.Ellipse(326f, 466f, 48f, 24f), p.Body.Darken(0.12f));
        // Arms are built at the origin so that Place turns them about their own centres. The
        // positions 88 and 424 mirror each other, both 168 from the middle, with opposite tilts.
        ink.Body(Shape.Ellipse(0f, 0f, 30f, 44f).Place(88f, 352f, 30f), p.Body);
        ink.Body(Shape.Ellipse(0f, 0f, 30f, 44f).Place(424f, 352f, -30f), p.Body);

        // The smooth union melts the round head into the wide base, so they are drawn as one body
        // without a seam.
        var body = Shape.Circle(256f, 292f, 160f).SmoothUnion(Shape.RoundRect(256f, 392f, 172f, 68f, 66f), 50f);
        ink.Body(body, p.Body);
        ink.Flat(Shape.Ellipse(256f, 400f, 112f, 50f), p.Belly, 0f, 0.55f);
        ink.Gloss(176f, 200f, 52f, 26f, -35f);
        ink.Flat(Shape.Circle(350f, 190f, 9f), Rgba.White, 3f, 0.6f);

        ink.Eye(196f, 282f, 27f, 35f);
        ink.Eye(316f, 282f, 27f, 35f);
        ink.Cheek(150f, 330f, 28f, 17f);
        ink.Cheek(362f, 330f, 28f, 17f);
        ink.Mouth(256f, 330f, 40f, 40f);
    }
}

/// <summary>Board 1: a chatty cat with an open "blah" mouth.</summary>
internal sealed class Cat : Character
{
    public override Palette Base => new(Rgba.Hex("ffa94d"), Rgba.Hex("ff8fab"), Rgba.Hex("fff1dc"), Rgba.Hex("e8762b"));

    /// <summary>
    /// Detail colours both the stripes and the bow, so in this look the two match.
    /// </summary>
    public override Palette Alternate => new(Rgba.Hex("a9b8dc"), Rgba.Hex("ff8fab"), Rgba.Hex("ffffff"), Rgba.Hex("ff5c8a"));

    public override HatKind Hat => HatKind.Crown;

    /// <summary>
    /// The head's top edge is at 270 - 148 = 122, so the crown's base overlaps it by 10.
    /// </summary>
    public override Anchor HatAnchor => new(256f, 132f, -4f, 1.1f);

    public override Anchor BowAnchor => new(370f, 138f, 25f, 0.85f);

    /// <summary>
    /// Centres match the eyes drawn at (188, 262) and (324, 262).
    /// </summary>
    public override (float X, float Y, float R)[] Lenses => [(188f, 262f, 50f), (324f, 262f, 50f)];

    public override Rgba GlassesFrame => Rgba.Hex("4f7bff");

    /// <summary>
    /// The tail goes first, behind the torso. The ears stay in every look, so topper changes
    /// nothing here.
    /// </summary>
    public override void Draw(Ink ink, Palette p, bool topper)
    {
        var stripe = p.Detail;
        ink.Part(Shape.Polyline(Shape.Quad((350f, 455f), (470f, 450f), (440f, 320f)), 20f), Ink.Shade(p.Body, Shape.Circle(420f, 390f, 80f)));
        ink.Flat(Shape.Circle(440f, 322f, 20f), p.Belly);

        var torso = Shape.Ellipse(256f, 440f, 122f, 68f);
        ink.Body(torso, p.Body);
        ink.Flat(Shape.Ellipse(256f, 452f, 70f, 45f), p.Belly, 0f, 0.9f);

        // Ears are mirrored by side, with tips at x 106 and 406, and come before the head, which
        // covers their lower edges.
        foreach (var side in new[] { -1f, 1f })
        {
            var ear = Shape.Polygon((256f + (side * 80f), 150f), (256f + (side * 150f), 72f), (256f + (side * 170f), 205f)).Expand(16f);
            ink.Body(ear, p.Body);
            var inner = Shape.Polygon((256f + (side * 100f), 158f), (256f + (side * 148f), 104f), (256f + (side * 158f), 190f)).Expand(8f);
            ink.Flat(inner, p.Accent.Lighten(0.2f));
        }

        var head = Shape.Ellipse(256f, 270f, 182f, 148f);
        ink.Body(head, p.Body);
        ink.Gloss(170f, 180f, 44f, 20f, -28f);

        // Tabby stripes on the forehead.
        ink.Flat(Shape.Polygon((240f, 124f), (272f, 124f), (256f, 170f)).Expand(4f), stripe);
        ink.Flat(Shape.Polygon((200f, 128f), (226f, 124f), (220f, 160f)).Expand(3f), stripe);
        ink.Flat(Shape.Polygon((312f, 128f), (286f, 124f), (292f, 160f)).Expand(3f), stripe);
        ink.Flat(Shape.Capsule(82f, 250f, 110f, 256f, 6f), stripe);
        ink.Flat(Shape.Capsule(80f, 280f, 106f, 282f, 6f), stripe);
        ink.Flat(Shape.Capsule(430f, 250f, 402f, 256f, 6f), stripe);
        ink.Flat(Shape.Capsule(432f, 280f, 406f, 282f, 6f), stripe);

        // The pale muzzle has to precede the mouth, nose and whiskers, which are all painted on
        // top of it.
        ink.Flat(Shape.Ellipse(256f, 338f, 82f, 56f), p.Belly);
        ink.Eye(188f, 262f, 25f, 33f);
        ink.Eye(324f, 262f, 25f, 33f);
        ink.Cheek(140f, 318f, 26f, 16f);
        ink.Cheek(372f, 318f, 26f, 16f);
        ink.Mouth(256f, 332f, 34f, 40f);
        // Drawn after the mouth so that the nose stays whole where they come close.
        ink.Part(Shape.Polygon((240f, 300f), (272f, 300f), (256f, 316f)).Expand(5f), p.Accent);

        foreach (var side in new[] { -1f, 1f })
        {
            ink.Flat(Shape.Capsule(256f + (side * 96f), 318f, 256f + (side * 170f), 300f, 3f), Ink.Line);
            ink.Flat(Shape.Capsule(256f + (side * 98f), 332f, 256f + (side * 176f), 336f, 3f), Ink.Line);
        }

        // Paws are last because they rest in front of the torso.
        ink.Body(Shape.Ellipse(206f, 484f, 36f, 20f), p.Belly);
        ink.Body(Shape.Ellipse(306f, 484f, 36f, 20f), p.Belly);
    }
}

/// <summary>Board 2: a friendly robot with a screen face.</summary>
internal sealed class Robot : Character
{
    /// <summary>
    /// Belly is the glow of the eyes and smile here, Accent the antenna ball and chest disc, and
    /// Detail the hands and ear caps.
    /// </summary>
    public override Palette Base => new(Rgba.Hex("8fd0ff"), Rgba.Hex("ff5c7a"), Rgba.Hex("5ff0e6"), Rgba.Hex("ffb347"));

    public override Palette Alternate => new(Rgba.Hex("ffd25e"), Rgba.Hex("7b6cff"), Rgba.Hex("ff9de0"), Rgba.Hex("4fc3a1"));

    public override HatKind Hat => HatKind.Propeller;

    public override Anchor HatAnchor => new(256f, 136f, 0f, 1.1f);

    public override Anchor BowAnchor => new(372f, 140f, 20f, 0.9f);

    /// <summary>
    /// Centres match the glowing eyes at x 204 and 308, y 246. Lenses of radius 46 end at 250 and
    /// 262, leaving 12 for the bridge.
    /// </summary>
    public override (float X, float Y, float R)[] Lenses => [(204f, 246f, 46f), (308f, 246f, 46f)];

    public override Rgba GlassesFrame => Rgba.Hex("ff7a3d");

    public override void Draw(Ink ink, Palette p, bool topper)
    {
        var metal = Rgba.Hex("c9d3e6");
        // Antenna and hat share the top of the head, so only one of them is drawn.
        if (topper)
        {
            ink.Part(Shape.Capsule(256f, 132f, 256f, 74f, 7f), metal);
            ink.Body(Shape.Circle(256f, 62f, 22f), p.Accent);
            ink.Gloss(249f, 54f, 8f, 5f);
        }

        // Arms behind the body.
        ink.Part(Shape.Polyline(Shape.Quad((160f, 420f), (110f, 440f), (104f, 470f)), 14f), metal);
        ink.Part(Shape.Polyline(Shape.Quad((352f, 420f), (402f, 440f), (408f, 470f)), 14f), metal);
        ink.Body(Shape.Circle(102f, 474f, 20f), p.Detail);
        ink.Body(Shape.Circle(410f, 474f, 20f), p.Detail);

        // The neck comes before the torso and the head, which cover its lower and upper ends.
        ink.Part(Shape.RoundRect(256f, 388f, 40f, 22f, 8f), metal);
        var torso = Shape.RoundRect(256f, 446f, 112f, 56f, 30f);
        ink.Body(torso, p.Body);
        ink.Part(Shape.Circle(256f, 446f, 26f), Ink.Shade(p.Accent, Shape.Circle(256f, 446f, 26f)));
        ink.Flat(HeartShape(256f, 448f, 14f), Rgba.White, 0f, 0.9f);
        ink.Part(Shape.Circle(190f, 440f, 9f), Rgba.Hex("ffe066"));
        ink.Part(Shape.Circle(322f, 440f, 9f), Rgba.Hex("7cf29a"));

        // The ear caps reach under the head's sides and are drawn first, so only their outer parts
        // show.
        ink.Body(Shape.RoundRect(86f, 252f, 22f, 44f, 12f), p.Detail);
        ink.Body(Shape.RoundRect(426f, 252f, 22f, 44f, 12f), p.Detail);

        var head = Shape.RoundRect(256f, 254f, 160f, 122f, 52f);
        ink.Body(head, p.Body);
        ink.Gloss(156f, 162f, 40f, 16f, -20f);
        // Rivets sit 134 to either side of the head's centre and 96 above and below it; a resized
        // head needs new positions.
        foreach (var (bx, by) in new[] { (122f, 158f), (390f, 158f), (122f, 350f), (390f, 350f) })
        {
            ink.Flat(Shape.Circle(bx, by, 7f), p.Body.Darken(0.25f));
        }

        var screen = Shape.RoundRect(256f, 258f, 122f, 84f, 34f);
        ink.Part(screen, new LinearPaint(256f, 174f, 256f, 342f, Rgba.Hex("2b3566"), Rgba.Hex("1b2040")));
        ink.Flat(Shape.RoundRect(220f, 196f, 70f, 10f, 10f).Rotate(-8f, 220f, 196f), Rgba.White, 4f, 0.18f);

        var glow = p.Belly;
        foreach (var ex in new[] { 204f, 308f })
        {
            // The larger ellipse goes under the solid one, leaving a rim of glow 10 wide round the
            // eye. The smile below is layered in the same way, with widths 10 and 8.
            ink.Flat(Shape.Ellipse(ex, 246f, 30f, 36f), glow, 14f, 0.35f);
            ink.Flat(Shape.Ellipse(ex, 246f, 20f, 26f), glow);
            ink.Flat(Shape.Circle(ex + 6f, 236f, 7f), Rgba.White, 0f, 0.9f);
        }
        ink.Flat(Shape.Arc(256f, 276f, 36f, 25f, 155f, 10f), glow, 8f, 0.4f);
        ink.Flat(Shape.Arc(256f, 276f, 36f, 25f, 155f, 8f), glow);
        ink.Cheek(168f, 300f, 18f, 11f);
        ink.Cheek(344f, 300f, 18f, 11f);
    }

    /// <summary>
    /// Joins two circles and a downward triangle. With s 14 the circles have radius 7.7 and centres
    /// 7 either side of cx, so they overlap in the middle, and the tip lies 14 below cy.
    /// </summary>
    private static Shape HeartShape(float cx, float cy, float s) =>
        Shape.Circle(cx - (s * 0.5f), cy - (s * 0.3f), s * 0.55f)
            .Union(Shape.Circle(cx + (s * 0.5f), cy - (s * 0.3f), s * 0.55f))
            .Union(Shape.Polygon((cx - (s * 1.02f), cy - (s * 0.1f)), (cx + (s * 1.02f), cy - (s * 0.1f)), (cx, cy + s)));
}

/// <summary>Board 3: a fuzzy one-eyed monster with little horns.</summary>
internal sealed class Cyclops : Character
{
    public override Palette Base => new(Rgba.Hex("b07cff"), Rgba.Hex("7ee081"), Rgba.Hex("d7c2ff"), Rgba.Hex("fff0c2"));

    public override Palette Alternate => new(Rgba.Hex("7fdc6a"), Rgba.Hex("5ec8ff"), Rgba.Hex("c4f5b4"), Rgba.Hex("ff6fa8"));

    public override HatKind Hat => HatKind.TopHat;

    /// <summary>
    /// The body's top is at 300 - 180 = 120, just above this base. Scaled by 0.95, the brim reaches
    /// 95 to each side, between the horn tips at x 118 and 394.
    /// </summary>
    public override Anchor HatAnchor => new(262f, 126f, 8f, 0.95f);

    public override Anchor BowAnchor => new(256f, 108f, 0f, 0.9f);

    /// <summary>
    /// One lens for the one eye, with radius 92 round an eyeball of 70; Glasses then leaves out the
    /// bridge.
    /// </summary>
    public override (float X, float Y, float R)[] Lenses => [(256f, 236f, 92f)];

    public override Rgba GlassesFrame => Rgba.Hex("ffb020");

    /// <summary>
    /// The horns belong to every look, so topper has no effect. They are drawn before the body,
    /// which hides their roots.
    /// </summary>
    public override void Draw(Ink ink, Palette p, bool topper)
    {
        var horn = Rgba.Hex("fff0c2");
        ink.Body(Shape.Polygon((150f, 170f), (118f, 84f), (196f, 140f)).Expand(10f), horn);
        ink.Body(Shape.Polygon((362f, 170f), (394f, 84f), (316f, 140f)).Expand(10f), horn);

        ink.Body(Shape.Ellipse(196f, 478f, 46f, 24f), p.Body.Darken(0.15f));
        ink.Body(Shape.Ellipse(316f, 478f, 46f, 24f), p.Body.Darken(0.15f));
        ink.Body(Shape.Ellipse(0f, 0f, 26f, 48f).Place(90f, 330f, 35f), p.Body);
        ink.Body(Shape.Ellipse(0f, 0f, 26f, 48f).Place(422f, 330f, -35f), p.Body);

        var body = Shape.Ellipse(256f, 300f, 168f, 180f);
        ink.Body(body, p.Body);
        ink.Gloss(168f, 192f, 40f, 22f, -40f);
        // Spots are not clipped to the body, so their positions and radii must keep them within
        // its outline.
        foreach (var (sx, sy, sr) in new[] { (150f, 390f, 16f), (366f, 380f, 20f), (340f, 440f, 11f), (168f, 250f, 10f), (356f, 168f, 9f) })
        {
            ink.Flat(Shape.Circle(sx, sy, sr), p.Belly, 0f, 0.8f);
        }

        var eyeWhite = Shape.Circle(256f, 236f, 70f);
        ink.Part(eyeWhite, new RadialPaint(240f, 216f, 80f, Rgba.White, Rgba.Hex("e6ddf5")));
        // The iris centre is 10 away from the eyeball's, and 10 + 42 stays under 70, so it remains
        // inside the white. Pupil and highlights follow in that order to stay visible.
        ink.Flat(Shape.Circle(262f, 244f, 42f), new RadialPaint(254f, 234f, 46f, p.Accent.Lighten(0.25f), p.Accent.Darken(0.25f)));
        ink.Flat(Shape.Circle(264f, 246f, 22f), Rgba.Hex("2a1d3a"));
        ink.Flat(Shape.Circle(276f, 230f, 11f), Rgba.White);
        ink.Flat(Shape.Circle(250f, 262f, 5f), Rgba.White, 0f, 0.9f);

        ink.Mouth(256f, 350f, 70f, 46f);
        // The teeth come after the mouth and hang from its centre line at 350 down to 372, 22 to
        // either side of the middle.
        ink.Flat(Shape.Polygon((222f, 350f), (246f, 350f), (234f, 372f)).Expand(2f), Rgba.White);
        ink.Flat(Shape.Polygon((266f, 350f), (290f, 350f), (278f, 372f)).Expand(2f), Rgba.White);
        ink.Cheek(148f, 330f, 26f, 16f);
        ink.Cheek(364f, 330f, 26f, 16f);
    }
}

/// <summary>Board 4: a round duckling with an open beak.</summary>
internal sealed class Bird : Character
{
    /// <summary>
    /// Accent colours both feet and beak, and the beak's darker parts are derived from it, so a new
    /// palette needs no further beak colours.
    /// </summary>
    public override Palette Base => new(Rgba.Hex("ffd84d"), Rgba.Hex("ff9a3c"), Rgba.Hex("fff4c4"), Rgba.Hex("ff6f91"));

    public override Palette Alternate => new(Rgba.Hex("7fd3ff"), Rgba.Hex("ffb03c"), Rgba.Hex("e3f6ff"), Rgba.Hex("ff5c8a"));

    public override HatKind Hat => HatKind.Party;

    /// <summary>
    /// Base at 142, 10 below the body's top edge of 132; the hat leans the opposite way to the
    /// blob's.
    /// </summary>
    public override Anchor HatAnchor => new(248f, 142f, -10f, 1.1f);

    public override Anchor BowAnchor => new(340f, 150f, 20f, 0.9f);

    /// <summary>
    /// Centres match the eyes drawn at (198, 252) and (314, 252).
    /// </summary>
    public override (float X, float Y, float R)[] Lenses => [(198f, 252f, 46f), (314f, 252f, 46f)];

    public override Rgba GlassesFrame => Rgba.Hex("7b4dff");

    public override void Draw(Ink ink, Palette p, bool topper)
    {
        var foot = p.Accent;
        foreach (var fx in new[] { 212f, 300f })
        {
            // Three toes spread from one point and are joined, so the foot is inked as one shape.
            // Its start at y 440 is hidden by the body, which reaches down to 468.
            var toes = Shape.Capsule(fx, 440f, fx - 22f, 482f, 9f)
                .Union(Shape.Capsule(fx, 440f, fx, 488f, 9f))
                .Union(Shape.Capsule(fx, 440f, fx + 22f, 482f, 9f));
            ink.Body(toes, foot);
        }

        // The tuft gives way to the hat. The middle feather is drawn last, in front of the outer
        // two, and the body then covers the roots of all three.
        if (topper)
        {
            ink.Body(Shape.Ellipse(0f, 0f, 14f, 36f).Place(236f, 122f, -28f), p.Body);
            ink.Body(Shape.Ellipse(0f, 0f, 14f, 30f).Place(276f, 124f, 30f), p.Body);
            ink.Body(Shape.Ellipse(0f, 0f, 15f, 42f).Place(256f, 112f, 0f), p.Body);
        }

        var body = Shape.Circle(256f, 300f, 168f);
        ink.Body(body, p.Body);
        ink.Flat(Shape.Ellipse(256f, 392f, 112f, 70f), p.Belly, 0f, 0.85f);
        ink.Gloss(172f, 196f, 48f, 24f, -35f);

        // Unlike the blob's arms, the wings follow the body and lie in front of it; the darker
        // shade sets them apart.
        ink.Body(Shape.Ellipse(0f, 0f, 38f, 72f).Place(96f, 330f, 25f), p.Body.Darken(0.08f));
        ink.Body(Shape.Ellipse(0f, 0f, 38f, 72f).Place(416f, 330f, -25f), p.Body.Darken(0.08f));

        ink.Eye(198f, 252f, 24f, 32f);
        ink.Eye(314f, 252f, 24f, 32f);
        ink.Cheek(150f, 306f, 26f, 16f);
        ink.Cheek(362f, 306f, 26f, 16f);

        var beakColor = p.Accent;
        // The beak is stacked as lower half, dark opening, upper half. On the middle line the
        // upper half ends at 330 and the opening at 340, so a dark strip of about 10 stays visible
        // and the beak looks open.
        var lower = Shape.Ellipse(256f, 338f, 44f, 24f);
        ink.Body(lower, beakColor.Darken(0.1f));
        ink.Flat(Shape.Ellipse(256f, 326f, 38f, 14f), Ink.MouthDark);
        var upper = Shape.Ellipse(256f, 306f, 58f, 24f);
        ink.Body(upper, beakColor);
        ink.Flat(Shape.Circle(238f, 300f, 4f), beakColor.Darken(0.4f));
        ink.Flat(Shape.Circle(274f, 300f, 4f), beakColor.Darken(0.4f));
        ink.Gloss(236f, 296f, 14f, 5f, -10f, 0.5f);
    }
}
