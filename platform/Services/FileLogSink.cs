using System.Text;
using Microsoft.Win32.SafeHandles;

namespace SoundBoard.Platform.Services;

/// <summary>
/// Appends lines to a file, each written whole in one write, unbuffered, so a crash keeps the tail. The file is
/// opened without following a link and must be a regular file of this user with no other name (a hard link
/// someone planted would have the game write into a file of theirs): anything else is refused with an
/// <see cref="IOException"/> that says so, and the caller goes on without it.
/// <para>Past <see cref="MaxBytes"/> the file is renamed to <c>NAME.1</c> (replacing the one before) and a new one
/// is started. A write that fails (a full disk, a size limit) takes back what it wrote of its line, says so in one
/// line on the error stream and ends the file log for the run; it never throws.</para>
/// </summary>
internal sealed class FileLogSink : ILogSink, IDisposable
{
    public const long MaxBytes = 1 << 20;

    private readonly object _gate = new();
    private readonly long _maxBytes;
    private FileStream? _stream;
    private long _length;

    public FileLogSink(string path)
        : this(path, MaxBytes)
    {
    }

    /// <summary>As the plain constructor, turning the file over past <paramref name="maxBytes"/>.</summary>
    public FileLogSink(string path, long maxBytes)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 1);
        Path = path;
        _maxBytes = maxBytes;
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
        _stream = Open(path);
        _length = _stream.Length;
    }

    public string Path { get; }

    public string PreviousPath => Path + ".1";

    /// <summary>False once a write failed and the file log was given up.</summary>
    public bool IsWriting
    {
        get
        {
            lock (_gate)
            {
                return _stream is not null;
            }
        }
    }

    public void Write(in LogLine line)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(line.ToString() + Environment.NewLine);
        lock (_gate)
        {
            if (_stream is null)
            {
                return;
            }

            try
            {
                if (_length > 0 && _length + bytes.Length > _maxBytes)
                {
                    TurnOver();
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                GiveUp($"it could not be turned over ({e.Message})");
                return;
            }

            try
            {
                _stream.Write(bytes);
                _length += bytes.Length;
            }
            catch (Exception e)
            {
                TakeBack();
                GiveUp(e.Message);
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            Close();
        }
    }

    // Under the gate. The file is renamed while open, so lines written so far stay whole in the previous file.
    private void TurnOver()
    {
        File.Move(Path, PreviousPath, overwrite: true);
        Close();
        _stream = Open(Path);
        _length = _stream.Length;
    }

    private void TakeBack()
    {
        try
        {
            // A line cut short by the disk would run into whatever comes next at a later start.
            _stream!.SetLength(_length);
        }
        catch (Exception)
        {
            // The file is given up either way.
        }
    }

    private void GiveUp(string why)
    {
        Close();
        try
        {
            Console.Error.WriteLine($"The log file '{Path}' can no longer be written ({why}); the rest of this run is logged to the console only.");
        }
        catch (Exception)
        {
            // No error stream either: nothing left to tell.
        }
    }

    private void Close()
    {
        try
        {
            _stream?.Dispose();
        }
        catch (Exception)
        {
            // Nothing is buffered; closing has nothing to lose.
        }

        _stream = null;
    }

    private static FileStream Open(string path) => UnixFiles.IsSupported ? OpenWithoutFollowing(path) : OpenPortable(path);

    private static FileStream OpenWithoutFollowing(string path)
    {
        SafeFileHandle? handle = UnixFiles.OpenForAppending(path, out _, out string message);
        if (handle is null)
        {
            throw new IOException(new FileInfo(path).LinkTarget is not null
                ? $"'{path}' is a link, which is not followed"
                : $"'{path}' cannot be opened ({message})");
        }

        if (UnixFiles.CanTellOwners && Refusal(path, UnixFiles.StatusOf(handle)) is string refused)
        {
            handle.Dispose();
            throw new IOException(refused);
        }

        var stream = new FileStream(handle, FileAccess.Write, bufferSize: 0);
        if (!stream.CanSeek)
        {
            stream.Dispose();
            throw new IOException($"'{path}' is not a regular file");
        }

        stream.Seek(0, SeekOrigin.End);
        return stream;
    }

    private static string? Refusal(string path, UnixFiles.Status? status) => status switch
    {
        null => $"'{path}' cannot be examined",
        { IsRegular: false } => $"'{path}' is not a regular file",
        { Links: > 1 } s => $"'{path}' has {s.Links} names (a hard link), so it may be someone else's file",
        { } s when s.Owner != UnixFiles.EffectiveUser => $"'{path}' belongs to another user",
        _ => null,
    };

    private static FileStream OpenPortable(string path)
    {
        if (new FileInfo(path).LinkTarget is not null)
        {
            throw new IOException($"'{path}' is a link, which is not followed");
        }

        return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read, bufferSize: 0);
    }
}
