/*
 * Appends lines to a list in arrival order, which the query methods scan from the start.
 */
using System.Globalization;

using SoundBoard.Platform.UI;
namespace SoundBoard.Platform.Services;

/// <summary>Keeps every line in memory; tests assert on it.</summary>
internal sealed class MemoryLogSink : ILogSink
{
    private readonly List<LogLine> _lines = [];

    /// <summary>
    /// A live view, not a copy: later writes and Clear show through it.
    /// </summary>
    public IReadOnlyList<LogLine> Lines => _lines;

    public void Write(in LogLine line) => _lines.Add(line);

    public void Clear() => _lines.Clear();

    /// <summary>
    /// Level and fragment must match in the same line; case matters, and an empty fragment matches
    /// any text.
    /// </summary>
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
