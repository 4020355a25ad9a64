using SoundBoard.Platform;
using SoundBoard.Platform.Scenes;
using SoundBoard.Platform.Services;

namespace SoundBoard.Desktop;

/// <summary>What the window host needs before the world exists.</summary>
public sealed class DesktopHostOptions
{
    public required string ContentRoot { get; init; }

    /// <summary>Where screenshots go (the data folder).</summary>
    public required string DataFolder { get; init; }

    public required Log Log { get; init; }

    public ProjectSettings Settings { get; init; } = new();

    /// <summary>Content-relative path of the bundled font.</summary>
    public string FontName { get; init; } = "fonts/DejaVuSans-Bold.ttf";

    /// <summary>Save a screenshot after this many seconds of running (for scripted runs); with <see cref="ScreenshotAfterPath"/>.</summary>
    public float? ScreenshotAfterSeconds { get; init; }

    public string? ScreenshotAfterPath { get; init; }

    /// <summary>Save a screenshot into the data folder on this frame number (counted from 1).</summary>
    public int? ScreenshotOnFrame { get; init; }
}
