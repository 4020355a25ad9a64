using Raylib_cs;

namespace SoundBoard.Desktop.Drawing;

/// <summary>One texture of the <see cref="Atlas"/> and the images (full paths) packed on it.</summary>
internal sealed class AtlasPage
{
    internal AtlasPage(Texture2D texture, IReadOnlyList<string> paths)
    {
        Texture = texture;
        Paths = paths;
    }

    public Texture2D Texture { get; }

    public IReadOnlyList<string> Paths { get; }
}
