using Raylib_cs;

namespace SoundBoard.Desktop.Drawing;

// Image files edited while the game runs: read again and put on a page of their own.
internal sealed partial class Atlas
{
    /// <summary>
    /// Reads the edited image files again that are on a page now (or were left out as unreadable), with the images
    /// of <paramref name="wanted"/> that are on none, and packs them on a new page, where they are drawn from from
    /// now on; a page left holding nothing that is drawn is freed. Other files are read when their scene's page is
    /// made. Returns how many images were put on the new page.
    /// </summary>
    internal int Reload(IEnumerable<string> files, IEnumerable<string> wanted)
    {
        ArgumentNullException.ThrowIfNull(files);
        ArgumentNullException.ThrowIfNull(wanted);
        var placed = new SortedSet<string>(StringComparer.Ordinal);
        foreach (string file in files)
        {
            string path = Path.GetFullPath(file);
            _warned.Remove(path);
            if ((_places.ContainsKey(path) || _unreadable.Remove(path)) && File.Exists(path))
            {
                placed.Add(path);
            }
        }

        foreach (string file in wanted)
        {
            string path = Path.GetFullPath(file);
            if (!_places.ContainsKey(path) && !_unreadable.Contains(path) && File.Exists(path))
            {
                placed.Add(path);
            }
        }

        if (placed.Count == 0)
        {
            return 0;
        }

        using AtlasImages decoded = AtlasImages.Decode([.. placed]);
        foreach (string path in decoded.Unreadable)
        {
            // The content check refuses such an edit; a file broken after it was checked is drawn white.
            _log.Error($"Image {path} could not be read again; it is drawn white.");
            _unreadable.Add(path);
            _places.Remove(path);
        }

        if (AddPage(decoded, static _ => true) is null)
        {
            Changed();
        }

        FreeEmptyPages();
        return placed.Count - decoded.Unreadable.Count;
    }

    // Every page but the first (it holds the white block) that no image is drawn from any more.
    private void FreeEmptyPages()
    {
        for (int i = _pages.Count - 1; i > 0; i--)
        {
            AtlasPage page = _pages[i];
            bool used = false;
            foreach (string path in page.Paths)
            {
                if (_places.TryGetValue(path, out Place place) && ReferenceEquals(place.Page, page))
                {
                    used = true;
                    break;
                }
            }

            if (!used)
            {
                _pages.RemoveAt(i);
                _drawnLate.Remove(page);
                Raylib.UnloadTexture(page.Texture);
                Changed();
            }
        }
    }
}
