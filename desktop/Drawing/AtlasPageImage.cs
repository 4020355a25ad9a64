using System.Runtime.CompilerServices;
using Raylib_cs;
using SoundBoard.Platform.Drawing;

namespace SoundBoard.Desktop.Drawing;

/// <summary>
/// An atlas page laid out and filled in memory, not yet on the GPU: what a worker makes from decoded images, so
/// that the frame that needs the page only uploads it. Only the part of an image that is not transparent is
/// kept (with one clear pixel round it, so filtering at its edge fades exactly as the whole image would), and
/// each kept part has a 2-pixel border of the image's own pixels so filtering never picks up a neighbour.
/// </summary>
internal sealed unsafe class AtlasPageImage : IDisposable
{
    internal const int WhiteSize = 8;
    internal const int Border = 2;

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
