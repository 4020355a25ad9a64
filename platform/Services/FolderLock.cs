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

    /// <summary>The lock, waiting up to <paramref name="wait"/> for another holder; null when it cannot be had.</summary>
    public static FolderLock? Take(string lockFile, TimeSpan wait)
    {
        DateTime end = DateTime.UtcNow + wait;
        return UnixFiles.IsSupported ? TakeUnix(lockFile, end) : TakePortable(lockFile, end);
    }

    public void Dispose() => _held.Dispose();

    private static FolderLock? TakeUnix(string lockFile, DateTime end)
    {
        SafeFileHandle? handle = UnixFiles.OpenLockFile(lockFile, out _, out _);
        if (handle is null)
        {
            return null;
        }

        if (UnixFiles.CanTellOwners && UnixFiles.StatusOf(handle) is not { IsRegular: true })
        {
            handle.Dispose();
            return null;
        }

        while (!UnixFiles.TryLock(handle))
        {
            if (DateTime.UtcNow >= end)
            {
                handle.Dispose();
                return null;
            }

            Thread.Sleep(s_poll);
        }

        return new FolderLock(handle);
    }

    private static FolderLock? TakePortable(string lockFile, DateTime end)
    {
        while (true)
        {
            try
            {
                return new FolderLock(new FileStream(lockFile, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
            }
            catch (IOException) when (DateTime.UtcNow < end)
            {
                Thread.Sleep(s_poll);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Held by someone else past the wait, or not ours to open.
                return null;
            }
        }
    }
}
