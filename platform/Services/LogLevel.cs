using System.Globalization;

namespace SoundBoard.Platform.Services;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
