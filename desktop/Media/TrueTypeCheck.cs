/*
 * Problem builds a fresh Reader for each font and turns a Bad thrown anywhere below it into the
 * returned message. Check reads the header, finds the tables, then settles the glyph count, loca
 * format and line height, on which the bounds of the later steps depend. Only then does it check
 * the cmap and walk the glyphs through Points, which recurses into the parts of composites and
 * shares its results in _points. Byte reads are bounds-checked first, so a bad offset ends as a
 * Bad and not as an index error.
 */
using System.Buffers.Binary;

namespace SoundBoard.Desktop.Media;

/// <summary>
/// Checks a TrueType font before the window library's font reader sees it. That reader trusts the file: it
/// follows every offset and count without looking where they lead, so a patched byte can have it read far
/// outside the file, recurse without end or rasterise a glyph the size of a house. Every offset and count it
/// follows is checked here the way it follows them (the table directory, the cmap sub-table it picks and every
/// lookup in it, loca within glyf, contours, points and their coordinates, composite references and their
/// depth), and the glyph boxes are bounded against the line height, which sets the scale, so a glyph's bitmap
/// stays small. Only fonts this passes are handed over, by the content check and by the game alike.
/// </summary>
internal static partial class TrueTypeCheck
{
    /// <summary>
    /// 32 * 1,048,576 = 33,554,432 bytes; offsets within a file of this size fit an int.
    /// </summary>
    public const long MaxFileBytes = 32L << 20;
    public const int MaxCompositeDepth = 8;
    /// <summary>
    /// 65,536, itself still allowed: a glyph is refused only above it.
    /// </summary>
    public const int MaxGlyphPoints = 1 << 16;

    // A glyph's box may be this many line heights wide or tall; real fonts stay well inside one or two.
    private const int MaxBoxLines = 3;

    /// <summary>Null when the font is safe to hand over; otherwise what is wrong with it.</summary>
    public static string? Problem(byte[] font)
    {
        // A null array is the caller's mistake, so it throws instead of coming back as a problem
        // with the font.
        ArgumentNullException.ThrowIfNull(font);
        try
        {
            return new Reader(font).Check();
        }
        catch (Bad bad)
        {
            // Only Bad is turned into a message; any other exception goes on to the caller.
            return bad.Message;
        }
    }

    /// <summary>
    /// Lets the helpers give up from any depth of recursion without passing an error back through
    /// every return value.
    /// </summary>
    private sealed class Bad(string message) : Exception(message);

    private sealed partial class Reader(byte[] data)
    {
        private readonly byte[] _data = data;
        private int _glyf;
        private int _glyfLength;
        private int _loca;
        /// <summary>
        /// True when loca entries are 4-byte offsets, false when they are 2-byte halves of offsets;
        /// see LocaEntry.
        /// </summary>
        private bool _longLoca;
        private int _numGlyphs;
        /// <summary>
        /// In font units, the same units as the advances, boxes and points compared with it.
        /// </summary>
        private int _lineHeight;
        /// <summary>
        /// One entry per glyph: -1 not looked at yet, -2 being worked out now, 0 or more the
        /// finished count.
        /// </summary>
        private int[]? _points;

