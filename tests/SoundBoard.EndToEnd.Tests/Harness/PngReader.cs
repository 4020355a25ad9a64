/*
 * Decodes a PNG file into an RgbaImage in three stages that must run in order. Read first walks
 * the chunks, taking size and colour type from IHDR and gathering the IDAT bodies. It then
 * inflates those into filtered rows, and last undoes the filters row by row, with Paeth as one of
 * the predictors, widening pixels to four bytes.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace SoundBoard.EndToEnd;

/// <summary>
/// Reads the PNGs the tests meet (8-bit RGB or RGBA, not interlaced: the game's screenshots and ImageMagick's
/// PNG32 captures) without an imaging library.
/// </summary>
public static class PngReader
{
    public static RgbaImage Read(string path)
    {
        byte[] data = File.ReadAllBytes(path);
        if (data.Length < 8 || BinaryPrimitives.ReadUInt64BigEndian(data) != 0x89504E470D0A1A0AUL)
        {
            throw new InvalidDataException($"{path} is not a PNG.");
        }

        int width = 0;
        int height = 0;
        int colourType = 0;
        using var idat = new MemoryStream();
        int pos = 8;
        while (pos + 8 <= data.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            ReadOnlySpan<byte> body = data.AsSpan(pos + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                int depth = body[8];
                colourType = body[9];
                // Colour type 2 is RGB and 6 is RGBA. The unfiltering below relies on one byte per
                // channel and rows in plain top-to-bottom order.
                if (depth != 8 || colourType is not (2 or 6) || body[12] != 0)
                {
                    throw new InvalidDataException($"{path}: only 8-bit RGB/RGBA non-interlaced PNGs are read (depth {depth}, colour type {colourType}).");
                }
            }
            else if (type == "IDAT")
            {
                // IDAT bodies are pieces of one zlib stream and may be cut at any byte, so they
                // are joined before inflating.
                idat.Write(body);
            }
            else if (type == "IEND")
            {
                break;
            }

            // The 12 is length, type and checksum, 4 bytes each: IHDR at 8 with a 13-byte body
            // puts the next chunk at 33.
            pos += 12 + length;
        }

        int channels = colourType == 6 ? 4 : 3;
        int stride = width * channels;
        // Each row has a filter byte in front: 2x2 RGB gives a stride of 6 and 14 bytes in all.
        byte[] raw = new byte[(stride + 1) * height];
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        {
            z.ReadExactly(raw);
        }

        byte[] rgba = new byte[width * height * 4];
        // Starts as zeros, which is what the filters take as the row above the first.
        byte[] prev = new byte[stride];
        byte[] line = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            int filter = raw[y * (stride + 1)];
            Array.Copy(raw, (y * (stride + 1)) + 1, line, 0, stride);
            for (int i = 0; i < stride; i++)
            {
                // Left, above and upper left, the same channel one pixel away. The left byte is
                // already decoded because the row is rebuilt in place.
                int a = i >= channels ? line[i - channels] : 0;
                int b = prev[i];
                int c = i >= channels ? prev[i - channels] : 0;
                int add = filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"{path}: unknown PNG filter {filter}."),
                };
                // The cast wraps modulo 256, as PNG filters need: 250 + 10 gives 4.
                line[i] = (byte)(line[i] + add);
            }

            for (int x = 0; x < width; x++)
            {
                int o = ((y * width) + x) * 4;
                rgba[o] = line[x * channels];
                rgba[o + 1] = line[(x * channels) + 1];
                rgba[o + 2] = line[(x * channels) + 2];
                rgba[o + 3] = channels == 4 ? line[(x * channels) + 3] : (byte)255;
            }

            (prev, line) = (line, prev);
        }

        return new RgbaImage(width, height, rgba);
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c, with ties going to a, then b. For 10, 20 and 15
    /// the estimate is 15, so c wins.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a);
        int pb = Math.Abs(p - b);
        int pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
