using System.Globalization;

namespace SoundBoard.Platform.Services;

/// <summary>How serious a log line is.</summary>
public enum LogLevel
{
    /// <summary>Information: what the game did.</summary>
    Info,
    /// <summary>A warning: something is wrong, the game goes on.</summary>
    Warning,
    /// <summary>An error: a fault of the game or its content.</summary>
    Error,
}
