using Raylib_cs;
using SoundBoard.Desktop.Media;
using SoundBoard.Platform.UI;

namespace SoundBoard.Desktop.Drawing;

/// <summary>
/// The bundled font rasterised at the pixel sizes text is drawn at, so text stays crisp at any window size
/// (a glyph scaled away from its loaded size softens). Sizes are kept until the window changes size; then the
/// set is dropped and rebuilt at the new sizes. It holds the glyphs of every text it has been shown, plus ASCII:
/// a text with a new character reloads the fonts once with that character added. Without a font file (a null
/// path) every size is the window library's built-in pixel font; the host says so in the log when it opens.
/// </summary>
internal sealed class FontCache : IDisposable
{
    /// <summary>
    /// Text asked for below this size is drawn from the font at this size, scaled down: the rasteriser's glyphs
    /// outgrow the tiniest sizes (and text that small cannot be read anyway), and a window dragged small would
    /// otherwise reload the font at every size on the way.
    /// </summary>
    public const int MinPixelSize = 8;

    private const int MaxSizes = 24;
    private readonly string? _path;
    private readonly byte[]? _font;
    private readonly Dictionary<int, Font> _fonts = [];
    private readonly SortedSet<int> _codepoints = [];
    private int[] _codepointArray = [];

    public FontCache(string? ttfPath, IEnumerable<string> texts)
        : this(FontFile.Read(ttfPath), texts)
    {
    }

    internal FontCache(FontFile file, IEnumerable<string> texts)
    {
        ArgumentNullException.ThrowIfNull(file);
        ArgumentNullException.ThrowIfNull(texts);
        _path = file.Path;
        _font = file.Bytes;
        Problem = file.Problem;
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

    /// <summary>Why the font file is not used (text then is the built-in pixel font); null when it is used or none was named.</summary>
    public string? Problem { get; }

    public int CodepointCount => _codepoints.Count;

    /// <summary>
    /// The font loaded at <paramref name="pixelSize"/> (at least <see cref="MinPixelSize"/>); the first request of
    /// a size loads it.
    /// </summary>
    public Font Get(int pixelSize)
    {
        if (_font is null)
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

        // The very bytes the check passed: the file is not read again.
        font = Raylib.LoadFontFromMemory(".ttf", _font, pixelSize, _codepointArray, _codepointArray.Length);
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

    /// <summary>The file's bytes when the font check passes them, else null with the reason.</summary>
    public static byte[]? ReadChecked(string path, out string? problem)
    {
        try
        {
            if (new FileInfo(path).Length > TrueTypeCheck.MaxFileBytes)
            {
                problem = $"a font file larger than {TrueTypeCheck.MaxFileBytes >> 20} MiB.";
                return null;
            }

            byte[] bytes = File.ReadAllBytes(path);
            problem = TrueTypeCheck.Problem(bytes);
            return problem is null ? bytes : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"not readable ({e.Message}).";
            return null;
        }
    }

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
