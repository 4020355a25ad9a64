using System.Runtime.InteropServices;

namespace SoundBoard.EndToEnd;

/// <summary>
/// Sends WM_DELETE_WINDOW to a window: what a window manager's close button does. The test display has no
/// window manager, and destroying the window outright is not how users close it.
/// </summary>
public static unsafe partial class X11
{
    private const int ClientMessage = 33;

    public static void RequestClose(string display, ulong window)
    {
        IntPtr name = Marshal.StringToHGlobalAnsi(display);
        IntPtr dpy = XOpenDisplay(name);
        Marshal.FreeHGlobal(name);
        if (dpy == IntPtr.Zero)
        {
            throw new InvalidOperationException($"Cannot open X display {display}.");
        }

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
