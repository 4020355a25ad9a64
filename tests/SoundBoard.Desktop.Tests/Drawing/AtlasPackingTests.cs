using Raylib_cs;
using SoundBoard.Desktop.Drawing;

namespace SoundBoard.Desktop.Tests.Drawing;

/// <summary>
/// Packing checked on the page it makes, with no window: every image's kept part lands whole and unchanged,
/// inside the page, with its border, clear of every other image and of the white block.
/// </summary>
public sealed unsafe class AtlasPackingTests
{
    private const int Border = AtlasPageImage.Border;

    // An image w x h whose pixels are opaque only in (ox, oy, ow, oh); each opaque pixel tells image, x and y apart.
    private static (string Path, Image Image) Made(int index, int w, int h, int ox, int oy, int ow, int oh)
    {
        var image = new Image
        {
            Data = Raylib.MemAlloc((uint)(w * h * sizeof(uint))),
            Width = w,
            Height = h,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        uint* p = (uint*)image.Data;
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                bool opaque = x >= ox && x < ox + ow && y >= oy && y < oy + oh;
                p[(y * w) + x] = opaque ? Pixel(index, x, y) : 0u;
            }
        }

        return ($"/content/sprites/image{index}.png", image);
    }

    private static uint Pixel(int index, int x, int y) => 0xFF000000u | ((uint)index << 16) | ((uint)(x & 0xFF) << 8) | (uint)(y & 0xFF);

    // Rows: images as "w x h" (fully opaque) or "w x h @ ox,oy,ow,oh" (opaque inside that rectangle), ';' apart.
    [Theory]
    [InlineData("8x8", true)]
    [InlineData("8x8", false)]
    [InlineData("64x16;16x64;32x32;1x1;100x3", true)]
    [InlineData("300x10;300x10;300x10;10x300;10x300", true)]
    [InlineData("12x12;12x12;12x12;12x12;12x12;12x12;12x12;12x12;12x12;12x12;12x12;12x12;12x12;12x12;12x12;12x12;12x12;12x12;12x12;12x12", true)]
    [InlineData("64x64@10,20,5,7;32x32@0,0,32,1;16x16@15,15,1,1;40x40@0,0,0,0", true)]
    [InlineData("2000x40;40x2000;700x700", false)]
    public void Every_image_lands_whole_inside_the_page_apart_from_the_others(string layout, bool withWhite)
    {
        var images = new List<(string Path, Image Image)>();
        var opaque = new List<(int X, int Y, int W, int H)>();
        string[] specs = layout.Split(';');
        for (int i = 0; i < specs.Length; i++)
        {
            string[] parts = specs[i].Split('@');
            string[] size = parts[0].Split('x');
            int w = int.Parse(size[0], System.Globalization.CultureInfo.InvariantCulture);
            int h = int.Parse(size[1], System.Globalization.CultureInfo.InvariantCulture);
            int[] r = parts.Length > 1 ? [.. parts[1].Split(',').Select(v => int.Parse(v, System.Globalization.CultureInfo.InvariantCulture))] : [0, 0, w, h];
            images.Add(Made(i, w, h, r[0], r[1], r[2], r[3]));
            opaque.Add((r[0], r[1], r[2], r[3]));
        }

        var sizes = images.Select(im => (im.Image.Width, im.Image.Height)).ToArray();
        using AtlasPageImage page = AtlasPageImage.Compose(images, withWhite);
        uint* px = (uint*)page.Pixels.Data;
        var taken = new List<(int X, int Y, int W, int H)>();
        if (withWhite)
        {
            for (int y = 0; y < AtlasPageImage.WhiteSize; y++)
            {
                for (int x = 0; x < AtlasPageImage.WhiteSize; x++)
                {
                    Assert.Equal(0xFFFFFFFFu, px[(y * page.Width) + x]);
                }
            }

            taken.Add((0, 0, AtlasPageImage.WhiteSize, AtlasPageImage.WhiteSize));
        }

        Assert.Equal(specs.Length, page.Places.Count);
        for (int i = 0; i < page.Places.Count; i++)
        {
            (string path, int x0, int y0, (int kx, int ky, int kw, int kh)) = page.Places[i];
            Assert.Equal($"/content/sprites/image{i}.png", path);

            // What is kept: the opaque part with one clear pixel round it, where the image has room for one.
            (int ox, int oy, int ow, int oh) = opaque[i];
            (int w, int h) = sizes[i];
            if (ow > 0 && oh > 0)
            {
                Assert.Equal((Math.Max(0, ox - 1), Math.Max(0, oy - 1)), (kx, ky));
                Assert.Equal((Math.Min(w, ox + ow + 1) - kx, Math.Min(h, oy + oh + 1) - ky), (kw, kh));
            }

            // The bordered rectangle is inside the page and overlaps nothing placed before it.
            var bordered = (X: x0 - Border, Y: y0 - Border, W: kw + (2 * Border), H: kh + (2 * Border));
            Assert.True(bordered.X >= 0 && bordered.Y >= 0 && bordered.X + bordered.W <= page.Width && bordered.Y + bordered.H <= page.Height,
                $"image {i} at {bordered} leaves the {page.Width} x {page.Height} page");
            foreach (var other in taken)
            {
                bool apart = bordered.X >= other.X + other.W || other.X >= bordered.X + bordered.W
                    || bordered.Y >= other.Y + other.H || other.Y >= bordered.Y + bordered.H;
                Assert.True(apart, $"image {i} at {bordered} overlaps {other}");
            }

            taken.Add(bordered);

            // The kept part is copied texel for texel.
            for (int y = 0; y < kh; y++)
            {
                for (int x = 0; x < kw; x++)
                {
                    int sx = kx + x;
                    int sy = ky + y;
                    bool isOpaque = sx >= ox && sx < ox + ow && sy >= oy && sy < oy + oh;
                    Assert.Equal(isOpaque ? Pixel(i, sx, sy) : 0u, px[((y0 + y) * page.Width) + x0 + x]);
                }
            }
        }

        Assert.Empty(images);
    }

    [Fact]
    public void Images_wider_than_the_largest_page_are_refused_by_name_of_the_limit()
    {
        var images = new List<(string Path, Image Image)> { Made(0, 8200, 1, 0, 0, 8200, 1) };
        InvalidOperationException e = Assert.Throws<InvalidOperationException>(() => AtlasPageImage.Compose(images, withWhite: true));
        Assert.Contains("8192", e.Message, StringComparison.Ordinal);
        Raylib.UnloadImage(images[0].Image);
    }
}
