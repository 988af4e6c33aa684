/*
 * Turns a few chained settings into the bytes of an OpenType font. Tables encodes each table on
 * its own; Assemble or Collection then lays out one or more directories followed by the padded
 * table data, both through WriteDirectory. Cmap draws on Format4 and, if asked, Format12 for the
 * character maps. The setters change the builder and return it, while building leaves it as it
 * was, so one builder can be built repeatedly. All numbers are written big-endian, at offsets
 * fixed by the format.
 */
using System.Buffers.Binary;
using System.Text;

namespace Wobblepot.Desktop.Tests.Text;

/// <summary>
/// Builds tiny but well-formed font files in memory: the tables a face needs to be measured
/// (head, hhea, maxp, hmtx, cmap, name, OS/2), no outlines. Glyph numbers are handed out from 1 in
/// the order codepoints are added; glyph 0 is the missing glyph.
/// </summary>
public sealed class TestFontBuilder
{
    /// <summary>
    /// Position decides the glyph number: entry i is glyph i + 1, so reordering this list renumbers
    /// the glyphs.
    /// </summary>
    private readonly List<(int Codepoint, int Advance)> _glyphs = [];
    private int _unitsPerEm = 1000, _ascender = 800, _descender = -200, _lineGap;
    private int _missingAdvance = 500;
    private string _family = "Test Sans";
    private string _subfamily = "Regular";
    private int _weight = 400;
    private bool _glyphArray;
    private bool _groups;

    public TestFontBuilder Metrics(int unitsPerEm, int ascender, int descender, int lineGap = 0)
    {
        (_unitsPerEm, _ascender, _descender, _lineGap) = (unitsPerEm, ascender, descender, lineGap);
        return this;
    }

    public TestFontBuilder Glyph(int codepoint, int advance)
    {
        _glyphs.Add((codepoint, advance));
        return this;
    }

    public TestFontBuilder Glyphs(string text, int advance)
    {
        // Runes, not chars, so a character beyond U+FFFF gets one glyph instead of two.
        foreach (var r in text.EnumerateRunes()) Glyph(r.Value, advance);
        return this;
    }

    public TestFontBuilder Named(string family, string subfamily = "Regular", int weight = 400)
    {
        (_family, _subfamily, _weight) = (family, subfamily, weight);
        return this;
    }

    /// <summary>Encode the 16-bit map through its glyph array rather than deltas.</summary>
    public TestFontBuilder WithGlyphArray()
    {
        _glyphArray = true;
        return this;
    }

    /// <summary>Add a 32-bit (format 12) map after the 16-bit one, as fonts with characters beyond U+FFFF do.</summary>
    public TestFontBuilder WithGroups()
    {
        _groups = true;
        return this;
    }

    public byte[] Build() => Assemble(Tables());

    public Dictionary<string, byte[]> Tables()
    {
        var numGlyphs = _glyphs.Count + 1;
        var head = new byte[54];
        U32(head, 0, 0x00010000);
        // The fixed magic number that the format requires in head.
        U32(head, 12, 0x5F0F3CF5);
        U16(head, 18, _unitsPerEm);
        // Bit 0 of macStyle marks a bold face; the weight itself goes into OS/2 below.
        U16(head, 44, _weight >= 700 ? 1 : 0);
        var hhea = new byte[36];
        U32(hhea, 0, 0x00010000);
        U16(hhea, 4, _ascender);
        U16(hhea, 6, _descender);
        U16(hhea, 8, _lineGap);
        // The count of full hmtx entries equals the glyph count, so each glyph has its own advance
        // and none inherits the last one.
        U16(hhea, 34, numGlyphs);
        var maxp = new byte[6];
        U32(maxp, 0, 0x00005000);
        U16(maxp, 4, numGlyphs);
        // Four bytes a glyph: the advance, then a left side bearing that stays zero.
        var hmtx = new byte[4 * numGlyphs];
        U16(hmtx, 0, _missingAdvance);
        for (var i = 0; i < _glyphs.Count; i++) U16(hmtx, 4 * (i + 1), _glyphs[i].Advance);
        // Cut off right after the weight class at byte 4, so a reader must not expect the later
        // OS/2 fields.
        var os2 = new byte[6];
        U16(os2, 4, _weight);
        return new Dictionary<string, byte[]>
        {
            ["head"] = head, ["hhea"] = hhea, ["maxp"] = maxp, ["hmtx"] = hmtx,
            ["cmap"] = Cmap(), ["name"] = Name(), ["OS/2"] = os2,
        };
    }

