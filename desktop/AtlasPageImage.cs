using System.Runtime.CompilerServices;
using Microsoft.Win32.SafeHandles;
using Raylib_cs;
using SoundBoard.Platform.Drawing;

namespace SoundBoard.Desktop;

/// <summary>
/// An atlas page laid out and filled in memory, not yet on the GPU: what a worker makes from decoded images, so
/// that the frame that needs the page only uploads it. Only the part of an image that is not transparent is
/// kept (with one clear pixel round it, so filtering at its edge fades exactly as the whole image would), and
/// each kept part has a 2-pixel border of the image's own pixels so filtering never picks up a neighbour.
/// </summary>
public sealed unsafe class AtlasPageImage : IDisposable
{
    internal const int WhiteSize = 8;
    private const int Border = 2;
    private const int FileMark = 0x31475042; // "BPG1"

    private AtlasPageImage(Image pixels, List<(string Path, int X, int Y, (int X, int Y, int Width, int Height) Kept)> places)
    {
        Pixels = pixels;
        Places = places;
    }

    internal Image Pixels { get; private set; }

    /// <summary>Each image (full path): where its kept part's top-left texel is on the page, and that part's rectangle in the image.</summary>
    internal IReadOnlyList<(string Path, int X, int Y, (int X, int Y, int Width, int Height) Kept)> Places { get; }

    public int Width => Pixels.Width;

    public int Height => Pixels.Height;

    /// <summary>
    /// Writes the page to an open file that <see cref="Load"/> reads back: a few hundred bytes of layout, then the
    /// raw pixels. Written unbuffered, so a write that fails (a full disk, a file-size limit) leaves nothing to
    /// flush later; it throws <see cref="IOException"/>.
    /// </summary>
    public void Save(SafeFileHandle file)
    {
        using var layout = new MemoryStream();
        using (var writer = new BinaryWriter(layout, System.Text.Encoding.UTF8, leaveOpen: true))
        {
            writer.Write(FileMark);
            writer.Write(Width);
            writer.Write(Height);
            writer.Write(Places.Count);
            foreach ((string image, int x, int y, (int kx, int ky, int kw, int kh)) in Places)
            {
                writer.Write(image);
                writer.Write(x);
                writer.Write(y);
                writer.Write(kx);
                writer.Write(ky);
                writer.Write(kw);
                writer.Write(kh);
            }
        }

        RandomAccess.Write(file, layout.GetBuffer().AsSpan(0, (int)layout.Length), 0);
        RandomAccess.Write(file, new ReadOnlySpan<byte>(Pixels.Data, Width * Height * sizeof(uint)), layout.Length);
    }

