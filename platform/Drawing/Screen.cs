namespace SoundBoard.Platform.Drawing;

/// <summary>Which way up the display shows the game.</summary>
public enum ScreenOrientation
{
    /// <summary>Upright portrait, the game's own shape.</summary>
    Portrait,
    /// <summary>Portrait turned half a turn.</summary>
    PortraitUpsideDown,
    /// <summary>Landscape, the device turned to the left.</summary>
    LandscapeLeft,
    /// <summary>Landscape, the device turned to the right.</summary>
    LandscapeRight,
}

/// <summary>
/// The display as the game sees it. The game asks for an orientation; a device that can turn its display
/// honours it. A desktop window cannot turn: the desktop backend ignores the request, and whatever shape the
/// window has the view keeps its aspect (the settings' <c>viewAspect</c>, 9:16 unless a game says otherwise),
/// letterboxed into it.
/// </summary>
public sealed class Screen
{
    /// <summary>The view's aspect when the settings name none: portrait 9:16 (width over height 0.5625).</summary>
    public const float DefaultViewAspect = 9f / 16f;

    /// <summary>The view's width over its height, from the settings; cameras that follow the view use it.</summary>
    public float ViewAspect { get; internal set; } = DefaultViewAspect;

    /// <summary>The orientation the display currently shows.</summary>
    public ScreenOrientation Orientation { get; set; } = ScreenOrientation.Portrait;

    /// <summary>The orientation the game asked for last.</summary>
    public ScreenOrientation RequestedOrientation { get; private set; } = ScreenOrientation.Portrait;

    /// <summary>Window size in pixels, as the backend reports it (headless: the settings' window size).</summary>
    public int WindowWidth { get; set; } = 540;

    /// <summary>Window height in pixels, as the backend reports it (headless: the settings' window size).</summary>
    public int WindowHeight { get; set; } = 960;

    /// <summary>
    /// The game asks for the whole screen (true) or a window (false); a desktop backend follows it on the monitor
    /// the window is on, a device whose game always fills the screen ignores it.
    /// </summary>
    public bool FullScreen { get; set; }

    /// <summary>The backend hides the pointer once it has not moved for <see cref="IdleCursorSeconds"/> (and shows it again when it moves).</summary>
    public bool HideIdleCursor { get; set; }

    /// <summary>Seconds the pointer must stay still before <see cref="HideIdleCursor"/> hides it.</summary>
    public const float IdleCursorSeconds = 3f;

    /// <summary>Asks for an orientation; a device that can turn its display does so.</summary>
    public void RequestOrientation(ScreenOrientation orientation)
    {
        RequestedOrientation = orientation;
        Orientation = orientation;
    }
}
