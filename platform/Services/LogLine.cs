/*
 * Pairs a message with its time and level and renders them as one line of text.
 */
using System.Globalization;

using SoundBoard.Platform.Timing;
using SoundBoard.Platform.UI;
namespace SoundBoard.Platform.Services;

/// <summary>One line of the log.</summary>
internal readonly record struct LogLine(DateTime Time, LogLevel Level, string Text)
{
    public override string ToString() =>
        $"{Time.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture)} {LevelName(Level)} {Text}";

    /// <summary>
    /// Any level but Info and Warning, undefined values included, gives "error".
    /// </summary>
    public static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Info => "info",
        LogLevel.Warning => "warning",
        _ => "error",
    };
}
