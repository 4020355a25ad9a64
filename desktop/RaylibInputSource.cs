using System.Numerics;
using Raylib_cs;
using SoundBoard.Platform;
using SoundBoard.Platform.Inputs;
using SoundBoard.Platform.Scenes;
using SoundBoard.Platform.Services;

namespace SoundBoard.Desktop;

/// <summary>
/// Keyboard, mouse and touch from the window. Key presses come from the window's queue as well as the
/// per-frame state, so a tap that begins and ends between two frames is still seen; keypad Enter is Enter.
/// Pointer presses and releases come from the X server's own button events where it has them
/// (<see cref="XInputButtonEvents"/>), one edge per physical press, in order, so a tap shorter than a frame
/// is a press and a release rather than nothing; elsewhere from the window library's once-a-frame state. A
/// press counts only while the pointer is over the focused window; its release always ends it. The pointer
/// is given in view coordinates of the letterboxed 9:16 view, null outside it.
/// </summary>
public sealed class RaylibInputSource : IInputSource, IDisposable
{
    private static readonly KeyCode[] s_keys = BuildKeyList();

    private readonly XInputButtonEvents? _buttons;
    private readonly List<bool> _edges = [];
    private bool _wasHeld;

    /// <summary>Reads the window opened last; <paramref name="log"/> hears once if fast taps cannot be caught.</summary>
    public RaylibInputSource(Log? log = null)
    {
        _buttons = XInputButtonEvents.TryOpen(out string? reason);
        if (reason is not null)
        {
            log?.Info($"Taps shorter than a frame may be missed: {reason}.");
        }
    }

    /// <summary>Whether presses come from the X server's events rather than the once-a-frame state.</summary>
    public bool ReadsButtonEvents => _buttons is not null;

    /// <summary>The view's place in the window; the host sets it each frame.</summary>
    public Letterbox View { get; set; }

    /// <summary>Scene data numbering to the window library's: letters are lower-case ASCII there, upper-case here.</summary>
    public static KeyboardKey ToRaylib(KeyCode key)
    {
        int code = (int)key;
        return code is >= 'a' and <= 'z' ? (KeyboardKey)(code - 32) : (KeyboardKey)code;
    }

    public static KeyCode FromRaylib(KeyboardKey key)
    {
        if (key == KeyboardKey.KpEnter)
        {
            return KeyCode.Enter;
        }

        int code = (int)key;
        return code is >= 'A' and <= 'Z' ? (KeyCode)(code + 32) : (KeyCode)code;
    }

    public void Poll(InputFrame frame)
    {
        foreach (KeyCode k in s_keys)
        {
            KeyboardKey rk = ToRaylib(k);
            bool keypad = k == KeyCode.Enter;
            if (Raylib.IsKeyDown(rk) || (keypad && Raylib.IsKeyDown(KeyboardKey.KpEnter)))
            {
                frame.HeldKeys.Add(k);
            }

            if (Raylib.IsKeyPressed(rk) || (keypad && Raylib.IsKeyPressed(KeyboardKey.KpEnter)))
            {
                frame.PressedKeys.Add(k);
            }
        }

        for (int guard = 0; guard < 64; guard++)
        {
            int queued = Raylib.GetKeyPressed();
            if (queued == 0)
            {
                break;
            }

            KeyCode k = FromRaylib((KeyboardKey)queued);
            if (Enum.IsDefined(k))
            {
                frame.PressedKeys.Add(k);
            }
        }

        Vector2 position;
        bool held;
        if (Raylib.GetTouchPointCount() > 0)
        {
            position = Raylib.GetTouchPosition(0);
            held = true;
        }
        else
        {
            position = Raylib.GetMousePosition();
            held = Raylib.IsMouseButtonDown(MouseButton.Left);
        }

        Vector2? at = View.ToView(position);
        frame.Pointer = at;
        if (_buttons is null)
        {
            if (held != _wasHeld)
            {
                frame.AddPointerEdge(held, at);
            }
        }
        else
        {
            _edges.Clear();
            _buttons.Drain(_edges);
            bool over = Raylib.IsCursorOnScreen() && Raylib.IsWindowFocused();
            foreach (bool down in _edges)
            {
                if (down != _wasHeld && (over || !down))
                {
                    frame.AddPointerEdge(down, at);
                    _wasHeld = down;
                }
            }

            held = _wasHeld;
        }

        frame.PointerHeld = held;
        _wasHeld = held;
    }

    public void Dispose() => _buttons?.Dispose();

    private static KeyCode[] BuildKeyList()
    {
        var keys = new List<KeyCode>();
        foreach (KeyCode k in Enum.GetValues<KeyCode>())
        {
            if (k != KeyCode.None)
            {
                keys.Add(k);
            }
        }

        return [.. keys];
    }
}
