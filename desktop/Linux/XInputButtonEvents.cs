using System.Runtime.InteropServices;
using SoundBoard.Desktop.Inputs;

namespace SoundBoard.Desktop.Linux;

/// <summary>
/// Left-button presses and releases (and the first finger's touches) read from the X server on a connection of
/// our own, beside the window library. The window library compares the button state once per frame, so a tap
/// whose press and release arrive between two frames (a touchpad tap does exactly that) leaves no trace there;
/// here every press and release is an event of its own, in order. The events are XInput2 raw events, which the
/// server sends for the whole display: the caller decides which presses belong to the game's window.
/// Only on Linux with libX11 and libXi; <see cref="TryOpen"/> gives null anywhere else, and the caller falls
/// back on the window library's own state.
/// </summary>
internal sealed unsafe partial class XInputButtonEvents : IButtonEvents
{
    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";

    private const int GenericEvent = 35;
    private const int XIAllMasterDevices = 1;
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
    private const int XEventSize = 192;

    private readonly IntPtr _display;
    private readonly int _opcode;
    private int _touch = -1;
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

    /// <summary>
    /// Adds every press (true) and release (false) that arrived since the last call, in order. Touches
    /// count as presses of the first finger only; the pointer events the server makes up from a touch are skipped,
    /// so a touch counts once.
    /// </summary>
    public void Drain(List<bool> edges)
    {
        if (_disposed)
        {
            return;
        }

        byte* ev = stackalloc byte[XEventSize];
        while (XPending(_display) > 0)
        {
            _ = XNextEvent(_display, ev);
            if (*(int*)ev != GenericEvent || *(int*)(ev + CookieExtension) != _opcode || XGetEventData(_display, ev) == 0)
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

    [LibraryImport(Xi)]
    private static partial int XIQueryVersion(IntPtr display, ref int major, ref int minor);

    [LibraryImport(Xi)]
    private static partial int XISelectEvents(IntPtr display, ulong window, XIEventMask* masks, int count);
}
