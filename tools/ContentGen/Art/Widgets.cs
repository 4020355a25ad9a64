/*
 * Draws the larger interface pieces, each on a new canvas that the caller owns. The sound button
 * uses Ink for its outlined parts, then adds highlights and the speaker glyph directly on the
 * canvas. The panel, small button and tiles bypass Ink and have no dark outline. Shapes are
 * layered from back to front, so reordering the fills changes what is visible.
 */
using SoundBoard.ContentGen.Raster;

namespace SoundBoard.ContentGen.Art;

/// <summary>
/// Selects the colours, dome height and highlights in SoundButton. Normal has no branch of its own
/// there and gets the unmodified values.
/// </summary>
internal enum ButtonLook
{
    Normal,
    Hover,
    Pressed,
    Disabled,
}

/// <summary>The big sound button, panels, small buttons and transition tiles.</summary>
internal static class Widgets
{
    public const int ButtonSize = 512;

    /// <summary>
    /// A domed arcade button in a cream bezel. Pressed sinks the dome into its base (less visible
    /// side, darker); hover brightens; disabled is the same drawing in greys.
    /// </summary>
    public static Canvas SoundButton(ButtonLook look)
    {
        var canvas = new Canvas(ButtonSize, ButtonSize);
        var ink = new Ink(canvas, 8f);
        var disabled = look == ButtonLook.Disabled;
        // Greys the colours passed through it when disabled. The dark shadow colour is written
        // directly and stays the same in all states.
        Rgba C(string hex) => disabled ? Rgba.Hex(hex).Grey().Lighten(0.25f) : Rgba.Hex(hex);

        var face = C("ff4f73");
        var side = C("b8284a");
        switch (look)
        {
            case ButtonLook.Hover:
                face = face.Lighten(0.1f);
                side = side.Lighten(0.08f);
                break;
            case ButtonLook.Pressed:
                face = face.Darken(0.16f);
                side = side.Darken(0.12f);
                break;
        }
        var depth = look == ButtonLook.Pressed ? 6f : 34f;
        const float cx = 256f;
        const float baseY = 262f;

        canvas.Fill(Shape.Circle(cx, baseY + 12f, 236f), Rgba.Hex("2a1d3a"), 16f, 0.25f);
        var bezel = Shape.Circle(cx, baseY, 232f);
        ink.Part(bezel, new LinearPaint(cx, baseY - 232f, cx, baseY + 232f, C("fff6e0"), C("e8cfa6")));
        ink.Flat(Shape.Circle(cx, baseY, 206f).Stroke(6f), C("d9b98a"), 0f, 0.6f);
        ink.Flat(Shape.Circle(cx, baseY + 4f, 196f), Rgba.Hex("2a1d3a"), 0f, 0.45f);

        // Raised, the face centre is 262 - 34 + 6 = 234, 28 px above the base. Pressed, it is 262,
        // level with the base, so the dome covers the side completely. Gloss and glyph are placed
        // from faceY and move with it.
        var faceY = baseY - depth + 6f;
        // The rectangle fills the flanks between the base circle and the raised dome, from y = 231
        // to 261 when raised. Without it the outline would pinch in where the two circles cross.
        var sideShape = Shape.Circle(cx, baseY, 186f).Union(Shape.RoundRect(cx, ((faceY + baseY) * 0.5f) - 2f, 186f, ((baseY - faceY) * 0.5f) + 1f, 0f));
        ink.Part(sideShape, new LinearPaint(cx - 186f, 0f, cx + 186f, 0f, side.Lighten(0.1f), side.Darken(0.15f)));
        var dome = Shape.Circle(cx, faceY, 186f);
        ink.Part(dome, new RadialPaint(cx - 60f, faceY - 70f, 260f, face.Lighten(0.28f), face.Darken(0.12f)));
        if (look == ButtonLook.Hover)
        {
            canvas.Fill(Shape.Circle(cx, faceY, 176f).Stroke(6f), Rgba.White, 4f, 0.3f);
        }
        var glossOpacity = look == ButtonLook.Pressed ? 0.3f : 0.55f;
        canvas.Fill(Shape.Ellipse(0f, 0f, 118f, 52f).Place(cx - 44f, faceY - 108f, -12f), Rgba.White, 22f, glossOpacity);
        canvas.Fill(Shape.Circle(cx + 104f, faceY - 96f, 14f), Rgba.White, 5f, glossOpacity);

        var glyph = disabled ? Rgba.Hex("f4f4f4") : Rgba.White;
        var shadow = face.Darken(0.35f);
        // The same glyph, 8 px lower and half transparent, goes first to act as a drop shadow.
        DrawSpeaker(canvas, cx - 8f, faceY + 8f, shadow, 0.55f);
        DrawSpeaker(canvas, cx - 8f, faceY, glyph, 1f);
        return canvas;
    }

