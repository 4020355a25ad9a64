using System.Numerics;

namespace SoundBoard.Platform.Inputs;

/// <summary>
/// Keyboard and pointer as components see them: held keys, keys pressed this frame, and the pointer for the UI.
/// A key pressed in a frame is also held in it, so a press and release inside one frame is one press for both
/// kinds of test.
/// Pointer presses are paced at one per frame: when a backend reports two taps between two polls (a fast double
/// tap), the second one's press and release wait for the next frame, in order, so every tap is a click of its own.
/// </summary>
public sealed class Input
{
    private readonly InputFrame _frame = new();
    private readonly List<PointerEdge> _waiting = [];
    private readonly List<object> _holders = [];
    private readonly HashSet<KeyCode> _ignored = [];
    private bool _blocked;
    private IInputSource _source;

    internal Input(IInputSource? source = null)
    {
        _source = source ?? new ScriptedInput();
    }

    internal IInputSource Source
    {
        get => _source;
        set => _source = value;
    }

    /// <summary>
    /// True while an advert or another overlay takes the input away from the game. Setting it sets the overlay's
    /// own block only; holders added with <see cref="Block"/> keep the input blocked until they let go.
    /// </summary>
    public bool Blocked
    {
        get => _blocked || _holders.Count > 0;
        set => _blocked = value;
    }

    /// <summary>True while an advert or another overlay itself blocks the input, whatever the holders do.</summary>
    public bool OverlayBlocked => _blocked;

    /// <summary>
    /// Blocks the input until <see cref="Unblock"/> with the same holder. Holders add up, so two parties that
    /// block for their own reasons (a transition, an advert) never lift each other's block.
    /// </summary>
    public void Block(object holder)
    {
        ArgumentNullException.ThrowIfNull(holder);
        if (!_holders.Contains(holder))
        {
            _holders.Add(holder);
        }
    }

    /// <summary>
    /// Lets go of a block taken with <see cref="Block"/>; the input is free again once no holder is left.
    /// </summary>
    /// <param name="holder">The object that blocked.</param>
    public void Unblock(object holder) => _holders.Remove(holder);

    /// <summary>True while anything but <paramref name="holder"/> blocks the input.</summary>
    public bool IsBlockedBesides(object holder) => _blocked || _holders.Count > (_holders.Contains(holder) ? 1 : 0);

    /// <summary>
    /// True in every frame the key is held, including the frame its press began; false while the input is blocked.
    /// </summary>
    /// <param name="key">The key.</param>
    public bool GetKey(KeyCode key) => !Blocked && _frame.HeldKeys.Contains(key);

    /// <summary>True only in the frame in which the key's press began.</summary>
    public bool GetKeyDown(KeyCode key) => !Blocked && _frame.PressedKeys.Contains(key);

    /// <summary>A held key that only <paramref name="holder"/>'s own block would hide: for keys the holder lets through.</summary>
    public bool GetKeyPast(object holder, KeyCode key) => !IsBlockedBesides(holder) && _frame.HeldKeys.Contains(key);

    /// <summary>A key press that only <paramref name="holder"/>'s own block would hide: for keys the holder lets through.</summary>
    public bool GetKeyDownPast(object holder, KeyCode key) => !IsBlockedBesides(holder) && _frame.PressedKeys.Contains(key);

    /// <summary>The raw frame, for overlays that must see input while the game does not.</summary>
    public InputFrame Raw => _frame;

    /// <summary>
    /// The pointer in view coordinates (0..1 across, 0..1 down the view); null outside the view or while blocked.
    /// </summary>
    public Vector2? Pointer => Blocked ? null : _frame.Pointer;

    /// <summary>True while the pointer's button (or a touch) is down.</summary>
    public bool PointerHeld => !Blocked && _frame.PointerHeld;

    /// <summary>True only in the frame in which a press of the pointer began.</summary>
    public bool PointerPressed => !Blocked && _frame.PointerPressed;

    /// <summary>True only in the frame in which the pointer's button was released.</summary>
    public bool PointerReleased => !Blocked && _frame.PointerReleased;

    /// <summary>This frame's pointer presses and releases in order (at most one press); none while blocked.</summary>
    internal IReadOnlyList<PointerEdge> PointerEdges => Blocked ? [] : _frame.PointerEdges;

    internal void Poll()
    {
        _frame.Clear();
        _source.Poll(_frame);
        DropIgnoredKeys();
        HoldPressedKeys();
        PacePresses();
    }

    /// <summary>
    /// Keys the game does not see at all from the next poll on, held or pressed, whoever asks (a locked-down mode
    /// that keeps the developer keys from a child). <paramref name="ignored"/> false gives the key back.
    /// </summary>
    public void Ignore(KeyCode key, bool ignored = true)
    {
        if (ignored)
        {
            _ignored.Add(key);
        }
        else
        {
            _ignored.Remove(key);
        }
    }

    /// <summary>Whether the key is set aside with <see cref="Ignore"/>.</summary>
    /// <param name="key">The key.</param>
    public bool IsIgnored(KeyCode key) => _ignored.Contains(key);

    private void DropIgnoredKeys()
    {
        if (_ignored.Count == 0)
        {
            return;
        }

        foreach (KeyCode k in _ignored)
        {
            _frame.HeldKeys.Remove(k);
            _frame.PressedKeys.Remove(k);
        }

        _frame.RemoveKeyEdges(_ignored);
    }

    // A key pressed since the last poll is held in this frame even if it was let go again before it: tests of a
    // held key (the time keys) then see a tap shorter than a frame once, as tests of a press do.
    private void HoldPressedKeys()
    {
        foreach (KeyCode k in _frame.PressedKeys)
        {
            _frame.HeldKeys.Add(k);
        }
    }

    private void PacePresses()
    {
        IReadOnlyList<PointerEdge> edges = _frame.PointerEdges;
        if (_waiting.Count == 0 && CountPresses(edges) <= 1)
        {
            return;
        }

        for (int i = 0; i < edges.Count; i++)
        {
            _waiting.Add(edges[i]);
        }

        _frame.RemovePointerEdges(0);
        bool pressTaken = false;
        int taken = 0;
        for (; taken < _waiting.Count; taken++)
        {
            PointerEdge edge = _waiting[taken];
            if (edge.Down && pressTaken)
            {
                break;
            }

            pressTaken |= edge.Down;
            _frame.AddPointerEdge(edge.Down, edge.At);
        }

        _waiting.RemoveRange(0, taken);
        if (_waiting.Count > 0 && taken > 0)
        {
            // The source's button state is that after every edge; this frame ends after the ones it delivers.
            _frame.PointerHeld = edges[^1].Down;
        }
    }

    private static int CountPresses(IReadOnlyList<PointerEdge> edges)
    {
        int presses = 0;
        for (int i = 0; i < edges.Count; i++)
        {
            presses += edges[i].Down ? 1 : 0;
        }

        return presses;
    }
}
