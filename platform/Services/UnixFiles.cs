using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace SoundBoard.Platform.Services;

/// <summary>
/// The few POSIX calls that .NET's file API does not offer: opening without following a link or blocking on a
/// pipe, syncing and locking a folder, and ignoring the file-size signal. Only Linux (x64, x86, arm, arm64) and
/// macOS are known; elsewhere <see cref="IsSupported"/> is false and callers use the portable path.
/// </summary>
internal static class UnixFiles
{
    private const int Enoent = 2;
    private const int Eacces = 13;
    private const int LockExclusive = 2;
    private const int LockNonBlocking = 4;
    private const int SigXfsz = 25;
    private const int AtCurrentFolder = -100;
    private const int AtSymlinkNoFollow = 0x100;
    private const int AtEmptyPath = 0x1000;
    private const uint StatxBasicStats = 0x7FF;

    private static readonly Flags? s_flags = FlagsOfThisSystem();

    public static bool IsSupported => s_flags is not null;

    /// <summary>Why an open failed, in the terms callers act on.</summary>
    public enum Failure
    {
        None,
        Missing,
        Denied,

        /// <summary>A link (when links are not followed), a pipe without a writer, a socket, or another error.</summary>
        Other,
    }

    /// <summary>
    /// Opens <paramref name="path"/> for reading without blocking on a pipe or a device; with
    /// <paramref name="followLinks"/> false a link is refused. Null with the reason when it cannot be opened.
    /// </summary>
    public static SafeFileHandle? OpenForReading(string path, bool followLinks, out Failure failure, out string message)
    {
        Flags f = s_flags!.Value;
        int flags = f.NonBlock | f.CloseOnExec | (followLinks ? 0 : f.NoFollow);
        return Open(path, flags, 0, out failure, out message);
    }

    /// <summary>Opens (creating it, mode 0644) a file for appending; never follows a link, never blocks on a pipe.</summary>
    public static SafeFileHandle? OpenForAppending(string path, out Failure failure, out string message)
    {
        Flags f = s_flags!.Value;
        int flags = 1 /* write only */ | f.Create | f.Append | f.NonBlock | f.NoFollow | f.CloseOnExec;
        return Open(path, flags, Convert.ToInt32("644", 8), out failure, out message);
    }

    /// <summary>Opens (creating it, mode 0600) a lock file read-only: never follows a link, never truncates or blocks.</summary>
    public static SafeFileHandle? OpenLockFile(string path, out Failure failure, out string message)
    {
        Flags f = s_flags!.Value;
        int flags = f.Create | f.NonBlock | f.NoFollow | f.CloseOnExec;
        return Open(path, flags, Convert.ToInt32("600", 8), out failure, out message);
    }

    /// <summary>Opens a folder itself (for syncing and locking); null when it cannot be opened.</summary>
    public static SafeFileHandle? OpenFolder(string path)
    {
        Flags f = s_flags!.Value;
        return Open(path, f.Directory | f.CloseOnExec, 0, out _, out _);
    }

    /// <summary>What <c>lstat</c> tells of a path or an open file; only the parts the callers judge by.</summary>
    public readonly record struct Status(uint Owner, UnixFileMode Mode, uint Links, bool IsLink, bool IsFolder, bool IsRegular)
    {
        /// <summary>Owned by this user and writable by nobody else.</summary>
        public bool IsPrivateFile => Owner == EffectiveUser && (Mode & (UnixFileMode.GroupWrite | UnixFileMode.OtherWrite)) == 0;

        /// <summary>A real folder (no link) owned by this user that nobody else may enter, read or write.</summary>
        public bool IsPrivateFolder => IsFolder && !IsLink && Owner == EffectiveUser && ((int)Mode & 0x3F) == 0;
    }

    /// <summary>Whether <see cref="StatusOf(string)"/> can answer here (Linux); elsewhere callers assume the worst.</summary>
    public static bool CanTellOwners => IsSupported && OperatingSystem.IsLinux();

    public static uint EffectiveUser => geteuid();

    /// <summary>The path itself, a link not followed; null when it does not exist or cannot be told.</summary>
    public static Status? StatusOf(string path) => CanTellOwners ? Statx(AtCurrentFolder, path, AtSymlinkNoFollow) : null;

