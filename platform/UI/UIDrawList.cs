/*
 * Turns one layout walk into a flat list of draw items. Collect lends the caller's list to the
 * instance for the length of the walk, and UILayout.Walk calls Visit for each shown object, canvas
 * by canvas and parents before children, so appending alone gives back-to-front order. Visit
 * copies colours, sprites and text as they stand at that moment, so later changes need another
 * Collect.
 */
using SoundBoard.Platform.Drawing;
using SoundBoard.Platform.Objects;

namespace SoundBoard.Platform.UI;

/// <summary>The UI's draw list: every shown image and text (object active, component enabled), back to front.</summary>
internal sealed class UIDrawList : IUIElementVisitor
{
    private readonly UILayout _layout;
    private List<UIDrawItem>? _items;
    private IUIElementVisitor? _alongside;

    public UIDrawList(UILayout layout)
    {
        _layout = layout;
    }

    /// <summary>
    /// Replaces the contents of <paramref name="items"/> with the draw items, laid out as of now; the same walk visits
    /// <paramref name="alongside"/> too, when given.
    /// </summary>
    public void Collect(List<UIDrawItem> items, IUIElementVisitor? alongside = null)
    {
        // Clears the draw items only; a UIHitTesting passed as alongside keeps its old targets
        // unless its Reset ran first.
        items.Clear();
        _items = items;
        _alongside = alongside;
        try
        {
            _layout.Walk(this);
        }
        finally
        {
            // Runs even when the walk throws, so the caller's list is not held or appended to
            // afterwards.
            _items = null;
            _alongside = null;
        }
    }

    public void Visit(in UIElement element)
    {
        // Comes before the null check and component filter, so the other pass sees objects that
        // draw nothing too.
        _alongside?.Visit(element);
        List<UIDrawItem>? items = _items;
        if (items is null)
        {
            return;
        }

        Button? look = element.Look;
        RectF drawn = element.Drawn;
        Canvas canvas = element.Canvas;
        ReadOnlySpan<Component> components = element.Object.ComponentSpan;
        for (int i = 0; i < components.Length; i++)
        {
            Component c = components[i];
            // The walk skips inactive objects but not disabled components, so those are dropped
            // here.
            if (!c.Enabled || c.IsDestroyed)
            {
                continue;
            }

            if (c is Image image)
            {
                items.Add(new UIDrawItem
                {
                    Kind = UIDrawKind.Image,
                    SortingLayerIndex = element.SortingLayerIndex,
                    SortingOrder = canvas.sortingOrder,
                    Rect = drawn,
                    ViewRect = _layout.ToView(drawn),
                    Sprite = look is null ? image.sprite ?? Sprite.WhiteSquare : look.CurrentSprite,
                    Color = look is null ? image.color : UISystem.Multiply(image.color, look.CurrentTint),
                    HasFocus = look is { Focused: true },
                    Element = image,
                    Canvas = canvas,
                });
            }
            else if (c is Text text)
            {
                // Text keeps its own colour, without the button tint. A mirrored scale must not
                // give a negative size: 48 at scale -0.5 becomes 24.
                items.Add(new UIDrawItem
                {
                    Kind = UIDrawKind.Text,
                    SortingLayerIndex = element.SortingLayerIndex,
                    SortingOrder = canvas.sortingOrder,
                    Rect = drawn,
                    ViewRect = _layout.ToView(drawn),
                    Color = text.color,
                    Text = text.text,
                    FontSize = text.fontSize * MathF.Abs(element.ScaleY),
                    Alignment = text.alignment,
                    HasFocus = look is { Focused: true },
                    Element = text,
                    Canvas = canvas,
                });
            }
        }
    }
}
