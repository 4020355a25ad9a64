/*
 * Reads a PNG in two stages. Read checks the signature, walks the chunks and keeps the header
 * values with the joined, still compressed image data; DecodeRgba later inflates that data and
 * undoes the row filters. The header of an image in another pixel format can therefore still be
 * inspected, and only decoding it throws.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace SoundBoard.App.Tests.Content;

/// <summary>
/// The header of a PNG and, for 8-bit RGBA non-interlaced images, its pixels; enough to check the
/// game's sprites without an imaging library.
/// </summary>
public sealed class PngFile
{
    private readonly byte[] _idat;

    private PngFile(int width, int height, int bitDepth, int colourType, int interlace, byte[] idat)
    {
        Width = width;
        Height = height;
        BitDepth = bitDepth;
        ColourType = colourType;
        Interlace = interlace;
        _idat = idat;
    }

    public int Width { get; }

    public int Height { get; }

    public int BitDepth { get; }

    /// <summary>6 is RGBA.</summary>
    public int ColourType { get; }

    public int Interlace { get; }

    public static PngFile Read(string path)
    {
        byte[] data = File.ReadAllBytes(path);
        // The length is tested first because reading eight bytes from a shorter array would throw
        // a different exception.
        if (data.Length < 8 || BinaryPrimitives.ReadUInt64BigEndian(data) != 0x89504E470D0A1A0AUL)
        {
            throw new InvalidDataException($"{path} is not a PNG.");
        }

        // The first chunk must be IHDR.
        if (data.Length < 33 || Encoding.ASCII.GetString(data, 12, 4) != "IHDR")
        {
            throw new InvalidDataException($"{path} does not start with an IHDR chunk.");
        }

        using var idat = new MemoryStream();
        int pos = 33;
        // A chunk takes 12 bytes besides its data: length, type and checksum. One compressed
        // stream may be split over several IDAT chunks, so their data is joined in file order;
        // other chunks are stepped over.
        while (pos + 12 <= data.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            string type = Encoding.ASCII.GetString(data, pos + 4, 4);
            if (length < 0 || pos + 12 + length > data.Length)
            {
                throw new InvalidDataException($"{path}: chunk '{type}' runs past the end of the file.");
            }

            if (type == "IDAT")
            {
                idat.Write(data, pos + 8, length);
            }
            else if (type == "IEND")
            {
                break;
            }

            pos += 12 + length;
        }

        ReadOnlySpan<byte> ihdr = data.AsSpan(16, 13);
        return new PngFile(
            BinaryPrimitives.ReadInt32BigEndian(ihdr),
            BinaryPrimitives.ReadInt32BigEndian(ihdr[4..]),
            ihdr[8],
            ihdr[9],
            ihdr[12],
            idat.ToArray());
    }

    /// <summary>Decodes the image to RGBA bytes, row by row from the top.</summary>
    public byte[] DecodeRgba()
    {
        if (BitDepth != 8 || ColourType != 6 || Interlace != 0)
        {
            throw new InvalidDataException($"Only 8-bit RGBA non-interlaced images are decoded (depth {BitDepth}, colour type {ColourType}, interlace {Interlace}).");
        }

        int stride = Width * 4;
        // Each row is stored with one filter byte in front. A 2 by 3 image has a stride of 8, so
        // raw holds 9 * 3 = 27 bytes and pixels 24.
        byte[] raw = new byte[(stride + 1) * Height];
        using (var z = new ZLibStream(new MemoryStream(_idat), CompressionMode.Decompress))
        {
            z.ReadExactly(raw);
        }

        byte[] pixels = new byte[stride * Height];
        for (int y = 0; y < Height; y++)
        {
            int filter = raw[y * (stride + 1)];
            int src = (y * (stride + 1)) + 1;
            int dst = y * stride;
            for (int i = 0; i < stride; i++)
            {
                // The neighbours are the same channel of the pixel to the left (a), above (b) and
                // above left (c), with 0 outside the image. They come from pixels, not raw,
                // because filters refer to decoded values; rows must therefore be decoded from the
                // top and bytes from the left.
                int a = i >= 4 ? pixels[dst + i - 4] : 0;
                int b = y > 0 ? pixels[dst - stride + i] : 0;
                int c = i >= 4 && y > 0 ? pixels[dst - stride + i - 4] : 0;
                int add = filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"Unknown PNG filter {filter} in row {y}."),
                };
                // The sum is kept modulo 256, as the filters require: 250 + 10 is stored as 4.
                pixels[dst + i] = (byte)(raw[src + i] + add);
            }
        }

        return pixels;
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For a = 10, b = 20,
    /// c = 15 the estimate is 15, the distances are 5, 5 and 0, and c is returned.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a);
        int pb = Math.Abs(p - b);
        int pc = Math.Abs(p - c);
        if (pa <= pb && pa <= pc)
        {
            return a;
        }

        return pb <= pc ? b : c;
    }
}
