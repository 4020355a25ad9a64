using Microsoft.Win32.SafeHandles;

namespace SoundBoard.Platform.Services;

/// <summary>
/// A short exclusive lock between games that share a data folder, held on a lock file in it for one
/// read-change-write of a shared file. The lock file is never followed through a link nor truncated.
/// </summary>
internal sealed class FolderLock : IDisposable
{
    private static readonly TimeSpan s_poll = TimeSpan.FromMilliseconds(5);

    private readonly IDisposable _held;

    private FolderLock(IDisposable held)
    {
        _held = held;
    }

    /// <summary>The lock, waiting up to <paramref name="wait"/> for another holder; null with the reason when not had.</summary>
    public static FolderLock? Take(string lockFile, TimeSpan wait, out string? problem)
    {
        DateTime end = DateTime.UtcNow + wait;
        return UnixFiles.IsSupported ? TakeUnix(lockFile, end, out problem) : TakePortable(lockFile, end, out problem);
    }

    public void Dispose() => _held.Dispose();

    private static FolderLock? TakeUnix(string lockFile, DateTime end, out string? problem)
    {
        SafeFileHandle? handle = UnixFiles.OpenLockFile(lockFile, out _, out string message);
        if (handle is null)
        {
            problem = $"the lock file '{lockFile}' cannot be opened ({message})";
            return null;
        }

        if (UnixFiles.CanTellOwners && UnixFiles.StatusOf(handle) is not { IsRegular: true })
        {
            handle.Dispose();
            problem = $"the lock file '{lockFile}' is not a regular file";
            return null;
        }

        while (!UnixFiles.TryLock(handle))
        {
            if (DateTime.UtcNow >= end)
            {
                handle.Dispose();
                problem = "another game holds the data folder's lock";
                return null;
            }

            Thread.Sleep(s_poll);
        }

        problem = null;
        return new FolderLock(handle);
    }

    private static FolderLock? TakePortable(string lockFile, DateTime end, out string? problem)
    {
        while (true)
        {
            try
            {
                problem = null;
                return new FolderLock(new FileStream(lockFile, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
            }
            catch (IOException e) when (DateTime.UtcNow < end)
            {
                problem = e.Message;
                Thread.Sleep(s_poll);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problem = $"the lock file '{lockFile}' cannot be opened ({e.Message})";
                return null;
            }
        }
    }
}
