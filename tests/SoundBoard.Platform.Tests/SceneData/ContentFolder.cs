/*
 * Gives a test its own directory on disk and fills it with text files and with small sounds and
 * images built byte by byte. The media writers assemble a complete byte array in memory and hand
 * it to WriteBytes, while Write stores text directly; both create missing parent directories. The
 * public writers return the folder itself, so calls can be chained. Root is the only state they
 * share, and it exists from construction until Dispose deletes the tree.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using SoundBoard.Platform.UI;

namespace SoundBoard.Platform.Tests.SceneData;

/// <summary>A content folder in a temporary directory, with generated sounds and images; removed on dispose.</summary>
public sealed class ContentFolder : IDisposable
{
    public ContentFolder()
    {
        // The fresh GUID keeps tests that run at the same time out of each other's files.
        Root = Path.Combine(Path.GetTempPath(), "soundboard-content-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
    }

    public string Root { get; }

    /// <summary>
    /// An existing file is overwritten, which is how tests replace a fixture file with a faulty
    /// one. The text is stored as UTF-8 without a byte order mark.
    /// </summary>
    public ContentFolder Write(string relativePath, string text)
    {
        string path = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return this;
    }

    /// <summary>A mono 16-bit PCM WAV of silence lasting <paramref name="seconds"/>.</summary>
    public ContentFolder WriteWav(string relativePath, int sampleRate, float seconds)
    {
        // A fraction of a sample is cut off. At 8000 Hz, 0.25 seconds gives 2000 samples, 4000
        // data bytes and a file of 4044 bytes.
        int samples = (int)(sampleRate * seconds);
        int dataBytes = samples * 2;
        // New arrays are zeroed, and zero is silence in signed 16-bit PCM, so the sample area
        // needs no writing.
        var b = new byte[44 + dataBytes];
        Encoding.ASCII.GetBytes("RIFF").CopyTo(b, 0);
        // The RIFF size leaves out the first 8 bytes, the tag and the size itself: 44 + dataBytes
        // - 8.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), 36 + dataBytes);
        Encoding.ASCII.GetBytes("WAVEfmt ").CopyTo(b, 8);
        // A 16-byte format block: PCM, one channel, the sample rate, bytes per second, bytes per
        // sample frame and bits per sample. The 2 in the rate and frame fields follows from mono
        // 16-bit, so these must change together.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(22), 1);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(24), sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(28), sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(32), 2);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(34), 16);
        Encoding.ASCII.GetBytes("data").CopyTo(b, 36);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(40), dataBytes);
        return WriteBytes(relativePath, b);
    }

    /// <summary>
    /// The pages of an Ogg Vorbis stream that carry its length: the identification header (sample rate) and a
    /// last page whose position counts the samples. Page checksums are left 0; the loader does not decode.
    /// </summary>
    public ContentFolder WriteOggVorbis(string relativePath, int sampleRate, long samples)
    {
        using var s = new MemoryStream();
        // Packet type 1, the codec name, four zero version bytes, the channel count at 11, the
        // sample rate at 12 and the framing bit in the last byte.
        byte[] ident = new byte[30];
        ident[0] = 1;
        Encoding.ASCII.GetBytes("vorbis").CopyTo(ident, 1);
        ident[11] = 1;
        BinaryPrimitives.WriteInt32LittleEndian(ident.AsSpan(12), sampleRate);
        ident[29] = 1;
        // Flag 0x02 marks the first page of the stream and 0x04 the last. The length in seconds is
        // the last page's position divided by the sample rate.
        OggPage(s, 0x02, 0, ident);
        OggPage(s, 0x04, samples, new byte[10]);
        return WriteBytes(relativePath, s.ToArray());
    }

    /// <summary>
    /// Writes one page holding one packet in a single segment. The length goes into one byte, and
    /// 255 would mean that the packet continues, so packets must stay below 255 bytes; the callers
    /// pass 30 and 10.
    /// </summary>
    private static void OggPage(Stream s, byte flags, long granule, byte[] packet)
    {
        var header = new byte[27];
        Encoding.ASCII.GetBytes("OggS").CopyTo(header, 0);
        header[5] = flags;
        BinaryPrimitives.WriteInt64LittleEndian(header.AsSpan(6), granule);
        header[26] = 1;
        s.Write(header);
        s.WriteByte((byte)packet.Length);
        s.Write(packet);
    }

    /// <summary>A real RGBA PNG of the given size, all white.</summary>
    public ContentFolder WritePng(string relativePath, int width, int height)
    {
        using var file = new MemoryStream();
        file.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(0), width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        // Bit depth 8 and colour type 6, which is RGBA. The three bytes left at zero select the
        // standard compression and filtering and no interlacing.
        header[8] = 8;
        header[9] = 6;
        Chunk(file, "IHDR", header);
        using var pixels = new MemoryStream();
        // The compressor must be disposed before the pixels are read, because that writes its
        // final block and checksum; leaveOpen keeps the memory stream usable afterwards.
        using (var z = new ZLibStream(pixels, CompressionLevel.Fastest, leaveOpen: true))
        {
            // A row is one filter byte and four bytes per pixel, so a width of 3 gives 13 bytes.
            // Filling with 255 also hits the filter byte, which is then set back to 0 for no
            // filtering.
            var row = new byte[1 + (width * 4)];
            Array.Fill(row, (byte)255);
            row[0] = 0;
            for (int y = 0; y < height; y++)
            {
                z.Write(row);
            }
        }

        Chunk(file, "IDAT", pixels.ToArray());
        Chunk(file, "IEND", []);
        return WriteBytes(relativePath, file.ToArray());
    }

    public ContentFolder WriteBytes(string relativePath, byte[] bytes)
    {
        string path = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return this;
    }

    /// <summary>
    /// A directory that is already gone also raises an IOException, so disposing twice does no
    /// harm. Other exceptions, such as denied access, still reach the test.
    /// </summary>
    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
            // Left for the machine's temp cleanup.
        }
    }

    /// <summary>
    /// The length counts the data alone, whereas the checksum covers the type and the data. The end
    /// chunk has no data but still carries a length of 0 and a checksum.
    /// </summary>
    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> n = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(n, data.Length);
        s.Write(n);
        byte[] typeAndData = [.. Encoding.ASCII.GetBytes(type), .. data];
        s.Write(typeAndData);
        BinaryPrimitives.WriteUInt32BigEndian(n, Crc32(typeAndData));
        s.Write(n);
    }

    /// <summary>
    /// The bitwise CRC-32 that PNG prescribes: start with all bits set, shift right and apply the
    /// reversed polynomial whenever a 1 drops out, then invert the result.
    /// </summary>
    private static uint Crc32(byte[] data)
    {
        uint crc = 0xFFFFFFFF;
        foreach (byte b in data)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++)
            {
                crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
            }
        }

        return ~crc;
    }
}
