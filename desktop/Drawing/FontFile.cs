using SoundBoard.Platform.Services;

namespace SoundBoard.Desktop.Drawing;

/// <summary>
/// The game's font file, found, read and checked once: the start reads it on a worker while the window opens,
/// so the window's thread only rasterises it. <see cref="Bytes"/> is null when there is no usable file; then
/// <see cref="Problem"/> says why when the file is there but cannot be used.
/// </summary>
internal sealed record FontFile(string? Path, byte[]? Bytes, string? Problem)
{
    /// <summary>The font file at <paramref name="path"/> (null for none), read and checked.</summary>
    public static FontFile Read(string? path)
    {
        if (path is null || !File.Exists(path))
        {
            return new FontFile(path, null, null);
        }

        byte[]? bytes = FontCache.ReadChecked(path, out string? problem);
        return new FontFile(path, bytes, problem);
    }

    /// <summary>
    /// The font named <paramref name="fontName"/> in the content, read and checked; a missing file is said in
    /// the log, where the game's developer looks for why text is drawn in the pixel font.
    /// </summary>
    public static FontFile Find(string contentRoot, string fontName, Log log)
    {
        string path = System.IO.Path.GetFullPath(System.IO.Path.Combine(contentRoot, fontName));
        if (File.Exists(path))
        {
            return Read(path);
        }

        log.Warning($"No font at {path}: text is drawn in the built-in pixel font. Put a TTF file there or name another (FontName).");
        return new FontFile(null, null, null);
    }
}
