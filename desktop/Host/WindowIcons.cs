using Raylib_cs;
using SoundBoard.Platform.Services;

namespace SoundBoard.Desktop.Host;

/// <summary>
/// The window's icon at the sizes a window system picks from, read and scaled ahead: that needs no window, so the
/// start does it while the window opens, and giving them to the window is left for after it is open.
/// </summary>
internal sealed unsafe class WindowIcons : IDisposable
{
    private static readonly int[] s_sizes = [128, 64, 32];
    private readonly Image[] _images;

    private WindowIcons(Image[] images) => _images = images;

    /// <summary>The icons from the PNG at <paramref name="path"/>, or null (after a warning) when there is none to read.</summary>
    public static WindowIcons? Read(string path, Log log)
    {
        if (!File.Exists(path))
        {
            log.Warning($"No window icon at {path}: the window keeps the system's.");
            return null;
        }

        Image source = Raylib.LoadImage(path);
        if (!Raylib.IsImageValid(source))
        {
            log.Warning($"The window icon {path} could not be read: the window keeps the system's.");
            return null;
        }

        Raylib.ImageFormat(ref source, PixelFormat.UncompressedR8G8B8A8);
        var images = new Image[s_sizes.Length];
        for (int i = 0; i < s_sizes.Length; i++)
        {
            images[i] = Raylib.ImageCopy(source);
            Raylib.ImageResize(ref images[i], s_sizes[i], s_sizes[i]);
        }

        Raylib.UnloadImage(source);
        return new WindowIcons(images);
    }

    /// <summary>Gives the icons to the open window, which copies their pixels.</summary>
    public void Apply()
    {
        fixed (Image* icons = _images)
        {
            Raylib.SetWindowIcons(icons, _images.Length);
        }
    }

    public void Dispose()
    {
        foreach (Image image in _images)
        {
            Raylib.UnloadImage(image);
        }
    }
}
