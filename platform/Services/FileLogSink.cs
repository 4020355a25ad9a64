using Microsoft.Win32.SafeHandles;

namespace SoundBoard.Platform.Services;

/// <summary>
/// Appends lines to a file, flushed per line so a crash keeps the tail. The file is opened without following a
/// link and must be a regular file: a log named by someone else's link or pipe is refused with an
/// <see cref="IOException"/> that says so, and the caller goes on without it.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter _writer;

    public FileLogSink(string path)
    {
        Path = path;
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
        FileStream stream = UnixFiles.IsSupported ? OpenWithoutFollowing(path) : OpenPortable(path);
        _writer = new StreamWriter(stream) { AutoFlush = true };
    }

    public string Path { get; }

    public void Write(in LogLine line) => _writer.WriteLine(line.ToString());

    public void Dispose() => _writer.Dispose();

    private static FileStream OpenWithoutFollowing(string path)
    {
        SafeFileHandle? handle = UnixFiles.OpenForAppending(path, out _, out string message);
        if (handle is null)
        {
            throw new IOException(new FileInfo(path).LinkTarget is not null
                ? $"'{path}' is a link, which is not followed"
                : $"'{path}' cannot be opened ({message})");
        }

        var stream = new FileStream(handle, FileAccess.Write, bufferSize: 4096);
        if (!stream.CanSeek)
        {
            stream.Dispose();
            throw new IOException($"'{path}' is not a regular file");
        }

        stream.Seek(0, SeekOrigin.End);
        return stream;
    }

    private static FileStream OpenPortable(string path)
    {
        if (new FileInfo(path).LinkTarget is not null)
        {
            throw new IOException($"'{path}' is a link, which is not followed");
        }

        return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
    }
}
