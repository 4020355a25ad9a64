namespace SoundBoard.ContentGen.Raster;

/// <summary>
/// An RGBA canvas rendered at four times its size and box-filtered down on export, so every
/// edge is antialiased the same way whatever the shape. Colours are stored premultiplied.
/// </summary>
internal sealed class Canvas
{
    public const int Supersample = 4;

    private readonly int _sw;
    private readonly int _sh;
    private readonly float[] _px;

    public Canvas(int width, int height)
    {
        Width = width;
        Height = height;
        _sw = width * Supersample;
        _sh = height * Supersample;
        _px = new float[_sw * _sh * 4];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>
    /// Maps drawing coordinates to canvas pixels (canvas = drawing * Scale + offset), so a whole
    /// drawing can be fitted with headroom without touching its coordinates.
    /// </summary>
    public (float Scale, float OffsetX, float OffsetY) View { get; set; } = (1f, 0f, 0f);

    /// <summary>
    /// Composites the shape over the canvas. Feather (in canvas pixels) widens the edge ramp for
    /// soft shapes such as blush and shadows; zero gives a crisp edge.
    /// </summary>
    public void Fill(Shape shape, Paint paint, float feather = 0f, float opacity = 1f)
    {
        var (scale, ox, oy) = View;
        var sb = shape.Bounds.Expand(feather + 1f);
        var b = new Bounds((sb.MinX * scale) + ox, (sb.MinY * scale) + oy, (sb.MaxX * scale) + ox, (sb.MaxY * scale) + oy);
        var x0 = Math.Max(0, (int)MathF.Floor(b.MinX * Supersample));
        var y0 = Math.Max(0, (int)MathF.Floor(b.MinY * Supersample));
        var x1 = Math.Min(_sw, (int)MathF.Ceiling(b.MaxX * Supersample));
        var y1 = Math.Min(_sh, (int)MathF.Ceiling(b.MaxY * Supersample));
        if (x0 >= x1 || y0 >= y1)
        {
            return;
        }
        var ramp = feather > 0f ? 1f / (feather * scale) : Supersample;
        Parallel.For(y0, y1, sy =>
        {
            var y = ((((sy + 0.5f) / Supersample) - oy) / scale);
            var row = sy * _sw * 4;
            for (var sx = x0; sx < x1; sx++)
            {
                var x = (((sx + 0.5f) / Supersample) - ox) / scale;
                var d = shape.Distance(x, y) * scale;
                var cover = Math.Clamp(0.5f - (d * ramp), 0f, 1f);
                if (cover <= 0f)
                {
                    continue;
                }
                var c = paint.At(x, y);
                var a = c.A * cover * opacity;
                if (a <= 0f)
                {
                    continue;
                }
                var i = row + (sx * 4);
                var keep = 1f - a;
                _px[i] = (c.R * a) + (_px[i] * keep);
                _px[i + 1] = (c.G * a) + (_px[i + 1] * keep);
                _px[i + 2] = (c.B * a) + (_px[i + 2] * keep);
                _px[i + 3] = a + (_px[i + 3] * keep);
            }
        });
    }

    /// <summary>Box-filters to the final size; straight alpha, 8 bits per channel.</summary>
    public byte[] ToRgba8()
    {
        var outPx = new byte[Width * Height * 4];
        const float inv = 1f / (Supersample * Supersample);
        Parallel.For(0, Height, y =>
        {
            for (var x = 0; x < Width; x++)
            {
                float r = 0f, g = 0f, bl = 0f, a = 0f;
                for (var j = 0; j < Supersample; j++)
                {
                    var row = (((y * Supersample) + j) * _sw) + (x * Supersample);
                    for (var k = 0; k < Supersample; k++)
                    {
                        var i = (row + k) * 4;
                        r += _px[i];
                        g += _px[i + 1];
                        bl += _px[i + 2];
                        a += _px[i + 3];
                    }
                }
                r *= inv;
                g *= inv;
                bl *= inv;
                a *= inv;
                var o = ((y * Width) + x) * 4;
                if (a > 0f)
                {
                    outPx[o] = ToByte(r / a);
                    outPx[o + 1] = ToByte(g / a);
                    outPx[o + 2] = ToByte(bl / a);
                }
                outPx[o + 3] = ToByte(a);
            }
        });
        return outPx;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
