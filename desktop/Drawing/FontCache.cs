using Raylib_cs;
using SoundBoard.Platform.UI;

namespace SoundBoard.Desktop.Drawing;

/// <summary>
/// The bundled font rasterised at the pixel sizes text is drawn at, so text stays crisp at any window size
/// (a glyph scaled away from its loaded size softens). Sizes are kept until the window changes size; then the
/// set is dropped and rebuilt at the new sizes. It holds the glyphs of every text it has been shown, plus ASCII:
/// a text with a new character reloads the fonts once with that character added. Without a font file (a null
/// path) every size is the window library's built-in pixel font; the host says so in the log when it opens.
/// </summary>
public sealed class FontCache : IDisposable
{
    /// <summary>
    /// Text asked for below this size is drawn from the font at this size, scaled down: the rasteriser's glyphs
    /// outgrow the tiniest sizes (and text that small cannot be read anyway), and a window dragged small would
    /// otherwise reload the font at every size on the way.
    /// </summary>
    public const int MinPixelSize = 8;

    private const int MaxSizes = 24;
    private readonly string? _path;
    private readonly Dictionary<int, Font> _fonts = [];
    private readonly SortedSet<int> _codepoints = [];
    private int[] _codepointArray = [];

    public FontCache(string? ttfPath, IEnumerable<string> texts)
    {
        _path = ttfPath;
        for (int c = 32; c < 127; c++)
        {
            _codepoints.Add(c);
        }

        foreach (string t in texts)
        {
            AddText(t);
        }

        _codepointArray = [.. _codepoints];
    }

    public string? Path => _path;

    public int CodepointCount => _codepoints.Count;

    /// <summary>
    /// The font loaded at <paramref name="pixelSize"/> (at least <see cref="MinPixelSize"/>); the first request of
    /// a size loads it.
    /// </summary>
    public Font Get(int pixelSize)
    {
        if (_path is null)
        {
            return Raylib.GetFontDefault();
        }

        pixelSize = Math.Clamp(pixelSize, MinPixelSize, 1024);
        if (_fonts.TryGetValue(pixelSize, out Font font))
        {
            return font;
        }

        if (_fonts.Count >= MaxSizes)
        {
            Clear();
        }

        font = Raylib.LoadFontEx(_path, pixelSize, _codepointArray, _codepointArray.Length);
        _fonts[pixelSize] = font;
        return font;
    }

    /// <summary>Makes sure the glyphs of <paramref name="text"/> are loaded; reloads the fonts if some were missing.</summary>
    public void Require(string text)
    {
        bool added = false;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length)
            {
                cp = char.ConvertToUtf32(text[i], text[i + 1]);
                i++;
            }

            if (cp >= 32 && _codepoints.Add(cp))
            {
                added = true;
            }
        }

        if (added)
        {
            _codepointArray = [.. _codepoints];
            Clear();
        }
    }

    /// <summary>Drops every loaded size (the window changed size).</summary>
    public void Clear()
    {
        foreach (Font f in _fonts.Values)
        {
            Raylib.UnloadFont(f);
        }

        _fonts.Clear();
    }

    public void Dispose() => Clear();

    private void AddText(string text)
    {
        foreach (System.Text.Rune r in text.EnumerateRunes())
        {
            if (r.Value >= 32)
            {
                _codepoints.Add(r.Value);
            }
        }
    }
}
