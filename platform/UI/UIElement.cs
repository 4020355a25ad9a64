using SoundBoard.Platform.Objects;

namespace SoundBoard.Platform.UI;

/// <summary>One shown object of a canvas as the layout walk meets it, laid out in reference pixels.</summary>
internal readonly struct UIElement
{
    public required SceneObject Object { get; init; }

    /// <summary>Where the object's rect lands in reference pixels, scale included.</summary>
    public required RectF Drawn { get; init; }

    /// <summary>The vertical scale from the object's layout space to reference pixels (text sizes follow it).</summary>
    public required float ScaleY { get; init; }

    public required Canvas Canvas { get; init; }

    public required int SortingLayerIndex { get; init; }

    /// <summary>The button on this object, enabled or not: its state gives the object's look.</summary>
    public required Button? Look { get; init; }

    /// <summary>The enabled button on this object, else the nearest one above it: where the pointer goes.</summary>
    public required Button? Owner { get; init; }

    /// <summary>An enabled button, or an enabled image or text that is a raycast target, sits on the object.</summary>
    public required bool CatchesPointer { get; init; }
}
