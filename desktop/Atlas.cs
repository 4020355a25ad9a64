using Raylib_cs;
using SoundBoard.Platform;
using SoundBoard.Platform.Drawing;
using SoundBoard.Platform.Services;

namespace SoundBoard.Desktop;

/// <summary>
/// Every sprite image of the game packed into one texture with a block of white, so sprites, tiles and UI
/// images all go out in one batch (a texture switch between quads ends a batch and costs dearly).
/// Each image keeps a 2-pixel border of its own edge pixels so filtering never picks up a neighbour.
/// </summary>
public sealed class Atlas : IDisposable
{
    private const int Border = 2;
    private const int WhiteSize = 8;
    private readonly Dictionary<string, Rectangle> _places = new(StringComparer.Ordinal);
    private readonly Dictionary<Sprite, Rectangle> _bySprite = new(ReferenceEqualityComparer.Instance);

    private Atlas(Texture2D texture)
    {
        Texture = texture;
    }

    public Texture2D Texture { get; }

    /// <summary>Texel rectangle of plain white (its centre, away from the border).</summary>
    public Rectangle White { get; private set; }

    public int ImageCount => _places.Count;

    /// <summary>Packs the given PNG files; images that cannot be read are left out (the content check reports them).</summary>
    public static Atlas Build(IReadOnlyList<string> pngFiles, Log log)
    {
        using AtlasImages decoded = AtlasImages.Decode(pngFiles);
        return Build(decoded, log);
    }

    /// <summary>Packs decoded images (freeing each once copied) and uploads the page; needs the window.</summary>
    public static unsafe Atlas Build(AtlasImages decoded, Log log)
    {
        foreach (string file in decoded.Unreadable)
        {
            log.Error($"Image {file} could not be read; it is left out of the atlas.");
        }

        List<(string Path, Image Image)> images = decoded.Images;

        // Tallest first on shelves: simple and tight enough for a few dozen images.
        var order = new List<int>(images.Count + 1);
        for (int i = 0; i < images.Count; i++)
        {
            order.Add(i);
        }

        order.Sort((a, b) => images[b].Image.Height.CompareTo(images[a].Image.Height));

        // The page is as small as what it holds: the narrowest of a few widths whose shelves need the least area,
        // cut to the height they fill. A square power of two would leave most of a page empty (and resident).
        (int width, int height, (int X, int Y)[] spots) = PlaceOnSmallestPage(images, order);
        Image atlas = Raylib.GenImageColor(width, height, new Raylib_cs.Color(0, 0, 0, 0));
        uint* dst = (uint*)atlas.Data;

        // White block in the top-left corner.
        for (int y = 0; y < WhiteSize; y++)
        {
            for (int x = 0; x < WhiteSize; x++)
            {
                dst[(y * width) + x] = 0xFFFFFFFFu;
            }
        }

        var places = new List<(string, Rectangle)>();
        for (int i = 0; i < images.Count; i++)
        {
            Image img = images[i].Image;
            (int ox, int oy) = spots[i];
            uint* src = (uint*)img.Data;
            int w = img.Width;
            int h = img.Height;
            for (int y = -Border; y < h + Border; y++)
            {
                int sy = Math.Clamp(y, 0, h - 1);
                uint* row = dst + ((oy + y) * width) + ox;
                uint* srow = src + (sy * w);
                for (int x = -Border; x < w + Border; x++)
                {
                    row[x] = srow[Math.Clamp(x, 0, w - 1)];
                }
            }

            places.Add((images[i].Path, new Rectangle(ox, oy, w, h)));
            Raylib.UnloadImage(img);
        }

        // Every decoded image is freed: the page holds the only copy.
        images.Clear();

        Texture2D texture = Raylib.LoadTextureFromImage(atlas);
        Raylib.UnloadImage(atlas);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        var built = new Atlas(texture) { White = new Rectangle(WhiteSize / 2f - 1f, WhiteSize / 2f - 1f, 2f, 2f) };
        foreach ((string path, Rectangle r) in places)
        {
            built._places[Path.GetFullPath(path)] = r;
        }

        return built;
    }

    /// <summary>Texel rectangle of a sprite; the white block for the built-in white and for unknown images.</summary>
    public Rectangle SourceOf(Sprite? sprite)
    {
        if (sprite?.TexturePath is null)
        {
            return White;
        }

        if (_bySprite.TryGetValue(sprite, out Rectangle known))
        {
            return known;
        }

        Rectangle r = _places.TryGetValue(Path.GetFullPath(sprite.TexturePath), out Rectangle place)
            ? new Rectangle(place.X + sprite.X, place.Y + sprite.Y, sprite.Width, sprite.Height)
            : White;
        _bySprite[sprite] = r;
        return r;
    }

    public bool Contains(string path) => _places.ContainsKey(Path.GetFullPath(path));

    public void Dispose()
    {
        if (Texture.Id != 0)
        {
            Raylib.UnloadTexture(Texture);
        }
    }

    private static (int Width, int Height, (int X, int Y)[] Spots) PlaceOnSmallestPage(List<(string Path, Image Image)> images, List<int> order)
    {
        const int maxSize = 8192;
        (int Width, int Height, (int X, int Y)[] Spots)? best = null;
        for (int width = 512; width <= maxSize; width += 512)
        {
            if (TryPack(images, order, width, maxSize, out (int X, int Y)[] spots, out int used)
                && (best is null || (long)width * used < (long)best.Value.Width * best.Value.Height))
            {
                best = (width, used, spots);
            }
        }

        return best ?? throw new InvalidOperationException($"The sprite images do not fit in one {maxSize} px texture.");
    }

    private static bool TryPack(List<(string Path, Image Image)> images, List<int> order, int size, int maxHeight, out (int X, int Y)[] spots, out int usedHeight)
    {
        spots = new (int, int)[images.Count];
        usedHeight = WhiteSize + Border;

        // The white block takes the start of the first shelf.
        int x = WhiteSize + Border;
        int y = Border;
        int shelf = WhiteSize;
        foreach (int i in order)
        {
            int w = images[i].Image.Width + (2 * Border);
            int h = images[i].Image.Height + (2 * Border);
            if (w > size || h > maxHeight)
            {
                return false;
            }

            if (x + w > size)
            {
                x = 0;
                y += shelf + Border;
                shelf = 0;
            }

            if (y + h > maxHeight)
            {
                return false;
            }

            spots[i] = (x + Border, y + Border);
            usedHeight = Math.Max(usedHeight, y + h);
            x += w;
            shelf = Math.Max(shelf, h);
        }

        return true;
    }
}