        public string? Check()
        {
            uint version = U32(0, "the font header");
            if (version == 0x4F54544F)
            {
                return "a font with PostScript outlines; only TrueType outlines are read.";
            }

            if (version != 0x00010000 && version != 0x74727565)
            {
                return "not a TrueType font (no TrueType header).";
            }

            (int head, _) = Table("head", 54);
            (int hhea, _) = Table("hhea", 36);
            (int maxp, _) = Table("maxp", 6);
            (int hmtx, int hmtxLength) = Table("hmtx", 4);
            (int cmap, int cmapLength) = Table("cmap", 4);
            (_loca, int locaLength) = Table("loca", 2);
            (_glyf, _glyfLength) = Table("glyf", 0);

            // The minimum lengths asked of Table cover the fixed fields read here: head needs
            // bytes up to 52 of 54, hhea up to 36 of 36, maxp up to 6 of 6.
            int unitsPerEm = U16(head + 18, "head");
            int locFormat = U16(head + 50, "head");
            if (unitsPerEm is < 16 or > 16384)
            {
                return $"a font of {unitsPerEm} units per em (16 to 16384 are read).";
            }

            if (locFormat > 1)
            {
                return $"a font whose glyph index format is {locFormat} (0 or 1).";
            }

            _longLoca = locFormat == 1;
            _numGlyphs = U16(maxp + 4, "maxp");
            if (_numGlyphs == 0)
            {
                return "a font with no glyphs.";
            }

            // The second value is normally negative, so subtracting adds it: 1900 - (-500) = 2400.
            _lineHeight = S16(hhea + 4, "hhea") - S16(hhea + 6, "hhea");
            // The em is at least 16 here, so a line height that passes is at least 4 and the
            // limits multiplied from it are positive.
            if (_lineHeight < unitsPerEm / 4)
            {
                return $"a font whose line height ({_lineHeight} units) is far below its em ({unitsPerEm}).";
            }

            int longMetrics = U16(hhea + 34, "hhea");
            // The first records take 4 bytes (advance and bearing), the remaining glyphs 2
            // (bearing only): 3 long records for 5 glyphs need 12 + 4 = 16 bytes.
            if (longMetrics < 1 || longMetrics > _numGlyphs || hmtxLength < (4L * longMetrics) + (2L * (_numGlyphs - longMetrics)))
            {
                return $"a font whose horizontal metrics ({longMetrics} of {_numGlyphs} glyphs in {hmtxLength} bytes) do not fit their table.";
            }

            // A space is made as a blank image as wide as its advance: keep every advance to a few lines.
            for (int i = 0; i < longMetrics; i++)
            {
                // Glyphs after the long records reuse the last advance, so checking these covers
                // every glyph.
                int advance = U16(hmtx + (4 * i), "hmtx");
                if (advance > MaxBoxLines * _lineHeight)
                {
                    return $"a font whose glyph {i} advances {advance} units for lines of {_lineHeight}.";
                }
            }

            // One entry more than there are glyphs, because a glyph ends where the next begins:
            // 100 glyphs need 202 bytes in the short format, 404 in the long.
            if (locaLength < (long)(_numGlyphs + 1) * (_longLoca ? 4 : 2))
            {
                return $"a font whose glyph index (loca, {locaLength} bytes) is too short for {_numGlyphs} glyphs.";
            }

            CheckCmap(cmap, cmapLength);
            _points = new int[_numGlyphs];
            // Zero is a real result, that of an empty glyph, so "not looked at" needs a value of
            // its own.
            Array.Fill(_points, -1);
            for (int g = 0; g < _numGlyphs; g++)
            {
                // The count is not needed here; the call is made for what it throws and for
                // filling _points.
                Points(g, 0);
            }

            return null;
        }

        // The reader takes the first directory entry of a tag; its offset and length must lie in the file.
        private (int Offset, int Length) Table(string tag, int minLength)
        {
            int count = U16(4, "the table directory");
            uint wanted = BinaryPrimitives.ReadUInt32BigEndian([(byte)tag[0], (byte)tag[1], (byte)tag[2], (byte)tag[3]]);
            for (int i = 0; i < count; i++)
            {
                // The directory starts after a 12-byte header and each entry takes 16 bytes, so
                // entry 2 is at 44, with its offset at 52 and its length at 56.
                int entry = 12 + (16 * i);
                if (U32(entry, "the table directory") == wanted)
                {
                    uint offset = U32(entry + 8, "the table directory");
                    uint length = U32(entry + 12, "the table directory");
                    // Added as 64-bit numbers, since two large 32-bit values could wrap to a small
                    // sum and pass. Once this holds, both values fit an int.
                    if (offset + (ulong)length > (ulong)_data.Length || length < minLength)
                    {
                        throw new Bad($"a font whose '{tag}' table lies outside the file or is too short.");
                    }

                    return ((int)offset, (int)length);
                }
            }

            throw new Bad($"a font without its '{tag}' table.");
        }

