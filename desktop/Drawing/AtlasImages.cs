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
    /// Decodes every PNG under the content folder in file order (the content check's walk, so a folder it reports
    /// as unreadable is simply left out here), <paramref name="threads"/> at a time (0: a few).
    /// </summary>
    public static AtlasImages Decode(string contentRoot, int threads = 0) => Decode(ContentWalk.Of(contentRoot).Images(), threads);

    /// <summary>Decodes the given PNG files, <paramref name="threads"/> at a time (0: a few, for a wait that is felt).</summary>
    public static AtlasImages Decode(IReadOnlyList<string> pngFiles, int threads = 0)
    {
        MemoryTrim.SetUpCHeap();
        var decoded = new Image[pngFiles.Count];
        int parallel = threads > 0 ? threads : Math.Clamp(Environment.ProcessorCount / 2, 1, 4);
        if (parallel == 1)
        {
            for (int i = 0; i < pngFiles.Count; i++)
            {
                decoded[i] = DecodeOne(pngFiles[i]);
            }
        }
        else
        {
            Parallel.For(0, pngFiles.Count, new ParallelOptions { MaxDegreeOfParallelism = parallel }, i => decoded[i] = DecodeOne(pngFiles[i]));
        }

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

    private static unsafe Image DecodeOne(string pngFile)
    {
        Image img = Raylib.LoadImage(pngFile);
        if (Raylib.IsImageValid(img))
        {
            Raylib.ImageFormat(&img, PixelFormat.UncompressedR8G8B8A8);
        }

        return img;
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
