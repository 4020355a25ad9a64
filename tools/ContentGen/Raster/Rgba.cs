namespace SoundBoard.ContentGen.Raster;

/// <summary>Straight (not premultiplied) colour with components in 0..1.</summary>
internal readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    public static Rgba Hex(string hex, float alpha = 1f)
    {
        var s = hex.TrimStart('#');
        var v = Convert.ToUInt32(s, 16);
        return new Rgba(((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f, alpha);
    }

    public static readonly Rgba White = new(1f, 1f, 1f);
    public static readonly Rgba Transparent = new(0f, 0f, 0f, 0f);

    public Rgba WithAlpha(float a) => this with { A = a };

    /// <summary>Moves towards white by t.</summary>
    public Rgba Lighten(float t) => Lerp(this, White with { A = A }, t);

    /// <summary>Moves towards a slightly purple black by t, which reads warmer than grey shading.</summary>
    public Rgba Darken(float t) => Lerp(this, new Rgba(0.12f, 0.06f, 0.18f, A), t);

    public Rgba Grey()
    {
        var l = (0.299f * R) + (0.587f * G) + (0.114f * B);
        return new Rgba(l, l, l, A);
    }

    public static Rgba Lerp(Rgba a, Rgba b, float t) => new(
        a.R + ((b.R - a.R) * t),
        a.G + ((b.G - a.G) * t),
        a.B + ((b.B - a.B) * t),
        a.A + ((b.A - a.A) * t));
}
