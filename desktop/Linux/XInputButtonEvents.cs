using System.Runtime.InteropServices;
using SoundBoard.Desktop.Inputs;
using SoundBoard.Platform.Inputs;

namespace SoundBoard.Desktop.Linux;

/// <summary>
/// Left-button presses and releases (and the first finger's touches), and key presses and releases, read from the
/// X server on a connection of our own, beside the window library. The window library compares the button state
/// once per frame, so a tap whose press and release arrive between two frames (a touchpad tap does exactly that,
/// and so does a zero-hold key) leaves no trace in its state; here every press and release is an event of its
/// own, in order. The events are XInput2 raw events, which the server sends for the whole display: the caller
/// decides which belong to the game's window.
/// The same connection watches the game's own window for the server's word that its picture was lost (exposed,
/// mapped again, uncovered), so a still picture is drawn again only then (<see cref="WatchWindowOf"/>).
/// Only on Linux with libX11 and libXi; <see cref="TryOpen"/> gives null anywhere else, and the caller falls
/// back on the window library's own state.
/// </summary>
internal sealed unsafe partial class XInputButtonEvents : IButtonEvents
{
    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";

    private const int Expose = 12;
    private const int VisibilityNotify = 15;
    private const int MapNotify = 19;
    private const int GenericEvent = 35;
    private const int VisibilityFullyObscured = 2;
    private const long ExposureMask = 1L << 15;
    private const long VisibilityChangeMask = 1L << 16;
    private const long StructureNotifyMask = 1L << 17;
    private const ulong XaCardinal = 6;
    private const int XIAllMasterDevices = 1;
    private const int XIRawKeyPress = 13;
    private const int XIRawKeyRelease = 14;
    private const int XIRawButtonPress = 15;
    private const int XIRawButtonRelease = 16;
    private const int XIRawTouchBegin = 22;
    private const int XIRawTouchEnd = 24;
    private const int XIPointerEmulated = 1 << 16;
    private const int LeftButton = 1;
    private const int MaskBytes = 4;

    // Offsets in the 64-bit layouts of XGenericEventCookie and XIRawEvent.
    private const int CookieExtension = 32;
    private const int CookieEvType = 36;
    private const int CookieData = 48;
    private const int RawDetail = 56;
    private const int RawFlags = 60;
    private const int EventWindow = 32;
    private const int VisibilityState = 40;
    private const int XEventSize = 192;

    private readonly IntPtr _display;
    private readonly int _opcode;
    private int _touch = -1;
    private ulong _window;
    private bool _repaint;
    private bool _disposed;

    private XInputButtonEvents(IntPtr display, int opcode)
    {
        _display = display;
        _opcode = opcode;
    }

    /// <summary>A reader of the display's button events, or null where there is none (with the reason).</summary>
    public static XInputButtonEvents? TryOpen(out string? reason)
    {
        reason = null;
        if (!OperatingSystem.IsLinux() || IntPtr.Size != 8)
        {
            return null;
        }

        IntPtr display = IntPtr.Zero;
        try
        {
            display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                reason = "the X display cannot be opened a second time";
                return null;
            }

            if (XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) == 0)
            {
                reason = "the X server has no XInput extension";
                return Close(display);
            }

            int major = 2;
            int minor = 2;
            if (XIQueryVersion(display, ref major, ref minor) != 0 || major < 2)
            {
                reason = "the X server's XInput is older than version 2";
                return Close(display);
            }

            byte* bits = stackalloc byte[MaskBytes];
            new Span<byte>(bits, MaskBytes).Clear();
            SetBit(bits, XIRawKeyPress);
            SetBit(bits, XIRawKeyRelease);
            SetBit(bits, XIRawButtonPress);
            SetBit(bits, XIRawButtonRelease);
            if (minor >= 2)
            {
                SetBit(bits, XIRawTouchBegin);
                SetBit(bits, XIRawTouchEnd);
            }

