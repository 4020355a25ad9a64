/*
 * Loads the sprite PNGs, the font and its licence from disk and checks their format, transparency
 * and colour. Characters supplies the board and look pairs to both data methods, so the sprite
 * list and the character cases cover the same grid; CharacterName turns a pair into a file name
 * and Load reads it. The pixel tests walk the decoded bytes four to a pixel, alpha last. Sprites
 * come from RepoPaths.Content, but the font from RepoPaths.AppContent.
 */
using System.Buffers.Binary;
using SoundBoard.Platform.Scenes;
using SoundBoard.Testing;
using SoundBoard.Testing.Media;

namespace SoundBoard.App.Tests.Content;

/// <summary>The committed sprites and font the game loads.</summary>
public class SpriteAndFontContentTests
{
    public static TheoryData<string> AllSprites()
    {
        // The 14 fixed names, 5 effect icons and 20 characters make 39 cases; a sprite that is not
        // listed here gets no format check.
        var data = new TheoryData<string>
        {
            "button_normal", "button_hover", "button_pressed", "button_disabled",
            "icon_settings", "icon_back", "icon_next", "icon_bg", "icon_look",
            "panel", "small_button", "block_square", "block_diamond", "block_circle",
        };
        for (int e = 0; e < 5; e++)
        {
            data.Add($"icon_effect{e}");
        }

        foreach ((int b, int l) in Characters())
        {
            data.Add(CharacterName(b, l));
        }

        return data;
    }

    public static TheoryData<int, int> AllCharacters()
    {
        var data = new TheoryData<int, int>();
        foreach ((int b, int l) in Characters())
        {
            data.Add(b, l);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(AllSprites))]
    public void Every_sprite_is_an_8_bit_rgba_png(string name)
    {
        PngImage png = Load(name);

        // In a PNG header, colour type 6 is truecolour with alpha; at 8 bits a channel that is
        // four bytes a pixel.
        Assert.Equal(6, png.ColourType);
        Assert.Equal(8, png.BitDepth);
        Assert.True(png.Width > 0 && png.Height > 0, $"{png.Width} x {png.Height}");
    }

    [Theory]
    [MemberData(nameof(AllCharacters))]
    public void A_character_stands_on_a_transparent_background(int board, int look)
    {
        PngImage png = Load(CharacterName(board, look));
        byte[] rgba = png.Pixels;

        (int X, int Y)[] corners = [(0, 0), (png.Width - 1, 0), (0, png.Height - 1), (png.Width - 1, png.Height - 1)];
        foreach ((int x, int y) in corners)
        {
            Assert.True(Alpha(png, rgba, x, y) == 0, $"corner ({x}, {y}) has alpha {Alpha(png, rgba, x, y)}");
        }

        // A blank image has transparent corners too: the character itself must be there, solid.
        Assert.True(OpaqueShare(rgba) > 0.1, $"only {OpaqueShare(rgba):P1} of the pixels are opaque");
    }

    [Theory]
    [InlineData("block_square")]
    [InlineData("block_diamond")]
    [InlineData("block_circle")]
    public void A_transition_tile_is_white_so_a_colour_can_tint_it(string name)
    {
        PngImage png = Load(name);
        byte[] rgba = png.Pixels;

        for (int i = 0; i < rgba.Length; i += 4)
        {
            // Fully transparent pixels are skipped because their colour never shows;
            // half-transparent edge pixels must still be near white, or a tint would come out
            // darker there.
            if (rgba[i + 3] > 0)
            {
                Assert.True(rgba[i] >= 250 && rgba[i + 1] >= 250 && rgba[i + 2] >= 250,
                    $"pixel {i / 4} is ({rgba[i]}, {rgba[i + 1]}, {rgba[i + 2]}, {rgba[i + 3]})");
            }
        }

        // A wholly transparent tile would pass the loop without one colour being compared, so a
        // solid share is required too.
        Assert.True(OpaqueShare(rgba) > 0.3, $"only {OpaqueShare(rgba):P1} of the tile is opaque");
    }

    [Fact]
    public void The_font_and_its_licence_are_bundled()
    {
        string folder = Path.Combine(RepoPaths.AppContent, "fonts");
        byte[] font = File.ReadAllBytes(Path.Combine(folder, "DejaVuSans-Bold.ttf"));
        string licence = File.ReadAllText(Path.Combine(folder, "LICENSE-DejaVu.txt"));

        // A TrueType file starts with the sfnt version 1.0.
        Assert.True(font.Length > 10_000, $"{font.Length} bytes");
        // The sfnt header is big-endian, so the file must begin with the bytes 00 01 00 00.
        Assert.Equal(0x00010000u, BinaryPrimitives.ReadUInt32BigEndian(font));
        Assert.Contains("DejaVu", licence, StringComparison.Ordinal);
    }

    private static IEnumerable<(int Board, int Look)> Characters()
    {
        for (int b = 0; b < 5; b++)
        {
            for (int l = 0; l < 4; l++)
            {
                yield return (b, l);
            }
        }
    }

    private static string CharacterName(int board, int look) => $"char{board}_look{look}";

    private static PngImage Load(string name) => PngImage.Read(Path.Combine(RepoPaths.Content, "sprites", name + ".png"));

    /// <summary>
    /// Rows are stored one after another: at (3, 2) in an image 10 wide, the pixel is 23, its bytes
    /// start at 92 and its alpha is byte 95.
    /// </summary>
    private static int Alpha(PngImage png, byte[] rgba, int x, int y) => rgba[(((y * png.Width) + x) * 4) + 3];

    /// <summary>
    /// Only alpha 255 counts as opaque. Dividing by 4.0 keeps the fraction: 15 opaque pixels in 400
    /// bytes give 15 / 100.0 = 0.15. An empty array gives NaN, which fails the callers'
    /// greater-than checks.
    /// </summary>
    private static double OpaqueShare(byte[] rgba)
    {
        int opaque = 0;
        for (int i = 3; i < rgba.Length; i += 4)
        {
            if (rgba[i] == 255)
            {
                opaque++;
            }
        }

        return opaque / (rgba.Length / 4.0);
    }
}
