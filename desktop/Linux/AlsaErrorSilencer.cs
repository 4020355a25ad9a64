using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace SoundBoard.Desktop.Linux;

/// <summary>
/// Keeps the Linux sound library's own error printer quiet. Without a sound card it writes dozens of lines to
/// standard error while the device is being looked for, before the game's single "no audio device" warning;
/// the sound backend loads the same library, so one handler set here covers it. Where the library is absent
/// (or on another system) nothing happens.
/// </summary>
internal static unsafe class AlsaErrorSilencer
{
    private static bool s_done;

    public static void Silence()
    {
        if (s_done || !OperatingSystem.IsLinux())
        {
            return;
        }

        s_done = true;
        if (!NativeLibrary.TryLoad("libasound.so.2", out IntPtr library)
            || !NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out IntPtr setHandler))
        {
            return;
        }

        // The library stays loaded for the life of the process: the sound backend uses it from here on.
        var set = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void>, int>)setHandler;
        _ = set(&Ignore);
    }

    // The C handler is variadic (a printf format and its arguments); the fixed arguments are all it reads.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(IntPtr file, int line, IntPtr function, int error, IntPtr format)
    {
    }
}
