using Wobblepot.Desktop.Text;
using Wobblepot.Platform.Gui;

namespace Wobblepot.Desktop.Tests.Text;

public class TextShaperTests
{
    // At 20 px both test faces scale by 0.02 px per unit: Latin glyphs are 12 px wide, Chinese 20 px.
    private const int Size = 20;

    private static FontLibrary Library() => new(
        new FontCandidates([new FontLocation("/latin.ttf")], [new FontLocation("/latin-bold.ttf")], [new FontLocation("/hei.ttf")], [], []),
        new MemoryFontSource()
            .Add("/latin.ttf", new TestFontBuilder().Named("Test Sans").Metrics(1000, 800, -200, 100).Glyphs("Holaádós¡!ñ ", 600).Glyph('i', 250).Build())
            .Add("/latin-bold.ttf", new TestFontBuilder().Named("Test Sans", "Bold", 700).Metrics(1000, 800, -200, 100).Glyphs("Hola ", 700).Build())
            .Add("/hei.ttf", new TestFontBuilder().Named("Test Hei SC").Metrics(1000, 880, -120).Glyphs("收集奶昔 ", 1000).Glyphs("0123456789", 500).Build()));

    public static TheoryData<string, float> Widths => new()
    {
        { "Hola", 48f },
        { "Hi", 12f + 5f },                 // each glyph its own advance
        { "¡Hola!", 72f },
        { "收集", 40f },
        { "收集 10奶昔", 40f + 12f + 2 * 10f + 40f },   // the space and the digits: Latin has the space, only the Chinese face the digits
        { "Hola 收集", 60f + 40f },
        { "A\u0001B", 2 * 12f },            // neither face has A or B: a box each, a Latin letter wide; controls are dropped
        { "H\u200Bo", 24f },                // zero-width space takes no room
        { "H\to", 12f + 4 * 12f + 12f },    // a tab is four spaces
        { "", 0f },
    };

    [Theory]
    [MemberData(nameof(Widths))]
    public void Lines_are_as_wide_as_the_advances_of_the_faces_that_draw_them(string text, float width)
    {
        Assert.Equal(width, new TextShaper(Library()).Shape(text, Size, bold: false).Width, 3);
    }

    [Fact]
    public void A_mixed_line_is_split_into_runs_per_face_at_running_positions()
    {
        var shaped = new TextShaper(Library()).Shape("Hola 收集", Size, bold: false);

        Assert.Equal(["Test Sans", "Test Hei SC"], shaped.Runs.Select(r => r.Slot.Face.Family));
        Assert.Equal("Hola ", string.Concat(shaped.Runs[0].Glyphs.Select(g => char.ConvertFromUtf32(g.Codepoint))));
        Assert.Equal([60f, 80f], shaped.Runs[1].Glyphs.Select(g => g.X));
    }

    [Fact]
    public void Faces_share_the_first_face_baseline_and_line_height()
    {
        var shaped = new TextShaper(Library()).Shape("Hola 收集", Size, bold: false);

        // Latin: ascender 800 of 1000 units, plus a line gap of 100: a 22 px line, baseline 16 px down.
        Assert.Equal((22f, 16f), (shaped.LineHeight, shaped.Baseline));
        Assert.Equal(0f, shaped.PenY(shaped.Runs[0]), 3);
        // The Chinese face sits higher in its em, so it is drawn from 1.6 px above the line's top.
        Assert.Equal(16f - 880 * 0.02f, shaped.PenY(shaped.Runs[1]), 3);
    }