    /// <summary>A collection holding the given faces, each with its own copy of every table.</summary>
    public static byte[] Collection(params TestFontBuilder[] faces)
    {
        var tables = faces.Select(f => f.Tables()).ToList();
        var header = 12 + 4 * faces.Length;
        var dirs = tables.Select(t => 12 + 16 * t.Count).ToList();
        // Table data starts after all directories. Two faces of seven tables give 12 + 8 = 20
        // bytes of header, 2 * 124 of directories, and data from byte 268.
        var dataStart = header + dirs.Sum();
        var buffer = new byte[dataStart];
        U32(buffer, 0, 0x74746366);
        U32(buffer, 4, 0x00010000);
        U32(buffer, 8, (uint)faces.Length);
        var dirAt = header;
        var dataAt = dataStart;
        var data = new List<byte>();
        for (var f = 0; f < faces.Length; f++)
        {
            U32(buffer, 12 + 4 * f, (uint)dirAt);
            // dataAt runs on from face to face, because table offsets in a collection count from
            // the start of the file, not from the face's directory.
            WriteDirectory(buffer, dirAt, tables[f], ref dataAt, data);
            dirAt += dirs[f];
        }
        return [.. buffer, .. data];
    }

    public static byte[] Assemble(Dictionary<string, byte[]> tables)
    {
        var dataAt = 12 + 16 * tables.Count;
        var buffer = new byte[dataAt];
        var data = new List<byte>();
        WriteDirectory(buffer, 0, tables, ref dataAt, data);
        return [.. buffer, .. data];
    }

    /// <summary>
    /// Writes one directory at the given position and appends its tables to data. On return dataAt
    /// is the file offset of the next free byte. Checksums and the binary-search fields stay zero.
    /// </summary>
    private static void WriteDirectory(byte[] buffer, int at, Dictionary<string, byte[]> tables, ref int dataAt, List<byte> data)
    {
        U32(buffer, at, 0x00010000);
        U16(buffer, at + 4, tables.Count);
        var i = 0;
        // Directory entries must ascend by tag bytes. Ordinal order does that and puts "OS/2"
        // before the lower-case tags.
        foreach (var (tag, table) in tables.OrderBy(t => t.Key, StringComparer.Ordinal))
        {
            var entry = at + 12 + 16 * i++;
            U32(buffer, entry, BinaryPrimitives.ReadUInt32BigEndian(Encoding.ASCII.GetBytes(tag)));
            U32(buffer, entry + 8, (uint)dataAt);
            // The entry holds the true length, while data and dataAt advance by the padded one: 54
            // bytes are recorded for head but the next table starts 56 further on. The two must
            // stay in step or later offsets go wrong.
            U32(buffer, entry + 12, (uint)table.Length);
            data.AddRange(table);
            while (data.Count % 4 != 0) data.Add(0);
            dataAt += (table.Length + 3) & ~3;
        }
    }

    private byte[] Cmap()
    {
        // Glyph numbers are taken before sorting, so they keep the order of adding while the maps
        // get the ascending codepoints they need.
        var mapped = _glyphs.Select((g, i) => (g.Codepoint, Glyph: i + 1)).OrderBy(g => g.Codepoint).ToList();
        var format4 = Format4(mapped.Where(g => g.Codepoint <= 0xFFFF).ToList());
        var format12 = _groups ? Format12(mapped) : null;
        var records = format12 is null ? 2 : 3;
        // Subtables follow a 4-byte header and 8 bytes per record: the first is at 20 with two
        // records, at 28 with three.
        var offset = 4 + 8 * records;
        var cmap = new List<byte>();
        var head = new byte[offset];
        U16(head, 2, records);
        // (0,3) and (3,1) share the 16-bit map; (3,10) is the 32-bit one, listed last like real fonts.
        Record(head, 0, 0, 3, offset);
        Record(head, 1, 3, 1, offset);
        if (format12 is not null) Record(head, 2, 3, 10, offset + format4.Length);
        cmap.AddRange(head);
        cmap.AddRange(format4);
        if (format12 is not null) cmap.AddRange(format12);
        return [.. cmap];
    }

    private static void Record(byte[] head, int i, int platform, int encoding, int offset)
    {
        U16(head, 4 + 8 * i, platform);
        U16(head, 6 + 8 * i, encoding);
        U32(head, 8 + 8 * i, (uint)offset);
    }

