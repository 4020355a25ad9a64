using System.Numerics;
using Raylib_cs;
using SoundBoard.Desktop.Host;
using SoundBoard.Desktop.Linux;
using SoundBoard.Desktop.Windows;
using SoundBoard.Platform;
using SoundBoard.Platform.Inputs;
using SoundBoard.Platform.Scenes;
using SoundBoard.Platform.Services;

namespace SoundBoard.Desktop.Inputs;

/// <summary>
/// Keyboard, mouse and touch from the window. Key presses come from the window's queue as well as the
/// per-frame state, so a tap that begins and ends between two frames is still seen; keypad Enter is Enter.
/// Pointer presses and releases come from the system's own button events where they can be read (the X
/// server's, <see cref="XInputButtonEvents"/>, on Linux; the window's messages, <see cref="WindowMessageButtons"/>,
/// on Windows), one edge per physical press, in order, so a tap shorter than a frame is a press and a release
/// rather than nothing; elsewhere (macOS) from the window library's once-a-frame state, and the log says so once.
/// The X server's events are the whole display's: a press counts only while the pointer is over the game's window
/// (not over another window in front of it; focus is not needed, as for the window library's own clicks), and its
/// release always ends it. The pointer is given in view coordinates of the letterboxed 9:16 view, null outside it.
/// </summary>
public sealed class RaylibInputSource : IInputSource, IDisposable
{
    private static readonly KeyCode[] s_keys = BuildKeyList();

    private readonly IButtonEvents? _buttons;
    private readonly List<bool> _edges = [];
    private readonly List<bool> _kept = [];
    private bool _wasHeld;

    /// <summary>Reads the window opened last; <paramref name="log"/> hears once if fast taps cannot be caught.</summary>
    public RaylibInputSource(Log? log = null)
    {
        _buttons = OpenButtonEvents(out string? reason);
        if (_buttons is null)
        {
            log?.Info($"Taps shorter than a frame may be missed: {reason ?? "the system's button events cannot be read"}.");
        }
    }

    /// <summary>Whether presses come from the system's button events rather than the once-a-frame state.</summary>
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
            // The window library learns that the pointer came in only at its own poll, which may be just before a
            // press that arrived with it (a touch moves the pointer and presses at once): a press seen while the
            // pointer seems elsewhere is looked at again next frame, with what followed it, before it is dropped.
            int retried = _kept.Count;
            _edges.Clear();
            _edges.AddRange(_kept);
            _kept.Clear();
            _buttons.Drain(_edges);
            bool over = !_buttons.DisplayWide || Raylib.IsCursorOnScreen();
            for (int i = 0; i < _edges.Count; i++)
            {
                bool down = _edges[i];
                if (down == _wasHeld)
                {
                    continue;
                }

                if (down && !over)
                {
                    if (i >= retried)
                    {
                        _kept.AddRange(_edges.GetRange(i, _edges.Count - i));
                        break;
                    }

                    continue;
                }

                frame.AddPointerEdge(down, at);
                _wasHeld = down;
            }

            held = _wasHeld;
        }

        frame.PointerHeld = held;
        _wasHeld = held;
    }

    public void Dispose() => _buttons?.Dispose();

    private static IButtonEvents? OpenButtonEvents(out string? reason)
    {
        if (OperatingSystem.IsWindows())
        {
            return WindowMessageButtons.TryOpen(out reason);
        }

        if (OperatingSystem.IsLinux())
        {
            return XInputButtonEvents.TryOpen(out reason);
        }

        reason = "the button is read once a frame on this system";
        return null;
    }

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
