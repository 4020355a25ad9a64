using System.Numerics;
using SoundBoard.Platform.Objects;

namespace SoundBoard.Platform.UI;

/// <summary>
/// Where a UI element sits inside its parent's rect, in reference pixels with y up. The anchors mark two points
/// of the parent rect (0..1); <see cref="sizeDelta"/> is how much bigger the element is than the span between
/// them, and <see cref="anchoredPosition"/> moves its <see cref="pivot"/> away from the matching point between
/// the anchors. Equal anchors give a fixed-size element; anchors 0 and 1 stretch it with the parent.
/// The object's transform scale (x, y) grows the element and its children about the pivot; its position and
/// rotation are not used by the UI.
/// </summary>
public sealed class UIRect : Component
{
    /// <summary>The lower-left anchor, as fractions of the parent rect (0, 0 its lower-left corner).</summary>
    public Vector2 anchorMin = new(0.5f, 0.5f);

    /// <summary>
    /// The upper-right anchor, as fractions of the parent rect; equal anchors pin a point, different ones stretch.
    /// </summary>
    public Vector2 anchorMax = new(0.5f, 0.5f);

    /// <summary>The point of the rect, as fractions of its size, that sits at the anchored position.</summary>
    public Vector2 pivot = new(0.5f, 0.5f);

    /// <summary>Offset of the pivot from the anchors, in reference pixels.</summary>
    public Vector2 anchoredPosition;

    /// <summary>Size in reference pixels beyond the anchors' span (the whole size when the anchors meet).</summary>
    public Vector2 sizeDelta = new(100f, 100f);

    /// <summary>This element's rect inside <paramref name="parent"/>, before any scale.</summary>
    internal RectF LayOut(RectF parent)
    {
        Vector2 origin = parent.Min;
        Vector2 size = parent.Size;
        Vector2 lo = origin + (anchorMin * size);
        Vector2 hi = origin + (anchorMax * size);
        Vector2 own = hi - lo + sizeDelta;
        Vector2 pivotPoint = lo + ((hi - lo) * pivot) + anchoredPosition;
        Vector2 min = pivotPoint - (own * pivot);
        return new RectF(min.X, min.Y, own.X, own.Y);
    }

    /// <summary>Stretches the element over its parent, inset by the given margins (reference px).</summary>
    public void Stretch(float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f, 0.5f);
        sizeDelta = new Vector2(-(left + right), -(bottom + top));
        anchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
    }
}
