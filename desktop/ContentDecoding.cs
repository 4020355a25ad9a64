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
        // The library's own lines would drown (or repeat vaguely) the one line per file that matters.
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        try
        {
            return CheckFiles(contentRoot);
        }
        finally
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
    }

    private static List<string> CheckFiles(string contentRoot)
    {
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
        if (file.EndsWith(".wav", StringComparison.OrdinalIgnoreCase) && WavProblem(File.ReadAllBytes(file)) is string problem)
        {
            return problem;
        }

        Wave wave = Raylib.LoadWave(file);
        bool ok = Raylib.IsWaveValid(wave);
        if (ok)
        {
            Raylib.UnloadWave(wave);
        }

        return ok ? null : "not a readable WAV or OGG sound.";
    }

    /// <summary>
    /// The decoder accepts a WAV of an encoding it cannot read and yields silence, so check the format chunk here:
    /// PCM or float samples, sane channels and sample size, a data chunk that the file really holds.
    /// </summary>
    private static string? WavProblem(byte[] data)
    {
        if (data.Length < 12 || !data.AsSpan(0, 4).SequenceEqual("RIFF"u8) || !data.AsSpan(8, 4).SequenceEqual("WAVE"u8))
        {
            return "not a WAV file (no RIFF/WAVE header).";
        }

        bool sawFormat = false;
        int pos = 12;
        while (pos + 8 <= data.Length)
        {
            ReadOnlySpan<byte> id = data.AsSpan(pos, 4);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(pos + 4));
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16 || pos + 8 + 16 > data.Length)
                {
                    return "the WAV format chunk is cut short.";
                }

                int tag = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(pos + 8));
                int channels = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(pos + 10));
                int bits = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(pos + 22));
                if (tag is not (1 or 3 or 0xFFFE))
                {
                    return $"the WAV encoding 0x{tag:X4} is not PCM or float.";
                }

                if (channels is < 1 or > 8 || bits is not (8 or 16 or 24 or 32))
                {
                    return $"the WAV format ({channels} channels, {bits} bits) is not playable.";
                }

                sawFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!sawFormat)
                {
                    return "the WAV data comes before its format.";
                }

                if (size == 0 || pos + 8 + size > data.Length)
                {
                    return "the WAV data is empty or cut short.";
                }

                return null;
            }

            pos += 8 + (int)Math.Min(size + (size & 1), int.MaxValue - 8);
        }

        return "the WAV file has no data.";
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
