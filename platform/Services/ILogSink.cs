using System.Globalization;

namespace SoundBoard.Platform.Services;

public interface ILogSink
{
    void Write(in LogLine line);
}
