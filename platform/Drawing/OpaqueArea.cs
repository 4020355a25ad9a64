using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace SoundBoard.Platform.Drawing;

/// <summary>
/// The part of an image worth keeping: the smallest rectangle that holds every pixel not fully transparent. A
/// drawing backend keeps only that part of a sprite's image and draws it where it lies in the sprite, so the
/// picture is the same while the transparent margin costs no memory.
/// </summary>
internal static class OpaqueArea
{
    /// <summary>
    /// The smallest rectangle holding every pixel whose alpha is not 0, in RGBA pixels (alpha in the top byte of
    /// each little-endian value), rows top first. A fully transparent image keeps its top-left pixel.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static (int X, int Y, int Width, int Height) Find(ReadOnlySpan<uint> pixels, int width, int height)
    {
        if (width <= 0 || height <= 0 || pixels.Length < width * height)
        {
            throw new ArgumentException($"{pixels.Length} pixels cannot be an image of {width} x {height}.", nameof(pixels));
        }

        int top = 0;
        while (top < height && IsClear(pixels.Slice(top * width, width)))
        {
            top++;
        }

        if (top == height)
        {
            return (0, 0, 1, 1);
        }

        int bottom = height - 1;
        while (IsClear(pixels.Slice(bottom * width, width)))
        {
            bottom--;
        }

        int left = width;
        int right = -1;
        for (int y = top; y <= bottom; y++)
        {
            ReadOnlySpan<uint> row = pixels.Slice(y * width, width);
            for (int x = 0; x < left; x++)
            {
                if (row[x] >> 24 != 0)
                {
                    left = x;
                    break;
                }
            }

            for (int x = width - 1; x > right; x--)
            {
                if (row[x] >> 24 != 0)
                {
                    right = x;
                    break;
                }
            }
        }

        return (left, top, right - left + 1, bottom - top + 1);
    }

    /// <summary>
    /// What a sprite's rectangle of an image (in image pixels) holds of the image's kept part: that piece in
    /// image pixels, and where it lies across the sprite as fractions from its left and top edge (0 to 1). A
    /// sprite that holds nothing of the kept part gets an empty piece.
    /// </summary>
    public static SpritePiece Cut((int X, int Y, int Width, int Height) sprite, (int X, int Y, int Width, int Height) kept)
    {
        int x0 = Math.Max(sprite.X, kept.X);
        int y0 = Math.Max(sprite.Y, kept.Y);
        int x1 = Math.Min(sprite.X + sprite.Width, kept.X + kept.Width);
        int y1 = Math.Min(sprite.Y + sprite.Height, kept.Y + kept.Height);
        if (x1 <= x0 || y1 <= y0 || sprite.Width <= 0 || sprite.Height <= 0)
        {
            return default;
        }

        float w = sprite.Width;
        float h = sprite.Height;
        return new SpritePiece(x0, y0, x1 - x0, y1 - y0,
            (x0 - sprite.X) / w, (y0 - sprite.Y) / h, (x1 - sprite.X) / w, (y1 - sprite.Y) / h);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool IsClear(ReadOnlySpan<uint> row)
    {
        int x = 0;
        if (Vector.IsHardwareAccelerated && row.Length >= Vector<uint>.Count)
        {
            var alpha = new Vector<uint>(0xFF000000u);
            var any = Vector<uint>.Zero;
            ReadOnlySpan<Vector<uint>> blocks = MemoryMarshal.Cast<uint, Vector<uint>>(row);
            foreach (Vector<uint> block in blocks)
            {
                any |= block & alpha;
            }

            if (any != Vector<uint>.Zero)
            {
                return false;
            }

            x = blocks.Length * Vector<uint>.Count;
        }

        for (; x < row.Length; x++)
        {
            if (row[x] >> 24 != 0)
            {
                return false;
            }
        }

        return true;
    }
}
