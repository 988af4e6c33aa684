/*
 * Exercises the fallback from one font face to the next when a codepoint is looked up. Small fonts
 * built in memory are served by a MemoryFontSource, whose Opened and Logged lists show which files
 * a lookup touched. FontLibrary joins candidates and source and offers a Regular and a Bold chain;
 * FaceFor returns the chosen slot, or null when no face has the codepoint. The last test carries
 * the no-font case through to TextShaper.
 */
using Wobblepot.Desktop.Text;

namespace Wobblepot.Desktop.Tests.Text;

public class FontChainTests
{
    private const string Latin = "/fonts/latin.ttf";
    private const string LatinBold = "/fonts/latin-bold.ttf";
    private const string Chinese = "/fonts/hei.ttc";
    private const string Symbols = "/fonts/symbols.ttf";
    private const string Broken = "/fonts/broken.ttf";

    /// <summary>
    /// Returns a new source on each call, so the opened and logged lists start empty in each test.
    /// The bold face leaves out ñ on purpose of the bold theory, which needs a letter that the
    /// regular face has and the bold one lacks.
    /// </summary>
    private static MemoryFontSource Fonts() => new MemoryFontSource()
        .Add(Latin, new TestFontBuilder().Named("Test Sans").Glyphs("ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789 -!¡ñóáéíúÁ", 600).Build())
        .Add(LatinBold, new TestFontBuilder().Named("Test Sans", "Bold", 700).Glyphs("ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz ", 650).Build())
        // The Chinese face has Latin letters too, drawn differently: the Latin face must win for them.
        .Add(Chinese, TestFontBuilder.Collection(
            new TestFontBuilder().Named("Test Hei JP").Glyphs("收集", 1000),
            new TestFontBuilder().Named("Test Hei SC").Glyphs("ABC收集奶昔白天恐怖黄昏吓死人晚上你了-", 1000)))
        .Add(Symbols, new TestFontBuilder().Named("Test Symbols").Glyph('★', 900).Build())
        .Add(Broken, "not a font"u8.ToArray());

    /// <summary>
    /// The empty fourth list leaves Chinese without a bold face. Face index -1 leaves the choice
    /// inside the collection until it is opened.
    /// </summary>
    private static FontCandidates Candidates(IEnumerable<FontLocation>? others = null) => new(
        [new FontLocation(Latin)], [new FontLocation(LatinBold)], [new FontLocation(Chinese, -1)], [],
        others ?? [new FontLocation(Broken), new FontLocation(Symbols)]);

    [Theory]
    [InlineData('A', "Test Sans")]
    [InlineData('ñ', "Test Sans")]
    [InlineData('¡', "Test Sans")]
    [InlineData('收', "Test Hei SC")]
    [InlineData('吓', "Test Hei SC")]
    [InlineData('★', "Test Symbols")]
    public void Each_codepoint_goes_to_the_first_face_that_has_it(int codepoint, string family)
    {
        var chain = new FontLibrary(Candidates(), Fonts()).Regular;
        Assert.Equal(family, chain.FaceFor(codepoint)?.Face.Family);
    }

    [Fact]
    public void A_collection_opens_on_its_simplified_chinese_face()
    {
        var chain = new FontLibrary(Candidates(), Fonts()).Regular;
        // Both members of the collection have 集, so coverage alone would settle on index 0; the
        // expected index 1 is the SC member, and the -1 from the candidate has been replaced by
        // it.
        Assert.Equal(new FontLocation(Chinese, 1), chain.FaceFor('集')!.Location);
    }

    [Fact]
    public void Faces_further_down_are_opened_only_when_a_codepoint_needs_them()
    {
        var source = Fonts();
        var chain = new FontLibrary(Candidates(), source).Regular;
        chain.FaceFor('A');
        Assert.DoesNotContain(Symbols, source.Opened);

        // The broken file comes before the symbols font in the other fonts, so this lookup has to
        // get past it first.
        chain.FaceFor('★');

        Assert.Contains(Symbols, source.Opened);
        Assert.Single(source.Logged, l => l.Contains(Broken));   // the unreadable file is skipped, once
    }

    [Fact]
    public void The_list_of_other_fonts_is_not_even_walked_until_a_codepoint_needs_it()
    {
        var walked = 0;
        IEnumerable<FontLocation> Others()
        {
            // An iterator body runs when enumeration starts, not when Others() is called, so this
            // counts walks of the list.
            walked++;
            yield return new FontLocation(Symbols);
        }
        var library = new FontLibrary(Candidates(Others()), Fonts());
        library.Regular.FaceFor('A');
        // With no Chinese bold candidate, the regular Chinese face answers, still without touching
        // the other fonts.
        library.Bold.FaceFor('收');
        Assert.Equal(0, walked);

        Assert.Equal("Test Symbols", library.Regular.FaceFor('★')?.Face.Family);
        Assert.Equal(1, walked);
    }

    [Fact]
    public void A_codepoint_no_face_has_is_null_and_reported_once()
    {
        var chain = new FontLibrary(Candidates(), Fonts()).Regular;
        var reported = new List<int>();
        chain.MissingGlyph = reported.Add;

        Assert.Null(chain.FaceFor(0x1F47B));
        // The repeated lookup must return null again without a second report.
        Assert.Null(chain.FaceFor(0x1F47B));

        Assert.Equal([0x1F47B], reported);
        Assert.Equal([0x1F47B], chain.Missing);
    }

    [Theory]
    [InlineData('A', "Test Sans", false)]       // the family's bold face
    [InlineData('ñ', "Test Sans", true)]        // the bold face lacks it: the regular one, thickened
    [InlineData('收', "Test Hei SC", true)]     // no Chinese bold face on this machine
    public void Bold_uses_a_bold_face_where_there_is_one_and_thickens_the_regular_face_elsewhere(int codepoint, string family, bool synthetic)
    {
        var slot = new FontLibrary(Candidates(), Fonts()).Bold.FaceFor(codepoint)!;
        Assert.Equal(family, slot.Face.Family);
        Assert.Equal(synthetic, slot.SyntheticBold);
        // A thickened slot holds a regular face, and a slot that is not thickened holds a real
        // bold one, so the two flags are opposites here.
        Assert.Equal(!synthetic, slot.Face.IsBold);
    }

    [Fact]
    public void With_no_fonts_at_all_every_character_is_a_box_and_nothing_throws()
    {
        var library = new FontLibrary(FontCandidates.None, new MemoryFontSource());
        Assert.Null(library.Regular.Primary);
        Assert.Null(library.Regular.FaceFor('A'));
        var shaped = new TextShaper(library).Shape("Hola 收集", 20, bold: false);
        Assert.Empty(shaped.Runs);
        // Four letters and two Chinese characters; the space stays a space.
        Assert.Equal(6, shaped.MissingBoxes.Count);
        // At size 20 a letter box is 12 wide, the space 5 and a Chinese box 20: 48 + 5 + 40 = 93.
        Assert.Equal(4 * 12f + 5f + 2 * 20f, shaped.Width, 3);
    }
}
