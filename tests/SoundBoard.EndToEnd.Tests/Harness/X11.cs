using System.Runtime.InteropServices;

namespace SoundBoard.EndToEnd;

/// <summary>
/// Straight to the X server: WM_DELETE_WINDOW to a window (what a window manager's close button does: the test
/// display has no window manager, and destroying the window outright is not how users close it), button taps
/// with no time between press and release, and the icons a window offers.
/// </summary>
public static unsafe partial class X11
{
    private const int ClientMessage = 33;

    public static void RequestClose(string display, ulong window)
    {
        IntPtr dpy = Open(display);
        try
        {
            ulong protocols = XInternAtom(dpy, "WM_PROTOCOLS", 0);
            ulong delete = XInternAtom(dpy, "WM_DELETE_WINDOW", 0);

            // XClientMessageEvent inside the 192-byte XEvent union (LP64 layout).
            byte* ev = stackalloc byte[192];
            new Span<byte>(ev, 192).Clear();
            *(int*)ev = ClientMessage;
            *(int*)(ev + 16) = 1;
            *(IntPtr*)(ev + 24) = dpy;
            *(ulong*)(ev + 32) = window;
            *(ulong*)(ev + 40) = protocols;
            *(int*)(ev + 48) = 32;
            *(ulong*)(ev + 56) = delete;
            if (XSendEvent(dpy, window, 0, 0, ev) == 0)
            {
                throw new InvalidOperationException("XSendEvent failed.");
            }

            _ = XFlush(dpy);
        }
        finally
        {
            _ = XCloseDisplay(dpy);
        }
    }

    /// <summary>
    /// Left-button taps where the pointer is, as a touchpad sends them: press and release written back to back
    /// in one request, <paramref name="gap"/> between taps.
    /// </summary>
    public static void Taps(string display, int count, TimeSpan gap)
    {
        IntPtr dpy = Open(display);
        try
        {
            for (int i = 0; i < count; i++)
            {
                if (XTestFakeButtonEvent(dpy, 1, 1, 0) == 0 || XTestFakeButtonEvent(dpy, 1, 0, 0) == 0)
                {
                    throw new InvalidOperationException("The X server has no XTEST extension.");
                }

                _ = XFlush(dpy);
                Thread.Sleep(gap);
            }
        }
        finally
        {
            _ = XCloseDisplay(dpy);
        }
    }

    /// <summary>The sizes of the icons in the window's _NET_WM_ICON and the ARGB pixels of the first.</summary>
    public static (List<(int Width, int Height)> Sizes, uint[] FirstPixels) ReadIcons(string display, ulong window)
    {
        IntPtr dpy = Open(display);
        try
        {
            ulong atom = XInternAtom(dpy, "_NET_WM_ICON", 0);
            int status = XGetWindowProperty(dpy, window, atom, 0, 1 << 22, 0, 0, out _, out int format, out ulong count, out _, out IntPtr data);
            var sizes = new List<(int, int)>();
            uint[] first = [];
            if (status != 0 || data == IntPtr.Zero)
            {
                return (sizes, first);
            }

            try
            {
                // Format 32 comes as one C long per value.
                long* values = (long*)data;
                ulong at = 0;
                while (format == 32 && at + 2 <= count)
                {
                    int w = (int)values[at];
                    int h = (int)values[at + 1];
                    ulong n = (ulong)w * (ulong)h;
                    if (w <= 0 || h <= 0 || at + 2 + n > count)
                    {
                        break;
                    }

                    if (sizes.Count == 0)
                    {
                        first = new uint[n];
                        for (ulong i = 0; i < n; i++)
                        {
                            first[i] = (uint)values[at + 2 + i];
                        }
                    }

                    sizes.Add((w, h));
                    at += 2 + n;
                }
            }
            finally
            {
                _ = XFree(data);
            }

            return (sizes, first);
        }
        finally
        {
            _ = XCloseDisplay(dpy);
        }
    }

    private static IntPtr Open(string display)
    {
        IntPtr name = Marshal.StringToHGlobalAnsi(display);
        IntPtr dpy = XOpenDisplay(name);
        Marshal.FreeHGlobal(name);
        return dpy == IntPtr.Zero ? throw new InvalidOperationException($"Cannot open X display {display}.") : dpy;
    }

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, ulong delay);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetWindowProperty(IntPtr display, ulong window, ulong property, long offset, long length,
        int delete, ulong type, out ulong actualType, out int actualFormat, out ulong count, out ulong bytesAfter, out IntPtr data);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(IntPtr data);

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial ulong XInternAtom(IntPtr display, string name, int onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static partial int XSendEvent(IntPtr display, ulong window, int propagate, long mask, byte* ev);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(IntPtr display);
}
