using System.Numerics;

namespace SoundBoard.Platform.Inputs;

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
