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
        // Formatted into one buffer: a logged frame allocates nothing. Times go out as whole microseconds with
        // the point put in by hand: integer formatting, where a float's shortest form costs several times as much.
        Span<char> row = _row;
        int n = 0;
        Put(row, ref n, frame);
        PutMs(row, ref n, timeMs);
        PutMs(row, ref n, intervalMs);
        PutMs(row, ref n, updateMs);
        PutMs(row, ref n, drawMs);
        _writer.WriteLine(row[..(n - 1)]);
        if (++_unflushed >= FramesPerFlush)
        {
            _unflushed = 0;
            _writer.Flush();
        }
    }

    private static void Put(Span<char> row, ref int n, long value)
    {
        value.TryFormat(row[n..], out int written, default, CultureInfo.InvariantCulture);
        n += written;
        row[n++] = ',';
    }

    private static void PutMs(Span<char> row, ref int n, double ms)
    {
        if (!double.IsFinite(ms) || Math.Abs(ms) >= 1e12)
        {
            ms.TryFormat(row[n..], out int written, "F3", CultureInfo.InvariantCulture);
            n += written;
            row[n++] = ',';
            return;
        }

        long micros = (long)Math.Round(Math.Abs(ms) * 1000.0, MidpointRounding.AwayFromZero);
        if (ms < 0)
        {
            row[n++] = '-';
        }

        Put(row, ref n, micros / 1000);
        long part = micros % 1000;
        row[n - 1] = '.';
        row[n++] = (char)('0' + (part / 100));
        row[n++] = (char)('0' + (part / 10 % 10));
        row[n++] = (char)('0' + (part % 10));
        row[n++] = ',';
    }

    public void Dispose() => _writer.Dispose();
}