    /// <summary>The file behind an open handle; null when it cannot be told.</summary>
    public static Status? StatusOf(SafeFileHandle handle)
    {
        if (!CanTellOwners)
        {
            return null;
        }

        bool added = false;
        try
        {
            handle.DangerousAddRef(ref added);
            return Statx((int)handle.DangerousGetHandle(), "", AtEmptyPath);
        }
        finally
        {
            if (added)
            {
                handle.DangerousRelease();
            }
        }
    }

    /// <summary>Makes a new folder of mode 0700; false (with the reason) when the name exists or it cannot be made.</summary>
    public static bool MakeFolder(string path, out string problem)
    {
        if (mkdir(path, Convert.ToInt32("700", 8)) == 0)
        {
            problem = "";
            return true;
        }

        problem = Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError());
        return false;
    }

    /// <summary>Makes a rename inside the folder durable; false when the system refused.</summary>
    public static bool Sync(SafeFileHandle folder) => fsync(folder) == 0;

    /// <summary>Takes an exclusive advisory lock without waiting; false when another holder has it.</summary>
    public static bool TryLock(SafeFileHandle folder) => flock(folder, LockExclusive | LockNonBlocking) == 0;

    /// <summary>
    /// Makes a write over the file-size limit fail with an error rather than end the process (the default of
    /// that signal on Linux).
    /// </summary>
    public static void IgnoreFileSizeSignal()
    {
        if (OperatingSystem.IsLinux() && IsSupported)
        {
            signal(SigXfsz, 1 /* ignore */);
        }
    }

    private static Status? Statx(int folder, string path, int flags)
    {
        // The extended call has one layout on every Linux architecture, unlike the plain one.
        byte[] buffer = new byte[256];
        if (statx(folder, path, flags, StatxBasicStats, buffer) != 0)
        {
            return null;
        }

        uint links = BinaryPrimitives.ReadUInt32LittleEndian(buffer.AsSpan(16));
        uint owner = BinaryPrimitives.ReadUInt32LittleEndian(buffer.AsSpan(20));
        int mode = BinaryPrimitives.ReadUInt16LittleEndian(buffer.AsSpan(28));
        int type = mode & 0xF000;
        return new Status(owner, (UnixFileMode)(mode & 0xFFF), links, IsLink: type == 0xA000, IsFolder: type == 0x4000, IsRegular: type == 0x8000);
    }

    private static SafeFileHandle? Open(string path, int flags, int mode, out Failure failure, out string message)
    {
        int fd = open(path, flags, mode);
        if (fd >= 0)
        {
            failure = Failure.None;
            message = "";
            return new SafeFileHandle(fd, ownsHandle: true);
        }

        int errno = Marshal.GetLastPInvokeError();
        failure = errno switch
        {
            Enoent => Failure.Missing,
            Eacces => Failure.Denied,
            _ => Failure.Other,
        };
        message = Marshal.GetPInvokeErrorMessage(errno);
        return null;
    }

    private static Flags? FlagsOfThisSystem()
    {
        if (OperatingSystem.IsLinux())
        {
            bool arm = RuntimeInformation.OSArchitecture is Architecture.Arm or Architecture.Arm64;
            if (!arm && RuntimeInformation.OSArchitecture is not (Architecture.X64 or Architecture.X86))
            {
                return null;
            }

            return new Flags(Create: 0x40, Append: 0x400, NonBlock: 0x800, CloseOnExec: 0x80000,
                Directory: arm ? 0x4000 : 0x10000, NoFollow: arm ? 0x8000 : 0x20000);
        }

        if (OperatingSystem.IsMacOS())
        {
            return new Flags(Create: 0x200, Append: 0x8, NonBlock: 0x4, CloseOnExec: 0x1000000, Directory: 0x100000, NoFollow: 0x100);
        }

        return null;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    [DllImport("libc", SetLastError = true)]
    private static extern int fsync(SafeFileHandle fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int flock(SafeFileHandle fd, int operation);

    [DllImport("libc", SetLastError = true)]
    private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] buffer);

    [DllImport("libc")]
    private static extern uint geteuid();

    [DllImport("libc", SetLastError = true)]
    private static extern int mkdir([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int mode);

    [DllImport("libc")]
    private static extern nint signal(int signum, nint handler);

    private readonly record struct Flags(int Create, int Append, int NonBlock, int CloseOnExec, int Directory, int NoFollow);
}
