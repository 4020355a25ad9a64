namespace SoundBoard.EndToEnd;

/// <summary>An 8-bit RGBA picture read from a screenshot, with the few measurements the tests make.</summary>
public sealed class RgbaImage
{
    public RgbaImage(int width, int height, byte[] pixels)
    {
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    public byte[] Pixels { get; }

    public (byte R, byte G, byte B, byte A) this[int x, int y]
    {
        get
        {
            int i = ((y * Width) + x) * 4;
            return (Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
        }
    }

    public bool IsBlack(int x, int y, int tolerance = 8)
    {
        (byte r, byte g, byte b, _) = this[x, y];
        return r <= tolerance && g <= tolerance && b <= tolerance;
    }

    /// <summary>The smallest rectangle holding every pixel that is not black: the letterboxed view.</summary>
    public (int X, int Y, int Width, int Height) NonBlackBounds()
    {
        int minX = Width;
        int minY = Height;
        int maxX = -1;
        int maxY = -1;
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                if (!IsBlack(x, y))
                {
                    minX = Math.Min(minX, x);
                    maxX = Math.Max(maxX, x);
                    minY = Math.Min(minY, y);
                    maxY = Math.Max(maxY, y);
                }
            }
        }

        return maxX < 0 ? (0, 0, 0, 0) : (minX, minY, maxX - minX + 1, maxY - minY + 1);
    }

    /// <summary>Pixels of a region whose colour differs by more than the tolerance in any channel.</summary>
    public static int CountDifferent(RgbaImage a, RgbaImage b, int tolerance = 16)
    {
        if (a.Width != b.Width || a.Height != b.Height)
        {
            throw new ArgumentException($"Sizes differ: {a.Width}x{a.Height} and {b.Width}x{b.Height}.");
        }

        int n = 0;
        for (int i = 0; i < a.Pixels.Length; i += 4)
        {
            if (Math.Abs(a.Pixels[i] - b.Pixels[i]) > tolerance || Math.Abs(a.Pixels[i + 1] - b.Pixels[i + 1]) > tolerance
                || Math.Abs(a.Pixels[i + 2] - b.Pixels[i + 2]) > tolerance)
            {
                n++;
            }
        }

        return n;
    }
}
