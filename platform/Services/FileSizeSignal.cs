namespace SoundBoard.Platform.Services;

/// <summary>
/// On Linux a write past the process's file-size limit (ulimit -f) raises a signal whose default ends the
/// process. Ignored, the same write fails with an error, which the preferences and the log handle like any other
/// failed write. Call once at start.
/// </summary>
internal static class FileSizeSignal
{
    public static void Ignore() => UnixFiles.IgnoreFileSizeSignal();
}
