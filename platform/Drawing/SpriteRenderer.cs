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
    /// <summary>The sprite drawn; none draws the built-in one-unit white square.</summary>
    public Sprite? sprite;

    /// <summary>Tint multiplied into the sprite's colours, alpha included; white shows them as they are.</summary>
    public Color color = Color.White;

    /// <summary>The sorting layer, by name from the settings' list: a later layer draws over an earlier one.</summary>
    [SortingLayerName]
    public string sortingLayerName = "Default";

    /// <summary>Order within the sorting layer: higher draws over lower.</summary>
    public int sortingOrder;

    /// <summary>Draws the sprite mirrored left to right.</summary>
    public bool flipX;

    /// <summary>The sprite drawn: <see cref="sprite"/>, or the built-in white square when it is unset.</summary>
    public Sprite Sprite
    {
        get => sprite ?? Sprite.WhiteSquare;
        set => sprite = value;
    }

    /// <summary>The tint, as <see cref="color"/>.</summary>
    public Color Color
    {
        get => color;
        set => color = value;
    }

    /// <summary>
    /// The position of <see cref="sortingLayerName"/> in the settings' sorting layers (an unknown name sorts as the
    /// first).
    /// </summary>
    public int SortingLayerIndex => World.Settings.SortingLayerIndex(sortingLayerName);
}
