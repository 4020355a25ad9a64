using System.Numerics;
using SoundBoard.Platform.Inputs;

namespace SoundBoard.Platform.UI;

/// <summary>
/// The pointer's side of the buttons: the one hovered, the one a press began on, and the clicks a frame's presses
/// and releases make. A click is a press and a release over the same clickable button, or the press itself for a
/// button that clicks on press; a pointer press takes keyboard focus away.
/// </summary>
internal sealed class UIPointer
{
    private readonly UIHitTesting _hits;
    private readonly UIFocus _focus;
    private readonly UILayout _layout;
    private Button? _hovered;
    private Button? _pressed;

    public UIPointer(UILayout layout, UIHitTesting hits, UIFocus focus)
    {
        _layout = layout;
        _hits = hits;
        _focus = focus;
    }

    public Button? Hovered => _hovered;

    public Button? Pressed => _pressed;

    /// <summary>Nothing hovered or pressed (input is blocked).</summary>
    public void Release()
    {
        SetHovered(null);
        SetPressed(null);
    }

    /// <summary>
    /// Hovers what is under the pointer and adds to <paramref name="clicks"/> the buttons this frame's presses and
    /// releases click, in the order they happened; <paramref name="acceptPresses"/> false ignores new presses.
    /// With <paramref name="blockedOnly"/> (a transition blocks the input) only buttons that answer while blocked
    /// are hovered, pressed or clicked, and the frame's raw pointer is read.
    /// </summary>
    public void Track(Input input, bool acceptPresses, List<Button> clicks, bool blockedOnly = false)
    {
        Vector2? pointer = blockedOnly ? input.Raw.Pointer : input.Pointer;
        SetHovered(pointer is { } point ? _hits.TargetAt(_layout.ToReference(point), blockedOnly) : null);

        // Presses and releases in the order they happened, each hit-tested where it happened: a tap that fell
        // between two frames is still a press followed by a release.
        IReadOnlyList<PointerEdge> edges = blockedOnly ? input.Raw.PointerEdges : input.PointerEdges;
        for (int i = 0; i < edges.Count; i++)
        {
            PointerEdge edge = edges[i];
            Button? at = edge.At is { } p ? _hits.TargetAt(_layout.ToReference(p), blockedOnly) : null;
            if (!edge.Down)
            {
                Add(clicks, EndPress(at));
            }
            else if (acceptPresses)
            {
                _focus.Set(null);
                SetPressed(at);
                Add(clicks, at is { clickOnPress: true } ? at : null);
            }
        }
    }

    private static void Add(List<Button> clicks, Button? button)
    {
        if (button is not null)
        {
            clicks.Add(button);
        }
    }

    /// <summary>Ends the press; returns the button it clicks, if it is one that clicks on release.</summary>
    private Button? EndPress(Button? over)
    {
        Button? pressed = _pressed;
        SetPressed(null);
        return pressed is { clickOnPress: false } && pressed == over ? pressed : null;
    }

    private void SetHovered(Button? button)
    {
        if (_hovered == button)
        {
            return;
        }

        if (_hovered is not null)
        {
            _hovered.Hovered = false;
        }

        _hovered = button;
        if (button is not null)
        {
            button.Hovered = true;
        }
    }

    private void SetPressed(Button? button)
    {
        if (_pressed == button)
        {
            return;
        }

        if (_pressed is not null)
        {
            _pressed.PressedDown = false;
        }

        _pressed = button;
        if (button is not null)
        {
            button.PressedDown = true;
        }
    }
}
