/*
 * Walks a font's character map as a glyph lookup would and throws Bad at a fault. CheckCmap picks
 * one sub-table and handles formats 0 and 6 itself, passing format 4 to CheckFormat4 and formats
 * 12 and 13 to CheckGroups. The glyph numbers they reach go to Glyph, which compares them with
 * _numGlyphs, so that count must be set before CheckCmap runs.
 */
namespace SoundBoard.Desktop.Media;

internal static partial class TrueTypeCheck
{
    // The character map: the sub-table the reader picks, and every lookup it can make in it.
    private sealed partial class Reader
    {
        private void CheckCmap(int cmap, int cmapLength)
        {
            int end = cmap + cmapLength;
            int records = U16(cmap + 2, "cmap");
            Within(cmap + 4 + (8 * records), end, "cmap");

            // The reader's own choice: the last Unicode record (Unicode platform, or Windows BMP or full).
            long chosen = -1;
            for (int i = 0; i < records; i++)
            {
                int record = cmap + 4 + (8 * i);
                int platform = U16(record, "cmap");
                int encoding = U16(record + 2, "cmap");
                if (platform == 0 || (platform == 3 && encoding is 1 or 10))
                {
                    // A later match overwrites an earlier one, which makes the last win. The sum
                    // is a long because a 32-bit offset could overflow an int.
                    chosen = cmap + (long)U32(record + 4, "cmap");
                }
            }

            if (chosen < 0)
            {
                throw new Bad("a font with no Unicode character map.");
            }

            // Tested while still a long, so the narrowing to int below cannot wrap; the 4 bytes
            // cover the format and the word after it.
            if (chosen + 4 > end)
            {
                throw new Bad("a font whose character map lies outside its table.");
            }

            int map = (int)chosen;
            int format = U16(map, "cmap");
            switch (format)
            {
                case 0:
                    int bytes = U16(map + 2, "cmap");
                    // The loop reads 6 header bytes and 256 glyph bytes whatever length is
                    // declared, so a declared 100 still needs 262.
                    Within(map + Math.Max(bytes, 262), end, "cmap");
                    for (int c = 0; c < 256; c++)
                    {
                        Glyph(_data[map + 6 + c], c);
                    }

                    break;
                case 6:
                    int first = U16(map + 6, "cmap");
                    int count = U16(map + 8, "cmap");
                    Within(map + 10 + (2 * count), end, "cmap");
                    for (int i = 0; i < count; i++)
                    {
                        Glyph(U16(map + 10 + (2 * i), "cmap"), first + i);
                    }

                    break;
                case 4:
                    CheckFormat4(map, end);
                    break;
                case 12 or 13:
                    CheckGroups(map, end, format);
                    break;
                default:
                    throw new Bad($"a font whose character map is of format {format} (0, 4, 6, 12 and 13 are read).");
            }
        }

        private void CheckGroups(int map, int end, int format)
        {
            // Held as a long so that groups * 12 cannot overflow; the bound below then also keeps
            // the loop's int offsets in range.
            long groups = U32(map + 12, "cmap");
            if (map + 16 + (groups * 12) > end)
            {
                throw new Bad("a font whose character map groups run past its table.");
            }

            for (int i = 0; i < groups; i++)
            {
                int group = map + 16 + (12 * i);
                uint start = U32(group, "cmap");
                uint last = U32(group + 4, "cmap");
                uint glyph = U32(group + 8, "cmap");
                if (last < start)
                {
                    throw new Bad("a font whose character map has a group that ends before it starts.");
                }

                // Format 12 numbers glyphs upwards through the group, so its last glyph is the
                // highest and stands for the rest: 0x41 to 0x5A from glyph 10 ends at 35. Format
                // 13 gives the whole group one glyph. The character is clamped only for the
                // message.
                Glyph(format == 12 ? glyph + (long)(last - start) : glyph, (int)Math.Min(start, int.MaxValue));
            }
        }

        // Format 4 is looked up by a binary search steered by counts in the file: every character is looked up
        // here exactly as the reader does, and each read must stay inside the sub-table.
        private void CheckFormat4(int map, int end)
        {
            int segments = U16(map + 6, "cmap") >> 1;
            int searchRange = U16(map + 8, "cmap") >> 1;
            int entrySelector = U16(map + 10, "cmap");
            int rangeShift = U16(map + 12, "cmap") >> 1;
            if (segments == 0 || entrySelector > 15)
            {
                throw new Bad("a font whose character map (format 4) has no segments or a broken search header.");
            }

            // Bounded by the cmap table rather than the sub-table's own length, which large maps overflow.
            int tableEnd = end;
            // A 14-byte header, four arrays of 2 bytes per segment (ends, starts, deltas, range
            // offsets) and 2 bytes of padding after the ends.
            Within(map + 16 + (8 * segments), tableEnd, "cmap");
            int endCount = map + 14;
            for (int c = 0; c <= 0xFFFF; c++)
            {
                long search = endCount;
                if (c >= U16In(search + (rangeShift * 2L), map, tableEnd))
                {
                    search += rangeShift * 2L;
                }

                // One entry back, so the loop can stop before the first end; the step forward
                // afterwards lands on the candidate segment. With ends 0x5A, 0x7A, 0xFFFF and
                // halved counts 2, 1, 1, character 0x61 passes 0x5A only and gets item 1.
                search -= 2;
                int range = searchRange;
                for (int e = entrySelector; e > 0; e--)
                {
                    range >>= 1;
                    if (c > U16In(search + (range * 2L), map, tableEnd))
                    {
                        search += range * 2L;
                    }
                }

                search += 2;
                long item = (search - endCount) >> 1;
                int start = U16In(map + 14 + (segments * 2L) + 2 + (2 * item), map, tableEnd);
                int last = U16In(endCount + (2 * item), map, tableEnd);
                // A character in a gap between segments has no glyph to check.
                if (c < start || c > last)
                {
                    continue;
                }

                long offsetAt = map + 14 + (segments * 6L) + 2 + (2 * item);
                int offset = U16In(offsetAt, map, tableEnd);
                // With offset 0 the signed delta is added modulo 65536: 0x41 with delta -29 gives
                // glyph 36. Otherwise the offset counts bytes from its own position, so offset 6
                // for the third character of a segment reads at offsetAt + 10.
                int glyph = offset == 0
                    ? (c + (short)U16In(map + 14 + (segments * 4L) + 2 + (2 * item), map, tableEnd)) & 0xFFFF
                    : U16In(offset + ((c - start) * 2L) + offsetAt, map, tableEnd);
                Glyph(glyph, c);
            }
        }

        // The metrics are read for any glyph a character maps to, with no check of the count.
        private void Glyph(long glyph, int character)
        {
            // Glyphs count from 0, so _numGlyphs itself is already out of range.
            if (glyph >= _numGlyphs)
            {
                throw new Bad($"a font whose character map sends U+{character:X4} to glyph {glyph} of {_numGlyphs}.");
            }
        }
    }
}
