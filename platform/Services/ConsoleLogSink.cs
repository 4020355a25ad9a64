using System.Globalization;

namespace SoundBoard.Platform.Services;

/// <summary>Writes lines to standard error (warnings and errors) and standard output (information).</summary>
internal sealed class ConsoleLogSink : ILogSink
{
    public void Write(in LogLine line)
    {
        TextWriter w = line.Level == LogLevel.Info ? Console.Out : Console.Error;
        w.WriteLine(line.ToString());
    }
}
