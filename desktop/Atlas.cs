using Raylib_cs;
using SoundBoard.Platform;
using SoundBoard.Platform.Drawing;
using SoundBoard.Platform.Services;

namespace SoundBoard.Desktop;

/// <summary>
/// The sprite images on the GPU, packed into a few pages (textures). The first page holds a block of white and
/// what is wanted all the time; further pages hold what one scene needs and come and go with it
/// (<see cref="ScenePages"/>). A texture switch between quads ends a batch, so what one frame draws sits on as
/// few pages as it can: a whole grid of tiles is one sprite, on one page.
/// Each image keeps a 2-pixel border of its own edge pixels so filtering never picks up a neighbour.
/// A sprite whose image is on no page is loaded onto a page of its own at once, with one warning naming it:
/// it is drawn late, never wrong.
/// </summary>
public sealed class Atlas : IDisposable
{
    private const int Border = 2;
    private const int WhiteSize = 8;
    private readonly Dictionary<string, (AtlasPage Page, Rectangle Rect)> _places = new(StringComparer.Ordinal);
    private readonly Dictionary<Sprite, AtlasSource> _bySprite = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<string> _unreadable = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    private readonly List<AtlasPage> _pages = [];
    private readonly Log _log;

    private Atlas(Log log)
    {
        _log = log;
    }

    /// <summary>The first page: the white block and what stays resident.</summary>
    public Texture2D Texture => _pages[0].Texture;

    /// <summary>Texel rectangle of plain white on the first page (its centre, away from the border).</summary>
    public Rectangle White { get; } = new(WhiteSize / 2f - 1f, WhiteSize / 2f - 1f, 2f, 2f);

    public int ImageCount => _places.Count;

    public int PageCount => _pages.Count;

    /// <summary>Texels of every page together: what the pages hold in memory, at four bytes each.</summary>
    public long Texels => _pages.Sum(static p => (long)p.Texture.Width * p.Texture.Height);

    /// <summary>Counts up whenever a page comes or goes: a place looked up before may have moved.</summary>
    public int Version { get; private set; }

    /// <summary>Images drawn before their page was made, each loaded on the spot (and named in one warning).</summary>
    public IReadOnlyCollection<string> LoadedLate => _warned;

    /// <summary>Packs the given PNG files on one page; images that cannot be read are left out (the content check reports them).</summary>
    public static Atlas Build(IReadOnlyList<string> pngFiles, Log log)
    {
        using AtlasImages decoded = AtlasImages.Decode(pngFiles);
        return Build(decoded, log);
    }

    /// <summary>Packs every decoded image (freeing each once copied) on one page and uploads it; needs the window.</summary>
    public static Atlas Build(AtlasImages decoded, Log log) => Build(decoded, log, static _ => true);

    /// <summary>
    /// Packs the decoded images <paramref name="resident"/> picks, with the white block, on the first page (freeing
    /// each once copied); the others stay in <paramref name="decoded"/> for later pages.
    /// </summary>
    public static Atlas Build(AtlasImages decoded, Log log, Func<string, bool> resident)
    {
        ArgumentNullException.ThrowIfNull(decoded);
        var atlas = new Atlas(log);
        foreach (string file in decoded.Unreadable)
        {
            log.Error($"Image {file} could not be read; it is left out of the atlas.");
            atlas._unreadable.Add(Path.GetFullPath(file));
        }

        atlas.Pack(decoded.Take(resident), withWhite: true);
        return atlas;
    }

    /// <summary>Packs the decoded images <paramref name="take"/> picks onto a new page; null when it picks none.</summary>
    public AtlasPage? AddPage(AtlasImages decoded, Func<string, bool> take)
    {
        ArgumentNullException.ThrowIfNull(decoded);
        List<(string Path, Image Image)> images = decoded.Take(take);
        return images.Count == 0 ? null : Pack(images, withWhite: false);
    }

    /// <summary>Frees a page's texture; its images are on no page after this.</summary>
    public void RemovePage(AtlasPage page)
    {
        ArgumentNullException.ThrowIfNull(page);
        if (!_pages.Remove(page))
        {
            return;
        }

        foreach (string path in page.Paths)
        {
            _places.Remove(path);
        }

        Raylib.UnloadTexture(page.Texture);
        Changed();
    }

