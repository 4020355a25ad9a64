using SoundBoard.Platform.Drawing;

namespace SoundBoard.Platform.Tests;

public sealed class OpaqueAreaTests
{
    private const uint Clear = 0x00FFFFFFu;
    private const uint Faint = 0x01000000u;

    // An image of clear pixels with the listed ones not clear.
    private static uint[] Image(int width, int height, params (int X, int Y)[] marked)
    {
        uint[] pixels = Enumerable.Repeat(Clear, width * height).ToArray();
        foreach ((int x, int y) in marked)
        {
            pixels[(y * width) + x] = Faint;
        }

        return pixels;
    }

    [Theory]
    [InlineData(3, 2, 3, 2, 1, 1)]     // one pixel inside
    [InlineData(0, 0, 0, 0, 1, 1)]     // the corner
    [InlineData(9, 7, 9, 7, 1, 1)]     // the far corner
    [InlineData(1, 6, 8, 2, 8, 5)]     // two opposite corners of a box: it spans both
    public void The_kept_part_is_the_smallest_box_round_every_pixel_that_is_not_clear(int ax, int ay, int bx, int by, int width, int height)
    {
        uint[] pixels = Image(10, 8, (ax, ay), (bx, by));

        (int x, int y, int w, int h) = OpaqueArea.Find(pixels, 10, 8);

        Assert.Equal((Math.Min(ax, bx), Math.Min(ay, by), width, height), (x, y, w, h));
    }

    [Fact]
    public void A_clear_image_keeps_one_pixel_and_a_short_buffer_is_refused()
    {
        Assert.Equal((0, 0, 1, 1), OpaqueArea.Find(Image(4, 4), 4, 4));
        Assert.Throws<ArgumentException>(() => OpaqueArea.Find(new uint[15], 4, 4));
    }

    [Theory]
    // The whole image as the sprite: the kept box, at its place across the sprite.
    [InlineData(0, 0, 100, 50, 20, 10, 60, 30, 20, 10, 60, 30, 0.2f, 0.2f, 0.8f, 0.8f)]
    // A sheet cell that overlaps the kept box on its left and bottom.
    [InlineData(50, 20, 50, 30, 20, 10, 60, 30, 50, 20, 30, 20, 0f, 0f, 0.6f, 2f / 3f)]
    // A cell inside the kept box keeps all of itself.
    [InlineData(30, 15, 10, 10, 20, 10, 60, 30, 30, 15, 10, 10, 0f, 0f, 1f, 1f)]
    public void A_sprite_keeps_what_its_rectangle_holds_of_the_kept_box(
        int sx, int sy, int sw, int sh, int kx, int ky, int kw, int kh,
        int px, int py, int pw, int ph, float left, float top, float right, float bottom)
    {
        SpritePiece piece = OpaqueArea.Cut((sx, sy, sw, sh), (kx, ky, kw, kh));

        Assert.Equal((px, py, pw, ph), (piece.X, piece.Y, piece.Width, piece.Height));
        Assert.Equal(left, piece.Left, 5);
        Assert.Equal(top, piece.Top, 5);
        Assert.Equal(right, piece.Right, 5);
        Assert.Equal(bottom, piece.Bottom, 5);
    }

    [Fact]
    public void A_sprite_beside_the_kept_box_keeps_nothing()
    {
        Assert.True(OpaqueArea.Cut((0, 0, 10, 10), (10, 0, 5, 5)).IsEmpty);
        Assert.True(OpaqueArea.Cut((0, 0, 0, 10), (0, 0, 5, 5)).IsEmpty);
    }
}
