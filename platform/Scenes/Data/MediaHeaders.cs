using System.Buffers.Binary;

namespace SoundBoard.Platform.Scenes.Data;

/// <summary>
/// Reads just enough of image and sound files to know their size and length, so the content can be checked
/// and laid out without a backend. Decoding is the backend's job.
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

    private static bool TryWavDuration(ReadOnlySpan<byte> d, out float seconds, out string problem)
    {
        seconds = 0f;
        problem = "is not a WAV file";
        if (d.Length < 12 || !d[..4].SequenceEqual("RIFF"u8) || !d.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            return false;
        }

        int byteRate = 0;
        long dataBytes = -1;
        int pos = 12;
        while (pos + 8 <= d.Length)
        {
            ReadOnlySpan<byte> id = d.Slice(pos, 4);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(d.Slice(pos + 4, 4));
            int body = pos + 8;
            if (id.SequenceEqual("fmt "u8) && body + 16 <= d.Length)
            {
                int channels = BinaryPrimitives.ReadUInt16LittleEndian(d.Slice(body + 2, 2));
                int rate = BinaryPrimitives.ReadInt32LittleEndian(d.Slice(body + 4, 4));
                byteRate = BinaryPrimitives.ReadInt32LittleEndian(d.Slice(body + 8, 4));
                if (channels == 0 || rate <= 0 || byteRate <= 0)
                {
                    problem = "has a broken format chunk";
                    return false;
                }
            }
            else if (id.SequenceEqual("data"u8))
            {
                // Streams written without knowing their length say 0 or 0xFFFFFFFF: the file's end tells.
                long available = d.Length - body;
                dataBytes = size == 0 || size > available ? available : size;
                break;
            }

            // Chunks are padded to an even length.
            pos = (int)Math.Min(int.MaxValue, body + size + (size & 1));
        }

        if (byteRate == 0 || dataBytes < 0)
        {
            problem = byteRate == 0 ? "has no format chunk" : "has no data chunk";
            return false;
        }

        seconds = (float)(dataBytes / (double)byteRate);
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
