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

    public Log(Func<DateTime>? clock = null)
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

    public void Info(string text) => Write(LogLevel.Info, text);

    public void Warning(string text) => Write(LogLevel.Warning, text);

    public void Error(string text) => Write(LogLevel.Error, text);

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
