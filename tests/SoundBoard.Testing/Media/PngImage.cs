/*
 * Reads PNG files for image checks in two stages. Read walks the chunks, takes the header fields
 * and joins the compressed image data, without decompressing it. The first use of Pixels, directly
 * or through the indexer and the comparison helpers, runs Decode, which inflates the data, undoes
 * the row filters and caches the RGBA result. The header of an image that Decode refuses can
 * therefore still be inspected.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using SoundBoard.Platform.UI;

namespace SoundBoard.Testing.Media;

/// <summary>
/// A PNG read without an imaging library: the header of any PNG, and the pixels of an 8-bit RGB or RGBA
/// non-interlaced one (the game's sprites and screenshots, ImageMagick's PNG32 captures) as RGBA, top row first.
/// </summary>
public sealed class PngImage
{
    private readonly string _path;
    private readonly byte[] _idat;
    /// <summary>
    /// Null until Pixels is first read. Callers receive this same array, so writing to it changes
    /// what later reads see.
    /// </summary>
    private byte[]? _pixels;

    private PngImage(string path, int width, int height, int bitDepth, int colourType, int interlace, byte[] idat)
    {
        _path = path;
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

    /// <summary>2 is RGB, 6 is RGBA.</summary>
    public int ColourType { get; }

    public int Interlace { get; }

    /// <summary>The pixels as RGBA bytes (RGB gets an opaque alpha), decoded on first use.</summary>
    public byte[] Pixels => _pixels ??= Decode();

    public (byte R, byte G, byte B, byte A) this[int x, int y]
    {
        get
        {
            byte[] pixels = Pixels;
            // Four bytes per pixel, row after row: in an image 10 wide, (3, 2) starts at byte (2 *
            // 10 + 3) * 4 = 92.
            int i = ((y * Width) + x) * 4;
            return (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
        }
    }

    /// <summary>Reads the header and the compressed image data; anything but a well-formed PNG is rejected.</summary>
    public static PngImage Read(string path)
    {
        byte[] data = File.ReadAllBytes(path);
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
        // The signature takes 8 bytes and the IHDR chunk 25 (length 4, type 4, data 13, CRC 4), so
        // the next chunk starts at 33.
        int pos = 33;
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
                // An encoder may split one zlib stream over several IDAT chunks at any byte, so
                // the pieces are joined in file order before anything is inflated.
                idat.Write(data, pos + 8, length);
            }
            else if (type == "IEND")
            {
                break;
            }

            // Length, type and CRC take 12 bytes besides the data; chunks of other types are
            // stepped over this way.
            pos += 12 + length;
        }

        // IHDR data: width at 0, height at 4, bit depth at 8, colour type at 9, interlace at 12.
        // Bytes 10 and 11, the compression and filter methods, are not kept.
        ReadOnlySpan<byte> ihdr = data.AsSpan(16, 13);
        return new PngImage(
            path,
            BinaryPrimitives.ReadInt32BigEndian(ihdr),
            BinaryPrimitives.ReadInt32BigEndian(ihdr[4..]),
            ihdr[8],
            ihdr[9],
            ihdr[12],
            idat.ToArray());
    }

    /// <summary>
    /// Alpha is ignored, and the tolerance is inclusive: by default (8, 8, 8) is black and (9, 0,
    /// 0) is not.
    /// </summary>
    public bool IsBlack(int x, int y, int tolerance = 8)
    {
        (byte r, byte g, byte b, _) = this[x, y];
        return r <= tolerance && g <= tolerance && b <= tolerance;
    }

    /// <summary>The smallest rectangle holding every pixel that is not black: the letterboxed view.</summary>
    public (int X, int Y, int Width, int Height) NonBlackBounds()
    {
        // The bounds start inside out so that the first hit sets all four; maxX still at -1
        // afterwards means every pixel was black.
        int minX = Width;
        int minY = Height;
        int maxX = -1;
        int maxY = -1;
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                if (!IsBlack(x, y))
                {
                    minX = Math.Min(minX, x);
                    maxX = Math.Max(maxX, x);
                    minY = Math.Min(minY, y);
                    maxY = Math.Max(maxY, y);
                }
            }
        }

        // Both edges are inclusive, hence the + 1: columns 2 to 5 give a width of 4.
        return maxX < 0 ? (0, 0, 0, 0) : (minX, minY, maxX - minX + 1, maxY - minY + 1);
    }

    /// <summary>Pixels whose colour differs by more than the tolerance in any channel.</summary>
    public static int CountDifferent(PngImage a, PngImage b, int tolerance = 16)
    {
        if (a.Width != b.Width || a.Height != b.Height)
        {
            throw new ArgumentException($"Sizes differ: {a.Width}x{a.Height} and {b.Width}x{b.Height}.");
        }

        byte[] pa = a.Pixels;
        byte[] pb = b.Pixels;
        int n = 0;
        for (int i = 0; i < pa.Length; i += 4)
        {
            // Alpha is not compared. With the default tolerance a channel difference of 16 passes
            // and 17 counts the pixel, once however many channels differ.
            if (Math.Abs(pa[i] - pb[i]) > tolerance || Math.Abs(pa[i + 1] - pb[i + 1]) > tolerance
                || Math.Abs(pa[i + 2] - pb[i + 2]) > tolerance)
            {
                n++;
            }
        }

        return n;
    }

    private byte[] Decode()
    {
        // The code below relies on one byte per sample, three or four samples per pixel and rows
        // stored in a single pass.
        if (BitDepth != 8 || ColourType is not (2 or 6) || Interlace != 0)
        {
            throw new InvalidDataException($"{_path}: only 8-bit RGB/RGBA non-interlaced images are decoded (depth {BitDepth}, colour type {ColourType}, interlace {Interlace}).");
        }

        int channels = ColourType == 6 ? 4 : 3;
        int stride = Width * channels;
        // Each row is preceded by one filter byte: an RGB image 2 wide and 3 high has a stride of
        // 6 and inflates to 21 bytes. ReadExactly throws if the stream holds fewer.
        byte[] raw = new byte[(stride + 1) * Height];
        using (var z = new ZLibStream(new MemoryStream(_idat), CompressionMode.Decompress))
        {
            z.ReadExactly(raw);
        }

        byte[] rgba = new byte[Width * Height * 4];
        // PNG filters treat the row above the first as zeros, which a new array provides.
        byte[] prev = new byte[stride];
        byte[] line = new byte[stride];
        for (int y = 0; y < Height; y++)
        {
            int filter = raw[y * (stride + 1)];
            Array.Copy(raw, (y * (stride + 1)) + 1, line, 0, stride);
            for (int i = 0; i < stride; i++)
            {
                // The neighbours are the same channel of the pixel to the left (a), above (b) and
                // above left (c), with 0 outside the image. They must already be unfiltered, so
                // bytes go left to right and rows top to bottom.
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
                    _ => throw new InvalidDataException($"{_path}: unknown PNG filter {filter} in row {y}."),
                };
                // The sum wraps modulo 256, as the filters require: 250 + 10 gives 4. The average
                // above is taken in int, so 200 and 100 give 150 without wrapping first.
                line[i] = (byte)(line[i] + add);
            }

            for (int x = 0; x < Width; x++)
            {
                int o = ((y * Width) + x) * 4;
                rgba[o] = line[x * channels];
                rgba[o + 1] = line[(x * channels) + 1];
                rgba[o + 2] = line[(x * channels) + 2];
                rgba[o + 3] = channels == 4 ? line[(x * channels) + 3] : (byte)255;
            }

            (prev, line) = (line, prev);
        }

        return rgba;
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. That order is part
    /// of the PNG format, and changing it would corrupt the rest of the image. For a = 10, b = 20,
    /// c = 12 the estimate is 18, the distances are 8, 2 and 6, and b is returned.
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
