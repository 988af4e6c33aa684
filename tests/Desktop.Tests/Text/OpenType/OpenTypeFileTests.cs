/*
 * Checks how one face is cut out of a font collection and how table checksums are added up, using
 * small fonts that TestFontBuilder makes in memory. Three builders feed the tests: a test packs
 * some of them into a collection, extracts a face by index, then either parses the result or walks
 * its raw directory. The remaining tests cover a font that is not a collection, an index outside
 * the collection, a truncated collection and the checksum sum alone. No font files on disk are
 * needed.
 */
using System.Buffers.Binary;
using Wobblepot.Desktop.Tests.Text;
using Wobblepot.Desktop.Text.OpenType;

namespace Wobblepot.Desktop.Tests.Text.OpenType;

public class OpenTypeFileTests
{
    /// <summary>
    /// Shared by the tests. Building only reads a builder's settings and returns new arrays, so one
    /// test cannot disturb another as long as nobody calls a setter on these later.
    /// </summary>
    private static readonly TestFontBuilder Latin = new TestFontBuilder().Named("Test Sans").Glyphs("Hola", 600);
    private static readonly TestFontBuilder Chinese = new TestFontBuilder().Named("Test Hei SC").Metrics(1000, 880, -120).Glyphs("收集奶昔", 1000);
    private static readonly TestFontBuilder ChineseBold = new TestFontBuilder().Named("Test Hei SC", "Bold", 700).Glyphs("白天恐怖", 1000);

    [Theory]
    [InlineData(0, "Test Sans", 'H', '收')]
    [InlineData(1, "Test Hei SC", '奶', 'H')]
    [InlineData(2, "Test Hei SC", '恐', '奶')]
    public void An_extracted_face_is_a_standalone_font_with_that_face_alone(int index, string family, int covered, int notCovered)
    {
        // The three character sets do not overlap, so a covered character together with an
        // uncovered one from a neighbouring face shows which face came out.
        var collection = TestFontBuilder.Collection(Latin, Chinese, ChineseBold);
        using (var bytes = FontBytes.FromMemory(collection)) Assert.Equal(3, OpenTypeFile.FaceCount(bytes));

        var face = OpenTypeFile.ExtractFace(collection, index);

        using var standalone = FontBytes.FromMemory(face);
        Assert.False(OpenTypeFile.IsCollection(standalone));
        var parsed = FontFace.Parse(face);
        Assert.Equal(family, parsed.Family);
        Assert.True(parsed.Covers(covered));
        Assert.False(parsed.Covers(notCovered));
        // The same face read straight out of the collection says the same.
        var inPlace = FontFace.Parse(collection, index);
        Assert.Equal((inPlace.Ascender, inPlace.Descender, inPlace.AdvanceUnits(covered)), (parsed.Ascender, parsed.Descender, parsed.AdvanceUnits(covered)));
    }

    [Fact]
    public void An_extracted_face_has_a_sound_directory_and_checksums()
    {
        var face = OpenTypeFile.ExtractFace(TestFontBuilder.Collection(Latin, Chinese), 1);
        using var bytes = FontBytes.FromMemory(face);
        var tables = OpenTypeFile.ReadTables(bytes, 0, out var version);

        Assert.Equal(0x00010000u, version);
        int n = BinaryPrimitives.ReadUInt16BigEndian(face.AsSpan(4));
        int searchRange = BinaryPrimitives.ReadUInt16BigEndian(face.AsSpan(6));
        // Search fields for 7 tables: the largest power of two not above 7 is 4, so searchRange is
        // 4 * 16 = 64, entrySelector is log2(4) = 2 and rangeShift is 112 - 64 = 48.
        Assert.Equal((7, 64, 2, 7 * 16 - 64), (n, searchRange, (int)BinaryPrimitives.ReadUInt16BigEndian(face.AsSpan(8)), (int)BinaryPrimitives.ReadUInt16BigEndian(face.AsSpan(10))));
        Assert.Equal(tables.Select(t => t.Tag).Order(), tables.Select(t => t.Tag));
        foreach (var t in tables)
        {
            Assert.Equal(0u, t.Offset % 4);
            // The checksum runs over whole 32-bit words, so the slice takes in the padding: head
            // is 54 bytes long and 56 are summed.
            var data = face.AsSpan((int)t.Offset, (int)((t.Length + 3) & ~3u)).ToArray();
            // Bytes 8 to 11 of head hold the whole-file adjustment, which counts as zero in the
            // table's own checksum.
            if (t.Name == "head") data.AsSpan(8, 4).Clear();
            // The builder leaves directory checksums at zero, so matching values here must have
            // been computed during extraction.
            Assert.True(OpenTypeFile.Checksum(data) == t.Checksum, $"checksum of {t.Name}");
        }
        // With the head adjustment in place the whole file sums to the magic number.
        Assert.Equal(0xB1B0AFBAu, OpenTypeFile.Checksum(face));
    }

    [Fact]
    public void A_single_face_file_comes_back_unchanged()
    {
        var font = Latin.Build();
        // Same, not Equal: the caller gets the very array it passed in.
        Assert.Same(font, OpenTypeFile.ExtractFace(font, 0));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    public void A_face_the_collection_does_not_have_is_refused(int index)
    {
        var collection = TestFontBuilder.Collection(Latin, Chinese);
        Assert.Throws<ArgumentOutOfRangeException>(() => OpenTypeFile.ExtractFace(collection, index));
    }

    [Fact]
    public void A_collection_whose_table_lies_past_the_end_is_invalid_data()
    {
        var collection = TestFontBuilder.Collection(Latin, Chinese);
        // The directories at the front survive the cut. The lost 100 bytes are the last face's
        // name (68 padded), maxp (8) and hmtx (20) tables and the final 4 bytes of its hhea.
        Assert.Throws<InvalidDataException>(() => OpenTypeFile.ExtractFace(collection[..(collection.Length - 100)], 1));
    }

    [Theory]
    [InlineData(new byte[] { }, 0u)]
    [InlineData(new byte[] { 0, 0, 0, 1, 0, 0, 0, 2 }, 3u)]
    [InlineData(new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0, 0, 0, 2 }, 1u)]   // wraps around
    [InlineData(new byte[] { 0, 0, 0, 1, 0x12, 0x34 }, 0x12340001u)]      // last word zero-padded
    public void Checksums_add_big_endian_words(byte[] data, uint sum)
    {
        Assert.Equal(sum, OpenTypeFile.Checksum(data));
    }
}
