using Raylib_cs;
using SoundBoard.Platform.Scenes;
using SoundBoard.Platform.Services;

namespace SoundBoard.Desktop.Host;

/// <summary>
/// What the window is given once it is open, and keeps: its smallest size and its icon. A window manager
/// enforces the smallest size itself; without one (a bare X server) a smaller window is grown back.
/// </summary>
internal static class WindowSetup
{
    /// <summary>The size to open at: the settings' size, no smaller than their minimum.</summary>
    public static (int Width, int Height) OpeningSize(ProjectSettings s) =>
        (Math.Max(s.WindowWidth, s.WindowMinWidth), Math.Max(s.WindowHeight, s.WindowMinHeight));

    /// <summary>The window's icon as the settings name it (window.icon), read and scaled; null when they name none or it cannot be read.</summary>
    public static WindowIcons? ReadIcons(ProjectSettings s, string contentRoot, Log log) =>
        s.WindowIcon is { } icon ? WindowIcons.Read(Path.Combine(contentRoot, icon + ".png"), log) : null;

    public static void Apply(ProjectSettings s, WindowIcons? icons)
    {
        Raylib.SetWindowMinSize(s.WindowMinWidth, s.WindowMinHeight);
        icons?.Apply();
    }

    /// <summary>After a resize: grows a window made smaller than the minimum back to it.</summary>
    public static void KeepMinimumSize(ProjectSettings s)
    {
        int w = Raylib.GetScreenWidth();
        int h = Raylib.GetScreenHeight();
        if (w < s.WindowMinWidth || h < s.WindowMinHeight)
        {
            Raylib.SetWindowSize(Math.Max(w, s.WindowMinWidth), Math.Max(h, s.WindowMinHeight));
        }
    }
}