        // The number of points a glyph stands for once its components are put in, checking it on the way.
        private int Points(int glyph, int depth)
        {
            // A component shared by many glyphs is walked once and then answered from here.
            if (_points![glyph] >= 0)
            {
                return _points[glyph];
            }

            // The mark is still set only while the glyph's own components are being walked, so
            // meeting it means a loop, such as 5 made of 7 made of 5.
            if (_points[glyph] == -2)
            {
                throw new Bad($"a font whose glyph {glyph} is made of itself.");
            }

            if (depth > MaxCompositeDepth)
            {
                throw new Bad($"a font whose glyphs nest deeper than {MaxCompositeDepth} levels.");
            }

            long from = LocaEntry(glyph);
            long to = LocaEntry(glyph + 1);
            if (from > to || to > _glyfLength)
            {
                throw new Bad($"a font whose glyph {glyph} lies outside the glyph table.");
            }

            // Equal offsets mean a glyph without an outline. It has no header either, so it must
            // return before the reads below.
            if (from == to)
            {
                return _points[glyph] = 0;
            }

            int start = _glyf + (int)from;
            int end = _glyf + (int)to;
            // The header is 10 bytes: the contour count and the four sides of the box.
            Within(start + 10, end, $"glyph {glyph}");
            int contours = S16(start, "glyf");
            int xMin = S16(start + 2, "glyf");
            int yMin = S16(start + 4, "glyf");
            int xMax = S16(start + 6, "glyf");
            int yMax = S16(start + 8, "glyf");
            // For lines of 1000 units a box of 3000 passes and 3001 does not.
            if (xMin > xMax || yMin > yMax || xMax - xMin > MaxBoxLines * _lineHeight || yMax - yMin > MaxBoxLines * _lineHeight)
            {
                throw new Bad($"a font whose glyph {glyph} has a box of {xMax - xMin} x {yMax - yMin} units for lines of {_lineHeight}.");
            }

            // Must be set before descending, or a composite that contains itself would not be
            // noticed.
            _points[glyph] = -2;
            // A negative contour count marks a composite, whose component records start right
            // after the header.
            int points = contours >= 0
                ? SimplePoints(glyph, start, end, contours, (xMin, yMin, xMax, yMax))
                : CompositePoints(glyph, start + 10, end, depth);
            if (points > MaxGlyphPoints)
            {
                throw new Bad($"a font whose glyph {glyph} has more than {MaxGlyphPoints} points.");
            }

            return _points[glyph] = points;
        }

        private int SimplePoints(int glyph, int start, int end, int contours, (int X0, int Y0, int X1, int Y1) box)
        {
            // Returns before the instruction length is looked for, so a glyph with only a header
            // passes.
            if (contours == 0)
            {
                return 0;
            }

            string where = $"glyph {glyph}";
            int last = -1;
            for (int i = 0; i < contours; i++)
            {
                // Each contour stores the index of its last point. Starting last at -1 lets the
                // first be 0; after that they must rise.
                int endPoint = U16In(start + 10 + (2L * i), start, end, where);
                if (endPoint <= last)
                {
                    throw new Bad($"a font whose glyph {glyph} has contours that do not follow each other.");
                }

                last = endPoint;
            }

            // Contours ending at points 3 and 7 make 8 points. The index is 16 bits, so the array
            // below holds at most 65,536 flags.
            int count = last + 1;
            int instructions = U16In(start + 10 + (2L * contours), start, end, where);
            // Skips the header, the end points, the 2-byte instruction length and the
            // instructions: 2 contours with 20 bytes of instructions give start + 36.
            int p = start + 12 + (2 * contours) + instructions;
            byte[] flags = new byte[count];
            int repeat = 0;
            byte flag = 0;
            for (int i = 0; i < count; i++)
            {
                if (repeat == 0)
                {
                    flag = ByteIn(p++, end, where);
                    if ((flag & 8) != 0)
                    {
                        // The count is of further points with the same flag, so a 3 here covers
                        // four points in all.
                        repeat = ByteIn(p++, end, where);
                    }
                }
                else
                {
                    repeat--;
                }

                flags[i] = flag;
            }

            // The x values are stored before the y values, so the second call has to start where
            // the first one stopped.
            p = Coordinates(flags, p, end, 2, 16, box.X0, box.X1, glyph);
            Coordinates(flags, p, end, 4, 32, box.Y0, box.Y1, glyph);
            // Two are added per contour: 12 points in 2 contours count as 16 towards the limit.
            return count + (2 * contours);
        }

