using System.Numerics;

namespace SoundBoard.Platform.Inputs;

/// <summary>The state a backend reports for one frame.</summary>
public sealed class InputFrame
{
    private readonly List<PointerEdge> _pointerEdges = [];
    private readonly List<KeyEdge> _keyEdges = [];

    /// <summary>Keys held down at the moment of polling.</summary>
    public HashSet<KeyCode> HeldKeys { get; } = [];

    /// <summary>Keys whose press began since the last poll, even if already released again.</summary>
    public HashSet<KeyCode> PressedKeys { get; } = [];

    /// <summary>
    /// The keys' presses and releases in the order they happened, for a backend that has its system's own key
    /// events (<see cref="AddKeyEdge"/>); empty from one that only knows the state at each poll.
    /// </summary>
    internal IReadOnlyList<KeyEdge> KeyEdges => _keyEdges;

    /// <summary>Pointer position in view coordinates: 0..1 across, 0..1 down the 9:16 view.</summary>
    public Vector2? Pointer { get; set; }

    /// <summary>Whether the pointer's button is down once this frame's <see cref="PointerEdges"/> have happened.</summary>
    public bool PointerHeld { get; set; }

    /// <summary>
    /// The pointer's presses and releases in the order they happened, each with its own position, so a tap
    /// whose press and release both fall between two polls is a press followed by a release, not nothing.
    /// </summary>
    internal IReadOnlyList<PointerEdge> PointerEdges => _pointerEdges;

    /// <summary>A press began in this frame (kept even if released again within the frame).</summary>
    public bool PointerPressed => HasEdge(down: true);

    /// <summary>A release happened in this frame.</summary>
    public bool PointerReleased => HasEdge(down: false);

    internal void AddPointerEdge(bool down, Vector2? at) => _pointerEdges.Add(new PointerEdge(down, at));

    /// <summary>
    /// Where a backend feeds its system's key events, one per physical press and release, in order (raw key
    /// events from the X server, a window's key messages). A press is a press of this frame, and the key counts
    /// as held in it even if its release came before the poll: a tap shorter than a frame is one press, never
    /// none. <see cref="HeldKeys"/> still says what is down once the frame's edges have happened.
    /// </summary>
    internal void AddKeyEdge(KeyCode key, bool down)
    {
        _keyEdges.Add(new KeyEdge(key, down));
        if (down)
        {
            PressedKeys.Add(key);
        }
    }

    internal void Clear()
    {
        HeldKeys.Clear();
        PressedKeys.Clear();
        _pointerEdges.Clear();
        _keyEdges.Clear();
    }

    internal void RemoveKeyEdges(HashSet<KeyCode> keys)
    {
        for (int i = _keyEdges.Count - 1; i >= 0; i--)
        {
            if (keys.Contains(_keyEdges[i].Key))
            {
                _keyEdges.RemoveAt(i);
            }
        }
    }

    internal void RemovePointerEdges(int from) => _pointerEdges.RemoveRange(from, _pointerEdges.Count - from);

    private bool HasEdge(bool down)
    {
        for (int i = 0; i < _pointerEdges.Count; i++)
        {
            if (_pointerEdges[i].Down == down)
            {
                return true;
            }
        }

        return false;
    }
}
