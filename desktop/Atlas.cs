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
/// Only the part of an image that is not transparent is packed (with one clear pixel round it, so filtering at
/// its edge fades exactly as before), and drawn where it lies in the sprite. Each packed part keeps a 2-pixel
/// border of the image's own pixels so filtering never picks up a neighbour.
/// A sprite whose image is on no page is loaded onto a page of its own at once, with one warning naming it:
/// it is drawn late, never wrong.
/// </summary>
public sealed class Atlas : IDisposable
{
    private const int Border = 2;
    private const int WhiteSize = 8;
    private readonly Dictionary<string, Place> _places = new(StringComparer.Ordinal);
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

        AtlasSource source = _places.TryGetValue(path, out Place place) ? place.SourceOf(sprite) : new AtlasSource(Texture, White);
        _bySprite[sprite] = source;
        return source;
    }

    /// <summary>True when the image is on a page now.</summary>
    public bool Contains(string path) => _places.ContainsKey(Path.GetFullPath(path));

    /// <summary>The page an image is on now; null when it is on none.</summary>
    public AtlasPage? PageOf(string path) => _places.TryGetValue(Path.GetFullPath(path), out Place place) ? place.Page : null;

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
        // Tallest first: simple and tight enough for a few dozen images.
        var order = new List<int>(images.Count + 1);
        for (int i = 0; i < images.Count; i++)
        {
            order.Add(i);
        }

        var kept = new (int X, int Y, int Width, int Height)[images.Count];
        for (int i = 0; i < images.Count; i++)
        {
            kept[i] = KeptPart(images[i].Image);
        }

        order.Sort((a, b) => kept[b].Height.CompareTo(kept[a].Height));

        // The page is as small as what it holds: of the widths tried, the one whose packing needs the least area,
        // cut to the height it fills. A square power of two would leave most of a page empty (and resident).
        int start = withWhite ? WhiteSize + Border : 0;
        (int width, int height, (int X, int Y)[] spots) = PlaceOnSmallestPage(kept, order, start);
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

        var places = new List<(string, Place)>(images.Count);
        for (int i = 0; i < images.Count; i++)
        {
            Image img = images[i].Image;
            (int ox, int oy) = spots[i];
            (int kx, int ky, int kw, int kh) = kept[i];
            uint* src = (uint*)img.Data;
            int w = img.Width;
            int h = img.Height;
            for (int y = -Border; y < kh + Border; y++)
            {
                int sy = Math.Clamp(ky + y, 0, h - 1);
                uint* row = dst + ((oy + y) * width) + ox;
                uint* srow = src + (sy * w);
                for (int x = -Border; x < kw + Border; x++)
                {
                    row[x] = srow[Math.Clamp(kx + x, 0, w - 1)];
                }
            }

            places.Add((Path.GetFullPath(images[i].Path), new Place(null!, ox, oy, kept[i])));
            Raylib.UnloadImage(img);
        }

        // Every decoded image is freed: the page holds the only copy.
        images.Clear();
        Texture2D texture = Raylib.LoadTextureFromImage(pixels);
        Raylib.UnloadImage(pixels);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        var page = new AtlasPage(texture, [.. places.Select(static p => p.Item1)]);
        _pages.Add(page);
        foreach ((string path, Place place) in places)
        {
            _places[path] = place with { Page = page };
        }

        Changed();
        return page;
    }

    // The part of a decoded image to pack: what is not transparent, and one clear pixel round it where there is one.
    private static unsafe (int X, int Y, int Width, int Height) KeptPart(Image image)
    {
        int w = image.Width;
        int h = image.Height;
        (int x, int y, int kw, int kh) = OpaqueArea.Find(new ReadOnlySpan<uint>(image.Data, w * h), w, h);
        int left = Math.Max(0, x - 1);
        int top = Math.Max(0, y - 1);
        int right = Math.Min(w, x + kw + 1);
        int bottom = Math.Min(h, y + kh + 1);
        return (left, top, right - left, bottom - top);
    }

    private static (int Width, int Height, (int X, int Y)[] Spots) PlaceOnSmallestPage((int X, int Y, int Width, int Height)[] kept, List<int> order, int start)
    {
        const int maxSize = 8192;
        (int Width, int Height, (int X, int Y)[] Spots)? best = null;
        for (int width = 128; width <= maxSize; width += 64)
        {
            if (TryPack(kept, order, width, maxSize, start, out (int X, int Y)[] spots, out int used)
                && (best is null || (long)width * used < (long)best.Value.Width * best.Value.Height))
            {
                best = (width, used, spots);
            }
        }

        return best ?? throw new InvalidOperationException($"The sprite images do not fit in one {maxSize} px texture.");
    }

    // Bottom-left on a skyline (the top edge of what is placed so far, as runs of equal height): each image, tallest
    // first, goes where its top ends lowest, then leftmost. Unlike shelves, small images fill the room beside and
    // under the big ones. start: the white block's corner, when the page has one.
    private static bool TryPack((int X, int Y, int Width, int Height)[] kept, List<int> order, int size, int maxHeight, int start, out (int X, int Y)[] spots, out int usedHeight)
    {
        spots = new (int, int)[kept.Length];
        var sky = new List<(int X, int Width, int Y)> { (0, size, 0) };
        if (start > 0)
        {
            Raise(sky, 0, start, start);
        }

        usedHeight = Math.Max(1, start);
        foreach (int i in order)
        {
            int w = kept[i].Width + (2 * Border);
            int h = kept[i].Height + (2 * Border);
            if (w > size)
            {
                return false;
            }

            int bestX = 0;
            int bestY = int.MaxValue;
            for (int r = 0; r < sky.Count && sky[r].X + w <= size; r++)
            {
                int x = sky[r].X;
                int y = 0;
                for (int t = r; t < sky.Count && sky[t].X < x + w; t++)
                {
                    y = Math.Max(y, sky[t].Y);
                }

                if (y < bestY)
                {
                    bestX = x;
                    bestY = y;
                }
            }

            if (bestY == int.MaxValue || bestY + h > maxHeight)
            {
                return false;
            }

            spots[i] = (bestX + Border, bestY + Border);
            Raise(sky, bestX, w, bestY + h);
            usedHeight = Math.Max(usedHeight, bestY + h);
        }

        return true;
    }

    // The skyline after a rectangle from x, w wide, tops out at y there.
    private static void Raise(List<(int X, int Width, int Y)> sky, int x, int w, int y)
    {
        var raised = new List<(int X, int Width, int Y)>(sky.Count + 2);
        bool placed = false;
        foreach ((int rx, int rw, int ry) in sky)
        {
            int end = rx + rw;
            if (end <= x || rx >= x + w)
            {
                if (rx >= x + w && !placed)
                {
                    raised.Add((x, w, y));
                    placed = true;
                }

                raised.Add((rx, rw, ry));
                continue;
            }

            if (rx < x)
            {
                raised.Add((rx, x - rx, ry));
            }

            if (!placed)
            {
                raised.Add((x, w, y));
                placed = true;
            }

            if (end > x + w)
            {
                raised.Add((x + w, end - (x + w), ry));
            }
        }

        if (!placed)
        {
            raised.Add((x, w, y));
        }

        sky.Clear();
        foreach ((int X, int Width, int Y) run in raised)
        {
            if (sky.Count > 0 && sky[^1].Y == run.Y)
            {
                sky[^1] = (sky[^1].X, sky[^1].Width + run.Width, run.Y);
            }
            else
            {
                sky.Add(run);
            }
        }
    }

    // Where an image's kept part sits on its page: its top-left texel there, and the part's rectangle in the image.
    private readonly record struct Place(AtlasPage Page, int X, int Y, (int X, int Y, int Width, int Height) Kept)
    {
        public AtlasSource SourceOf(Sprite sprite)
        {
            SpritePiece piece = OpaqueArea.Cut((sprite.X, sprite.Y, sprite.Width, sprite.Height), Kept);
            if (piece.IsEmpty)
            {
                // Nothing of it shows: a quad of no size.
                return new AtlasSource(Page.Texture, new Rectangle(X, Y, 0, 0), 0f, 0f, 0f, 0f);
            }

            var rect = new Rectangle(X + piece.X - Kept.X, Y + piece.Y - Kept.Y, piece.Width, piece.Height);
            return new AtlasSource(Page.Texture, rect, piece.Left, piece.Top, piece.Right, piece.Bottom);
        }
    }
}
