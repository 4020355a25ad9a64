using Raylib_cs;
using SoundBoard.Desktop.Host;
using SoundBoard.Platform.Scenes.Data;

namespace SoundBoard.Desktop.Drawing;

/// <summary>
/// The sprite images of the content, decoded to RGBA and not yet packed. Decoding needs no window, so the game
/// starts it beside the content check and packs once the window is open, and decodes the next scene's images on
/// a worker while the frame goes on; the images are freed as they are packed, or by <see cref="Dispose"/>.
/// </summary>
internal sealed class AtlasImages : IDisposable
{
    private AtlasImages(List<(string Path, Image Image)> images, List<string> unreadable)
    {
        Images = images;
        Unreadable = unreadable;
    }

    internal List<(string Path, Image Image)> Images { get; }

    /// <summary>Files that could not be decoded; they are left out of the atlas.</summary>
    public IReadOnlyList<string> Unreadable { get; }

    /// <summary>
    /// Decodes every PNG under the content folder, a few at a time, in file order: the content check's walk, so a
    /// folder it reports as unreadable is simply left out here.
    /// </summary>
    public static AtlasImages Decode(string contentRoot) => Decode(ContentWalk.Of(contentRoot).Images());

    public static unsafe AtlasImages Decode(IReadOnlyList<string> pngFiles)
    {
        MemoryTrim.SetUpCHeap();
        var decoded = new Image[pngFiles.Count];
        Parallel.For(0, pngFiles.Count, new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount / 2, 1, 4) }, i =>
        {
            Image img = Raylib.LoadImage(pngFiles[i]);
            if (Raylib.IsImageValid(img))
            {
                Raylib.ImageFormat(&img, PixelFormat.UncompressedR8G8B8A8);
            }

            decoded[i] = img;
        });

        var images = new List<(string, Image)>(pngFiles.Count);
        var unreadable = new List<string>();
        for (int i = 0; i < pngFiles.Count; i++)
        {
            if (Raylib.IsImageValid(decoded[i]))
            {
                images.Add((pngFiles[i], decoded[i]));
            }
            else
            {
                unreadable.Add(pngFiles[i]);
            }
        }

        return new AtlasImages(images, unreadable);
    }

    /// <summary>Hands over the images <paramref name="take"/> picks (by file path); the rest stay here.</summary>
    internal List<(string Path, Image Image)> Take(Func<string, bool> take)
    {
        var taken = new List<(string, Image)>();
        Images.RemoveAll(entry =>
        {
            if (!take(entry.Path))
            {
                return false;
            }

            taken.Add(entry);
            return true;
        });
        return taken;
    }

    public void Dispose()
    {
        foreach ((string _, Image image) in Images)
        {
            Raylib.UnloadImage(image);
        }

        Images.Clear();
    }
}
