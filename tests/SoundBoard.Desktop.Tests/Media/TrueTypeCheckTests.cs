/*
 * Feeds TrueTypeCheck.Problem the intact font and copies damaged in one way each, expecting null
 * for the first and a message for the others. The patch key picks a switch case that overwrites a
 * few big-endian bytes or shortens the array; the other argument only labels a failure. Patch
 * positions mostly come from the font's own tables: TableOffset reads the table directory, and
 * GlyphOffset goes on through head and loca to glyf. The font bytes are read once and shared, so
 * each patch works on a clone.
 */
using System.Buffers.Binary;
using SoundBoard.Desktop.Media;
using SoundBoard.Testing;

namespace SoundBoard.Desktop.Tests.Media;

/// <summary>
/// The font check that stands before the window library's font reader: the bundled font passes, and patches
/// that send the reader outside the file, round a loop or into a huge bitmap are refused with a finding.
/// </summary>
public sealed class TrueTypeCheckTests
{
    private static readonly byte[] s_font = File.ReadAllBytes(Path.Combine(RepoPaths.AppContent, "fonts", "DejaVuSans-Bold.ttf"));

    /// <summary>
    /// Scans the 16-byte directory records that start at byte 12: the tag comes first, the table's
    /// file offset 8 bytes in. An absent tag throws, so a patch never lands on a guessed position.
    /// </summary>
    private static int TableOffset(byte[] font, string tag)
    {
        int count = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (int i = 0; i < count; i++)
        {
            if (System.Text.Encoding.ASCII.GetString(font, 12 + (16 * i), 4) == tag)
            {
                return (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(12 + (16 * i) + 8));
            }
        }

        throw new InvalidOperationException(tag);
    }

    // The glyph data of glyph 36 ('A' in this font), found through loca (long or short form).
    private static int GlyphOffset(byte[] font, int glyph)
    {
        // The field at head + 50 is 1 when loca holds 32-bit byte offsets. Otherwise it holds
        // 16-bit halved offsets, hence the doubling below: a stored 500 means byte 1000 of glyf.
        bool longLoca = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(TableOffset(font, "head") + 50)) == 1;
        int loca = TableOffset(font, "loca");
        long at = longLoca ? BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(loca + (4 * glyph))) : BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(loca + (2 * glyph))) * 2L;
        return TableOffset(font, "glyf") + (int)at;
    }

    [Fact]
    public void The_bundled_font_passes()
    {
        Assert.Null(TrueTypeCheck.Problem(s_font));
    }

    [Theory]
    [InlineData("the cmap offset's low bytes (the reported crash)", "cmap")]
    [InlineData("a table offset past the end", "glyf-offset")]
    [InlineData("no Unicode map", "cmap-platform")]
    [InlineData("a glyph box of 30000 units", "box")]
    [InlineData("the line height squeezed to 1 unit", "line")]
    [InlineData("a contour ending before the one before it", "contours")]
    [InlineData("an instruction length past the glyph", "instructions")]
    [InlineData("no horizontal metrics", "metrics")]
    [InlineData("a loca entry past glyf", "loca")]
    [InlineData("a composite made of itself", "loop")]
    [InlineData("PostScript outlines", "otto")]
    [InlineData("cut in the middle of the glyphs", "cut")]
    public void A_patched_font_is_refused_with_a_finding(string what, string patch)
    {
        byte[] font = (byte[])s_font.Clone();
        // Located before the switch, while the directory and loca are still intact.
        int glyph = GlyphOffset(font, 36);
        switch (patch)
        {
            case "cmap":
                // The sixth directory record keeps its offset in bytes 100 to 103 (12 + 16 * 5 + 8
                // = 100); these are the two low bytes.
                font[102] = 0xFF;
                font[103] = 0xFF;
                break;
            case "glyf-offset":
                for (int i = 0; i < BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4)); i++)
                {
                    if (System.Text.Encoding.ASCII.GetString(font, 12 + (16 * i), 4) == "glyf")
                    {
                        // The start stays inside the file, 100 bytes before its end; the unchanged
                        // table length is what runs past it.
                        BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(12 + (16 * i) + 8), (uint)font.Length - 100);
                    }
                }

                break;
            case "cmap-platform":
                int cmap = TableOffset(font, "cmap");
                for (int r = 0; r < BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(cmap + 2)); r++)
                {
                    BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(cmap + 4 + (8 * r)), 7);
                }

                break;
            case "box":
                // glyph + 6 is xMax, after the contour count, xMin and yMin.
                BinaryPrimitives.WriteInt16BigEndian(font.AsSpan(glyph + 6), 30000);
                break;
            case "line":
                int hhea = TableOffset(font, "hhea");
                // Ascender 1 and descender 0 make a line one unit high, so scaling to a pixel
                // height by it would enlarge glyphs enormously.
                BinaryPrimitives.WriteInt16BigEndian(font.AsSpan(hhea + 4), 1);
                BinaryPrimitives.WriteInt16BigEndian(font.AsSpan(hhea + 6), 0);
                break;
            case "contours":
                // Contour end points start at glyph + 10, two bytes each. Zeroing the second puts
                // it before the first, which needs at least two contours.
                Assert.True(BinaryPrimitives.ReadInt16BigEndian(font.AsSpan(glyph)) >= 2, "glyph 36 has fewer than two contours");
                BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(glyph + 12), 0);
                break;
            case "instructions":
                int contours = BinaryPrimitives.ReadInt16BigEndian(font.AsSpan(glyph));
                BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(glyph + 10 + (2 * contours)), 0xFFF0);
                break;
            case "metrics":
                // hhea + 34 counts the full entries in hmtx.
                BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(TableOffset(font, "hhea") + 34), 0);
                break;
            case "loca":
                bool longLoca = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(TableOffset(font, "head") + 50)) == 1;
                int loca = TableOffset(font, "loca");
                // Entry 37 is where glyph 36 ends, so glyph 36 now reaches far beyond glyf.
                if (longLoca)
                {
                    BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(loca + (4 * 37)), 0x7FFFFFF0);
                }
                else
                {
                    BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(loca + (2 * 37)), 0xFFF0);
                }

                break;
            case "loop":
                // Glyph 36 made a composite whose one component is glyph 36 itself.
                BinaryPrimitives.WriteInt16BigEndian(font.AsSpan(glyph), -1);
                // Flags without the more-components bit (0x0020) end the list after this one
                // component.
                BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(glyph + 10), 0x0002);
                BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(glyph + 12), 36);
                break;
            case "otto":
                "OTTO"u8.CopyTo(font);
                break;
            default:
                // The "cut" case has no label of its own and lands here.
                Array.Resize(ref font, TableOffset(font, "glyf") + 1000);
                break;
        }

        string? problem = TrueTypeCheck.Problem(font);

        Assert.True(problem is not null, $"{what}: accepted");
        // Accepts a finding that opens with either "a font" or "not a TrueType".
        Assert.StartsWith("a font", problem.Replace("not a TrueType", "a font", StringComparison.Ordinal), StringComparison.Ordinal);
    }
}
