using System.Runtime.InteropServices;

namespace SoundBoard.Desktop.Windows;

/// <summary>
/// Keeps the game-controller library that the window library loads for itself (the first of the XInput
/// versions it looks for) loaded until the process ends. The window library frees it when the window closes,
/// and one implementation of it (Wine's) stops its device-watching thread on that unload by waiting for a
/// signal the thread sends before it has left the library's code: the library is unmapped under the thread,
/// which then returns into nothing and the process dies with a page fault at the close. Pinned, the library
/// is never unloaded before the process ends, when its threads are ended first. Only on Windows; elsewhere a
/// no-op.
/// </summary>
internal static partial class ControllerLibraryPin
{
    private const uint Pin = 0x1;

    // The window library's own order of preference; only one of them is loaded.
    private static readonly string[] s_names = ["xinput1_4.dll", "xinput1_3.dll", "xinput9_1_0.dll", "xinput1_2.dll", "xinput1_1.dll"];

    /// <summary>Call once the window is open (the window library has loaded the library by then).</summary>
    public static void Apply()
    {
        if (!OperatingSystem.IsWindows())
        {
            return;
        }

        foreach (string name in s_names)
        {
            // Pins only what is loaded already: the flag takes a reference that no FreeLibrary gives back.
            if (GetModuleHandleExW(Pin, name, out _))
            {
                return;
            }
        }
    }

    [LibraryImport("kernel32.dll", StringMarshalling = StringMarshalling.Utf16, SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool GetModuleHandleExW(uint flags, string name, out nint module);
}
