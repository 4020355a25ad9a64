using Raylib_cs;
using SoundBoard.Desktop.Drawing;
using SoundBoard.Desktop.Host;
using SoundBoard.Platform.Audio;
using SoundBoard.Platform.Drawing;
using SoundBoard.Platform.Scenes;

namespace SoundBoard.Desktop.Media;

/// <summary>
/// Decodes every image, sound and font of the loaded content once before the game starts (its window is still
/// hidden), so a file whose headers pass the content check but whose body is broken is reported by name and the
/// game refuses to start instead of failing (or crashing) later. The headers are the content check's: only the files it accepted
/// come here.
/// </summary>
internal static class ContentDecoding
{
    private const string ImageProblem = "not a readable PNG image.";

    /// <summary>One message per file that cannot be decoded; empty when all are good.</summary>
    public static List<string> Check(Content content) => Check(content, unreadableImages: null);

    /// <summary>
    /// As <see cref="Check(Content)"/>, with the images decoded elsewhere (for the atlas): of them only those
    /// <paramref name="unreadableImages"/> gives (full paths) failed, so none is decoded again. It is asked last,
    /// once the sounds and fonts are decoded, so a decoding of the images going on beside has that long to finish.
    /// Null decodes the images here.
    /// </summary>
    public static List<string> Check(Content content, Func<IReadOnlyCollection<string>>? unreadableImages)
    {
        ArgumentNullException.ThrowIfNull(content);

        // The library's own lines would drown (or repeat vaguely) the one line per file that matters.
        using (LibraryLogLevel.Quiet(TraceLogLevel.None))
        {
            return CheckFiles(content, unreadableImages);
        }
    }

    private static List<string> CheckFiles(Content content, Func<IReadOnlyCollection<string>>? unreadableImages)
    {
        var problems = new List<(string Path, string Problem)>();
        foreach (AudioClip clip in content.Clips.Values)
        {
            if (clip.Path is string path && DecodeSound(path) is string problem)
            {
                problems.Add((path, problem));
            }
        }

        foreach (string path in content.Fonts.Values)
        {
            if (DecodeFont(path) is string problem)
            {
                problems.Add((path, problem));
            }
        }

        HashSet<string>? unreadable = unreadableImages?.Invoke().Select(Path.GetFullPath).ToHashSet(StringComparer.Ordinal);
        foreach (Sprite sprite in content.Sprites.Values)
        {
            if (sprite.TexturePath is not string path)
            {
                continue;
            }

            if (unreadable is null ? DecodeImage(path) is not null : unreadable.Contains(Path.GetFullPath(path)))
            {
                problems.Add((path, ImageProblem));
            }
        }

        // In the files' order, whichever was decoded first.
        problems.Sort(static (a, b) => string.CompareOrdinal(a.Path, b.Path));
        var errors = new List<string>(problems.Count);
        foreach ((string path, string problem) in problems)
        {
            errors.Add($"{Path.GetRelativePath(content.Root ?? "", path)}: {problem}");
        }

        return errors;
    }

    private static string? DecodeImage(string file)
    {
        Image image = Raylib.LoadImage(file);
        bool ok = Raylib.IsImageValid(image);
        if (ok)
        {
            Raylib.UnloadImage(image);
        }

        return ok ? null : ImageProblem;
    }

    /// <summary>Whether the file is decoded by <see cref="OggSound"/> (by its name, as the window library tells).</summary>
    public static bool IsOgg(string path) => Path.GetExtension(path).Equals(".ogg", StringComparison.OrdinalIgnoreCase);

    private static string? DecodeSound(string file)
    {
        if (IsOgg(file))
        {
            return OggSound.Decode(file, out string? problem) is null ? problem : null;
        }

        Wave wave = Raylib.LoadWave(file);
        bool ok = Raylib.IsWaveValid(wave);
        if (ok)
        {
            Raylib.UnloadWave(wave);
        }

        return ok ? null : "not a readable WAV or OGG sound.";
    }

    private static unsafe string? DecodeFont(string file)
    {
        // The font reader is handed only what the font check passed, as the game's font cache does.
        if (FontCache.ReadChecked(file, out string? problem) is not byte[] data)
        {
            return problem;
        }

        fixed (byte* p = data)
        {
            GlyphInfo* glyphs = Raylib.LoadFontData(p, data.Length, 16, null, 95, FontType.Default);
            if (glyphs == null)
            {
                return "not a readable TrueType font.";
            }

            Raylib.UnloadFontData(glyphs, 95);
        }

        return null;
    }
}
