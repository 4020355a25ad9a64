using Microsoft.Win32.SafeHandles;

namespace SoundBoard.Platform.Services;

/// <summary>
/// Reads a whole file only when it is a regular file of at most a given size: a pipe, a device, a folder or an
/// endless file is refused at once, never waited on or read without end.
/// </summary>
internal static class BoundedFile
{
    public enum Outcome
    {
        Read,
        Missing,

        /// <summary>The file exists but this user may not read it.</summary>
        Denied,

        /// <summary>A folder, a pipe, a socket, a device, or a link when links are not followed.</summary>
        NotRegular,
        TooLarge,

        /// <summary>Any other failure of the read itself.</summary>
        Failed,
    }

    /// <summary>What a read gave; <c>Private</c>: read from a file of this user that nobody else can write.</summary>
    public readonly record struct Result(Outcome Outcome, byte[] Bytes, string Problem, bool Private = false);

    /// <summary>
    /// Whether <paramref name="path"/> (links followed) is a regular file of at most <paramref name="maxBytes"/>,
    /// without reading it: null when it is, else why not.
    /// </summary>
    public static string? Problem(string path, long maxBytes)
    {
        if (Refusal(path, followLinks: true) is Result refused)
        {
            return refused.Problem;
        }

        try
        {
            using SafeFileHandle? handle = Open(path, followLinks: true, out Result notOpened);
            if (handle is null)
            {
                return notOpened.Problem;
            }

            using var stream = new FileStream(handle, FileAccess.Read, bufferSize: 0);
            return !stream.CanSeek ? "it is not a regular file (a pipe or a device)"
                : stream.Length > maxBytes ? $"it is larger than {Size(maxBytes)}"
                : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return e.Message;
        }
    }

    public static Result Read(string path, int maxBytes, bool followLinks)
    {
        if (Refusal(path, followLinks) is Result early)
        {
            return early;
        }

        try
        {
            using SafeFileHandle? handle = Open(path, followLinks, out Result refused);
            if (handle is null)
            {
                return refused;
            }

            using var stream = new FileStream(handle, FileAccess.Read, bufferSize: 0);
            if (!stream.CanSeek)
            {
                return new Result(Outcome.NotRegular, [], "it is not a regular file (a pipe or a device)");
            }

            // The length is a hint only: devices report 0 and files grow, so the read itself is capped.
            long length = stream.Length;
            if (length > maxBytes)
            {
                return new Result(Outcome.TooLarge, [], $"it is larger than {Size(maxBytes)}");
            }

            byte[] buffer = new byte[Math.Min((int)Math.Max(length, 0) + 1, maxBytes + 1)];
            using var kept = new MemoryStream();
            int n;
            while ((n = stream.Read(buffer, 0, buffer.Length)) > 0)
            {
                kept.Write(buffer, 0, n);
                if (kept.Length > maxBytes)
                {
                    return new Result(Outcome.TooLarge, [], $"it is larger than {Size(maxBytes)}");
                }
            }

            return new Result(Outcome.Read, kept.ToArray(), "", IsPrivate(handle));
        }
        catch (FileNotFoundException)
        {
            return new Result(Outcome.Missing, [], "there is no such file");
        }
        catch (DirectoryNotFoundException)
        {
            return new Result(Outcome.Missing, [], "there is no such folder");
        }
        catch (UnauthorizedAccessException e)
        {
            return new Result(Outcome.Denied, [], e.Message);
        }
        catch (Exception e) when (e is IOException or NotSupportedException)
        {
            return new Result(Outcome.Failed, [], e.Message);
        }
    }

    // What can be told from the path alone: a folder, or a link to the system's device and process files.
    private static Result? Refusal(string path, bool followLinks)
    {
        if (Directory.Exists(path))
        {
            return new Result(Outcome.NotRegular, [], "it is a folder, not a file");
        }

        try
        {
            string? target = followLinks ? File.ResolveLinkTarget(path, returnFinalTarget: true)?.FullName : null;
            if (target is not null && (target.StartsWith("/dev/", StringComparison.Ordinal) || target.StartsWith("/proc/", StringComparison.Ordinal) || target.StartsWith("/sys/", StringComparison.Ordinal)))
            {
                return new Result(Outcome.NotRegular, [], $"it is a link to '{target}', not a regular file");
            }
        }
        catch (IOException)
        {
            // A broken or looping link fails to open just after, with its own reason.
        }

        return null;
    }

    private static SafeFileHandle? Open(string path, bool followLinks, out Result refused)
    {
        refused = default;
        if (UnixFiles.IsSupported)
        {
            SafeFileHandle? h = UnixFiles.OpenForReading(path, followLinks, out UnixFiles.Failure failure, out string message);
            refused = failure switch
            {
                UnixFiles.Failure.Missing => new Result(Outcome.Missing, [], "there is no such file"),
                UnixFiles.Failure.Denied => new Result(Outcome.Denied, [], message),
                _ => new Result(Outcome.NotRegular, [], $"it cannot be opened as a regular file ({message})"),
            };
            return h;
        }

        if (!followLinks && new FileInfo(path).LinkTarget is not null)
        {
            refused = new Result(Outcome.NotRegular, [], "it is a link, which is not followed");
            return null;
        }

        return File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
    }

    /// <summary>
    /// Whether the open file is this user's and nobody else can write it; where owners cannot be told, only the
    /// write bits are judged, and on Windows the folder's rights are trusted.
    /// </summary>
    public static bool IsPrivate(SafeFileHandle handle)
    {
        if (OperatingSystem.IsWindows())
        {
            return true;
        }

        if (UnixFiles.CanTellOwners)
        {
            return UnixFiles.StatusOf(handle) is { IsPrivateFile: true };
        }

        return (File.GetUnixFileMode(handle) & (UnixFileMode.GroupWrite | UnixFileMode.OtherWrite)) == 0;
    }

    private static string Size(long bytes) => bytes >= 1 << 20 ? $"{bytes >> 20} MiB" : $"{bytes >> 10} KiB";
}
