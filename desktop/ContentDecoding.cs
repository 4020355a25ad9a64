using System.Buffers.Binary;
using Raylib_cs;

namespace SoundBoard.Desktop;

/// <summary>
/// Decodes every image, sound and font of the content folder once before the window opens, so a broken file
/// is reported by name and the game refuses to start instead of failing (or crashing) later.
/// </summary>
public static class ContentDecoding
{
    /// <summary>One message per file that cannot be decoded; empty when all are good.</summary>
    public static List<string> Check(string contentRoot)
    {
        // The library's own info lines would drown the one line that matters.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var errors = new List<string>();
        if (!Directory.Exists(contentRoot))
        {
            errors.Add($"The content folder {contentRoot} does not exist.");
            return errors;
        }

        var files = new List<string>(Directory.EnumerateFiles(contentRoot, "*", SearchOption.AllDirectories));
        files.Sort(StringComparer.Ordinal);
        foreach (string file in files)
        {
            string? problem = Path.GetExtension(file).ToLowerInvariant() switch
            {
                ".png" => CheckImage(file),
                ".wav" or ".ogg" => CheckSound(file),
                ".ttf" or ".otf" => CheckFont(file),
                _ => null,
            };
            if (problem is not null)
            {
                errors.Add($"{Path.GetRelativePath(contentRoot, file)}: {problem}");
            }
        }

        return errors;
    }

    private static string? CheckImage(string file)
    {
        Image image = Raylib.LoadImage(file);
        bool ok = Raylib.IsImageValid(image);
        if (ok)
        {
            Raylib.UnloadImage(image);
        }

        return ok ? null : "not a readable PNG image.";
    }

    private static string? CheckSound(string file)
    {
        Wave wave = Raylib.LoadWave(file);
        bool ok = Raylib.IsWaveValid(wave);
        if (ok)
        {
            Raylib.UnloadWave(wave);
        }

        return ok ? null : "not a readable WAV or OGG sound.";
    }

    /// <summary>
    /// The font rasteriser trusts its input; check the table directory here first so a damaged file is
    /// refused rather than read out of bounds.
    /// </summary>
    private static unsafe string? CheckFont(string file)
    {
        byte[] data = File.ReadAllBytes(file);
        if (!HasSaneTableDirectory(data))
        {
            return "not a readable TrueType font.";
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

    private static bool HasSaneTableDirectory(byte[] data)
    {
        if (data.Length < 12)
        {
            return false;
        }

        uint tag = BinaryPrimitives.ReadUInt32BigEndian(data);
        if (tag is not (0x00010000u or 0x74727565u or 0x4F54544Fu))
        {
            return false;
        }

        int tables = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(4));
        if (tables == 0 || 12 + (tables * 16) > data.Length)
        {
            return false;
        }

        bool hasHead = false;
        bool hasCmap = false;
        bool hasGlyphs = false;
        for (int i = 0; i < tables; i++)
        {
            ReadOnlySpan<byte> rec = data.AsSpan(12 + (i * 16), 16);
            uint t = BinaryPrimitives.ReadUInt32BigEndian(rec);
            long offset = BinaryPrimitives.ReadUInt32BigEndian(rec[8..]);
            long length = BinaryPrimitives.ReadUInt32BigEndian(rec[12..]);
            if (offset + length > data.Length)
            {
                return false;
            }

            hasHead |= t == 0x68656164u;
            hasCmap |= t == 0x636D6170u;
            hasGlyphs |= t is 0x676C7966u or 0x43464620u;
        }

        return hasHead && hasCmap && hasGlyphs;
    }
}