    /// <summary>
    /// Page and texel rectangle of a sprite; the white block for the built-in white and for images that cannot
    /// be read. An image on no page is loaded at once.
    /// </summary>
    public AtlasSource SourceOf(Sprite? sprite)
    {
        if (sprite?.TexturePath is null)
        {
            return new AtlasSource(Texture, White);
        }

        if (_bySprite.TryGetValue(sprite, out AtlasSource known))
        {
            return known;
        }

        string path = Path.GetFullPath(sprite.TexturePath);
        if (!_places.ContainsKey(path) && !_unreadable.Contains(path))
        {
            LoadLate(path);
        }

        AtlasSource source = _places.TryGetValue(path, out (AtlasPage Page, Rectangle Rect) place)
            ? new AtlasSource(place.Page.Texture, new Rectangle(place.Rect.X + sprite.X, place.Rect.Y + sprite.Y, sprite.Width, sprite.Height))
            : new AtlasSource(Texture, White);
        _bySprite[sprite] = source;
        return source;
    }

    /// <summary>True when the image is on a page now.</summary>
    public bool Contains(string path) => _places.ContainsKey(Path.GetFullPath(path));

    /// <summary>The page an image is on now; null when it is on none.</summary>
    public AtlasPage? PageOf(string path) => _places.TryGetValue(Path.GetFullPath(path), out (AtlasPage Page, Rectangle _) place) ? place.Page : null;

    public void Dispose()
    {
        foreach (AtlasPage page in _pages)
        {
            Raylib.UnloadTexture(page.Texture);
        }

        _pages.Clear();
        _places.Clear();
        _bySprite.Clear();
    }

    private void LoadLate(string path)
    {
        if (_warned.Add(path))
        {
            _log.Warning($"Image {path} was drawn before its page was ready; it is loaded now, in the frame.");
        }

        using AtlasImages one = AtlasImages.Decode([path]);
        if (one.Unreadable.Count > 0)
        {
            _log.Error($"Image {path} could not be read; it is drawn white.");
            _unreadable.Add(path);
            return;
        }

        _ = AddPage(one, static _ => true);
    }

    private void Changed()
    {
        _bySprite.Clear();
        Version++;
    }

    private unsafe AtlasPage Pack(List<(string Path, Image Image)> images, bool withWhite)
    {
        // Tallest first on shelves: simple and tight enough for a few dozen images.
        var order = new List<int>(images.Count + 1);
        for (int i = 0; i < images.Count; i++)
        {
            order.Add(i);
        }

        order.Sort((a, b) => images[b].Image.Height.CompareTo(images[a].Image.Height));

        // The page is as small as what it holds: the narrowest of a few widths whose shelves need the least area,
        // cut to the height they fill. A square power of two would leave most of a page empty (and resident).
        int start = withWhite ? WhiteSize + Border : 0;
        (int width, int height, (int X, int Y)[] spots) = PlaceOnSmallestPage(images, order, start);
        Image pixels = Raylib.GenImageColor(width, height, new Raylib_cs.Color(0, 0, 0, 0));
        uint* dst = (uint*)pixels.Data;
        if (withWhite)
        {
            for (int y = 0; y < WhiteSize; y++)
            {
                for (int x = 0; x < WhiteSize; x++)
                {
                    dst[(y * width) + x] = 0xFFFFFFFFu;
                }
            }
        }

        var places = new List<(string, Rectangle)>(images.Count);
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

            places.Add((Path.GetFullPath(images[i].Path), new Rectangle(ox, oy, w, h)));
            Raylib.UnloadImage(img);
        }

        // Every decoded image is freed: the page holds the only copy.
        images.Clear();
        Texture2D texture = Raylib.LoadTextureFromImage(pixels);
        Raylib.UnloadImage(pixels);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        var page = new AtlasPage(texture, [.. places.Select(static p => p.Item1)]);
        _pages.Add(page);
        foreach ((string path, Rectangle r) in places)
        {
            _places[path] = (page, r);
        }

        Changed();
        return page;
    }

    private static (int Width, int Height, (int X, int Y)[] Spots) PlaceOnSmallestPage(List<(string Path, Image Image)> images, List<int> order, int start)
    {
        const int maxSize = 8192;
        (int Width, int Height, (int X, int Y)[] Spots)? best = null;
        for (int width = 512; width <= maxSize; width += 512)
        {
            if (TryPack(images, order, width, maxSize, start, out (int X, int Y)[] spots, out int used)
                && (best is null || (long)width * used < (long)best.Value.Width * best.Value.Height))
            {
                best = (width, used, spots);
            }
        }

        return best ?? throw new InvalidOperationException($"The sprite images do not fit in one {maxSize} px texture.");
    }

    // start: the first shelf begins after the white block, when the page has one.
    private static bool TryPack(List<(string Path, Image Image)> images, List<int> order, int size, int maxHeight, int start, out (int X, int Y)[] spots, out int usedHeight)
    {
        spots = new (int, int)[images.Count];
        usedHeight = start > 0 ? WhiteSize + Border : 1;
        int x = start;
        int y = start > 0 ? Border : 0;
        int shelf = start > 0 ? WhiteSize : 0;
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
