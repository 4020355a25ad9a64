using SoundBoard.Platform.Inputs;

namespace SoundBoard.Desktop.Windows;

/// <summary>Windows' virtual-key codes (the wParam of WM_KEYDOWN and WM_KEYUP) of the keys the game knows.</summary>
internal static class VirtualKeys
{
    /// <summary>The key, or <see cref="KeyCode.None"/> for one the game does not use.</summary>
    public static KeyCode ToKeyCode(uint virtualKey) => virtualKey switch
    {
        >= 'A' and <= 'Z' => (KeyCode)(virtualKey - 'A' + 'a'),
        >= '0' and <= '9' => (KeyCode)virtualKey,
        0x20 => KeyCode.Space,
        0x1B => KeyCode.Escape,
        0x0D => KeyCode.Enter,
        0x09 => KeyCode.Tab,
        0x08 => KeyCode.Backspace,
        0x25 => KeyCode.Left,
        0x26 => KeyCode.Up,
        0x27 => KeyCode.Right,
        0x28 => KeyCode.Down,
        >= 0x70 and <= 0x7B => (KeyCode)((int)KeyCode.F1 + (int)(virtualKey - 0x70)),
        // The key messages name Shift without its side.
        0x10 or 0xA0 => KeyCode.LeftShift,
        _ => KeyCode.None,
    };
}
