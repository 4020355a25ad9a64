using System.Numerics;

namespace SoundBoard.Platform.Inputs;

/// <summary>Input for tests and tools: hold and release keys, move and press the pointer, frame by frame.</summary>
internal sealed class ScriptedInput : IInputSource
{
    private readonly HashSet<KeyCode> _held = [];
    private readonly HashSet<KeyCode> _pressed = [];
    private readonly List<PointerEdge> _edges = [];
    private Vector2? _pointer;
    private bool _pointerHeld;

    public void Hold(KeyCode key)
    {
        if (_held.Add(key))
        {
            _pressed.Add(key);
        }
    }

    public void Release(KeyCode key) => _held.Remove(key);

    /// <summary>A press that begins and ends before the next poll: seen as pressed for one frame.</summary>
    public void Tap(KeyCode key) => _pressed.Add(key);

    public void MovePointer(Vector2 viewPoint) => _pointer = viewPoint;

    /// <summary>Presses the pointer where it is now; a second press without a release is ignored.</summary>
    public void PressPointer()
    {
        if (!_pointerHeld)
        {
            _edges.Add(new PointerEdge(true, _pointer));
        }

        _pointerHeld = true;
    }

    public void ReleasePointer()
    {
        if (_pointerHeld)
        {
            _edges.Add(new PointerEdge(false, _pointer));
        }

        _pointerHeld = false;
    }

    public void Poll(InputFrame frame)
    {
        // Walk the sets directly: UnionWith would box their enumerators every frame.
        foreach (KeyCode k in _held)
        {
            frame.HeldKeys.Add(k);
        }

        foreach (KeyCode k in _pressed)
        {
            frame.PressedKeys.Add(k);
        }

        frame.Pointer = _pointer;
        frame.PointerHeld = _pointerHeld;
        for (int i = 0; i < _edges.Count; i++)
        {
            frame.AddPointerEdge(_edges[i].Down, _edges[i].At);
        }

        _pressed.Clear();
        _edges.Clear();
    }
}
