/*
 * Maps X key symbols to the game's key codes with a stateless switch; the event reader drops a key
 * that comes back as KeyCode.None.
 */
using SoundBoard.Platform.Inputs;

namespace SoundBoard.Desktop.Linux;

/// <summary>X key symbols (X11/keysymdef.h) of the keys the game knows, as its key codes.</summary>
internal static class XKeys
{
    /// <summary>
    /// Letters rely on KeyCode using lowercase ASCII values: 'A' (65) + 32 gives 97, 'a'. Digits
    /// and F-keys need consecutive codes, so 0xffc0 is F1 + 2.
    /// </summary>
    public static KeyCode FromKeysym(ulong keysym) => keysym switch
    {
        >= 'a' and <= 'z' => (KeyCode)keysym,
        >= 'A' and <= 'Z' => (KeyCode)(keysym + 32),
        >= '0' and <= '9' => KeyCode.Alpha0 + (int)(keysym - '0'),
        ' ' => KeyCode.Space,
        0xff1b => KeyCode.Escape,
        0xff0d or 0xff8d => KeyCode.Enter,
        0xff09 => KeyCode.Tab,
        0xff08 => KeyCode.Backspace,
        0xff51 => KeyCode.Left,
        0xff52 => KeyCode.Up,
        0xff53 => KeyCode.Right,
        0xff54 => KeyCode.Down,
        >= 0xffbe and <= 0xffc9 => KeyCode.F1 + (int)(keysym - 0xffbe),
        0xffe1 => KeyCode.LeftShift,
        _ => KeyCode.None,
    };
}
