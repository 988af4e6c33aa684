using Wobblepot.Desktop.Tests.Text;
using Wobblepot.Desktop.Text.OpenType;

namespace Wobblepot.Desktop.Tests.Text.OpenType;

public class CharacterMapTests
{
    // A face with a run of Latin letters, scattered accented letters and two CJK characters, so the
    // 16-bit map has several segments, gaps between them and codes on segment edges.
    private static TestFontBuilder Sample() => new TestFontBuilder()
        .Glyphs("ABC", 600)                 // glyphs 1..3, one segment
        .Glyph('ñ', 550)                    // 4
        .Glyph('ó', 550)                    // 5
        .Glyph('收', 1000)                   // 6
        .Glyph('集', 1000);                  // 7

    public static TheoryData<int, int> Codepoints => new()
    {
        { 'A', 1 }, { 'B', 2 }, { 'C', 3 },
        { 'ñ', 4 }, { 'ó', 5 }, { '收', 6 }, { '集', 7 },
        { '@', 0 }, { 'D', 0 }, { 'ò', 0 }, { 'ô', 0 },   // next to a segment, not in it
        { 0xFFFF, 0 }, { 0x1F600, 0 }, { -1, 0 },
    };

    [Theory]
    [MemberData(nameof(Codepoints))]
    public void Sixteen_bit_segments_give_each_codepoint_its_glyph(int codepoint, int glyph)
    {
        Assert.Equal(glyph, FontFace.Parse(Sample().Build()).CharacterMap.GlyphIndex(codepoint));
    }

    [Theory]
    [MemberData(nameof(Codepoints))]
    public void Segments_read_through_the_glyph_array_give_the_same_glyphs(int codepoint, int glyph)
    {
        Assert.Equal(glyph, FontFace.Parse(Sample().WithGlyphArray().Build()).CharacterMap.GlyphIndex(codepoint));
    }

    [Theory]
    [InlineData(0x20000, 3)]    // a CJK extension-B character, only in the 32-bit map
    [InlineData('收', 2)]
    [InlineData('A', 1)]
    [InlineData(0x20001, 0)]
    public void The_32_bit_map_is_preferred_and_reaches_beyond_the_basic_plane(int codepoint, int glyph)
    {
        var font = new TestFontBuilder().Glyph('A', 600).Glyph('收', 1000).Glyph(0x20000, 1000).WithGroups().Build();
        Assert.Equal(glyph, FontFace.Parse(font).CharacterMap.GlyphIndex(codepoint));
    }

    [Fact]
    public void A_map_without_unicode_subtables_covers_nothing()
    {
        // Only a Mac Roman record (platform 1): nothing the game draws can come from it.
        var cmap = new byte[4 + 8 + 262];
        cmap[3] = 1;
        cmap[5] = 1;
        cmap[11] = 12;
        Assert.False(CharacterMap.Parse(cmap).Covers('A'));
    }

    [Fact]
    public void A_map_pointing_past_its_end_is_invalid_data()
    {
        var cmap = new byte[12];
        cmap[3] = 1;
        cmap[5] = 3;
        cmap[7] = 1;
        cmap[11] = 200;
        Assert.Throws<InvalidDataException>(() => CharacterMap.Parse(cmap));
    }
}
