using SoundBoard.Platform.Drawing;
using SoundBoard.Platform.Objects;
using SoundBoard.Platform.Services;

namespace SoundBoard.Platform.UI;

/// <summary>
/// One thing the renderer draws for the UI, as <see cref="UISystem.CollectDrawList"/> lists them back to front.
/// Items of one canvas share its <see cref="SortingLayerIndex"/> and <see cref="SortingOrder"/>; a renderer that
/// mixes them with sprites sorts stably by those two and keeps the list's order within a canvas.
/// </summary>
internal readonly struct UIDrawItem
{
    public UIDrawKind Kind { get; init; }

    public int SortingLayerIndex { get; init; }

    public int SortingOrder { get; init; }

    /// <summary>Where to draw, in reference pixels, y up from the bottom-left of the view.</summary>
    public RectF Rect { get; init; }

    /// <summary>Where to draw, in view coordinates 0..1, y down from the top-left.</summary>
    public RectF ViewRect { get; init; }

    /// <summary>The image's sprite for this frame (never null for images: plain colour is the white square).</summary>
    public Sprite? Sprite { get; init; }

    /// <summary>The colour to draw with, button tint included.</summary>
    public Color Color { get; init; }

    public string? Text { get; init; }

    /// <summary>Font size in reference pixels, scale included.</summary>
    public float FontSize { get; init; }

    public TextAlign Alignment { get; init; }

    /// <summary>The element belongs to the button that holds keyboard focus.</summary>
    public bool HasFocus { get; init; }

    /// <summary>The <see cref="Image"/> or <see cref="Text"/> this item comes from.</summary>
    public Component? Element { get; init; }

    public Canvas? Canvas { get; init; }
}
