using System.Numerics;

namespace SoundBoard.Platform.Inputs;

/// <summary>The state a backend reports for one frame.</summary>
public sealed class InputFrame
{
    private readonly List<PointerEdge> _pointerEdges = [];

    /// <summary>Keys held down at the moment of polling.</summary>
    public HashSet<KeyCode> HeldKeys { get; } = [];

    /// <summary>Keys whose press began since the last poll, even if already released again.</summary>
    public HashSet<KeyCode> PressedKeys { get; } = [];

    /// <summary>Pointer position in view coordinates: 0..1 across, 0..1 down the 9:16 view.</summary>
    public Vector2? Pointer { get; set; }

    /// <summary>Whether the pointer's button is down once this frame's <see cref="PointerEdges"/> have happened.</summary>
    public bool PointerHeld { get; set; }

    /// <summary>
    /// The pointer's presses and releases in the order they happened, each with its own position, so a tap
    /// whose press and release both fall between two polls is a press followed by a release, not nothing.
    /// </summary>
    public IReadOnlyList<PointerEdge> PointerEdges => _pointerEdges;

    /// <summary>A press began in this frame (kept even if released again within the frame).</summary>
    public bool PointerPressed => HasEdge(down: true);

    /// <summary>A release happened in this frame.</summary>
    public bool PointerReleased => HasEdge(down: false);

    public void AddPointerEdge(bool down, Vector2? at) => _pointerEdges.Add(new PointerEdge(down, at));

    public void Clear()
    {
        HeldKeys.Clear();
        PressedKeys.Clear();
        _pointerEdges.Clear();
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
