using System.Numerics;

namespace SoundBoard.Platform;

/// <summary>
/// Key numbering of scene data: a letter key has the character code of its lower-case letter (t is 116),
/// digits and space their ASCII codes; the rest follow from 256.
/// </summary>
public enum KeyCode
{
    None = 0,
    Space = 32,
    Alpha0 = 48, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    A = 97, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Escape = 256,
    Enter = 257,
    Tab = 258,
    Backspace = 259,
    Right = 262,
    Left = 263,
    Down = 264,
    Up = 265,
    F1 = 290, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    LeftShift = 340,
}

/// <summary>The state a backend reports for one frame.</summary>
public sealed class InputFrame
{
    /// <summary>Keys held down at the moment of polling.</summary>
    public HashSet<KeyCode> HeldKeys { get; } = [];

    /// <summary>Keys whose press began since the last poll, even if already released again.</summary>
    public HashSet<KeyCode> PressedKeys { get; } = [];

    /// <summary>Pointer position in view coordinates: 0..1 across, 0..1 down the 9:16 view.</summary>
    public Vector2? Pointer { get; set; }

    public bool PointerHeld { get; set; }

    /// <summary>A press began since the last poll (kept even if released again within the frame).</summary>
    public bool PointerPressed { get; set; }

    /// <summary>A release happened since the last poll.</summary>
    public bool PointerReleased { get; set; }

    public void Clear()
    {
        HeldKeys.Clear();
        PressedKeys.Clear();
        PointerPressed = false;
        PointerReleased = false;
    }
}

/// <summary>A backend's keyboard and pointer; the desktop reads the window, tests script it.</summary>
public interface IInputSource
{
    /// <summary>Fills <paramref name="frame"/> with this frame's state.</summary>
    void Poll(InputFrame frame);
}

/// <summary>
/// Keyboard and pointer as components see them: held keys, keys pressed this frame, and the pointer for the UI.
/// </summary>
public sealed class Input
{
    private readonly InputFrame _frame = new();
    private IInputSource _source;

    public Input(IInputSource? source = null)
    {
        _source = source ?? new ScriptedInput();
    }

    public IInputSource Source
    {
        get => _source;
        set => _source = value;
    }

    /// <summary>True while an advert or another overlay takes the input away from the game.</summary>
    public bool Blocked { get; set; }

    public bool GetKey(KeyCode key) => !Blocked && _frame.HeldKeys.Contains(key);

    /// <summary>True only in the frame in which the key's press began.</summary>
    public bool GetKeyDown(KeyCode key) => !Blocked && _frame.PressedKeys.Contains(key);

    /// <summary>The raw frame, for overlays that must see input while the game does not.</summary>
    public InputFrame Raw => _frame;

    public Vector2? Pointer => Blocked ? null : _frame.Pointer;

    public bool PointerHeld => !Blocked && _frame.PointerHeld;

    public bool PointerPressed => !Blocked && _frame.PointerPressed;

    public bool PointerReleased => !Blocked && _frame.PointerReleased;

    internal void Poll()
    {
        _frame.Clear();
        _source.Poll(_frame);
    }
}

/// <summary>Input for tests and tools: hold and release keys, move and press the pointer, frame by frame.</summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly HashSet<KeyCode> _held = [];
    private readonly HashSet<KeyCode> _pressed = [];
    private Vector2? _pointer;
    private bool _pointerHeld;
    private bool _pointerPressed;
    private bool _pointerReleased;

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

    public void PressPointer()
    {
        if (!_pointerHeld)
        {
            _pointerPressed = true;
        }

        _pointerHeld = true;
    }

    public void ReleasePointer()
    {
        if (_pointerHeld)
        {
            _pointerReleased = true;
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
        frame.PointerPressed = _pointerPressed;
        frame.PointerReleased = _pointerReleased;
        _pressed.Clear();
        _pointerPressed = false;
        _pointerReleased = false;
    }
}
