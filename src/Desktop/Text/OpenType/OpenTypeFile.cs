namespace Wobblepot.Desktop.Text.OpenType;

/// <summary>
/// The outer shape of a font file: a single face (.ttf, .otf) or a collection of faces sharing
/// tables (.ttc, .otc). Reads table directories and pulls one face out of a collection as a
/// standalone font, because the glyph rasteriser we hand fonts to only opens single faces.
/// </summary>
public static class OpenTypeFile
{
    private const uint CollectionTag = 0x74746366;   // "ttcf"
    private const uint TrueTypeVersion = 0x00010000;
    private const uint OpenTypeTag = 0x4F54544F;      // "OTTO": outlines in a CFF table
    private const uint AppleTrueTypeTag = 0x74727565; // "true"
    private const uint ChecksumMagic = 0xB1B0AFBA;
    private const int HeadChecksumAdjustmentOffset = 8;
    /// <summary>Collections in the wild hold a handful of faces; more means the header is garbage.</summary>
    private const int MaxFaces = 256;

    public static bool IsCollection(FontBytes data) => data.Length >= 4 && BigEndian.U32(data.Read(0, 4), 0) == CollectionTag;

    /// <summary>How many faces the file holds: 1 for a single-face file.</summary>
    public static int FaceCount(FontBytes data)
    {
        if (!IsCollection(data)) return 1;
        var count = (int)BigEndian.U32(data.Read(8, 4), 0);
        if (count < 1 || count > MaxFaces) throw new InvalidDataException($"The font collection claims {count} faces.");
        return count;
    }

    /// <summary>The table directory of face <paramref name="faceIndex"/>; offsets are from the start of the file.</summary>
    public static IReadOnlyList<FontTableRecord> ReadTables(FontBytes data, int faceIndex, out uint sfntVersion)
    {
        long faceOffset = 0;
        if (IsCollection(data))
        {
            var count = FaceCount(data);
            if (faceIndex < 0 || faceIndex >= count)
                throw new ArgumentOutOfRangeException(nameof(faceIndex), $"The collection has {count} faces, not face {faceIndex}.");
            faceOffset = BigEndian.U32(data.Read(12 + 4L * faceIndex, 4), 0);
        }
        else if (faceIndex != 0)
            throw new ArgumentOutOfRangeException(nameof(faceIndex), "A single-face font has only face 0.");

        var header = data.Read(faceOffset, 12);
        sfntVersion = BigEndian.U32(header, 0);
        if (sfntVersion is not (TrueTypeVersion or OpenTypeTag or AppleTrueTypeTag))
            throw new InvalidDataException($"Not a TrueType or OpenType font (starts with 0x{sfntVersion:X8}).");
        int numTables = BigEndian.U16(header, 4);
        var dir = data.Read(faceOffset + 12, 16L * numTables);
        var tables = new FontTableRecord[numTables];
        for (var i = 0; i < numTables; i++)
        {
            var r = new FontTableRecord(BigEndian.U32(dir, i * 16), BigEndian.U32(dir, i * 16 + 4), BigEndian.U32(dir, i * 16 + 8), BigEndian.U32(dir, i * 16 + 12));
            if ((long)r.Offset + r.Length > data.Length)
                throw new InvalidDataException($"The font's \"{r.Name}\" table lies past the end of the file.");
            tables[i] = r;
        }
        return tables;
    }

    /// <summary>
    /// Face <paramref name="faceIndex"/> as a standalone single-face font: its own table directory,
    /// each table copied and padded to four bytes, checksums recomputed, and the head table's
    /// whole-file checksum adjusted. A single-face file comes back as it is.
    /// </summary>
    public static byte[] ExtractFace(byte[] file, int faceIndex)
    {
        using var data = FontBytes.FromMemory(file);
        if (!IsCollection(data))
        {
            ReadTables(data, faceIndex, out _);
            return file;
        }
        var tables = ReadTables(data, faceIndex, out var version)
            .OrderBy(t => t.Tag)   // the directory is sorted by tag, for binary search
            .ToArray();
        var n = tables.Length;
        var headerSize = 12 + 16 * n;
        long total = headerSize;
        foreach (var t in tables) total += Padded(t.Length);
        if (total > int.MaxValue) throw new InvalidDataException("The font face is too large.");

        var output = new byte[total];
        BigEndian.WriteU32(output, 0, version);
        BigEndian.WriteU16(output, 4, n);
        var entrySelector = n == 0 ? 0 : (int)Math.Log2(n);
        var searchRange = 16 * (1 << entrySelector);
        BigEndian.WriteU16(output, 6, searchRange);
        BigEndian.WriteU16(output, 8, entrySelector);
        BigEndian.WriteU16(output, 10, n * 16 - searchRange);

        var position = headerSize;
        var headPosition = -1;
        for (var i = 0; i < n; i++)
        {
            var t = tables[i];
            Array.Copy(file, t.Offset, output, position, t.Length);
            if (t.Tag == BigEndian.Tag("head") && t.Length >= HeadChecksumAdjustmentOffset + 4)
            {
                headPosition = position;
                // The head table's checksum is taken with its adjustment field zeroed.
                BigEndian.WriteU32(output, position + HeadChecksumAdjustmentOffset, 0);
            }
            var checksum = Checksum(output.AsSpan(position, (int)Padded(t.Length)));
            var entry = 12 + 16 * i;
            BigEndian.WriteU32(output, entry, t.Tag);
            BigEndian.WriteU32(output, entry + 4, checksum);
            BigEndian.WriteU32(output, entry + 8, (uint)position);
            BigEndian.WriteU32(output, entry + 12, t.Length);
            position += (int)Padded(t.Length);
        }
        if (headPosition >= 0)
            BigEndian.WriteU32(output, headPosition + HeadChecksumAdjustmentOffset, unchecked(ChecksumMagic - Checksum(output)));
        return output;
    }

    /// <summary>The font checksum: the sum of the data as big-endian 32-bit words, the last one zero-padded.</summary>
    public static uint Checksum(ReadOnlySpan<byte> data)
    {
        uint sum = 0;
        var i = 0;
        for (; i + 4 <= data.Length; i += 4) sum = unchecked(sum + BigEndian.U32(data, i));
        if (i < data.Length)
        {
            Span<byte> last = stackalloc byte[4];
            data[i..].CopyTo(last);
            sum = unchecked(sum + BigEndian.U32(last, 0));
        }
        return sum;
    }

    private static long Padded(uint length) => (length + 3L) & ~3L;
}
