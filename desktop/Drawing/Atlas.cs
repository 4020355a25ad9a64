using Raylib_cs;
using SoundBoard.Platform;
using SoundBoard.Platform.Drawing;
using SoundBoard.Platform.Services;

namespace SoundBoard.Desktop.Drawing;

/// <summary>
/// The sprite images on the GPU, packed into a few pages (textures). The first page holds a block of white and
/// what is wanted all the time; further pages hold what one scene needs and come and go with it
/// (<see cref="ScenePages"/>). A texture switch between quads ends a batch, so what one frame draws sits on as
/// few pages as it can: a whole grid of tiles is one sprite, on one page. Only the part of an image that is not
/// transparent is on a page (<see cref="AtlasPageImage"/>); a sprite is drawn from it where that part lies.
/// A sprite whose image is on no page is loaded onto a page of its own at once, with one warning naming it:
/// it is drawn late, never wrong.
/// </summary>
internal sealed partial class Atlas : IDisposable
{
    private const int WhiteSize = AtlasPageImage.WhiteSize;
    private readonly Dictionary<string, Place> _places = new(StringComparer.Ordinal);
    private readonly Dictionary<Sprite, AtlasSource> _bySprite = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<string> _unreadable = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    private readonly HashSet<string> _whenDrawn = new(StringComparer.Ordinal);
    private readonly HashSet<AtlasPage> _drawnLate = new(ReferenceEqualityComparer.Instance);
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
        using AtlasPageImage first = ComposeFirstPage(decoded, resident);
        return Build(first, decoded.Unreadable, log);
    }

    /// <summary>
    /// Lays out the first page (the white block and the images <paramref name="resident"/> picks, each freed once
    /// copied) in memory. Needs no window: the start composes it while the window opens, for
    /// <see cref="Build(AtlasPageImage, IReadOnlyList{string}, Log)"/> to upload.
    /// </summary>
    public static AtlasPageImage ComposeFirstPage(AtlasImages decoded, Func<string, bool> resident)
    {
        ArgumentNullException.ThrowIfNull(decoded);
        return AtlasPageImage.Compose(decoded.Take(resident), withWhite: true);
    }

    /// <summary>Uploads a first page made by <see cref="ComposeFirstPage"/>; its pixels are freed by the caller.</summary>
    public static Atlas Build(AtlasPageImage first, IReadOnlyList<string> unreadable, Log log)
    {
        ArgumentNullException.ThrowIfNull(first);
        ArgumentNullException.ThrowIfNull(unreadable);
        var atlas = new Atlas(log);
        foreach (string file in unreadable)
        {
            log.Error($"Image {file} could not be read; it is left out of the atlas.");
            atlas._unreadable.Add(Path.GetFullPath(file));
        }

        atlas.AddPage(first);
        return atlas;
    }

    /// <summary>
    /// Images (full paths) deliberately left off the pages until something draws them: each is then loaded onto a
    /// page of its own in that frame, without the warning of an image that was simply not ready.
    /// </summary>
    public void LoadWhenDrawn(IEnumerable<string> paths)
    {
        ArgumentNullException.ThrowIfNull(paths);
        foreach (string path in paths)
        {
            string full = Path.GetFullPath(path);
            if (!_places.ContainsKey(full))
            {
                _whenDrawn.Add(full);
            }
        }
    }

    /// <summary>
    /// Frees the pages that images of <paramref name="paths"/> were loaded onto when first drawn (their scene is
    /// gone); a later draw of one loads it again.
    /// </summary>
    public void FreeDrawnLate(IEnumerable<string> paths)
    {
        ArgumentNullException.ThrowIfNull(paths);
        if (_drawnLate.Count == 0)
        {
            return;
        }

        foreach (string path in paths)
        {
            if (_places.TryGetValue(Path.GetFullPath(path), out Place place) && _drawnLate.Contains(place.Page))
            {
                RemovePage(place.Page);
            }
        }
    }

    /// <summary>Packs the decoded images <paramref name="take"/> picks onto a new page; null when it picks none.</summary>
    public AtlasPage? AddPage(AtlasImages decoded, Func<string, bool> take)
    {
        ArgumentNullException.ThrowIfNull(decoded);
        List<(string Path, Image Image)> images = decoded.Take(take);
        return images.Count == 0 ? null : Pack(images, withWhite: false);
    }

    /// <summary>
    /// Lays out the decoded images <paramref name="take"/> picks and fills a page's pixels in memory, freeing each
    /// image once copied; null when it picks none. Needs no window: any thread may call it, and only the upload
    /// (<see cref="AddPage(AtlasPageImage)"/>) is left for the frame.
    /// </summary>
    public static AtlasPageImage? Compose(AtlasImages decoded, Func<string, bool> take)
    {
        ArgumentNullException.ThrowIfNull(decoded);
        List<(string Path, Image Image)> images = decoded.Take(take);
        return images.Count == 0 ? null : AtlasPageImage.Compose(images, withWhite: false);
    }

    /// <summary>Uploads a composed page; its pixels are freed by the caller (dispose it).</summary>
    public AtlasPage AddPage(AtlasPageImage composed)
    {
        ArgumentNullException.ThrowIfNull(composed);
        return AddPage(composed, Raylib.LoadTextureFromImage(composed.Pixels));
    }

    /// <summary>Takes a composed page already on the GPU as <paramref name="texture"/> (see <see cref="AtlasPageUpload"/>), which the atlas frees from now on.</summary>
    internal AtlasPage AddPage(AtlasPageImage composed, Texture2D texture)
    {
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        var page = new AtlasPage(texture, [.. composed.Places.Select(static p => p.Path)]);
        _pages.Add(page);
        foreach ((string path, int x, int y, (int X, int Y, int Width, int Height) kept) in composed.Places)
        {
            _places[path] = new Place(page, x, y, kept);
        }

        Changed();
        return page;
    }

    /// <summary>
    /// Frees a page's texture, and any other page left holding nothing that is drawn; its images are on no page
    /// after this, but those put on a newer page since.
    /// </summary>
    public void RemovePage(AtlasPage page)
    {
        ArgumentNullException.ThrowIfNull(page);
        if (!_pages.Remove(page))
        {
            return;
        }

        _drawnLate.Remove(page);

        // An image put on a newer page since (an edited file, read again) keeps its place there.
        foreach (string path in page.Paths)
        {
            if (_places.TryGetValue(path, out Place place) && ReferenceEquals(place.Page, page))
            {
                _places.Remove(path);
            }
        }

        Raylib.UnloadTexture(page.Texture);
        Changed();
        FreeEmptyPages();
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
        _drawnLate.Clear();
        _places.Clear();
        _bySprite.Clear();
    }

    private void LoadLate(string path)
    {
        bool expected = _whenDrawn.Remove(path);
        if (!expected && _warned.Add(path))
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

        if (AddPage(one, static _ => true) is AtlasPage page && expected)
        {
            _drawnLate.Add(page);
        }
    }

    private void Changed()
    {
        _bySprite.Clear();
        Version++;
    }

    private AtlasPage Pack(List<(string Path, Image Image)> images, bool withWhite)
    {
        using AtlasPageImage composed = AtlasPageImage.Compose(images, withWhite);
        return AddPage(composed);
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