    [Fact]
    public void A_fallback_face_is_scaled_so_its_em_matches_the_first_face()
    {
        // Proportions of common real faces: a Latin em of 2048 units spanning 2384, a CJK em of 1000
        // spanning 1448. Drawn at the same pixel height, the CJK characters would come out a fifth smaller.
        var library = new FontLibrary(
            new FontCandidates([new FontLocation("/latin.ttf")], [], [new FontLocation("/hei.ttf")], [], []),
            new MemoryFontSource()
                .Add("/latin.ttf", new TestFontBuilder().Metrics(2048, 1901, -483).Glyph('M', 2048).Build())
                .Add("/hei.ttf", new TestFontBuilder().Metrics(1000, 1160, -288).Glyph('收', 1000).Build()));
        var shaper = new TextShaper(library);

        var shaped = shaper.Shape("M收", 24, bold: false);

        var em = 24f * 2048 / 2384;
        Assert.Equal([24f, 24f * 1448 / 1000 / (2384 / 2048f)], shaped.Runs.Select(r => r.Size), new ToleranceComparer(0.001f));
        Assert.Equal(2 * em, shaped.Width, 3);
        Assert.Equal(em, shaped.Runs[1].Glyphs[0].X, 3);
    }

    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) <= tolerance;
        public int GetHashCode(float v) => 0;
    }

    [Theory]
    [InlineData("Hola", 4 * 14f)]              // the bold face's own advances
    [InlineData("ñ", 12f + 1f)]                // thickened regular glyph: one pixel wider
    [InlineData("Hola 收集", 5 * 14f + 40f + 1f)]
    public void Bold_text_measures_with_the_bold_face_or_one_pixel_more_when_thickened(string text, float width)
    {
        Assert.Equal(width, new TextShaper(Library()).Shape(text, Size, bold: true).Width, 3);
    }

    [Theory]
    [InlineData("Hola", false, false, 48f)]
    [InlineData("Hola", true, false, 56f)]
    [InlineData("Hola", false, true, 56f)]     // a bold GUI font counts as bold text
    public void The_gui_measurer_reports_the_shaped_width_and_the_line_height(string text, bool bold, bool boldFont, float width)
    {
        var measurer = new DesktopTextMeasurer(new TextShaper(Library()));
        var size = measurer.Measure(text, new GuiFont("sans", boldFont), Size, bold);
        Assert.Equal(width, size.X, 3);
        Assert.Equal(22f, size.Y);
    }

    [Fact]
    public void Measuring_the_halves_of_a_line_adds_up_to_the_whole()
    {
        // The GUI lays a line out piece by piece, so pieces must add up exactly.
        var measurer = new DesktopTextMeasurer(new TextShaper(Library()));
        var font = GuiFont.Default;
        var whole = measurer.Measure("¡Hola adiós 收集!", font, 17, false).X;
        var parts = measurer.Measure("¡Hola adi", font, 17, false).X + measurer.Measure("ós 收集!", font, 17, false).X;
        Assert.Equal(whole, parts, 3);
    }

    private static FontLibrary LatinOnly() => new(
        new FontCandidates([new FontLocation("/latin.ttf")], [], [], [], []),
        new MemoryFontSource().Add("/latin.ttf", new TestFontBuilder().Named("Test Sans").Metrics(1000, 800, -200, 100).Glyphs("Hola ", 600).Build()));

    [Theory]
    // text, width, the boxes' left edges and widths
    [InlineData("收集", 40f, new[] { 2f, 22f }, new[] { 16f, 16f })]
    [InlineData("Ho收a", 24f + 20f + 12f, new[] { 26f }, new[] { 16f })]
    [InlineData("H\U0001F600", 12f + 12f, new[] { 13f }, new[] { 10f })]
    public void Characters_no_font_has_are_boxes_in_the_line(string text, float width, float[] lefts, float[] widths)
    {
        var shaped = new TextShaper(LatinOnly()).Shape(text, Size, bold: false);

        Assert.Equal(width, shaped.Width, 3);
        Assert.Equal(lefts, shaped.MissingBoxes.Select(b => b.X));
        Assert.Equal(widths, shaped.MissingBoxes.Select(b => b.Width));
        // Standing on the baseline (16 px down), as tall as a capital letter.
        Assert.All(shaped.MissingBoxes, b => Assert.Equal((2f, 14f), (b.Y, b.Height)));
        Assert.Equal(text.EnumerateRunes().Count() - lefts.Length, shaped.Runs.Sum(r => r.Glyphs.Count));
    }
}
