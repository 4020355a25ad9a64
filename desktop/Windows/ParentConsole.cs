using System.Runtime.InteropServices;

namespace SoundBoard.Desktop.Windows;

/// <summary>
/// The Windows program is a window program: started from a terminal it gets no console, and what it writes goes
/// nowhere. <see cref="Attach"/> joins the console of the terminal that started it, so a command-line option's
/// output (<c>--check</c>, <c>--help</c>) appears there. Output that already has somewhere to go (redirected into
/// a file or a pipe, or the standard handles Wine gives a program started from a Unix shell) is left as it is.
/// The terminal's prompt has already come back by then (it does not wait for a window program), so the lines
/// appear after it.
/// </summary>
internal static partial class ParentConsole
{
    private const string Kernel32 = "kernel32.dll";
    private const uint AttachParentProcess = unchecked((uint)-1);
    private const int StandardOutput = -11;
    private const int StandardError = -12;
    private const uint GenericWrite = 0x40000000;
    private const uint ShareWrite = 0x2;
    private const uint OpenExisting = 3;

    /// <summary>Call before the first use of <see cref="Console"/>, which keeps the handles it found then.</summary>
    public static void Attach()
    {
        if (!OperatingSystem.IsWindows())
        {
            return;
        }

        try
        {
            if (Usable(GetStdHandle(StandardOutput)) || !AttachConsole(AttachParentProcess))
            {
                return;
            }

            // Older systems leave empty standard handles empty after attaching: point them at the console.
            if (!Usable(GetStdHandle(StandardOutput)) || !Usable(GetStdHandle(StandardError)))
            {
                nint console = CreateFileW("CONOUT$", GenericWrite, ShareWrite, 0, OpenExisting, 0, 0);
                if (Usable(console))
                {
                    _ = SetStdHandle(StandardOutput, console);
                    _ = SetStdHandle(StandardError, console);
                }
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No console to join: the output goes where it went before, and the log has the findings.
        }
    }

    private static bool Usable(nint handle) => handle != 0 && handle != -1;

    [LibraryImport(Kernel32)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(uint process);

    [LibraryImport(Kernel32)]
    private static partial nint GetStdHandle(int which);

    [LibraryImport(Kernel32)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool SetStdHandle(int which, nint handle);

    [LibraryImport(Kernel32, StringMarshalling = StringMarshalling.Utf16)]
    private static partial nint CreateFileW(string name, uint access, uint share, nint security, uint creation, uint flags, nint template);
}
