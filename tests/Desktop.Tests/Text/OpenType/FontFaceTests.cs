/*
 * Parses fonts assembled in memory by TestFontBuilder and checks what FontFace reads from them:
 * names, metrics, advances and coverage. Damaged or incomplete files must fail with
 * InvalidDataException, so that callers have one exception type to handle.
 */
using Wobblepot.Desktop.Tests.Text;
using Wobblepot.Desktop.Text.OpenType;

namespace Wobblepot.Desktop.Tests.Text.OpenType;

public class FontFaceTests
{
    [Fact]
    public void Metrics_names_and_advances_are_read_from_their_tables()
    {
        var face = FontFace.Parse(new TestFontBuilder()
            .Metrics(2048, 1901, -483, 67)
            .Named("Test Sans", "Bold", 700)
            .Glyph('A', 1401).Glyph('i', 569)
            .Build());

        Assert.Equal(("Test Sans", "Bold"), (face.Family, face.Subfamily));
        Assert.Equal((2048, 1901, -483, 67), (face.UnitsPerEm, face.Ascender, face.Descender, face.LineGap));
        Assert.True(face.IsBold);
        // Two glyphs were added; the third is the missing glyph at index 0.
        Assert.Equal(3, face.GlyphCount);
        Assert.Equal(1401, face.AdvanceUnits('A'));
        Assert.Equal(569, face.AdvanceUnits('i'));
        // A size of N pixels spans ascender to descender.
        Assert.Equal(24f / (1901 + 483), face.Scale(24), 6);
    }

    [Fact]
    public void An_uncovered_codepoint_advances_like_the_missing_glyph()
    {
        var face = FontFace.Parse(new TestFontBuilder().Glyph('A', 600).Build());
        Assert.False(face.Covers('Z'));
        // The font's one added letter is 600 wide, so 500 can only come from the missing glyph.
        Assert.Equal(500, face.AdvanceUnits('Z'));
    }

    /// <summary>
    /// Functions rather than byte arrays, so the damage is applied to a font built inside the test.
    /// Keeping 20 bytes leaves the 12-byte header and half of the first 16-byte table record.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damaged => new()
    {
        { "cut after the header", f => f[..20] },
        { "cut inside a table", f => f[..(f.Length - 40)] },
        { "not a font at all", f => "PNG picture, honest"u8.ToArray() },
        { "empty", _ => [] },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_file_is_invalid_data_not_a_crash(string what, Func<byte[], byte[]> damage)
    {
        var font = new TestFontBuilder().Glyphs("ABCDEFGH", 600).Build();
        // Record.Exception takes whatever is thrown, letting the message name a wrong type.
        var e = Record.Exception(() => FontFace.Parse(damage(font)));
        Assert.True(e is InvalidDataException, $"{what}: {e?.GetType().Name ?? "no exception"}");
    }

    [Fact]
    public void A_face_missing_a_required_table_says_which()
    {
        var tables = new TestFontBuilder().Glyph('A', 600).Tables();
        tables.Remove("hmtx");
        var font = TestFontBuilder.Assemble(tables);
        var e = Assert.Throws<InvalidDataException>(() => FontFace.Parse(font));
        Assert.Contains("hmtx", e.Message);
    }
}
