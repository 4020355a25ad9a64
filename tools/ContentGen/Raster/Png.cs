/*
 * Encodes a pixel buffer as a PNG in memory and saves it in one call at the end, so a failure
 * while encoding leaves an existing file as it was. Write emits the signature, then IHDR, IDAT and
 * IEND in the order the format demands. WriteChunk frames each of them with its length and a
 * CRC-32 worked out from the shared table.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace SoundBoard.ContentGen.Raster;

/// <summary>Minimal PNG writer: 8-bit RGBA, one IDAT, Sub filter on every row.</summary>
internal static class Png
{
    private static readonly uint[] s_crcTable = Builds_crcTable();

    /// <summary>
    /// rgba holds rows from the top, four bytes per pixel and no padding. Fewer than width * height
    /// * 4 bytes throws on indexing; surplus bytes are ignored.
    /// </summary>
    public static void Write(string path, int width, int height, byte[] rgba)
    {
        using var file = new MemoryStream();
        file.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);

        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(0), width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        ihdr[8] = 8;  // bit depth
        ihdr[9] = 6;  // colour type RGBA
        WriteChunk(file, "IHDR", ihdr);

        var stride = width * 4;
        // Each row takes one extra byte in front for its filter type.
        var raw = new byte[(stride + 1) * height];
        for (var y = 0; y < height; y++)
        {
            var dst = y * (stride + 1);
            var src = y * stride;
            raw[dst] = 1; // Sub: neighbouring pixels of flat cartoon colour compress well
            for (var i = 0; i < stride; i++)
            {
                // The first pixel has no left neighbour and is stored as it is. Differences wrap
                // modulo 256: 10 after 250 is stored as 16, and the reader's wrapping addition
                // gives 10 again.
                var left = i >= 4 ? rgba[src + i - 4] : (byte)0;
                raw[dst + 1 + i] = (byte)(rgba[src + i] - left);
            }
        }
        using (var z = new MemoryStream())
        {
            // Must be disposed before z.ToArray(), because disposal writes the last compressed
            // block and the zlib checksum.
            using (var zs = new ZLibStream(z, CompressionLevel.SmallestSize, leaveOpen: true))
            {
                zs.Write(raw);
            }
            WriteChunk(file, "IDAT", z.ToArray());
        }
        WriteChunk(file, "IEND", []);
        File.WriteAllBytes(path, file.ToArray());
    }

    private static void WriteChunk(Stream s, string type, byte[] data)
    {
        Span<byte> len = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        // The CRC covers the type and the data but not the length. It starts as all ones and is
        // inverted at the end, as PNG requires.
        var crc = 0xFFFFFFFFu;
        crc = Crc(crc, typeBytes);
        crc = Crc(crc, data);
        BinaryPrimitives.WriteUInt32BigEndian(len, crc ^ 0xFFFFFFFFu);
        s.Write(len);
    }

    private static uint Crc(uint crc, byte[] data)
    {
        foreach (var b in data)
        {
            crc = s_crcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }
        return crc;
    }

    private static uint[] Builds_crcTable()
    {
        var t = new uint[256];
        for (var n = 0u; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
            {
                // One bit of the reflected CRC-32 division; eight rounds give the remainder for a
                // whole byte, so Crc needs one lookup per byte.
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }
            t[n] = c;
        }
        return t;
    }
}
