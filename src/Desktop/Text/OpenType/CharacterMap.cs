namespace Wobblepot.Desktop.Text.OpenType;

/// <summary>
/// A face's map from Unicode codepoints to glyph numbers (the cmap table). Glyph 0 is the
/// "missing" box, so 0 means the face cannot draw the codepoint.
/// </summary>
public abstract class CharacterMap
{
    public static readonly CharacterMap Empty = new EmptyMap();

    public abstract int GlyphIndex(int codepoint);

    public bool Covers(int codepoint) => GlyphIndex(codepoint) != 0;

    /// <summary>
    /// Reads a cmap table. Picks the Unicode subtable the glyph rasteriser will use too (the last
    /// Windows Unicode or Unicode-platform record), so what we think a face covers is what gets drawn.
    /// Subtables of formats 4 (16-bit segments) and 12/13 (32-bit groups) are understood; a face whose
    /// chosen subtable has another format covers nothing.
    /// </summary>
    public static CharacterMap Parse(ReadOnlySpan<byte> cmap)
    {
        int count = BigEndian.U16(cmap, 2);
        long chosen = -1;
        for (var i = 0; i < count; i++)
        {
            var record = 4 + 8 * i;
            int platform = BigEndian.U16(cmap, record);
            int encoding = BigEndian.U16(cmap, record + 2);
            var isUnicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
            if (isUnicode) chosen = BigEndian.U32(cmap, record + 4);
        }
        if (chosen < 0) return Empty;
        if (chosen + 4 > cmap.Length) throw new InvalidDataException("The font's character map points past its end.");
        var format = BigEndian.U16(cmap, (int)chosen);
        return format switch
        {
            4 => SegmentMap.Parse(cmap, (int)chosen),
            12 => GroupMap.Parse(cmap, (int)chosen, constant: false),
            13 => GroupMap.Parse(cmap, (int)chosen, constant: true),
            _ => Empty,
        };
    }

    private sealed class EmptyMap : CharacterMap
    {
        public override int GlyphIndex(int codepoint) => 0;
    }

    /// <summary>Format 4: segments of 16-bit codes, each with a delta or an offset into a glyph array.</summary>
    private sealed class SegmentMap : CharacterMap
    {
        private readonly ushort[] _end;
        private readonly ushort[] _start;
        private readonly short[] _delta;
        private readonly ushort[] _rangeOffset;
        // The subtable's bytes from the idRangeOffset array on: offsets point into this.
        private readonly byte[] _tail;

        private SegmentMap(ushort[] end, ushort[] start, short[] delta, ushort[] rangeOffset, byte[] tail)
        {
            _end = end;
            _start = start;
            _delta = delta;
            _rangeOffset = rangeOffset;
            _tail = tail;
        }

        public static SegmentMap Parse(ReadOnlySpan<byte> cmap, int at)
        {
            // The subtable's own 16-bit length overflows in large fonts, so read on to the end of the cmap.
            var table = BigEndian.Slice(cmap, at, cmap.Length - at);
            var segments = BigEndian.U16(table, 6) / 2;
            var end = new ushort[segments];
            var start = new ushort[segments];
            var delta = new short[segments];
            var rangeOffset = new ushort[segments];
            var endAt = 14;
            var startAt = endAt + 2 * segments + 2;   // a reserved pad word follows the end codes
            var deltaAt = startAt + 2 * segments;
            var rangeAt = deltaAt + 2 * segments;
            for (var i = 0; i < segments; i++)
            {
                end[i] = BigEndian.U16(table, endAt + 2 * i);
                start[i] = BigEndian.U16(table, startAt + 2 * i);
                delta[i] = BigEndian.S16(table, deltaAt + 2 * i);
                rangeOffset[i] = BigEndian.U16(table, rangeAt + 2 * i);
            }
            return new SegmentMap(end, start, delta, rangeOffset, table[rangeAt..].ToArray());
        }

        public override int GlyphIndex(int codepoint)
        {
            if (codepoint < 0 || codepoint > 0xFFFF) return 0;
            // First segment whose end is at or above the code.
            int lo = 0, hi = _end.Length - 1, found = -1;
            while (lo <= hi)
            {
                var mid = (lo + hi) >> 1;
                if (_end[mid] >= codepoint) { found = mid; hi = mid - 1; }
                else lo = mid + 1;
            }
            if (found < 0 || _start[found] > codepoint) return 0;
            if (_rangeOffset[found] == 0) return (codepoint + _delta[found]) & 0xFFFF;
            // The offset is counted from the segment's own idRangeOffset entry.
            var at = 2 * found + _rangeOffset[found] + 2 * (codepoint - _start[found]);
            if (at + 2 > _tail.Length) return 0;
            var glyph = BigEndian.U16(_tail, at);
            return glyph == 0 ? 0 : (glyph + _delta[found]) & 0xFFFF;
        }
    }

    /// <summary>Formats 12 and 13: sorted groups of 32-bit codepoints; 13 maps a whole group to one glyph.</summary>
    private sealed class GroupMap : CharacterMap
    {
        private readonly uint[] _start;
        private readonly uint[] _end;
        private readonly uint[] _glyph;
        private readonly bool _constant;

        private GroupMap(uint[] start, uint[] end, uint[] glyph, bool constant)
        {
            _start = start;
            _end = end;
            _glyph = glyph;
            _constant = constant;
        }

        public static GroupMap Parse(ReadOnlySpan<byte> cmap, int at, bool constant)
        {
            var groups = (int)Math.Min(BigEndian.U32(cmap, at + 12), int.MaxValue / 12);
            var data = BigEndian.Slice(cmap, at + 16, 12L * groups);
            var start = new uint[groups];
            var end = new uint[groups];
            var glyph = new uint[groups];
            for (var i = 0; i < groups; i++)
            {
                start[i] = BigEndian.U32(data, 12 * i);
                end[i] = BigEndian.U32(data, 12 * i + 4);
                glyph[i] = BigEndian.U32(data, 12 * i + 8);
            }
            return new GroupMap(start, end, glyph, constant);
        }

        public override int GlyphIndex(int codepoint)
        {
            if (codepoint < 0) return 0;
            var c = (uint)codepoint;
            int lo = 0, hi = _start.Length - 1;
            while (lo <= hi)
            {
                var mid = (lo + hi) >> 1;
                if (c < _start[mid]) hi = mid - 1;
                else if (c > _end[mid]) lo = mid + 1;
                else
                {
                    var g = _constant ? _glyph[mid] : _glyph[mid] + (c - _start[mid]);
                    return g > 0xFFFF ? 0 : (int)g;
                }
            }
            return 0;
        }
    }
}
