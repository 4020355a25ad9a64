using System.Runtime.InteropServices;
using Raylib_cs;
using SoundBoard.Desktop.Inputs;
using SoundBoard.Platform.Inputs;

namespace SoundBoard.Desktop.Windows;

/// <summary>
/// Left-button presses and releases, the first finger's or pen's touches, and the keys, read from the game
/// window's own messages as they arrive. The window procedure is subclassed: its address is swapped for ours, which notes the
/// message and passes every message on to the procedure it replaced, so each WM_LBUTTONDOWN/UP,
/// WM_POINTERDOWN/UP and WM_TOUCH, and each WM_KEYDOWN/UP (the system's key messages too, so F10 counts; a
/// held key's repeats do not), is an edge of its own even when press and release reach the window in one round
/// of the message loop (a touchpad tap does exactly that). The mouse messages Windows makes up from a touch
/// or pen carry a mark in their extra information and are skipped, so a touch counts once.
/// The messages come on the game's thread, inside the window library's event poll, so nothing here is locked.
/// Only on Windows; <see cref="TryOpen"/> gives null anywhere else.
/// </summary>
internal sealed unsafe partial class WindowMessageButtons : IButtonEvents
{
    private const string User32 = "user32.dll";
    private const string Property = "SoundBoard.ButtonEvents";

    private const int WindowProcedure = -4;
    private const uint WmTouch = 0x0240;
    private const uint WmPointerDown = 0x0246;
    private const uint WmPointerUp = 0x0247;
    private const uint WmLButtonDown = 0x0201;
    private const uint WmLButtonUp = 0x0202;
    private const uint WmKeyDown = 0x0100;
    private const uint WmKeyUp = 0x0101;
    private const uint WmSysKeyDown = 0x0104;
    private const uint WmSysKeyUp = 0x0105;

    // Bit 30 of a key message's lParam: the key was already down (a repeat while it is held).
    private const long KeyWasDown = 1L << 30;

    // The high word of a pointer message's wParam: set for the primary pointer (the first finger, or the pen).
    private const uint PointerPrimary = 0x2000;

    // GetMessageExtraInfo of a mouse message made up from touch or pen input.
    private const uint MadeUpMask = 0xFFFFFF00;
    private const uint MadeUpSignature = 0xFF515700;

    private const uint TouchDown = 0x0002;
    private const uint TouchUp = 0x0004;
    private const uint TouchPrimary = 0x0010;
    private const int MostTouches = 16;

    private readonly nint _window;
    private readonly List<bool> _arrived = new(16);
    private readonly List<KeyEdge> _keys = new(16);
    private nint _previous;
    private GCHandle _self;
    private bool _disposed;

    private WindowMessageButtons(nint window)
    {
        _window = window;
    }

    /// <summary>Window messages are the game window's own: every press is over it.</summary>
    public bool DisplayWide => false;

    /// <summary>A reader of the window's button messages, or null where there is none (with the reason, on Windows).</summary>
    public static WindowMessageButtons? TryOpen(out string? reason)
    {
        reason = null;
        if (!OperatingSystem.IsWindows())
        {
            return null;
        }

        try
        {
            nint window = (nint)Raylib.GetWindowHandle();
            if (window == 0)
            {
                reason = "the window has no handle";
                return null;
            }

            var reader = new WindowMessageButtons(window);
            if (!reader.Subclass())
            {
                reason = $"the window refused a procedure of ours (error {Marshal.GetLastPInvokeError()})";
                return null;
            }

            return reader;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            reason = e.Message;
            return null;
        }
    }

    public void Drain(List<bool> edges, List<KeyEdge> keys)
    {
        edges.AddRange(_arrived);
        _arrived.Clear();
        keys.AddRange(_keys);
        _keys.Clear();
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;

        // Back to the procedure we replaced before our handle goes: a message after this reaches only it.
        _ = SetWindowLongPtrW(_window, WindowProcedure, _previous);
        _ = RemovePropW(_window, Property);
        _self.Free();
    }