            var mask = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLength = MaskBytes, Mask = bits };
            if (XISelectEvents(display, XDefaultRootWindow(display), &mask, 1) != 0)
            {
                reason = "the X server refused the button events";
                return Close(display);
            }

            _ = XFlush(display);
            return new XInputButtonEvents(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            reason = e is DllNotFoundException ? $"{Xi} or {X11} is not installed" : $"{e.Message}";
            return display == IntPtr.Zero ? null : Close(display);
        }
    }

    /// <summary>Raw events are the display's: any window's presses.</summary>
    public bool DisplayWide => true;

    /// <summary>True once <see cref="WatchWindowOf"/> found the window: <see cref="TakeRepaint"/> then means something.</summary>
    public bool WatchesWindow => _window != 0;

    /// <summary>
    /// Finds this process's window (the one whose _NET_WM_PID is <paramref name="processId"/>, at the top of the tree
    /// or under a window manager's frame) and watches it for exposures and changes of visibility. False when there
    /// is no such window; the caller then repaints on a timer as before.
    /// </summary>
    public bool WatchWindowOf(int processId)
    {
        if (_disposed || _window != 0)
        {
            return _window != 0;
        }

        ulong atom = XInternAtom(_display, "_NET_WM_PID", 1);
        if (atom == 0)
        {
            return false;
        }

        ulong found = FindWindow(XDefaultRootWindow(_display), atom, (ulong)processId, 3);
        if (found == 0)
        {
            return false;
        }

        // Each client has its own event mask on a window: this takes nothing from the window library's.
        _ = XSelectInput(_display, found, ExposureMask | VisibilityChangeMask | StructureNotifyMask);
        _ = XFlush(_display);
        _window = found;
        return true;
    }

    /// <summary>Whether the server said the window's picture was lost since the last call; clears the flag.</summary>
    public bool TakeRepaint()
    {
        bool due = _repaint;
        _repaint = false;
        return due;
    }

    private ulong FindWindow(ulong window, ulong atom, ulong pid, int depth)
    {
        if (XQueryTree(_display, window, out _, out _, out ulong* children, out uint count) == 0)
        {
            return 0;
        }

        try
        {
            for (uint i = 0; i < count; i++)
            {
                if (PidOf(children[i], atom) == pid)
                {
                    return children[i];
                }
            }

            for (uint i = 0; depth > 1 && i < count; i++)
            {
                ulong below = FindWindow(children[i], atom, pid, depth - 1);
                if (below != 0)
                {
                    return below;
                }
            }

            return 0;
        }
        finally
        {
            if (children is not null)
            {
                _ = XFree(children);
            }
        }
    }

    private ulong PidOf(ulong window, ulong atom)
    {
        if (XGetWindowProperty(_display, window, atom, 0, 1, 0, XaCardinal, out ulong type, out int format, out ulong items, out _, out byte* data) != 0)
        {
            return 0;
        }

        try
        {
            // Format 32 properties come back as C longs.
            return type == XaCardinal && format == 32 && items == 1 && data is not null ? *(ulong*)data : 0;
        }
        finally
        {
            if (data is not null)
            {
                _ = XFree(data);
            }
        }
    }

    /// <summary>
    /// Adds every press (true) and release (false) that arrived since the last call, in order. Touches
    /// count as presses of the first finger only; the pointer events the server makes up from a touch are skipped,
    /// so a touch counts once. The keys' presses and releases go to <paramref name="keys"/>, in order, those of
    /// keys the game knows only (by their symbol in the keyboard's first layout, so Q is Q whatever the map's
    /// shift state).
    /// </summary>
    public void Drain(List<bool> edges, List<KeyEdge> keys)
    {
        if (_disposed)
        {
            return;
        }

        byte* ev = stackalloc byte[XEventSize];
        while (XPending(_display) > 0)
        {
            _ = XNextEvent(_display, ev);
            int kind = *(int*)ev;
            if (kind is Expose or MapNotify or VisibilityNotify && *(ulong*)(ev + EventWindow) == _window)
            {
                _repaint |= kind != VisibilityNotify || *(int*)(ev + VisibilityState) != VisibilityFullyObscured;
                continue;
            }

            if (kind != GenericEvent || *(int*)(ev + CookieExtension) != _opcode || XGetEventData(_display, ev) == 0)
            {
                continue;
            }

            try
            {
                byte* raw = *(byte**)(ev + CookieData);
                int type = *(int*)(ev + CookieEvType);
                int detail = *(int*)(raw + RawDetail);
                bool emulated = (*(int*)(raw + RawFlags) & XIPointerEmulated) != 0;
                switch (type)
                {
                    case XIRawKeyPress or XIRawKeyRelease:
                        KeyCode key = XKeys.FromKeysym(XkbKeycodeToKeysym(_display, (byte)detail, 0, 0));
                        if (key != KeyCode.None)
                        {
                            keys.Add(new KeyEdge(key, type == XIRawKeyPress));
                        }

                        break;
                    case XIRawButtonPress or XIRawButtonRelease when detail == LeftButton && !emulated:
                        edges.Add(type == XIRawButtonPress);
                        break;
                    case XIRawTouchBegin when _touch < 0:
                        _touch = detail;
                        edges.Add(true);
                        break;
                    case XIRawTouchEnd when detail == _touch:
                        _touch = -1;
                        edges.Add(false);
                        break;
                }
            }
            finally
            {
                XFreeEventData(_display, ev);
            }
        }
    }

    public void Dispose()
    {
        if (!_disposed)
        {
            _disposed = true;
            _ = XCloseDisplay(_display);
        }
    }

    private static XInputButtonEvents? Close(IntPtr display)
    {
        _ = XCloseDisplay(display);
        return null;
    }

    private static void SetBit(byte* mask, int bit) => mask[bit >> 3] |= (byte)(1 << (bit & 7));

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [LibraryImport(X11)]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);

    [LibraryImport(X11)]
    private static partial ulong XDefaultRootWindow(IntPtr display);

    [LibraryImport(X11)]
    private static partial int XFlush(IntPtr display);

    [LibraryImport(X11)]
    private static partial int XPending(IntPtr display);

    [LibraryImport(X11)]
    private static partial int XNextEvent(IntPtr display, byte* ev);

    [LibraryImport(X11)]
    private static partial int XGetEventData(IntPtr display, byte* cookie);

    [LibraryImport(X11)]
    private static partial void XFreeEventData(IntPtr display, byte* cookie);

    [LibraryImport(X11)]
    private static partial ulong XkbKeycodeToKeysym(IntPtr display, byte keycode, int group, int level);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial ulong XInternAtom(IntPtr display, string name, int onlyIfExists);

    [LibraryImport(X11)]
    private static partial int XQueryTree(IntPtr display, ulong window, out ulong root, out ulong parent, out ulong* children, out uint count);

    [LibraryImport(X11)]
    private static partial int XGetWindowProperty(IntPtr display, ulong window, ulong property, long offset, long length, int delete,
        ulong requestedType, out ulong actualType, out int actualFormat, out ulong items, out ulong bytesAfter, out byte* data);

    [LibraryImport(X11)]
    private static partial int XSelectInput(IntPtr display, ulong window, long mask);

    [LibraryImport(X11)]
    private static partial int XFree(void* data);

    [LibraryImport(Xi)]
    private static partial int XIQueryVersion(IntPtr display, ref int major, ref int minor);

    [LibraryImport(Xi)]
    private static partial int XISelectEvents(IntPtr display, ulong window, XIEventMask* masks, int count);
}
