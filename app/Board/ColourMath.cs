using SoundBoard.Platform.Drawing;

namespace SoundBoard.App.Board;

/// <summary>
/// Colours as the eye and the screen see them: sRGB channels to linear light and back, relative luminance and
/// the contrast ratio of two colours, by the usual sRGB and accessibility formulas.
/// </summary>
public static class ColourMath
{
    /// <summary>An sRGB channel (0 to 1) as linear light.</summary>
    public static float ToLinear(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);

    /// <summary>Linear light (0 to 1) as an sRGB channel.</summary>
    public static float FromLinear(float l) => l <= 0.0031308f ? l * 12.92f : (1.055f * MathF.Pow(l, 1f / 2.4f)) - 0.055f;

    /// <summary>Relative luminance: 0 for black, 1 for white.</summary>
    public static float Luminance(Color c) =>
        (0.2126f * ToLinear(c.R)) + (0.7152f * ToLinear(c.G)) + (0.0722f * ToLinear(c.B));

    /// <summary>The contrast ratio of two opaque colours, from 1 (the same) to 21 (black on white).</summary>
    public static float Contrast(Color a, Color b)
    {
        float la = Luminance(a);
        float lb = Luminance(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    /// <summary>
    /// A mix of two colours in linear light, <paramref name="t"/> from 0 (all <paramref name="from"/>) to 1. Its
    /// luminance moves steadily from one end to the other, never overshooting either, as a mix of sRGB values
    /// may.
    /// </summary>
    public static Color MixLinear(Color from, Color to, float t)
    {
        static float Mix(float a, float b, float t) => FromLinear(ToLinear(a) + ((ToLinear(b) - ToLinear(a)) * t));
        return new Color(Mix(from.R, to.R, t), Mix(from.G, to.G, t), Mix(from.B, to.B, t), from.A + ((to.A - from.A) * t));
    }

    /// <summary><paramref name="top"/> drawn over <paramref name="under"/> with its alpha; the result is opaque.</summary>
    public static Color Over(Color top, Color under)
    {
        float a = Math.Clamp(top.A, 0f, 1f);
        return new Color(
            (top.R * a) + (under.R * (1f - a)),
            (top.G * a) + (under.G * (1f - a)),
            (top.B * a) + (under.B * (1f - a)));
    }
}
