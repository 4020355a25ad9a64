using System.Runtime.InteropServices;
using System.Runtime.Versioning;
using SoundBoard.Platform.Services;

namespace SoundBoard.Platform.Tests;

/// <summary>
/// Runs a piece of a test under a file-size limit of the whole process, as a user's <c>ulimit -f</c> would set it.
/// The limit reaches every thread, so the tests that use it run alone (see <see cref="FileSizeLimitCollection"/>).
/// </summary>
[SupportedOSPlatform("linux")]
internal static class FileSizeLimit
{
    private const int LimitFileSize = 1;

    public static void Apply(ulong bytes, Action action)
    {
        UnixFiles.IgnoreFileSizeSignal();
        var old = new Limit();
        Assert.Equal(0, getrlimit(LimitFileSize, ref old));
        var limited = new Limit { Current = bytes, Max = old.Max };
        Assert.Equal(0, setrlimit(LimitFileSize, ref limited));
        try
        {
            action();
        }
        finally
        {
            setrlimit(LimitFileSize, ref old);
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int getrlimit(int resource, ref Limit limit);

    [DllImport("libc", SetLastError = true)]
    private static extern int setrlimit(int resource, ref Limit limit);

    [StructLayout(LayoutKind.Sequential)]
    private struct Limit
    {
        public ulong Current;
        public ulong Max;
    }
}

/// <summary>Tests that change limits of the whole process: run after the others, one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class FileSizeLimitCollection
{
    public const string Name = "File size limit";
}
