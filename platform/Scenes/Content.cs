using SoundBoard.Platform.Audio;
using SoundBoard.Platform.Drawing;
using SoundBoard.Platform.Objects;

namespace SoundBoard.Platform.Scenes;

/// <summary>
/// The game's content folder: templates, sprites, clips and fonts by content-relative name. Names are checked
/// to stay inside the folder; nothing outside it is ever opened.
/// </summary>
internal sealed class Content
{
    private readonly Dictionary<string, SceneObject> _templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _fonts = new(StringComparer.Ordinal);
    private readonly HashSet<string> _texts = new(StringComparer.Ordinal);

    public Content(string? root)
    {
        Root = root is null ? null : Path.GetFullPath(root);
    }

    /// <summary>Full path of the content folder; null for a world without files.</summary>
    public string? Root { get; }

    public IReadOnlyDictionary<string, SceneObject> Templates => _templates;

    public IReadOnlyDictionary<string, Sprite> Sprites => _sprites;

    public IReadOnlyDictionary<string, AudioClip> Clips => _clips;

    /// <summary>Full paths of the font files by content-relative file name ("fonts/DejaVuSans-Bold.ttf").</summary>
    public IReadOnlyDictionary<string, string> Fonts => _fonts;

    /// <summary>Every text of the scene and template files, so a backend can load their glyphs before the first frame.</summary>
    public IReadOnlyCollection<string> Texts => _texts;

    /// <summary>
    /// Maps a content-relative name ("sprites/button") plus an extension to a full path inside the folder,
    /// or null for a name that is rooted, climbs out with "..", or holds characters that files may not.
    /// </summary>
    public string? ResolvePath(string name, string extension)
    {
        if (Root is null || !IsSafeName(name))
        {
            return null;
        }

        string full = Path.GetFullPath(Path.Combine(Root, name + extension));
        string rootWithSep = Root.EndsWith(Path.DirectorySeparatorChar) ? Root : Root + Path.DirectorySeparatorChar;
        return full.StartsWith(rootWithSep, StringComparison.Ordinal) ? full : null;
    }

    public static bool IsSafeName(string name)
    {
        if (string.IsNullOrWhiteSpace(name) || Path.IsPathRooted(name) || name.Contains('\\') || name.Contains(':'))
        {
            return false;
        }

        foreach (string part in name.Split('/'))
        {
            if (part.Length == 0 || part == "." || part == "..")
            {
                return false;
            }
        }

        return name.IndexOfAny(Path.GetInvalidPathChars()) < 0;
    }

    public void AddTemplate(string name, SceneObject template)
    {
        template.IsTemplate = true;
        _templates[name] = template;
    }

    public void AddSprite(Sprite sprite) => _sprites[sprite.Name] = sprite;

    public void AddClip(AudioClip clip) => _clips[clip.Name] = clip;

    public void AddFont(string file, string path) => _fonts[file] = path;

    public void AddText(string text) => _texts.Add(text);

    public SceneObject? GetTemplate(string name) => _templates.GetValueOrDefault(name);

    public Sprite? GetSprite(string name) => _sprites.GetValueOrDefault(name);

    public AudioClip? GetClip(string name) => _clips.GetValueOrDefault(name);
}