    private bool Subclass()
    {
        // The procedure is static (the system calls a bare address); the window's property leads it to us.
        _self = GCHandle.Alloc(this);
        if (SetPropW(_window, Property, GCHandle.ToIntPtr(_self)) == 0)
        {
            _self.Free();
            return false;
        }

        Marshal.SetLastPInvokeError(0);
        _previous = SetWindowLongPtrW(_window, WindowProcedure, (nint)(delegate* unmanaged<nint, uint, nuint, nint, nint>)&Procedure);
        if (_previous == 0)
        {
            _ = RemovePropW(_window, Property);
            _self.Free();
            return false;
        }

        return true;
    }

    [UnmanagedCallersOnly]
    private static nint Procedure(nint window, uint message, nuint wParam, nint lParam)
    {
        nint self = GetPropW(window, Property);
        if (self == 0 || GCHandle.FromIntPtr(self).Target is not WindowMessageButtons reader)
        {
            return DefWindowProcW(window, message, wParam, lParam);
        }

        reader.Note(message, wParam, lParam);
        return CallWindowProcW(reader._previous, window, message, wParam, lParam);
    }

    private void Note(uint message, nuint wParam, nint lParam)
    {
        switch (message)
        {
            case WmLButtonDown or WmLButtonUp when ((uint)GetMessageExtraInfo() & MadeUpMask) != MadeUpSignature:
                _arrived.Add(message == WmLButtonDown);
                break;
            case WmPointerDown or WmPointerUp when (((uint)wParam >> 16) & PointerPrimary) != 0:
                _arrived.Add(message == WmPointerDown);
                break;
            case WmTouch:
                NoteTouches((int)((uint)wParam & 0xFFFF), lParam);
                break;
            case WmKeyDown or WmSysKeyDown when (lParam & KeyWasDown) == 0:
            case WmKeyUp or WmSysKeyUp:
                KeyCode key = VirtualKeys.ToKeyCode((uint)wParam);
                if (key != KeyCode.None)
                {
                    _keys.Add(new KeyEdge(key, message is WmKeyDown or WmSysKeyDown));
                }

                break;
        }
    }

    /// <summary>The primary touch's start and end among a WM_TOUCH message's points; the procedure we pass it to closes the handle.</summary>
    private void NoteTouches(int count, nint touches)
    {
        count = Math.Min(count, MostTouches);
        TouchInput* points = stackalloc TouchInput[count];
        if (!GetTouchInputInfo(touches, (uint)count, points, sizeof(TouchInput)))
        {
            return;
        }

        for (int i = 0; i < count; i++)
        {
            uint flags = points[i].Flags;
            if ((flags & TouchPrimary) != 0 && (flags & (TouchDown | TouchUp)) != 0)
            {
                _arrived.Add((flags & TouchDown) != 0);
            }
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TouchInput
    {
        public int X;
        public int Y;
        public nint Source;
        public uint Id;
        public uint Flags;
        public uint Mask;
        public uint Time;
        public nuint ExtraInfo;
        public uint ContactWidth;
        public uint ContactHeight;
    }

    [LibraryImport(User32, SetLastError = true)]
    private static partial nint SetWindowLongPtrW(nint window, int index, nint value);

    [LibraryImport(User32)]
    private static partial nint CallWindowProcW(nint previous, nint window, uint message, nuint wParam, nint lParam);

    [LibraryImport(User32)]
    private static partial nint DefWindowProcW(nint window, uint message, nuint wParam, nint lParam);

    [LibraryImport(User32, StringMarshalling = StringMarshalling.Utf16)]
    private static partial int SetPropW(nint window, string name, nint data);

    [LibraryImport(User32, StringMarshalling = StringMarshalling.Utf16)]
    private static partial nint GetPropW(nint window, string name);

    [LibraryImport(User32, StringMarshalling = StringMarshalling.Utf16)]
    private static partial nint RemovePropW(nint window, string name);

    [LibraryImport(User32)]
    private static partial nint GetMessageExtraInfo();

    [LibraryImport(User32)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool GetTouchInputInfo(nint touches, uint count, TouchInput* inputs, int size);
}
