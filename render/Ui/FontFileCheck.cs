/*
 * Decides whether a TrueType file can go to the font loader, answering with null or a sentence
 * saying what is wrong. ReadChecked loads the file and Check runs a Reader over its bytes; any
 * damage found is thrown as DamagedFontException and turned into that sentence in Check. Within
 * the Reader, CheckFont locates the tables first, then validates the glyph offsets and the
 * character map, and only then follows code points to outlines. That order matters, because each
 * step fills fields and proves ranges that later steps use without testing again.
 */
using System.Buffers.Binary;

namespace Ripsaw.Render.Ui;

/// <summary>
/// Checks a TrueType file before it goes to Raylib's font loader, which trusts every offset and count in the file:
/// a truncated or random file would make it read far outside the data (or recurse for ever) and crash the game.
/// The check walks exactly what the loader reads for the code points the game asks for: the table directory, the
/// head, maxp, hhea, hmtx, loca and cmap tables, and the outline of each glyph (composites included).
/// </summary>
public static class FontFileCheck
{
    /// <summary>A font file larger than this is refused unread.</summary>
    public const int MaxFileBytes = 64 << 20;

    /// <summary>
    /// The glyph asked for is at depth 0, so parts down to depth 8 pass and depth 9 is refused.
    /// </summary>
    private const int MaxCompositeDepth = 8;
    /// <summary>
    /// Largest glyph box side, in multiples of the font's line height.
    /// </summary>
    private const int MaxGlyphSizes = 16;
    /// <summary>
    /// Counted over one whole CheckFont run. Depth alone does not bound the work: ten parts per
    /// glyph through eight levels would already mean 100 million visits.
    /// </summary>
    private const int MaxGlyphVisits = 200_000;

    /// <summary>Reads and checks a font file; null with the bytes when it is safe to load, else the problem.</summary>
    public static string? ReadChecked(string path, IReadOnlyList<int> codepoints, float pixelHeight, out byte[]? data)
    {
        // Stays null on every path but success, so a caller cannot pick up the bytes of a refused
        // file.
        data = null;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return "the file is missing";
            // Tested before reading, so an oversized file is never brought into memory.
            if (info.Length > MaxFileBytes) return "the file is too large for a font";
            var bytes = File.ReadAllBytes(path);
            var problem = Check(bytes, codepoints, pixelHeight);
            if (problem is null) data = bytes;
            return problem;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }

    /// <summary>Null when Raylib can load <paramref name="font"/> at <paramref name="pixelHeight"/> safely, else what is wrong.</summary>
    public static string? Check(ReadOnlySpan<byte> font, IReadOnlyList<int> codepoints, float pixelHeight)
    {
        try
        {
            new Reader(font).CheckFont(codepoints, pixelHeight);
            return null;
        }
        catch (DamagedFontException e)
        {
            return e.Message;
        }
    }

    /// <summary>The code points a checked font has no glyph for (the loader would draw nothing or a box for them).</summary>
    public static IReadOnlyList<int> MissingCodepoints(ReadOnlySpan<byte> font, IReadOnlyList<int> codepoints)
    {
        var reader = new Reader(font);
        // Needed before GlyphIndex, which relies on the map found here. The pixel height scales
        // both sides of the glyph size test, so it has no bearing on which glyphs are missing.
        // Pass a font that Check has accepted: here damage surfaces as an exception, not as a
        // message.
        reader.CheckFont(codepoints, 72);
        var missing = new List<int>();
        foreach (var c in codepoints)
        {
            if (reader.GlyphIndex(c) <= 0) missing.Add(c);
        }
        return missing;
    }

    /// <summary>
    /// Lets any depth of the Reader give up at once; Check catches it and returns its message.
    /// </summary>
    private sealed class DamagedFontException(string message) : Exception(message);

