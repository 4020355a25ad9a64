using System.Buffers.Binary;

namespace SoundBoard.Platform.Scenes.Data;

/// <summary>
/// The one reader of the content's image, sound and font files: it checks each file's headers (everything the
/// backend's decoders would trip over) and reads the image sizes and sound lengths, so the content can be checked
/// and laid out without a backend. Decoding the files that pass is the backend's job.
/// </summary>
internal static class MediaHeaders
{
    private static ReadOnlySpan<byte> PngSignature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>Width and height from the PNG header, or an explanation of why it is not a PNG.</summary>
    public static bool TryReadPngSize(string path, out int width, out int height, out string problem)
    {
        width = height = 0;
        Span<byte> head = stackalloc byte[24];
        if (!TryReadStart(path, head, out problem))
        {
            return false;
        }

        if (!head[..8].SequenceEqual(PngSignature) || !head.Slice(12, 4).SequenceEqual("IHDR"u8))
        {
            problem = "is not a PNG image";
            return false;
        }

        width = BinaryPrimitives.ReadInt32BigEndian(head.Slice(16, 4));
        height = BinaryPrimitives.ReadInt32BigEndian(head.Slice(20, 4));
        if (width <= 0 || height <= 0)
        {
            problem = $"has an impossible size {width} x {height}";
            return false;
        }

        return true;
    }

    /// <summary>Length in seconds of a WAV (RIFF) or Ogg (Vorbis or Opus) file.</summary>
    public static bool TryReadDuration(string path, out float seconds, out string problem)
    {
        seconds = 0f;
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"cannot be read: {e.Message}";
            return false;
        }