        /// <summary>
        /// Walks one axis. Values are steps from the previous point, starting at 0, and the flags
        /// tell how each step is stored; returns the position after the last one.
        /// </summary>
        private int Coordinates(byte[] flags, int p, int end, int shortBit, int sameBit, int low, int high, int glyph)
        {
            string where = $"glyph {glyph}";
            int v = 0;
            int slack = _lineHeight;
            for (int i = 0; i < flags.Length; i++)
            {
                if ((flags[i] & shortBit) != 0)
                {
                    int d = ByteIn(p++, end, where);
                    // For a one-byte step the second bit is the sign: 40 means +40 when it is set,
                    // -40 when not.
                    v += (flags[i] & sameBit) != 0 ? d : -d;
                }
                else if ((flags[i] & sameBit) == 0)
                {
                    // With neither bit set the step is a signed 16-bit number. When only sameBit
                    // is set the coordinate repeats and takes no bytes.
                    Within(p + 2, end, where);
                    v += (short)((_data[p] << 8) | _data[p + 1]);
                    p += 2;
                }

                // Points far outside the box would be drawn outside the bitmap made for it.
                if (v < low - slack || v > high + slack)
                {
                    throw new Bad($"a font whose glyph {glyph} has points far outside its box.");
                }
            }

            return p;
        }

        private int CompositePoints(int glyph, int p, int end, int depth)
        {
            string where = $"glyph {glyph}";
            long total = 0;
            bool more = true;
            while (more)
            {
                int flags = U16In(p, p, end, where);
                int component = U16In(p + 2, p, end, where);
                p += 4;
                // This bit says that the two arguments are x and y offsets and not point numbers.
                if ((flags & 2) == 0)
                {
                    throw new Bad($"a font whose glyph {glyph} places a component by matching points, which is not read.");
                }

                p += (flags & 1) != 0 ? 4 : 2;
                // One scale takes 2 bytes, separate x and y scales 4, a full matrix 8. With 4-byte
                // arguments and two scales a record is 4 + 4 + 4 = 12 bytes.
                p += (flags & 8) != 0 ? 2 : (flags & 0x40) != 0 ? 4 : (flags & 0x80) != 0 ? 8 : 0;
                Within(p, end, where);
                // Must come before the recursion, which uses the number as an index into _points.
                if (component >= _numGlyphs)
                {
                    throw new Bad($"a font whose glyph {glyph} is made of glyph {component} of {_numGlyphs}.");
                }

                total += Points(component, depth + 1);
                // Checked after each part, so glyphs that keep doubling one another stop early and
                // the total fits the cast below.
                if (total > MaxGlyphPoints)
                {
                    throw new Bad($"a font whose glyph {glyph} has more than {MaxGlyphPoints} points.");
                }

                // Each record moves p on by at least 6 bytes and has to end inside the glyph, so
                // the loop ends even if this bit stays set.
                more = (flags & 0x20) != 0;
            }

            return (int)total;
        }

        /// <summary>
        /// The short format stores half the offset, so 150 means byte 300. The long result keeps
        /// large 32-bit offsets positive for the range check in Points.
        /// </summary>
        private long LocaEntry(int i) => _longLoca
            ? U32(_loca + (4 * i), "loca")
            : U16(_loca + (2 * i), "loca") * 2L;

        /// <summary>
        /// The end is exclusive: a read that finishes exactly at the limit passes.
        /// </summary>
        private void Within(long end, long limit, string where)
        {
            if (end > limit || end > _data.Length)
            {
                throw new Bad($"a font whose {where} runs past its end.");
            }
        }

        private byte ByteIn(int at, int end, string where)
        {
            Within(at + 1L, end, where);
            return _data[at];
        }

        /// <summary>
        /// Positions are long so that adding to them cannot wrap round and slip past the
        /// comparison.
        /// </summary>
        private int U16In(long at, long start, long end, string where = "character map")
        {
            if (at < start || at + 2 > end || at + 2 > _data.Length)
            {
                throw new Bad($"a font whose {where} is read outside its bounds.");
            }

            return (_data[at] << 8) | _data[at + 1];
        }

        private int U16(long at, string where) => U16In(at, 0, _data.Length, where);

        /// <summary>
        /// The cast brings back the sign: 0xFF38 becomes -200.
        /// </summary>
        private int S16(long at, string where) => (short)U16(at, where);

        private uint U32(long at, string where)
        {
            if (at < 0 || at + 4 > _data.Length)
            {
                throw new Bad($"a font whose {where} runs past the end of the file.");
            }

            return BinaryPrimitives.ReadUInt32BigEndian(_data.AsSpan((int)at));
        }
    }
}
