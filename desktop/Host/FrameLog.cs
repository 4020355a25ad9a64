using System.Globalization;
using System.Text;

namespace SoundBoard.Desktop.Host;

/// <summary>
/// One CSV row per frame: <c>frame,time_ms,interval_ms,update_ms,draw_ms</c>. <c>time_ms</c> is the frame's
/// end counted from the start of the process, so the first row (the first drawn frame) tells how long the
/// start took;
/// <c>interval_ms</c> is the time since the previous frame began, <c>update_ms</c> the world's step and
/// <c>draw_ms</c> the drawing (gathering and sorting included), 0 for a frame that was not drawn because it would
/// have looked like the last.
/// Rows are buffered and reach the file about once a second and when the log closes.
/// </summary>
internal sealed class FrameLog : IDisposable
{
    public const string Header = "frame,time_ms,interval_ms,update_ms,draw_ms";

    private const int FramesPerFlush = 60;

    private readonly StreamWriter _writer;
    private readonly char[] _row = new char[128];
    private int _unflushed;

    private FrameLog(StreamWriter writer)
    {
        _writer = writer;
        _writer.WriteLine(Header);
    }

    /// <summary>Creates (or replaces) the file; throws IOException or UnauthorizedAccessException when it cannot.</summary>
    public static FrameLog Create(string path)
    {
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        return new FrameLog(new StreamWriter(stream, new UTF8Encoding(false), 1 << 16) { NewLine = "\n" });
    }

    public void Write(long frame, double timeMs, double intervalMs, double updateMs, double drawMs)
    {
        // Formatted into one buffer: a logged frame allocates nothing.
        Span<char> row = _row;
        int n = 0;
        Put(row, ref n, frame, null);
        Put(row, ref n, timeMs, "F3");
        Put(row, ref n, intervalMs, "F3");
        Put(row, ref n, updateMs, "F3");
        Put(row, ref n, drawMs, "F3");
        _writer.WriteLine(row[..(n - 1)]);
        if (++_unflushed >= FramesPerFlush)
        {
            _unflushed = 0;
            _writer.Flush();
        }
    }

    private static void Put<T>(Span<char> row, ref int n, T value, string? format)
        where T : ISpanFormattable
    {
        value.TryFormat(row[n..], out int written, format, CultureInfo.InvariantCulture);
        n += written;
        row[n++] = ',';
    }

    public void Dispose() => _writer.Dispose();
}
