using System.Globalization;

namespace SoundBoard.Platform;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>One line of the log.</summary>
public readonly record struct LogLine(DateTime Time, LogLevel Level, string Text)
{
    public override string ToString() =>
        $"{Time.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture)} {LevelName(Level)} {Text}";

    public static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Info => "info",
        LogLevel.Warning => "warning",
        _ => "error",
    };
}

public interface ILogSink
{
    void Write(in LogLine line);
}

/// <summary>
/// The world's log: information, warning and error lines with a time, fanned out to its sinks.
/// A failing sink is dropped rather than allowed to take the game down.
/// </summary>
public sealed class Log
{
    private readonly List<ILogSink> _sinks = [];
    private readonly Func<DateTime> _clock;

    public Log(Func<DateTime>? clock = null)
    {
        _clock = clock ?? (() => DateTime.Now);
    }

    public void AddSink(ILogSink sink) => _sinks.Add(sink);

    public void RemoveSink(ILogSink sink) => _sinks.Remove(sink);

    public void Info(string text) => Write(LogLevel.Info, text);

    public void Warning(string text) => Write(LogLevel.Warning, text);

    public void Error(string text) => Write(LogLevel.Error, text);

    public void Write(LogLevel level, string text)
    {
        var line = new LogLine(_clock(), level, text);
        for (int i = _sinks.Count - 1; i >= 0; i--)
        {
            try
            {
                _sinks[i].Write(line);
            }
            catch (IOException)
            {
                _sinks.RemoveAt(i);
            }
        }
    }
}

/// <summary>Keeps every line in memory; tests assert on it.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<LogLine> _lines = [];

    public IReadOnlyList<LogLine> Lines => _lines;

    public void Write(in LogLine line) => _lines.Add(line);

    public void Clear() => _lines.Clear();

    public bool Contains(LogLevel level, string fragment)
    {
        foreach (LogLine line in _lines)
        {
            if (line.Level == level && line.Text.Contains(fragment, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    public int Count(LogLevel level)
    {
        int n = 0;
        foreach (LogLine line in _lines)
        {
            if (line.Level == level)
            {
                n++;
            }
        }

        return n;
    }
}

/// <summary>Writes lines to standard error (warnings and errors) and standard output (information).</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(in LogLine line)
    {
        TextWriter w = line.Level == LogLevel.Info ? Console.Out : Console.Error;
        w.WriteLine(line.ToString());
    }
}

/// <summary>Appends lines to a file, flushed per line so a crash keeps the tail.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter _writer;

    public FileLogSink(string path)
    {
        Path = path;
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
        _writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
    }

    public string Path { get; }

    public void Write(in LogLine line) => _writer.WriteLine(line.ToString());

    public void Dispose() => _writer.Dispose();
}