    private byte[] Format4(List<(int Codepoint, int Glyph)> mapped)
    {
        // Runs of consecutive codepoints with consecutive glyphs become one segment each.
        var segments = new List<(int Start, int End, int FirstGlyph)>();
        foreach (var (cp, glyph) in mapped)
        {
            // A run grows only while codepoint and glyph both step by one. '0' to '9' added in
            // order make one segment; "Hola" makes four, as its letters are not neighbours.
            if (segments.Count > 0 && segments[^1].End == cp - 1 && segments[^1].FirstGlyph + (cp - segments[^1].Start) == glyph)
                segments[^1] = segments[^1] with { End = cp };
            else segments.Add((cp, cp, glyph));
        }
        // The format demands a closing segment at 0xFFFF. First glyph -1 marks it, and its delta
        // of 1 wraps 0xFFFF round to glyph 0.
        segments.Add((0xFFFF, 0xFFFF, -1));
        var n = segments.Count;
        var glyphArray = new List<int>();
        // A 14-byte header, 2 bytes of padding and four parallel arrays of n 16-bit values: end
        // codes, start codes, deltas and range offsets.
        var table = new byte[16 + 8 * n];
        U16(table, 0, 4);
        U16(table, 6, 2 * n);
        for (var i = 0; i < n; i++)
        {
            // Without the glyph array, the delta is the glyph minus the codepoint, modulo 65536:
            // 'H' (72) as glyph 1 gives -71, stored as 0xFFB9.
            var (start, end, first) = segments[i];
            U16(table, 14 + 2 * i, end);
            U16(table, 16 + 2 * n + 2 * i, start);
            var last = first < 0;
            // The range offset counts bytes from its own entry. With n = 3, i = 1 and two glyphs
            // already in the array it is 2 * 2 + 2 * 2 = 8: past two entries, then past two
            // glyphs.
            if (_glyphArray && !last)
            {
                // Offset from this segment's own idRangeOffset entry to its part of the glyph array.
                U16(table, 16 + 6 * n + 2 * i, 2 * (n - i) + 2 * glyphArray.Count);
                for (var c = start; c <= end; c++) glyphArray.Add(first + (c - start));
            }
            else
                U16(table, 16 + 4 * n + 2 * i, last ? 1 : (first - start) & 0xFFFF);
        }
        var withArray = new byte[table.Length + 2 * glyphArray.Count];
        table.CopyTo(withArray, 0);
        for (var k = 0; k < glyphArray.Count; k++) U16(withArray, table.Length + 2 * k, glyphArray[k]);
        // Written last because the length includes the glyph array.
        U16(withArray, 2, withArray.Length);
        return withArray;
    }

    /// <summary>
    /// Gives each codepoint a 12-byte group of its own with start equal to end, without merging
    /// runs. The list must arrive sorted, as Cmap passes it.
    /// </summary>
    private static byte[] Format12(List<(int Codepoint, int Glyph)> mapped)
    {
        var table = new byte[16 + 12 * mapped.Count];
        U16(table, 0, 12);
        U32(table, 4, (uint)table.Length);
        U32(table, 12, (uint)mapped.Count);
        for (var i = 0; i < mapped.Count; i++)
        {
            U32(table, 16 + 12 * i, (uint)mapped[i].Codepoint);
            U32(table, 20 + 12 * i, (uint)mapped[i].Codepoint);
            U32(table, 24 + 12 * i, (uint)mapped[i].Glyph);
        }
        return table;
    }

    private byte[] Name()
    {
        // Name IDs 1 and 2 are the family and the subfamily.
        var strings = new[] { (1, _family), (2, _subfamily) };
        var storage = 6 + 12 * strings.Length;
        var head = new byte[storage];
        U16(head, 2, strings.Length);
        U16(head, 4, storage);
        var text = new List<byte>();
        for (var i = 0; i < strings.Length; i++)
        {
            // Platform 3 with encoding 1, written below, means the strings are UTF-16 big-endian,
            // so "Test Sans" takes 18 bytes.
            var bytes = Encoding.BigEndianUnicode.GetBytes(strings[i].Item2);
            var r = 6 + 12 * i;
            U16(head, r, 3);
            U16(head, r + 2, 1);
            U16(head, r + 4, 0x0409);
            U16(head, r + 6, strings[i].Item1);
            U16(head, r + 8, bytes.Length);
            // Offsets count from the start of the string storage, not of the table: the family is
            // at 0 and the subfamily right after it.
            U16(head, r + 10, text.Count);
            text.AddRange(bytes);
        }
        return [.. head, .. text];
    }

    /// <summary>
    /// The cast keeps the low 16 bits, so a descender of -200 is stored as 0xFF38, its two's
    /// complement form.
    /// </summary>
    private static void U16(byte[] b, int at, int v) => BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(at), (ushort)v);
    private static void U32(byte[] b, int at, uint v) => BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(at), v);
}
