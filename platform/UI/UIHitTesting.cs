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

    private readonly record struct HitTarget(RectF Rect, Button? Button, bool AnswersWhileBlocked);

    /// <summary>Enabled buttons in draw order, as of the last <see cref="Refresh"/>.</summary>
    public List<Button> Buttons => _buttons;

    /// <summary>Lays everything out now: the hit targets and the shown buttons in draw order.</summary>
    public void Refresh()
    {
        Reset();
        _layout.Walk(this);
    }

    /// <summary>Forgets the last layout, for a walk that visits this pass along with another.</summary>
    public void Reset()
    {
        _hits.Clear();
        _buttons.Clear();
        _buttonCentres.Clear();
        AnyAnswersWhileBlocked = false;
    }

    /// <summary>
    /// The clickable button a press at this point (reference pixels) goes to, or null. With
    /// <paramref name="blockedOnly"/> only a button of a canvas that answers while blocked counts; what lies
    /// over the point still hides what is under it.
    /// </summary>
    public Button? TargetAt(Vector2 referencePoint, bool blockedOnly = false)
    {
        for (int i = _hits.Count - 1; i >= 0; i--)
        {
            HitTarget hit = _hits[i];
            if (hit.Rect.Contains(referencePoint))
            {
                return hit.Button is { IsClickable: true } button && (!blockedOnly || hit.AnswersWhileBlocked) ? button : null;
            }
        }

        return null;
    }

    /// <summary>Whether any shown element answers while the input is blocked, as of the last <see cref="Refresh"/>.</summary>
    public bool AnyAnswersWhileBlocked { get; private set; }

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
            bool answers = element.Canvas.answersWhileBlocked;
            AnyAnswersWhileBlocked |= answers && element.Owner is not null;
            _hits.Add(new HitTarget(element.Drawn, element.Owner, answers));
        }
    }
}
