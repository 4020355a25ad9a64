namespace SoundBoard.Platform.Drawing;

/// <summary>
/// An image to draw: a rectangle of a texture and how many of its pixels make one world unit.
/// The built-in <see cref="WhiteSquare"/> is one unit of plain white.
/// </summary>
public sealed class Sprite
{
    /// <summary>Describes a rectangle of a PNG; the backend loads the image when the sprite is first drawn.</summary>
    /// <param name="name">The content-relative name.</param>
    /// <param name="texturePath">Full path of the PNG; null for the built-in white.</param>
    /// <param name="width">Width in pixels.</param>
    /// <param name="height">Height in pixels.</param>
    /// <param name="pixelsPerUnit">Image pixels per world unit.</param>
    /// <param name="x">Left edge in the texture, in pixels.</param>
    /// <param name="y">Top edge in the texture, in pixels.</param>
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

    /// <summary>The content-relative name, such as "sprites/panel".</summary>
    public string Name { get; }

    /// <summary>Full path of the PNG; null for the built-in white.</summary>
    public string? TexturePath { get; }

    /// <summary>Source rectangle in the texture, in pixels.</summary>
    public int X { get; }

    /// <summary>Source rectangle's top edge in the texture, in pixels from the top.</summary>
    public int Y { get; }

    /// <summary>Width of the source rectangle in pixels.</summary>
    public int Width { get; }

    /// <summary>Height of the source rectangle in pixels.</summary>
    public int Height { get; }

    /// <summary>How many image pixels make one world unit (from the image's .sprite.json, else 100).</summary>
    public float PixelsPerUnit { get; }

    /// <summary>Width in world units at scale 1.</summary>
    public float WorldWidth => Width / PixelsPerUnit;

    /// <summary>Height in world units at scale 1.</summary>
    public float WorldHeight => Height / PixelsPerUnit;

    /// <inheritdoc/>
    public override string ToString() => Name;
}
