/*
 * Builds a small font in memory, with settable fields that let a test spoil one value at a time.
 * Build writes the seven tables into separate big-endian Writers, then Assemble puts a directory
 * in front of them and joins them into one array. The glyph data must come first, because the loca
 * offsets are taken from its running length. Nothing is cached, so a property changed between two
 * calls of Build shows in the second result.
 */
using System.Buffers.Binary;

namespace Ripsaw.Render.Tests;

/// <summary>
/// A minimal TrueType file for font tests: glyph 0 empty, glyph 1 a triangle, glyph 2 a composite of one part;
/// 'A' maps to glyph 1 and 'B' to glyph 2. Each field can be bent to make one kind of damage.
/// </summary>
public sealed class TinyFont
{
    public short Ascent { get; set; } = 800;
    public short Descent { get; set; } = -200;
    /// <summary>
    /// Drives maxp, hhea, hmtx and loca together, while the glyph data stays the same. Above 3, the
    /// extra glyphs repeat the last offset and so are empty; below 3, loca is cut short.
    /// </summary>
    public ushort NumGlyphs { get; set; } = 3;
    /// <summary>
    /// Index of the glyph the composite draws. The composite is itself glyph 2, so a value of 2
    /// makes it contain itself.
    /// </summary>
    public short CompositePart { get; set; } = 1;
    /// <summary>
    /// 0x0001 says the two arguments are 16-bit and 0x0002 that they are x and y offsets. Build
    /// writes two 16-bit arguments whatever is set here, so other flags can disagree with the
    /// bytes.
    /// </summary>
    public ushort CompositeFlags { get; set; } = 0x0002 | 0x0001;
    public short TriangleTop { get; set; } = 700;
    /// <summary>
    /// Three points are written regardless, so a value other than 2 contradicts the point data.
    /// </summary>
    public ushort TriangleLastPoint { get; set; } = 2;
    public ushort GlyphOfA { get; set; } = 1;
    public ushort SearchRange { get; set; } = 4;
    /// <summary>
    /// Zero means the true end of glyf. Another value replaces the end of glyph 2, and with it the
    /// offsets of extra glyphs.
    /// </summary>
    public uint LocaGlyfEnd { get; set; }
    public uint HeadMagic { get; set; } = 0x5F0F3CF5;