    /// <summary>Reads a page <see cref="Save"/> wrote; throws <see cref="InvalidDataException"/> for anything else.</summary>
    public static AtlasPageImage Load(SafeFileHandle handle)
    {
        long length = RandomAccess.GetLength(handle);
        if (length > int.MaxValue)
        {
            throw new InvalidDataException("The saved atlas page is too large.");
        }

        byte[] file = new byte[length];
        int read = 0;
        while (read < file.Length)
        {
            int n = RandomAccess.Read(handle, file.AsSpan(read), read);
            if (n == 0)
            {
                throw new EndOfStreamException("The saved atlas page ends early.");
            }

            read += n;
        }

        using var reader = new BinaryReader(new MemoryStream(file, writable: false));
        if (reader.ReadInt32() != FileMark)
        {
            throw new InvalidDataException("The file is not a saved atlas page.");
        }

        int width = reader.ReadInt32();
        int height = reader.ReadInt32();
        int count = reader.ReadInt32();
        if (width <= 0 || height <= 0 || (long)width * height > 8192L * 8192 || count < 0 || count > 100_000)
        {
            throw new InvalidDataException("The file holds no atlas page of a size that makes sense.");
        }

        var places = new List<(string, int, int, (int, int, int, int))>(count);
        for (int i = 0; i < count; i++)
        {
            places.Add((reader.ReadString(), reader.ReadInt32(), reader.ReadInt32(),
                (reader.ReadInt32(), reader.ReadInt32(), reader.ReadInt32(), reader.ReadInt32())));
        }

        int bytes = width * height * sizeof(uint);
        long at = reader.BaseStream.Position;
        if (file.Length - at != bytes)
        {
            throw new InvalidDataException($"The file holds {file.Length - at} bytes of pixels where {bytes} were written.");
        }

        var pixels = new Image
        {
            Data = Raylib.MemAlloc((uint)bytes),
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        file.AsSpan((int)at, bytes).CopyTo(new Span<byte>(pixels.Data, bytes));
        return new AtlasPageImage(pixels, places);
    }

    public void Dispose()
    {
        if (Pixels.Data != null)
        {
            Raylib.UnloadImage(Pixels);
            Pixels = default;
        }
    }

    /// <summary>Lays out the images and copies their kept parts onto a new page image; frees each image once copied.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static unsafe AtlasPageImage Compose(List<(string Path, Image Image)> images, bool withWhite)
    {
        // Tallest first: simple and tight enough for a few dozen images.
        var order = new List<int>(images.Count + 1);
        for (int i = 0; i < images.Count; i++)
        {
            order.Add(i);
        }

        var kept = new (int X, int Y, int Width, int Height)[images.Count];
        for (int i = 0; i < images.Count; i++)
        {
            kept[i] = KeptPart(images[i].Image);
        }

        order.Sort((a, b) => kept[b].Height.CompareTo(kept[a].Height));

        // The page is as small as what it holds: of the widths tried, the one whose packing needs the least area,
        // cut to the height it fills. A square power of two would leave most of a page empty (and resident).
        int start = withWhite ? WhiteSize + Border : 0;
        (int width, int height, (int X, int Y)[] spots) = PlaceOnSmallestPage(kept, order, start);
        // Zeroed memory from the library's allocator (freed with the image): clear pixels, without a pass to set them.
        var pixels = new Image
        {
            Data = Raylib.MemAlloc((uint)(width * height * sizeof(uint))),
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        uint* dst = (uint*)pixels.Data;
        if (withWhite)
        {
            for (int y = 0; y < WhiteSize; y++)
            {
                for (int x = 0; x < WhiteSize; x++)
                {
                    dst[(y * width) + x] = 0xFFFFFFFFu;
                }
            }
        }

        var places = new List<(string, int, int, (int, int, int, int))>(images.Count);
        for (int i = 0; i < images.Count; i++)
        {
            Image img = images[i].Image;
            (int ox, int oy) = spots[i];
            (int kx, int ky, int kw, int kh) = kept[i];
            uint* src = (uint*)img.Data;
            int w = img.Width;
            int h = img.Height;
            for (int y = -Border; y < kh + Border; y++)
            {
                int sy = Math.Clamp(ky + y, 0, h - 1);
                uint* row = dst + ((oy + y) * width) + ox;
                uint* srow = src + (sy * w);
                Buffer.MemoryCopy(srow + kx, row, (long)kw * sizeof(uint), (long)kw * sizeof(uint));
                for (int b = 1; b <= Border; b++)
                {
                    row[-b] = srow[Math.Max(kx - b, 0)];
                    row[kw - 1 + b] = srow[Math.Min(kx + kw - 1 + b, w - 1)];
                }
            }

            places.Add((Path.GetFullPath(images[i].Path), ox, oy, kept[i]));
            Raylib.UnloadImage(img);
        }

        // Every decoded image is freed: the page holds the only copy.
        images.Clear();
        return new AtlasPageImage(pixels, places);
    }

    // The part of a decoded image to pack: what is not transparent, and one clear pixel round it where there is one.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static unsafe (int X, int Y, int Width, int Height) KeptPart(Image image)
    {
        int w = image.Width;
        int h = image.Height;
        (int x, int y, int kw, int kh) = OpaqueArea.Find(new ReadOnlySpan<uint>(image.Data, w * h), w, h);
        int left = Math.Max(0, x - 1);
        int top = Math.Max(0, y - 1);
        int right = Math.Min(w, x + kw + 1);
        int bottom = Math.Min(h, y + kh + 1);
        return (left, top, right - left, bottom - top);
    }

    private static (int Width, int Height, (int X, int Y)[] Spots) PlaceOnSmallestPage((int X, int Y, int Width, int Height)[] kept, List<int> order, int start)
    {
        const int maxSize = 8192;
        (int Width, int Height, (int X, int Y)[] Spots)? best = null;
        for (int width = 128; width <= maxSize; width += 64)
        {
            if (TryPack(kept, order, width, maxSize, start, out (int X, int Y)[] spots, out int used)
                && (best is null || (long)width * used < (long)best.Value.Width * best.Value.Height))
            {
                best = (width, used, spots);
            }
        }

        return best ?? throw new InvalidOperationException($"The sprite images do not fit in one {maxSize} px texture.");
    }

    // Bottom-left on a skyline (the top edge of what is placed so far, as runs of equal height): each image, tallest
    // first, goes where its top ends lowest, then leftmost. Unlike shelves, small images fill the room beside and
    // under the big ones. start: the white block's corner, when the page has one.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool TryPack((int X, int Y, int Width, int Height)[] kept, List<int> order, int size, int maxHeight, int start, out (int X, int Y)[] spots, out int usedHeight)
    {
        spots = new (int, int)[kept.Length];
        var sky = new List<(int X, int Width, int Y)> { (0, size, 0) };
        if (start > 0)
        {
            Raise(sky, 0, start, start);
        }

        usedHeight = Math.Max(1, start);
        foreach (int i in order)
        {
            int w = kept[i].Width + (2 * Border);
            int h = kept[i].Height + (2 * Border);
            if (w > size)
            {
                return false;
            }

            int bestX = 0;
            int bestY = int.MaxValue;
            for (int r = 0; r < sky.Count && sky[r].X + w <= size; r++)
            {
                int x = sky[r].X;
                int y = 0;
                for (int t = r; t < sky.Count && sky[t].X < x + w; t++)
                {
                    y = Math.Max(y, sky[t].Y);
                }

                if (y < bestY)
                {
                    bestX = x;
                    bestY = y;
                }
            }

            if (bestY == int.MaxValue || bestY + h > maxHeight)
            {
                return false;
            }

            spots[i] = (bestX + Border, bestY + Border);
            Raise(sky, bestX, w, bestY + h);
            usedHeight = Math.Max(usedHeight, bestY + h);
        }

        return true;
    }

    // The skyline after a rectangle from x, w wide, tops out at y there.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Raise(List<(int X, int Width, int Y)> sky, int x, int w, int y)
    {
        var raised = new List<(int X, int Width, int Y)>(sky.Count + 2);
        bool placed = false;
        foreach ((int rx, int rw, int ry) in sky)
        {
            int end = rx + rw;
            if (end <= x || rx >= x + w)
            {
                if (rx >= x + w && !placed)
                {
                    raised.Add((x, w, y));
                    placed = true;
                }

                raised.Add((rx, rw, ry));
                continue;
            }

            if (rx < x)
            {
                raised.Add((rx, x - rx, ry));
            }

            if (!placed)
            {
                raised.Add((x, w, y));
                placed = true;
            }

            if (end > x + w)
            {
                raised.Add((x + w, end - (x + w), ry));
            }
        }

        if (!placed)
        {
            raised.Add((x, w, y));
        }

        sky.Clear();
        foreach ((int X, int Width, int Y) run in raised)
        {
            if (sky.Count > 0 && sky[^1].Y == run.Y)
            {
                sky[^1] = (sky[^1].X, sky[^1].Width + run.Width, run.Y);
            }
            else
            {
                sky.Add(run);
            }
        }
    }
}
