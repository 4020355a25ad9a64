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
    private static readonly int[] s_iconSizes = [128, 64, 32];

    /// <summary>The size to open at: the settings' size, no smaller than their minimum.</summary>
    public static (int Width, int Height) OpeningSize(ProjectSettings s) =>
        (Math.Max(s.WindowWidth, s.WindowMinWidth), Math.Max(s.WindowHeight, s.WindowMinHeight));

    public static void Apply(ProjectSettings s, string contentRoot, Log log)
    {
        Raylib.SetWindowMinSize(s.WindowMinWidth, s.WindowMinHeight);
        if (s.WindowIcon is { } icon)
        {
            SetIcon(Path.Combine(contentRoot, icon + ".png"), log);
        }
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

    private static unsafe void SetIcon(string path, Log log)
    {
        if (!File.Exists(path))
        {
            log.Warning($"No window icon at {path}: the window keeps the system's.");
            return;
        }

        Image source = Raylib.LoadImage(path);
        if (!Raylib.IsImageValid(source))
        {
            log.Warning($"The window icon {path} could not be read: the window keeps the system's.");
            return;
        }

        Raylib.ImageFormat(ref source, PixelFormat.UncompressedR8G8B8A8);
        Image* icons = stackalloc Image[s_iconSizes.Length];
        for (int i = 0; i < s_iconSizes.Length; i++)
        {
            Image copy = Raylib.ImageCopy(source);
            Raylib.ImageResize(ref copy, s_iconSizes[i], s_iconSizes[i]);
            icons[i] = copy;
        }

        // The window system copies the pixels.
        Raylib.SetWindowIcons(icons, s_iconSizes.Length);
        for (int i = 0; i < s_iconSizes.Length; i++)
        {
            Raylib.UnloadImage(icons[i]);
        }

        Raylib.UnloadImage(source);
    }
}