    public byte[] Build()
    {
        var triangle = Glyph(w =>
        {
            w.S16(1);
            w.S16(0); w.S16(0); w.S16(500); w.S16(TriangleTop); // box
            w.U16(TriangleLastPoint);                           // end point of the contour
            w.U16(0);                                           // no instructions
            w.Bytes(1, 1, 1);                                   // on-curve points, 2-byte x and y
            // Deltas run from the previous point, so the corners are (0, 0), (500, 0) and (250,
            // TriangleTop).
            w.S16(0); w.S16(500); w.S16(-250);                  // x deltas
            w.S16(0); w.S16(0); w.S16(TriangleTop);             // y deltas
        });
        var composite = Glyph(w =>
        {
            w.S16(-1);
            w.S16(0); w.S16(0); w.S16(500); w.S16(700);
            w.U16(CompositeFlags);
            w.S16(CompositePart);
            w.S16(10); w.S16(0);
        });
        var glyf = new Writer();
        // Glyph 0 starts and ends at 0, which marks it empty, and glyph 1 starts there too. With
        // default values the list becomes 0, 0, 32, 52.
        var offsets = new List<uint> { 0, 0 };
        glyf.Bytes(triangle);
        offsets.Add((uint)glyf.Length);
        glyf.Bytes(composite);
        offsets.Add(LocaGlyfEnd != 0 ? LocaGlyfEnd : (uint)glyf.Length);
        while (offsets.Count < NumGlyphs + 1) offsets.Add(offsets[^1]);

        var loca = new Writer();
        foreach (var o in offsets.Take(NumGlyphs + 1)) loca.U32(o);

        var head = new Writer();
        head.U32(0x00010000); head.U32(0x00010000); head.U32(0); head.U32(HeadMagic);
        head.U16(0); head.U16(1000);                        // flags, units per em
        head.Zeros(16);                                     // created, modified
        head.S16(0); head.S16(0); head.S16(500); head.S16(700);
        head.U16(0); head.U16(8); head.S16(2);
        head.S16(1);                                        // long loca offsets
        head.S16(0);

        var maxp = new Writer();
        maxp.U32(0x00005000); maxp.U16(NumGlyphs);

        var hhea = new Writer();
        hhea.U32(0x00010000); hhea.S16(Ascent); hhea.S16(Descent); hhea.S16(0);
        hhea.U16(600); hhea.Zeros(22);
        hhea.U16(NumGlyphs);

        var hmtx = new Writer();
        for (var i = 0; i < NumGlyphs; i++)
        {
            hmtx.U16(600);
            hmtx.S16(0);
        }

        // Format 4 with two segments: 'A'..'B' by delta (A -> GlyphOfA, B -> 2 when GlyphOfA is 1), and 0xFFFF.
        var cmap = new Writer();
        cmap.U16(0); cmap.U16(1);
        cmap.U16(3); cmap.U16(1); cmap.U32(12);
        // The length of 32 is 14 header bytes, 4 of end codes, 2 of padding, and 4 each for start
        // codes, deltas and range offsets.
        cmap.U16(4); cmap.U16(32); cmap.U16(0);
        cmap.U16(4); cmap.U16(SearchRange); cmap.U16(1); cmap.U16(0); // segCountX2, searchRange, entrySelector, rangeShift
        cmap.U16('B'); cmap.U16(0xFFFF);                             // end codes
        cmap.U16(0);                                                 // reserved pad
        cmap.U16('A'); cmap.U16(0xFFFF);                             // start codes
        // The delta is added modulo 65536: with GlyphOfA 1 it is -64, so 65 gives 1 and 66 gives
        // 2. For the closing segment 0xFFFF + 1 wraps to glyph 0.
        cmap.S16((short)(GlyphOfA - 'A')); cmap.S16(1);              // deltas
        cmap.U16(0); cmap.U16(0);                                    // range offsets

        return Assemble(("cmap", cmap), ("glyf", glyf), ("head", head), ("hhea", hhea), ("hmtx", hmtx), ("loca", loca), ("maxp", maxp));
    }

    /// <summary>
    /// Padding to 4 bytes keeps the next glyph's offset aligned: the triangle's 29 bytes become 32.
    /// </summary>
    private static byte[] Glyph(Action<Writer> write)
    {
        var w = new Writer();
        write(w);
        while (w.Length % 4 != 0) w.Bytes(0);
        return w.ToArray();
    }

    private static byte[] Assemble(params (string Tag, Writer Data)[] tables)
    {
        var file = new Writer();
        file.U32(0x00010000);
        file.U16((ushort)tables.Length);
        file.U16(0); file.U16(0); file.U16(0);
        // Data begins after the 12-byte header and one 16-byte record per table, at 124 for seven
        // tables.
        var offset = 12 + 16 * tables.Length;
        foreach (var (tag, data) in tables)
        {
            file.Bytes(tag.Select(c => (byte)c).ToArray());
            file.U32(0);
            file.U32((uint)offset);
            file.U32((uint)data.Length);
            // Must round up just as the padding in the second loop does, or the directory would
            // point beside the data: head has 54 bytes and takes 56.
            offset += (data.Length + 3) / 4 * 4;
        }
        foreach (var (_, data) in tables)
        {
            file.Bytes(data.ToArray());
            while (file.Length % 4 != 0) file.Bytes(0);
        }
        return file.ToArray();
    }

    private sealed class Writer
    {
        private readonly List<byte> _bytes = new();

        public int Length => _bytes.Count;

        public void Bytes(params byte[] bytes) => _bytes.AddRange(bytes);
        public void Zeros(int count) => _bytes.AddRange(new byte[count]);

        public void U16(ushort v)
        {
            Span<byte> b = stackalloc byte[2];
            BinaryPrimitives.WriteUInt16BigEndian(b, v);
            _bytes.AddRange(b.ToArray());
        }

        public void U16(char v) => U16((ushort)v);
        public void S16(short v) => U16(unchecked((ushort)v));

        public void U32(uint v)
        {
            Span<byte> b = stackalloc byte[4];
            BinaryPrimitives.WriteUInt32BigEndian(b, v);
            _bytes.AddRange(b.ToArray());
        }

        public byte[] ToArray() => _bytes.ToArray();
    }
}
