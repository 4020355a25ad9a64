/*
 * Draws one prepared UI item, an image or a text, in window pixels. DrawPrepared calls DrawUIItem
 * for the UI runs and then the overlay, and Prepare must have stored _view first, since positions
 * and text scale come from it. Images take their texture from the atlas; text goes through
 * DrawText, which sets the pixel size and the height of each line, then DrawLine, which aligns it
 * across.
 */
using System.Numerics;
using Raylib_cs;
using SoundBoard.Platform.UI;
using PColor = SoundBoard.Platform.Drawing.Color;
using RColor = Raylib_cs.Color;

namespace SoundBoard.Desktop.Drawing;

// The UI's items and their text, as the prepared frame draws them.
internal sealed partial class Renderer
{
    private void DrawUIItem(in UIDrawItem item)
    {
        // A fully transparent item is skipped whole, so it shows no focus ring either.
        if (item.Color.A <= 0f)
        {
            return;
        }

        RectF r = item.ViewRect;
        Rectangle dest = ToWindow(r.X, r.Y, r.Width, r.Height);
        if (item.Kind == UIDrawKind.Image)
        {
            AtlasSource source = _atlas.SourceOf(item.Sprite);
            // The source's edges are fractions of the item's rectangle: Left 0.25 and Right 0.75
            // in a dest 200 wide at X 100 fill 100 pixels from 150.
            var part = new Rectangle(dest.X + (source.Left * dest.Width), dest.Y + (source.Top * dest.Height),
                (source.Right - source.Left) * dest.Width, (source.Bottom - source.Top) * dest.Height);
            Raylib.DrawTexturePro(source.Texture, source.Rect, part, Vector2.Zero, 0f, ToRaylib(item.Color));
            if (item.HasFocus)
            {
                // Keyboard users need to see which button Enter or Space will press.
                float ring = MathF.Max(2f, MathF.Round(_view.Height * 0.004f));
                // Grown by the ring's width on each side, because the outline is drawn inward from
                // this rectangle and would otherwise cover the image's edge.
                var around = new Rectangle(dest.X - ring, dest.Y - ring, dest.Width + (2f * ring), dest.Height + (2f * ring));
                Raylib.DrawRectangleLinesEx(around, ring, s_focusRing);
            }

            return;
        }

        if (string.IsNullOrEmpty(item.Text))
        {
            return;
        }

        // A view 540 high with a reference height of 1080 draws size 40 at 20 pixels; the floor of
        // 1 keeps the divisor above zero.
        float scale = _view.Height / Math.Max(1f, _world.Settings.ReferenceHeight);
        DrawText(item.Text, item.FontSize * scale, dest, item.Alignment, ToRaylib(item.Color));
    }

    /// <summary>Lines centred vertically in the rectangle, aligned across; at the font's own size on whole pixels.</summary>
    private void DrawText(string text, float pixelSize, Rectangle dest, TextAlign align, RColor colour)
    {
        int size = Math.Max(1, (int)MathF.Round(pixelSize));
        _fonts.Require(text);
        Font font = _fonts.Get(size);

        // Most texts are one line: draw them as they are rather than splitting a new array every frame.
        if (!text.Contains('\n'))
        {
            DrawLine(font, text, size, dest, dest.Y + ((dest.Height - size) * 0.5f), align, colour);
            return;
        }

        string[] lines = text.Split('\n');
        float lineHeight = size;
        // Three lines of 20 in a height of 100 start 20 down; a block taller than dest overflows
        // equally above and below.
        float top = dest.Y + ((dest.Height - (lineHeight * lines.Length)) * 0.5f);
        for (int i = 0; i < lines.Length; i++)
        {
            DrawLine(font, lines[i], size, dest, top + (i * lineHeight), align, colour);
        }
    }

    private static void DrawLine(Font font, string line, int size, Rectangle dest, float y, TextAlign align, RColor colour)
    {
        // Size and spacing must match the DrawTextEx call, or right and centred lines would shift.
        Vector2 measured = Raylib.MeasureTextEx(font, line, size, 0f);
        float x = align switch
        {
            TextAlign.Left => dest.X,
            TextAlign.Right => dest.X + dest.Width - measured.X,
            _ => dest.X + ((dest.Width - measured.X) * 0.5f),
        };
        Raylib.DrawTextEx(font, line, new Vector2(MathF.Round(x), MathF.Round(y)), size, 0f, colour);
    }

    private static RColor ToRaylib(PColor c)
    {
        (byte r, byte g, byte b, byte a) = c.ToBytes();
        return new RColor(r, g, b, a);
    }
}
