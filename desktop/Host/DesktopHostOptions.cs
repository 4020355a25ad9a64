using SoundBoard.Desktop.Audio;
using SoundBoard.Platform;
using SoundBoard.Platform.Scenes;
using SoundBoard.Platform.Services;

namespace SoundBoard.Desktop.Host;

/// <summary>What the window host needs before the world exists.</summary>
internal sealed class DesktopHostOptions
{
    public required string ContentRoot { get; init; }

    /// <summary>Where screenshots go (the data folder).</summary>
    public required string DataFolder { get; init; }

    public required Log Log { get; init; }

    /// <summary>
    /// The game's name: the window opens with it as its title, and on X11 that first title is the window's
    /// class for good (taskbars and desktop entries group by it), so it must be the game's own from the start.
    /// The settings' <c>window.title</c>, when given, replaces the title once the content is read.
    /// </summary>
    public required string GameName { get; init; }

    /// <summary>What the window opens with; <see cref="DesktopHost.Show"/> gives it the content's settings.</summary>
    public ProjectSettings Settings { get; init; } = new();

    /// <summary>The font the desktop package ships (with its licence beside it), copied into a game's content.</summary>
    public const string DefaultFontName = "fonts/DejaVuSans-Bold.ttf";

    /// <summary>
    /// Content-relative path of the TTF the UI's text is drawn in. When the file is missing the host logs a
    /// warning naming it and draws text in the window library's pixel font.
    /// </summary>
    public string FontName { get; init; } = DefaultFontName;

    /// <summary>Save a screenshot after this many seconds of running (for scripted runs); with <see cref="ScreenshotAfterPath"/>.</summary>
    public float? ScreenshotAfterSeconds { get; init; }

    public string? ScreenshotAfterPath { get; init; }

    /// <summary>Log how long each sound takes from its input to the mix (see <see cref="SoundLatencyProbe"/>).</summary>
    public bool SoundLatency { get; init; }

    /// <summary>Write one CSV row per frame to this file (see <see cref="FrameLog"/>); null for none.</summary>
    public string? FrameLogPath { get; init; }

    /// <summary>Save a screenshot into the data folder on this frame number (counted from 1).</summary>
    public int? ScreenshotOnFrame { get; init; }
}
