namespace SoundBoard.Platform.Drawing;

/// <summary>
/// An image to draw: a rectangle of a texture and how many of its pixels make one world unit.
/// The built-in <see cref="WhiteSquare"/> is one unit of plain white.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, string? texturePath, int width, int height, float pixelsPerUnit = 100f, int x = 0, int y = 0)
    {
        Name = name;
        TexturePath = texturePath;
        Width = width;
        Height = height;
        PixelsPerUnit = pixelsPerUnit;
        X = x;
        Y = y;
    }

    /// <summary>One world unit of white; drawn from the backend's shared white texture.</summary>
    public static Sprite WhiteSquare { get; } = new("builtin/white", null, 1, 1, 1f);

    public string Name { get; }

    /// <summary>Full path of the PNG; null for the built-in white.</summary>
    public string? TexturePath { get; }

    /// <summary>Source rectangle in the texture, in pixels.</summary>
    public int X { get; }

    public int Y { get; }

    public int Width { get; }

    public int Height { get; }

    public float PixelsPerUnit { get; }

    public float WorldWidth => Width / PixelsPerUnit;

    public float WorldHeight => Height / PixelsPerUnit;

    public override string ToString() => Name;
}
