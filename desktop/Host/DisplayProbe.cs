using System.Runtime.InteropServices;

namespace SoundBoard.Desktop.Host;

/// <summary>
/// Checks that a window can be opened before the window library tries: without a display it takes the
/// process down instead of reporting an error. The connection that found the display can be held open until the
/// window has its own (<see cref="Open"/>): an X server resets itself when its last client leaves, and a window
/// opened right after that waits for the reset (under a bare X server such as Xvfb, 20 to 40 ms before the
/// window's first frame).
/// </summary>
internal sealed partial class DisplayProbe : IDisposable
{
    private IntPtr _display;

    private DisplayProbe(IntPtr display, string? problem)
    {
        _display = display;
        Problem = problem;
    }

    /// <summary>Null when a display is reachable, else a short reason for the user.</summary>
    public string? Problem { get; }

    /// <summary>
    /// Looks for the display and keeps the connection that reached it open until disposed; <see cref="Problem"/>
    /// says why there is none. Anywhere but Linux there is nothing to check and nothing is held.
    /// </summary>
    public static DisplayProbe Open()
    {
        if (!OperatingSystem.IsLinux())
        {
            return new DisplayProbe(IntPtr.Zero, null);
        }

        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        string? wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrWhiteSpace(display))
        {
            return new DisplayProbe(IntPtr.Zero, string.IsNullOrWhiteSpace(wayland)
                ? "DISPLAY is not set (no X server to open a window on)."
                : "DISPLAY is not set; the window needs X (XWayland).");
        }

        try
        {
            IntPtr handle = XOpenDisplay(IntPtr.Zero);
            return handle == IntPtr.Zero
                ? new DisplayProbe(IntPtr.Zero, $"cannot open the X display '{display}'.")
                : new DisplayProbe(handle, null);
        }
        catch (DllNotFoundException)
        {
            return new DisplayProbe(IntPtr.Zero, "libX11.so.6 is not installed.");
        }
        catch (EntryPointNotFoundException)
        {
            return new DisplayProbe(IntPtr.Zero, "libX11.so.6 has no XOpenDisplay.");
        }
    }

    /// <summary>Null when a display is reachable, else a short reason for the user; nothing is held open.</summary>
    public static string? FindProblem()
    {
        using DisplayProbe probe = Open();
        return probe.Problem;
    }

    public void Dispose()
    {
        if (_display != IntPtr.Zero)
        {
            _ = XCloseDisplay(_display);
            _display = IntPtr.Zero;
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