    /// <summary>
    /// Box and cone overlap, so they are merged before filling; painted separately at 0.55 opacity,
    /// the overlap would show darker. The two arcs touch neither the body nor each other.
    /// </summary>
    private static void DrawSpeaker(Canvas c, float x, float y, Rgba color, float opacity)
    {
        var body = Shape.RoundRect(x - 62f, y, 26f, 30f, 8f)
            .Union(Shape.Polygon((x - 56f, y - 28f), (x - 4f, y - 74f), (x - 4f, y + 74f), (x - 56f, y + 28f)).Expand(8f));
        c.Fill(body, color, 0f, opacity);
        c.Fill(Shape.Arc(x + 14f, y, 42f, -48f, 48f, 17f), color, 0f, opacity);
        c.Fill(Shape.Arc(x + 14f, y, 84f, -50f, 50f, 17f), color, 0f, opacity);
    }

    /// <summary>White rounded panel with a soft blue-grey border and a faint drop shadow.</summary>
    public static Canvas Panel()
    {
        var c = new Canvas(256, 256);
        c.Fill(Shape.RoundRect(128f, 132f, 118f, 118f, 40f), Rgba.Hex("2a1d3a"), 8f, 0.18f);
        c.Fill(Shape.RoundRect(128f, 126f, 118f, 118f, 40f), Rgba.Hex("d4dcf0"));
        // It is 8 px smaller on each side than the fill beneath, and that difference is the
        // visible border.
        c.Fill(Shape.RoundRect(128f, 126f, 110f, 110f, 33f), Rgba.White);
        return c;
    }

    /// <summary>White pill with a light lip underneath, so a tint colours the whole button.</summary>
    public static Canvas SmallButton()
    {
        var c = new Canvas(256, 96);
        c.Fill(Shape.RoundRect(128f, 52f, 124f, 42f, 40f), Rgba.Hex("c9cfdc"));
        // Ends at y = 86 while the grey shape below ends at 94, which leaves the 8 px lip.
        c.Fill(Shape.RoundRect(128f, 45f, 124f, 41f, 40f), new LinearPaint(0f, 4f, 0f, 86f, Rgba.White, Rgba.Hex("f1f3f8")));
        c.Fill(Shape.RoundRect(128f, 24f, 96f, 10f, 10f), Rgba.White, 6f, 0.8f);
        return c;
    }

    /// <summary>
    /// Any kind other than square or diamond gives a circle. The shapes reach the canvas edges, so
    /// square tiles set one unit apart meet without a gap.
    /// </summary>
    public static Canvas Block(string kind)
    {
        var c = new Canvas(64, 64);
        Shape s = kind switch
        {
            "square" => Shape.RoundRect(32f, 32f, 32f, 32f, 0f),
            "diamond" => Shape.Polygon((32f, 0f), (64f, 32f), (32f, 64f), (0f, 32f)),
            _ => Shape.Circle(32f, 32f, 32f),
        };
        c.Fill(s, Rgba.White);
        return c;
    }
}
