using System.Globalization;

namespace SoundBoard.Platform.Services;

/// <summary>
/// The world's log: information, warning and error lines with a time, fanned out to its sinks.
/// A failing sink is dropped rather than allowed to take the game down. Lines may come from several threads
/// (the start-up loads the content beside the window): each goes to every sink whole, one line at a time.
/// </summary>
public sealed class Log
{
    private readonly List<ILogSink> _sinks = [];
    private readonly Func<DateTime> _clock;

    internal Log(Func<DateTime>? clock = null)
    {
        _clock = clock ?? (() => DateTime.Now);
    }

    internal void AddSink(ILogSink sink)
    {
        lock (_sinks)
        {
            _sinks.Add(sink);
        }
    }

    internal void RemoveSink(ILogSink sink)
    {
        lock (_sinks)
        {
            _sinks.Remove(sink);
        }
    }

    /// <summary>Logs an information line.</summary>
    /// <param name="text">The line.</param>
    public void Info(string text) => Write(LogLevel.Info, text);

    /// <summary>Logs a warning: something is wrong but the game goes on.</summary>
    /// <param name="text">The line.</param>
    public void Warning(string text) => Write(LogLevel.Warning, text);

    /// <summary>Logs an error: a fault of the game or its content (a headless run with one exits 1).</summary>
    /// <param name="text">The line.</param>
    public void Error(string text) => Write(LogLevel.Error, text);

    /// <summary>Logs a line at a level.</summary>
    /// <param name="level">How serious it is.</param>
    /// <param name="text">The line.</param>
    public void Write(LogLevel level, string text)
    {
        lock (_sinks)
        {
            var line = new LogLine(_clock(), level, text);
            for (int i = _sinks.Count - 1; i >= 0; i--)
            {
                try
                {
                    _sinks[i].Write(line);
                }
                catch (Exception)
                {
                    // A full disk, a size limit, a closed console: the game goes on without that sink.
                    _sinks.RemoveAt(i);
                }
            }
        }
    }
}