    /// <summary>
    /// A ref struct because it holds a span. Its offsets are absolute positions in the data and are
    /// set by CheckFont, so nothing else may be called before that.
    /// </summary>
    private ref struct Reader
    {
        private readonly ReadOnlySpan<byte> _data;
        private int _glyf, _glyfLength, _loca, _hmtx, _hmtxLength;
        private int _numGlyphs, _longMetrics, _locFormat;
        /// <summary>
        /// Start of the chosen character map and end of the whole cmap table, which serves as the
        /// limit for reads in the map.
        /// </summary>
        private int _indexMap, _indexMapEnd;
        private float _scale, _pixelHeight;
        /// <summary>
        /// Shared by all glyphs of a run and never reset between code points.
        /// </summary>
        private int _glyphVisits;

        public Reader(ReadOnlySpan<byte> data) => _data = data;

        public void CheckFont(IReadOnlyList<int> codepoints, float pixelHeight)
        {
            // The fixed header is 12 bytes; the table records of 16 bytes each follow it.
            if (_data.Length < 12) throw Damaged("it is too short to be a font");
            var version = U32(0);
            // Fonts with other outline kinds, such as CFF ones, carry a different version tag and
            // are turned away here.
            if (version != 0x00010000 && version != 0x74727565) throw Damaged("it is not a TrueType font");
            var tableCount = U16(4);
            // Ten tables, for example, need 12 + 160 = 172 bytes. This must hold before the loop
            // reads the records.
            Need(12 + 16 * tableCount, "the table directory is cut short");
            for (var i = 0; i < tableCount; i++)
            {
                // Added as long, since two 32-bit values could wrap round to a small sum. Tables
                // that are not used later are tested as well.
                if (U32(12 + 16 * i + 8) + (long)U32(12 + 16 * i + 12) > _data.Length) throw Damaged("it is cut short: a table runs past its end");
            }

            var (head, headLength) = Table(tableCount, "head");
            var (maxp, maxpLength) = Table(tableCount, "maxp");
            var (hhea, hheaLength) = Table(tableCount, "hhea");
            (_hmtx, _hmtxLength) = Table(tableCount, "hmtx");
            (_loca, var locaLength) = Table(tableCount, "loca");
            (_glyf, _glyfLength) = Table(tableCount, "glyf");
            var (cmap, cmapLength) = Table(tableCount, "cmap");

            if (headLength < 54 || U32(head + 12) != 0x5F0F3CF5) throw Damaged("the head table is damaged");
            // 0 means 16-bit glyph offsets stored halved, 1 means plain 32-bit ones.
            _locFormat = U16(head + 50);
            if (_locFormat > 1) throw Damaged("the head table names an unknown glyph index format");
            if (maxpLength < 6) throw Damaged("the maxp table is cut short");
            _numGlyphs = U16(maxp + 4);
            if (_numGlyphs == 0) throw Damaged("the font has no glyphs");

            if (hheaLength < 36) throw Damaged("the hhea table is cut short");
            var ascent = S16(hhea + 4);
            var descent = S16(hhea + 6);
            // Descent is normally negative: 800 and -200 give 1000. The difference is the divisor
            // for the scale below, so zero must not get through.
            if (ascent - descent <= 0) throw Damaged("the font's line height is not positive");
            _pixelHeight = pixelHeight;
            _scale = pixelHeight / (ascent - descent);
            _longMetrics = U16(hhea + 34);
            if (_longMetrics == 0 || _longMetrics > _numGlyphs) throw Damaged("the hhea table's metric count is wrong");
            // The first _longMetrics glyphs take 4 bytes each and the rest 2: 100 glyphs with 90
            // long metrics need 360 + 20 = 380 bytes.
            if (_hmtxLength < 4L * _longMetrics + 2L * (_numGlyphs - _longMetrics)) throw Damaged("the hmtx table is cut short");

            CheckLoca(locaLength);
            FindIndexMap(cmap, cmapLength);

            // Glyph 0 stands in for characters the font lacks, so it is checked even if nobody
            // asks for it; the loop can then skip code points that map to it.
            CheckGlyph(0, 0);
            foreach (var codepoint in codepoints)
            {
                var glyph = GlyphIndex(codepoint);
                if (glyph == 0) continue;
                // GlyphIndex does not limit its result to the font's glyphs, so the range is
                // tested here, before CheckGlyph looks the number up in loca.
                if (glyph < 0 || glyph >= _numGlyphs) throw Damaged($"the character map sends U+{codepoint:X4} to a glyph that is not there");
                CheckGlyph(glyph, 0);
            }
        }

        /// <summary>
        /// Compares tags as big-endian numbers, "head" being 0x68656164, and returns the first
        /// match. The casts to int fit because the table has just been shown to end inside the
        /// data.
        /// </summary>
        private (int Offset, int Length) Table(int tableCount, string tag)
        {
            var wanted = (uint)(tag[0] << 24 | tag[1] << 16 | tag[2] << 8 | tag[3]);
            for (var i = 0; i < tableCount; i++)
            {
                var record = 12 + 16 * i;
                if (U32(record) != wanted) continue;
                var offset = U32(record + 8);
                var length = U32(record + 12);
                if (offset + (long)length > _data.Length) throw Damaged($"the {tag} table runs past the end of the file");
                return ((int)offset, (int)length);
            }
            throw Damaged($"the {tag} table is missing");
        }

        /// <summary>
        /// Proves that glyph offsets never go backwards or leave the glyf table, so CheckGlyph can
        /// subtract neighbours and cast to int. There is one entry more than glyphs, as a glyph
        /// ends where the next begins: 100 glyphs in the short format need 202 bytes.
        /// </summary>
        private void CheckLoca(int locaLength)
        {
            var entry = _locFormat == 0 ? 2 : 4;
            if (locaLength < (long)(_numGlyphs + 1) * entry) throw Damaged("the loca table is cut short");
            long previous = 0;
            for (var i = 0; i <= _numGlyphs; i++)
            {
                long at = GlyphStart(i);
                if (at < previous || at > _glyfLength) throw Damaged("the loca table points outside the glyphs");
                previous = at;
            }
        }

        /// <summary>
        /// A stored 50 means byte 100 in the short format. The result is relative to the glyf
        /// table.
        /// </summary>
        private long GlyphStart(int glyph) =>
            _locFormat == 0 ? U16(_loca + 2 * glyph) * 2L : U32(_loca + 4 * glyph);

        // The loader takes the first Unicode map it finds, in the order of the records: Microsoft Unicode (3,1 or
        // 3,10) or any Unicode platform (0,*).
        private void FindIndexMap(int cmap, int cmapLength)
        {
            if (cmapLength < 4) throw Damaged("the cmap table is cut short");
            var count = U16(cmap + 2);
            if (4 + 8L * count > cmapLength) throw Damaged("the cmap table is cut short");
            for (var i = 0; i < count; i++)
            {
                var record = cmap + 4 + 8 * i;
                var platform = U16(record);
                var encoding = U16(record + 2);
                var unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
                if (!unicode) continue;
                // Counted from the start of the cmap table. Four bytes must be there so that the
                // format and the field after it can be read.
                var offset = U32(record + 4);
                if (offset + 4L > cmapLength) throw Damaged("a character map lies outside the cmap table");
                _indexMap = cmap + (int)offset;
                _indexMapEnd = cmap + cmapLength;
                CheckIndexMap();
                return;
            }
            throw Damaged("the font has no Unicode character map");
        }

        /// <summary>
        /// Validates the layout by format so that GlyphIndex can read the map without repeating
        /// these limits.
        /// </summary>
        private void CheckIndexMap()
        {
            var m = _indexMap;
            switch (U16(m))
            {
                case 0:
                    InMap(m, 6, "format 0");
                    // The stored length decides how many codes GlyphIndex accepts, so a length
                    // above the usual 262 must fit as well.
                    InMap(m, Math.Max(6 + 256, U16(m + 2)), "format 0");
                    break;
                case 6:
                    InMap(m, 10, "format 6");
                    // A 10-byte header and 2 bytes per code: 50 codes take 110 bytes.
                    InMap(m, 10 + 2 * U16(m + 8), "format 6");
                    break;
                case 4:
                    {
                        InMap(m, 14, "format 4");
                        var segCountX2 = U16(m + 6);
                        var segCount = segCountX2 / 2;
                        if (segCount == 0 || segCountX2 % 2 != 0) throw Damaged("the format 4 character map has no segments");
                        // Header, padding and four arrays of 2-byte values: four segments need 16
                        // + 32 = 48 bytes.
                        InMap(m, 16 + 8 * segCount, "format 4");
                        // The loader binary-searches with the stored search fields: they must match the segment count.
                        var searchRange = 2;
                        var selector = 0;
                        // Finds the largest power of two that fits: for six segments segCountX2 is
                        // 12, so searchRange stops at 8, selector at 2, and the remaining shift
                        // must be 12 - 8 = 4.
                        while (searchRange * 2 <= segCountX2)
                        {
                            searchRange *= 2;
                            selector++;
                        }
                        if (U16(m + 8) != searchRange || U16(m + 10) != selector || U16(m + 12) != segCountX2 - searchRange)
                        {
                            throw Damaged("the format 4 character map's search fields are wrong");
                        }
                        // Starts below zero so that a first segment ending at code 0 is accepted.
                        var previousEnd = -1;
                        for (var item = 0; item < segCount; item++)
                        {
                            var end = U16(m + 14 + 2 * item);
                            if (end <= previousEnd) throw Damaged("the format 4 character map's segments are out of order");
                            previousEnd = end;
                            var start = U16(m + 16 + segCountX2 + 2 * item);
                            var rangeOffsetAt = m + 16 + 3 * segCountX2 + 2 * item;
                            var rangeOffset = U16(rangeOffsetAt);
                            // With a zero offset the glyph comes from a delta and no array is
                            // read; a segment starting after its end matches no code.
                            if (rangeOffset == 0 || start > end) continue;
                            // The offset counts from its own position in the file. Codes 65 to 90
                            // need 2 × 25 + 2 = 52 bytes from there, enough for the entry of the
                            // last code.
                            if (rangeOffsetAt + rangeOffset + 2L * (end - start) + 2 > _indexMapEnd)
                            {
                                throw Damaged("the format 4 character map points outside itself");
                            }
                        }
                        break;
                    }
                case 12:
                case 13:
                    InMap(m, 16, "format 12");
                    // Also bounds the loop below: the group count cannot exceed what the table has
                    // room for, so the cast of 12 * group stays in range.
                    InMap(m, 16 + 12L * U32(m + 12), "format 12");
                    // The loader binary-searches the groups: they must be in order and must not overlap.
                    long previousGroupEnd = -1;
                    for (var group = 0L; group < U32(m + 12); group++)
                    {
                        var at = m + 16 + (int)(12 * group);
                        if (U32(at) <= previousGroupEnd || U32(at + 4) < U32(at)) throw Damaged("the format 12 character map's groups are out of order");
                        previousGroupEnd = U32(at + 4);
                    }
                    break;
                // GlyphIndex treats whatever is not format 0, 4 or 6 as 12 or 13, so a format let
                // through here needs a case there too.
                default:
                    throw Damaged($"the character map has format {U16(m)}, which the loader cannot read safely");
            }
        }

        private void InMap(int map, long length, string what)
        {
            if (map + length > _indexMapEnd) throw Damaged($"the {what} character map is cut short");
        }

        /// <summary>The glyph the loader finds for a code point, computed the way it computes it (no wrap-around).</summary>
        public int GlyphIndex(int codepoint)
        {
            var m = _indexMap;
            switch (U16(m))
            {
                case 0:
                    // The stored length includes the 6 header bytes: 262 leaves codes 0 to 255.
                    // The byte is read straight from the data, relying on CheckIndexMap.
                    return codepoint < U16(m + 2) - 6 ? _data[m + 6 + codepoint] : 0;
                case 6:
                    {
                        var first = U16(m + 6);
                        var count = U16(m + 8);
                        return codepoint >= first && codepoint < first + count ? U16(m + 10 + (codepoint - first) * 2) : 0;
                    }
                case 4:
                    {
                        // Format 4 holds 16-bit codes only.
                        if (codepoint > 0xFFFF) return 0;
                        var segCountX2 = U16(m + 6);
                        for (var item = 0; item < segCountX2 / 2; item++)
                        {
                            var end = U16(m + 14 + 2 * item);
                            if (codepoint > end) continue;
                            var start = U16(m + 16 + segCountX2 + 2 * item);
                            // Ends rise from segment to segment, so the first one reaching the
                            // code is the sole candidate; a later start means the code falls in a
                            // gap.
                            if (codepoint < start) return 0;
                            var rangeOffsetAt = m + 16 + 3 * segCountX2 + 2 * item;
                            var rangeOffset = U16(rangeOffsetAt);
                            // Code 65 with delta -36 gives glyph 29. The sum may be negative or
                            // too large, which CheckFont refuses.
                            if (rangeOffset == 0) return codepoint + S16(m + 16 + 2 * segCountX2 + 2 * item);
                            return U16(rangeOffsetAt + rangeOffset + (codepoint - start) * 2);
                        }
                        return 0;
                    }
                default:
                    {
                        var groups = U32(m + 12);
                        for (var g = 0L; g < groups; g++)
                        {
                            var group = m + 16 + (int)(12 * g);
                            var start = U32(group);
                            var end = U32(group + 4);
                            if (codepoint < start || codepoint > end) continue;
                            var glyph = U32(group + 8);
                            // Format 12 counts up through the group, format 13 gives all of it one
                            // glyph: for a group from 100 with glyph 40, code 103 yields 43 or 40.
                            var index = U16(m) == 12 ? glyph + (codepoint - start) : glyph;
                            // -1 keeps an index too large for int from turning into a plausible
                            // glyph number; CheckFont rejects it.
                            return index > int.MaxValue ? -1 : (int)index;
                        }
                        return 0;
                    }
            }
        }

        /// <summary>
        /// Checks one outline and, through CheckCompositeGlyph, the parts it is built from. The two
        /// call each other, so the depth and visit limits come first, before anything is read.
        /// </summary>
        private void CheckGlyph(int glyph, int depth)
        {
            if (depth > MaxCompositeDepth) throw Damaged("a composite glyph nests too deep (or contains itself)");
            if (++_glyphVisits > MaxGlyphVisits) throw Damaged("its composite glyphs are built of far too many parts");
            var start = GlyphStart(glyph);
            var length = GlyphStart(glyph + 1) - start;
            // Equal offsets mean a glyph without an outline, such as a space.
            if (length == 0) return;
            // The contour count and the four box edges take 10 bytes.
            if (length < 10) throw Damaged($"glyph {glyph} is cut short");
            var g = _glyf + (int)start;
            var end = g + (int)length;
            var xMin = S16(g + 2);
            var yMin = S16(g + 4);
            var xMax = S16(g + 6);
            var yMax = S16(g + 8);
            if (xMin > xMax || yMin > yMax) throw Damaged($"glyph {glyph} has an inside-out box");
            // Bounds the size of the rasterised glyph. The pixel height cancels out: with a line
            // height of 1000 units, a side above 16,000 units is refused.
            if ((xMax - xMin) * _scale > MaxGlyphSizes * _pixelHeight || (yMax - yMin) * _scale > MaxGlyphSizes * _pixelHeight)
            {
                throw Damaged($"glyph {glyph} is far too large");
            }
            var contours = S16(g);
            // A positive count means contours of its own, a negative one a composite; with zero
            // there is nothing more to read.
            if (contours > 0) CheckSimpleGlyph(glyph, g, end, contours);
            else if (contours < 0) CheckCompositeGlyph(glyph, g + 10, end, depth);
        }

        /// <summary>
        /// Walks the outline's parts in file order: contour end points, instructions, flags, then
        /// all x and all y coordinates. The coordinates are only measured, since their size follows
        /// from the flags.
        /// </summary>
        private void CheckSimpleGlyph(int glyph, int g, int end, int contours)
        {
            var endPoints = g + 10;
            Within(endPoints + 2 * contours + 2, end, glyph);
            var previous = -1;
            for (var c = 0; c < contours; c++)
            {
                var last = U16(endPoints + 2 * c);
                // Each contour needs at least one new point, and the last end point gives the
                // total: ends 3 and 7 mean 8 points.
                if (last <= previous) throw Damaged($"glyph {glyph}'s contours are out of order");
                previous = last;
            }
            var points = previous + 1;
            var instructions = U16(endPoints + 2 * contours);
            var at = endPoints + 2 * contours + 2 + instructions;
            Within(at, end, glyph);
            long xBytes = 0, yBytes = 0;
            for (var p = 0; p < points;)
            {
                Within(at + 1, end, glyph);
                var flags = _data[at++];
                var repeat = 1;
                if ((flags & 8) != 0)
                {
                    Within(at + 1, end, glyph);
                    // The extra byte says how many more points share the flags: 3 makes four
                    // points in all.
                    repeat += _data[at++];
                }
                // A repeat running past the last point counts only up to it.
                repeat = Math.Min(repeat, points - p);
                // Bit 2 means one byte, bit 16 without it means unchanged and no bytes, otherwise
                // two; y uses bits 4 and 32 alike. Four points with flags 2 take 4 bytes of x and
                // 8 of y.
                xBytes += repeat * ((flags & 2) != 0 ? 1 : (flags & 16) != 0 ? 0 : 2);
                yBytes += repeat * ((flags & 4) != 0 ? 1 : (flags & 32) != 0 ? 0 : 2);
                p += repeat;
            }
            Within(at + xBytes + yBytes, end, glyph);
        }

        /// <summary>
        /// Reads one part record after another. Each moves the position on by at least 6 bytes and
        /// must stay inside the glyph, so the loop ends even if the "more parts" flag is never
        /// cleared.
        /// </summary>
        private void CheckCompositeGlyph(int glyph, int at, int end, int depth)
        {
            while (true)
            {
                Within(at + 4, end, glyph);
                var flags = U16(at);
                var component = S16(at + 2);
                // Read as signed, so a part number above 32,767 comes out negative and is refused.
                if (component < 0 || component >= _numGlyphs) throw Damaged($"glyph {glyph} is made of a glyph that is not there");
                // Parts placed by matching points instead of offsets stop the loader on an assertion.
                if ((flags & 2) == 0) throw Damaged($"glyph {glyph} places a part in a way the loader cannot read");
                // The two offsets take 4 bytes as words or 2 as bytes. After them may come one
                // scale (2 bytes), two scales (4) or a full 2 × 2 matrix (8).
                at += 4 + ((flags & 1) != 0 ? 4 : 2);
                if ((flags & 8) != 0) at += 2;
                else if ((flags & 64) != 0) at += 4;
                else if ((flags & 128) != 0) at += 8;
                Within(at, end, glyph);
                CheckGlyph(component, depth + 1);
                // Bit 32 says that another part follows.
                if ((flags & 32) == 0) return;
            }
        }

        /// <summary>
        /// The position is the one just after the bytes needed, so equal to the end is still
        /// inside. It is long so that sums of coordinate sizes cannot overflow.
        /// </summary>
        private static void Within(long at, int end, int glyph)
        {
            if (at > end) throw Damaged($"glyph {glyph} is cut short");
        }

        private void Need(long length, string problem)
        {
            if (length > _data.Length) throw Damaged(problem);
        }

        /// <summary>
        /// Font files are big-endian. Like S16 and U32, it tests its range in long first, so a bad
        /// position ends as a DamagedFontException and not as a range error that Check would not
        /// catch.
        /// </summary>
        private int U16(int at)
        {
            Need(at + 2L, "it ends in the middle of a table");
            return BinaryPrimitives.ReadUInt16BigEndian(_data[at..]);
        }

        private short S16(int at)
        {
            Need(at + 2L, "it ends in the middle of a table");
            return BinaryPrimitives.ReadInt16BigEndian(_data[at..]);
        }

        private uint U32(int at)
        {
            Need(at + 4L, "it ends in the middle of a table");
            return BinaryPrimitives.ReadUInt32BigEndian(_data[at..]);
        }

        private static DamagedFontException Damaged(string problem) => new(problem);
    }
}
