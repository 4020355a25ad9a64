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
/// Keyboard, mouse and touch from the window. Key presses come from the system's own key events where it has
/// them (<see cref="IButtonEvents"/>), fed to the frame in order through <see cref="InputFrame.AddKeyEdge"/>,
/// so a tap that begins and ends between two frames is one press; elsewhere from the window's queue as well as the
/// per-frame state. Keypad Enter is Enter.
/// Pointer presses and releases come from the system's own button events where they can be read (the X
/// server's, <see cref="XInputButtonEvents"/>, on Linux; the window's messages, <see cref="WindowMessageButtons"/>,
/// on Windows, which give the keys' edges too), one edge per physical press, in order, so a tap shorter than a
/// frame is a press and a release rather than nothing; elsewhere (macOS) from the window library's once-a-frame
/// state, and the log says so once. The X server's events are the whole display's: a press counts only while the
/// pointer is over the game's window (not over another window in front of it; focus is not needed, as for the
/// window library's own clicks), and its release always ends it. The pointer is given in view coordinates of the
/// letterboxed 9:16 view, null outside it.
/// </summary>
internal sealed class RaylibInputSource : IInputSource, IDisposable
{
    private static readonly KeyCode[] s_keys = BuildKeyList();

    // The window library queues at most this many presses between two polls.
    private const int LibraryQueueLength = 16;

    private readonly IButtonEvents? _buttons;
    private readonly XInputButtonEvents? _x;
    private readonly List<bool> _edges = [];
    private readonly List<bool> _kept = [];
    private readonly List<KeyEdge> _keyEdges = [];
    private readonly HashSet<KeyCode> _libraryPressed = [];

    // The window library's keys that may be down: it marks a key down only with a press, which it also queues, so
    // only the keys it queued (and kept down since) are asked about, not every key every frame.
    private readonly List<KeyboardKey> _mayBeDown = [];
    private bool _keysFromEvents;
    private bool _wasHeld;

    /// <summary>Reads the window opened last; <paramref name="log"/> hears once if fast taps cannot be caught.</summary>
    public RaylibInputSource(Log? log = null)
    {
        _buttons = OpenButtonEvents(out string? reason);
        if (_buttons is null)
        {
            log?.Info($"Taps shorter than a frame may be missed: {reason ?? "the system's button events cannot be read"}.");
        }

        // The window is open (hidden) by now; its exposures tell when a still picture must be drawn again.
        _x = _buttons as XInputButtonEvents;
        _x?.WatchWindowOf(Environment.ProcessId);
    }

    /// <summary>
    /// Whether the window system tells when the window's picture was lost (<see cref="TakeRepaint"/>); without
    /// it a still picture has to be drawn again now and then in case it was.
    /// </summary>
    public bool KnowsWhenToRepaint => _x is { WatchesWindow: true };

    /// <summary>Whether the window was exposed since the last call (seen at the last <see cref="Poll"/>).</summary>
    public bool TakeRepaint() => _x is not null && _x.TakeRepaint();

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
        // One read of the system's events a frame, for the keys and the button alike.
        int retried = _kept.Count;
        if (_buttons is not null)
        {
            _edges.Clear();
            if (_kept.Count > 0)
            {
                _edges.AddRange(_kept);
                _kept.Clear();
            }

            _keyEdges.Clear();
            _buttons.Drain(_edges, _keyEdges);
        }

        PollKeys(frame);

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
            held = AddButtonEdges(frame, at, retried);
        }

        frame.PointerHeld = held;
        _wasHeld = held;
    }

    public void Dispose() => _buttons?.Dispose();

    // The button's presses and releases from the system's events, in order; whether it is held after them.
    private bool AddButtonEdges(InputFrame frame, Vector2? at, int retried)
    {
        // The window library learns that the pointer came in only at its own poll, which may be just before a
        // press that arrived with it (a touch moves the pointer and presses at once): a press seen while the
        // pointer seems elsewhere is looked at again next frame, with what followed it, before it is dropped.
        bool over = _buttons!.DisplayWide is false || Raylib.IsCursorOnScreen();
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

        return _wasHeld;
    }

    /// <summary>
    /// Held keys from the window library's state. Presses from the system's key events once it has sent one (so
    /// a press and release between two frames is one press, in order with the others), counted only while the
    /// window has the focus, as the window library's own are; until then, and where there are none, from the window
    /// library's state and queue. A press the library reported the frame before the first such event is not counted
    /// twice.
    /// </summary>
    private void PollKeys(InputFrame frame)
    {
        bool fromEvents = _keysFromEvents || _keyEdges.Count > 0;
        bool focused = Raylib.IsWindowFocused();
        int queuedCount = 0;
        for (int guard = 0; guard < 64; guard++)
        {
            int queued = Raylib.GetKeyPressed();
            if (queued == 0)
            {
                break;
            }

            queuedCount++;
            MayBeDown((KeyboardKey)queued);
            KeyCode k = FromRaylib((KeyboardKey)queued);
            if (!fromEvents && Enum.IsDefined(k))
            {
                frame.PressedKeys.Add(k);
            }
        }

        // A full queue may have dropped presses: this once, every key is asked about.
        if (queuedCount >= LibraryQueueLength)
        {
            foreach (KeyCode k in s_keys)
            {
                MayBeDown(ToRaylib(k));
            }

            MayBeDown(KeyboardKey.KpEnter);
        }

        for (int i = _mayBeDown.Count - 1; i >= 0; i--)
        {
            KeyboardKey rk = _mayBeDown[i];
            if (!Raylib.IsKeyDown(rk))
            {
                _mayBeDown.RemoveAt(i);
                continue;
            }

            KeyCode k = FromRaylib(rk);
            if (!Enum.IsDefined(k))
            {
                continue;
            }

            frame.HeldKeys.Add(k);
            if (!fromEvents && Raylib.IsKeyPressed(rk))
            {
                frame.PressedKeys.Add(k);
            }
        }

        if (fromEvents && focused)
        {
            for (int i = 0; i < _keyEdges.Count; i++)
            {
                KeyEdge e = _keyEdges[i];
                if (!_keysFromEvents && e.Down && _libraryPressed.Contains(e.Key))
                {
                    continue;
                }

                frame.AddKeyEdge(e.Key, e.Down);
            }
        }

        _keysFromEvents = fromEvents;
        _libraryPressed.Clear();
        foreach (KeyCode k in frame.PressedKeys)
        {
            _libraryPressed.Add(k);
        }
    }

    private void MayBeDown(KeyboardKey key)
    {
        if (!_mayBeDown.Contains(key))
        {
            _mayBeDown.Add(key);
        }
    }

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
