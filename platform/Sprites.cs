namespace SoundBoard.Platform;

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

/// <summary>
/// Draws a sprite at its object's pose, tinted by <see cref="color"/>. Draw order: sorting layer (index in the
/// settings' list; the last draws over all others), then sorting order, then distance from the camera
/// (farther first), then order of making.
/// </summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? sprite;

    public Color color = Color.White;

    public string sortingLayerName = "Default";

    public int sortingOrder;

    public bool flipX;

    public Sprite Sprite
    {
        get => sprite ?? Sprite.WhiteSquare;
        set => sprite = value;
    }

    public Color Color
    {
        get => color;
        set => color = value;
    }

    public int SortingLayerIndex => World.Settings.SortingLayerIndex(sortingLayerName);
}