        return path.EndsWith(".ogg", StringComparison.OrdinalIgnoreCase)
            ? TryOggDuration(data, out seconds, out problem)
            : TryWavDuration(data, out seconds, out problem);
    }

    /// <summary>
    /// The one check of a WAV file, shared by the content check and the game: a RIFF/WAVE file with a format chunk
    /// of PCM or float samples the decoder can play, before a data chunk that the file really holds. The decoder
    /// takes an encoding it cannot read for silence, and a data chunk of size 0 for no sound at all.
    /// </summary>
    private static bool TryWavDuration(ReadOnlySpan<byte> d, out float seconds, out string problem)
    {
        seconds = 0f;
        if (d.Length < 12 || !d[..4].SequenceEqual("RIFF"u8) || !d.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            problem = "is not a WAV file";
            return false;
        }

        int byteRate = 0;
        long pos = 12;
        while (pos + 8 <= d.Length)
        {
            int at = (int)pos;
            ReadOnlySpan<byte> id = d.Slice(at, 4);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(d.Slice(at + 4, 4));
            int body = at + 8;
            if (id.SequenceEqual("fmt "u8))
            {
                if (!TryWavFormat(d, body, size, out byteRate, out problem))
                {
                    return false;
                }
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (byteRate == 0)
                {
                    problem = "the WAV data comes before its format";
                    return false;
                }

                // A stream written without knowing its length says 0xFFFFFFFF: the file's end tells.
                long available = d.Length - body;
                long dataBytes = size == uint.MaxValue ? available : size;
                if (dataBytes == 0 || dataBytes > available)
                {
                    problem = "the WAV data is empty or cut short";
                    return false;
                }

                seconds = (float)(dataBytes / (double)byteRate);
                problem = "";
                return true;
            }

            // Chunks are padded to an even length.
            pos = body + size + (size & 1);
        }

        problem = byteRate == 0 ? "has no format chunk" : "has no data chunk";
        return false;
    }

    private static bool TryWavFormat(ReadOnlySpan<byte> d, int body, long size, out int byteRate, out string problem)
    {
        byteRate = 0;
        if (size < 16 || body + 16 > d.Length)
        {
            problem = "the WAV format chunk is cut short";
            return false;
        }

        int tag = BinaryPrimitives.ReadUInt16LittleEndian(d.Slice(body, 2));
        int channels = BinaryPrimitives.ReadUInt16LittleEndian(d.Slice(body + 2, 2));
        int rate = BinaryPrimitives.ReadInt32LittleEndian(d.Slice(body + 4, 4));
        int bytesPerSecond = BinaryPrimitives.ReadInt32LittleEndian(d.Slice(body + 8, 4));
        int bits = BinaryPrimitives.ReadUInt16LittleEndian(d.Slice(body + 14, 2));
        if (tag is not (1 or 3 or 0xFFFE))
        {
            problem = $"the WAV encoding 0x{tag:X4} is not PCM or float";
            return false;
        }

        if (channels is < 1 or > 8 || bits is not (8 or 16 or 24 or 32))
        {
            problem = $"the WAV format ({channels} channels, {bits} bits) is not playable";
            return false;
        }

        if (rate <= 0 || bytesPerSecond <= 0)
        {
            problem = "has a broken format chunk";
            return false;
        }

        byteRate = bytesPerSecond;
        problem = "";
        return true;
    }

    private static bool TryOggDuration(ReadOnlySpan<byte> d, out float seconds, out string problem)
    {
        seconds = 0f;
        problem = "is not an Ogg Vorbis or Opus file";
        if (d.Length < 28 || !d[..4].SequenceEqual("OggS"u8))
        {
            return false;
        }

        int segments = d[26];
        int packet = 27 + segments;
        if (packet + 19 > d.Length)
        {
            return false;
        }

        double rate;
        long preSkip = 0;
        if (d[packet] == 1 && d.Slice(packet + 1, 6).SequenceEqual("vorbis"u8))
        {
            rate = BinaryPrimitives.ReadUInt32LittleEndian(d.Slice(packet + 12, 4));
        }
        else if (d.Slice(packet, 8).SequenceEqual("OpusHead"u8))
        {
            // Opus positions count 48 kHz samples whatever the input rate.
            rate = 48000;
            preSkip = BinaryPrimitives.ReadUInt16LittleEndian(d.Slice(packet + 10, 2));
        }
        else
        {
            return false;
        }

        if (rate <= 0)
        {
            problem = "has a sample rate of 0";
            return false;
        }

        // The last page's granule position is the number of samples in the stream.
        for (int i = d.Length - 27; i >= 0; i--)
        {
            if (d[i] == (byte)'O' && d.Slice(i, 4).SequenceEqual("OggS"u8))
            {
                long granule = BinaryPrimitives.ReadInt64LittleEndian(d.Slice(i + 6, 8));
                if (granule < 0)
                {
                    continue;
                }

                seconds = (float)(Math.Max(0, granule - preSkip) / rate);
                problem = "";
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// A TrueType or OpenType font whose table directory stays inside the file and holds the tables text needs.
    /// The font rasteriser trusts its input, so a damaged file is refused here rather than read out of bounds.
    /// </summary>
    public static bool TryCheckFont(string path, out string problem)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"cannot be read: {e.Message}";
            return false;
        }

        problem = HasSaneTableDirectory(data) ? "" : "is not a readable TrueType font";
        return problem.Length == 0;
    }

    private static bool HasSaneTableDirectory(ReadOnlySpan<byte> data)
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

        int tables = BinaryPrimitives.ReadUInt16BigEndian(data[4..]);
        if (tables == 0 || 12 + (tables * 16) > data.Length)
        {
            return false;
        }

        bool hasHead = false;
        bool hasCmap = false;
        bool hasGlyphs = false;
        for (int i = 0; i < tables; i++)
        {
            ReadOnlySpan<byte> rec = data.Slice(12 + (i * 16), 16);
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

    private static bool TryReadStart(string path, Span<byte> buffer, out string problem)
    {
        try
        {
            using FileStream f = File.OpenRead(path);
            int read = f.ReadAtLeast(buffer, buffer.Length, throwOnEndOfStream: false);
            if (read < buffer.Length)
            {
                problem = "is too short to be a PNG image";
                return false;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"cannot be read: {e.Message}";
            return false;
        }

        problem = "";
        return true;
    }
}
