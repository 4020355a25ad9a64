namespace SoundBoard.Platform.UI;

/// <summary>
/// Keyboard focus: one button at a time, moved by Tab among the buttons the pointer could click at their centre,
/// in draw order, and dropped when its button can no longer be clicked that way.
/// </summary>
internal sealed class UIFocus
{
    private readonly UIHitTesting _hits;
    private Button? _focused;

    public UIFocus(UIHitTesting hits)
    {
        _hits = hits;
    }

    public Button? Focused => _focused;

    /// <summary>Gives focus to a clickable button, or takes it away with null.</summary>
    public void Set(Button? button)
    {
        if (button is not null && !button.IsClickable)
        {
            button = null;
        }

        if (_focused == button)
        {
            return;
        }

        if (_focused is not null)
        {
            _focused.Focused = false;
        }

        _focused = button;
        if (button is not null)
        {
            button.Focused = true;
        }
    }

    // Focus belongs to a button the pointer could click too: shown, clickable and not covered at its centre.
    public void DropStale()
    {
        if (_focused is not null && !_hits.CanClickAtCentre(_hits.Buttons.IndexOf(_focused)))
        {
            Set(null);
        }
    }

    /// <summary>To the next (1) or previous (-1) button that can take focus, wrapping around.</summary>
    public void Move(int direction)
    {
        List<Button> buttons = _hits.Buttons;
        int count = buttons.Count;
        int start = _focused is null ? -1 : buttons.IndexOf(_focused);
        if (start < 0)
        {
            start = direction > 0 ? -1 : count;
        }

        for (int k = 1; k <= count; k++)
        {
            int index = (((start + (direction * k)) % count) + count) % count;
            if (_hits.CanClickAtCentre(index))
            {
                Set(buttons[index]);
                return;
            }
        }

        Set(null);
    }
}
