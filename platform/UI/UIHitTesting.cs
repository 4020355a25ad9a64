using System.Numerics;

namespace SoundBoard.Platform.UI;

/// <summary>
/// Where the pointer would land: the rects that catch the pointer (an image or text that is a raycast target, or
/// a button), front to back, each with the button it goes to, and the enabled buttons in draw order with their
/// centres (the order keyboard focus moves in).
/// </summary>
internal sealed class UIHitTesting : IUIElementVisitor
{
    private readonly UILayout _layout;
    private readonly List<HitTarget> _hits = [];
    private readonly List<Button> _buttons = [];
    private readonly List<Vector2> _buttonCentres = [];

    public UIHitTesting(UILayout layout)
    {
        _layout = layout;
    }

    private readonly record struct HitTarget(RectF Rect, Button? Button);

    /// <summary>Enabled buttons in draw order, as of the last <see cref="Refresh"/>.</summary>
    public List<Button> Buttons => _buttons;

    /// <summary>Lays everything out now: the hit targets and the shown buttons in draw order.</summary>
    public void Refresh()
    {
        _hits.Clear();
        _buttons.Clear();
        _buttonCentres.Clear();
        _layout.Walk(this);
    }

    /// <summary>The clickable button a press at this point (reference pixels) goes to, or null.</summary>
    public Button? TargetAt(Vector2 referencePoint)
    {
        for (int i = _hits.Count - 1; i >= 0; i--)
        {
            HitTarget hit = _hits[i];
            if (hit.Rect.Contains(referencePoint))
            {
                return hit.Button is { IsClickable: true } button ? button : null;
            }
        }

        return null;
    }

    /// <summary>Whether the pointer could click the button at this index of <see cref="Buttons"/>: clickable and not covered at its centre.</summary>
    public bool CanClickAtCentre(int index) =>
        index >= 0 && _buttons[index].IsClickable && TargetAt(_buttonCentres[index]) == _buttons[index];

    public void Visit(in UIElement element)
    {
        if (element.Look is { Enabled: true } button)
        {
            _buttons.Add(button);
            _buttonCentres.Add(element.Drawn.Center);
        }

        if (element.CatchesPointer)
        {
            _hits.Add(new HitTarget(element.Drawn, element.Owner));
        }
    }
}
