using System.Runtime.InteropServices;

namespace SoundBoard.Desktop.Host;

/// <summary>
/// Checks that a window can be opened before the window library tries: without a display it takes the
/// process down instead of reporting an error.
/// </summary>
internal static partial class DisplayProbe
{
    /// <summary>Null when a display is reachable, else a short reason for the user.</summary>
    public static string? FindProblem()
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        string? wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrWhiteSpace(display))
        {
            return string.IsNullOrWhiteSpace(wayland)
                ? "DISPLAY is not set (no X server to open a window on)."
                : "DISPLAY is not set; the window needs X (XWayland).";
        }

        try
        {
            IntPtr handle = XOpenDisplay(IntPtr.Zero);
            if (handle == IntPtr.Zero)
            {
                return $"cannot open the X display '{display}'.";
            }

            _ = XCloseDisplay(handle);
            return null;
        }
        catch (DllNotFoundException)
        {
            return "libX11.so.6 is not installed.";
        }
        catch (EntryPointNotFoundException)
        {
            return "libX11.so.6 has no XOpenDisplay.";
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
