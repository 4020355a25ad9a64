/*
 * Turns a block of RGBA bytes into a complete PNG in memory. Encode checks the sizes, writes
 * signature and header, then filters and compresses the rows into a second buffer, since a chunk's
 * length precedes its data. WriteChunk frames each part and ends it with a checksum from a table
 * built once.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace SoundBoard.Platform.Drawing;

/// <summary>
/// Writes 8-bit RGBA pixels as a PNG: one IDAT, the Sub filter on every row (flat cartoon colour compresses
/// well with it), rows top first.
/// </summary>
internal static class PngEncoder
{
    private static readonly uint[] s_crcTable = CrcTable();

    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba, CompressionLevel level = CompressionLevel.Fastest)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        int stride = width * 4;
        if (rgba.Length != (long)stride * height)
        {
            throw new ArgumentException($"{width} x {height} RGBA pixels are {(long)stride * height} bytes, not {rgba.Length}.", nameof(rgba));
        }

        using var file = new MemoryStream();
        file.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        byte[] header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(0), width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        // Eight bits per channel, colour type 6 (RGBA); the three bytes left at zero mean deflate,
        // standard filtering and no interlacing.
        header[8] = 8;
        header[9] = 6;
        WriteChunk(file, "IHDR"u8, header);

        byte[] row = new byte[stride + 1];
        row[0] = 1;
        using var pixels = new MemoryStream();
        // Disposing the compressor writes its last block and checksum, so this scope must end
        // before the buffer is read.
        using (var z = new ZLibStream(pixels, level, leaveOpen: true))
        {
            for (int y = 0; y < height; y++)
            {
                ReadOnlySpan<byte> src = rgba.Slice(y * stride, stride);
                for (int i = 0; i < stride; i++)
                {
                    // Stores the difference from the same channel one pixel left, modulo 256: 10
                    // after 250 gives 16. The first pixel has no left neighbour and subtracts 0.
                    row[1 + i] = (byte)(src[i] - (i >= 4 ? src[i - 4] : 0));
                }

                z.Write(row);
            }
        }

        WriteChunk(file, "IDAT"u8, pixels.ToArray());
        WriteChunk(file, "IEND"u8, []);
        return file.ToArray();
    }

    private static void WriteChunk(Stream s, ReadOnlySpan<byte> type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        s.Write(word);
        s.Write(type);
        s.Write(data);
        // The checksum runs on from type into data and leaves out the length.
        uint crc = Crc(Crc(0xFFFFFFFFu, type), data);
        BinaryPrimitives.WriteUInt32BigEndian(word, crc ^ 0xFFFFFFFFu);
        s.Write(word);
    }

    private static uint Crc(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (byte b in data)
        {
            crc = s_crcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }

        return crc;
    }

    private static uint[] CrcTable()
    {
        uint[] t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++)
            {
                // Entry 128 shifts down to 1 in seven steps, and the eighth makes it 0xEDB88320.
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }

            t[n] = c;
        }

        return t;
    }
}
