using SoundBoard.Platform.Objects;
using SoundBoard.Platform.Scenes.Data;

namespace SoundBoard.Platform.Drawing;

/// <summary>
/// Draws a sprite at its object's pose, tinted by <see cref="color"/>. Draw order: sorting layer (index in the
/// settings' list; the last draws over all others), then sorting order, then distance from the camera
/// (farther first), then order of making.
/// </summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? sprite;

    public Color color = Color.White;

    [SortingLayerName]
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
