using System.Numerics;
using Raylib_cs;
using SoundBoard.Platform;
using SoundBoard.Platform.Inputs;
using SoundBoard.Platform.Scenes;

namespace SoundBoard.Desktop;

/// <summary>
/// Keyboard, mouse and touch from the window. Key presses come from the window's queue as well as the
/// per-frame state, so a tap that begins and ends between two frames is still seen. The pointer is given in
/// view coordinates of the letterboxed 9:16 view, null outside it.
/// </summary>
public sealed class RaylibInputSource : IInputSource
{
    private static readonly KeyCode[] s_keys = BuildKeyList();

    private bool _wasHeld;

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
        int code = (int)key;
        return code is >= 'A' and <= 'Z' ? (KeyCode)(code + 32) : (KeyCode)code;
    }

    public void Poll(InputFrame frame)
    {
        foreach (KeyCode k in s_keys)
        {
            KeyboardKey rk = ToRaylib(k);
            if (Raylib.IsKeyDown(rk))
            {
                frame.HeldKeys.Add(k);
            }

            if (Raylib.IsKeyPressed(rk))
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

        frame.Pointer = View.ToView(position);
        frame.PointerHeld = held;
        frame.PointerPressed = Raylib.IsMouseButtonPressed(MouseButton.Left) || (held && !_wasHeld);
        frame.PointerReleased = Raylib.IsMouseButtonReleased(MouseButton.Left) || (!held && _wasHeld);
        _wasHeld = held;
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
