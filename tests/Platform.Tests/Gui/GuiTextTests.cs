/*
 * Checks how a string becomes placed text: splitting markup into runs, breaking lines, aligning
 * and colouring labels. The first tests call the parser and the line breaker directly and flatten
 * the result into one string joined by |, so a whole outcome compares at once. The later ones go
 * through GuiRig: a drawing callback is added, a frame is run, and only then are the recorded
 * commands read back. Expected positions follow from 5.5 pixels a letter and 12 a line at font
 * size 10, except in the last test, which brings its own measurer.
 */
using Wobblepot.Platform.Gui;
using Wobblepot.Platform.Mathematics;

namespace Wobblepot.Platform.Tests.Gui;

public class GuiTextTests
{
    [Theory]
    // text, runs as text:flags (b bold, i italic) joined by |
    [InlineData("<b>Bob</b>", "Bob:b")]
    [InlineData("Hi <b>Bob</b>!", "Hi :|Bob:b|!:")]
    [InlineData("<b>open", "open:b")]                          // an unclosed tag lasts to the end
    [InlineData("</b>x", "</b>x:")]                            // a closing tag with nothing open is text
    [InlineData("a<c", "a<c:")]
    [InlineData("<foo>x</foo>", "<foo>x</foo>:")]              // unknown tags are text
    [InlineData("<b>a<i>b</i></b>c", "a:b|b:bi|c:")]
    [InlineData("<B>x</B>", "<B>x</B>:")]                      // tags are lower case
    [InlineData("<color=#zzz>x", "<color=#zzz>x:")]            // a broken colour is text
    [InlineData("", "")]
    public void Rich_text_splits_into_runs_and_keeps_what_is_not_a_tag(string text, string expected)
    {
        // A run without flags still ends in a colon, so an empty expected string means no runs at
        // all; one empty run would show as ":".
        var runs = RichText.Parse(text).Select(r => r.Text + ":" + (r.Bold ? "b" : "") + (r.Italic ? "i" : ""));
        Assert.Equal(expected, string.Join("|", runs));
    }

    [Theory]
    [InlineData("<color=#ff000080>x</color>", 1f, 0f, 0f, 0.5f, 0)]
    [InlineData("<color=green>x</color>", 0f, 1f, 0f, 1f, 0)]
    [InlineData("<size=30>x</size>", -1f, 0f, 0f, 0f, 30)]
    public void Rich_text_reads_colours_and_sizes(string text, float r, float g, float b, float a, int size)
    {
        // Single also requires that the tags leave no empty run before or after the x.
        var run = RichText.Parse(text).Single();
        // A negative r marks a row that expects no colour. Alpha is rounded to two places because
        // hex 80 is 128/255 = 0.50196, which would not equal 0.5.
        if (r >= 0f) Assert.Equal(new Color(r, g, b, a), run.Color!.Value with { A = MathF.Round(run.Color.Value.A, 2) });
        else Assert.Null(run.Color);
        // Size stays 0 on a run that no size tag covers, as the colour rows expect.
        Assert.Equal(size, run.Size);
    }

    [Theory]
    // 10-pixel font: Latin letters 5.5 pixels, CJK characters 10
    [InlineData("aaa bbb ccc", 40f, "aaa bbb|ccc")]
    [InlineData("aaa bbb ccc", 0f, "aaa bbb ccc")]     // no wrapping asked
    [InlineData("你好世界", 25f, "你好|世界")]            // CJK breaks between characters
    [InlineData("abcdefghij", 22f, "abcd|efgh|ij")]    // a word longer than the line breaks inside
    [InlineData("one\ntwo", 0f, "one|two")]
    [InlineData("a\n\nb", 0f, "a||b")]
    [InlineData("Has Sido Atrapado", 60f, "Has Sido|Atrapado")]
    [InlineData("你好世界。", 40f, "你好世|界。")]        // a full stop never starts a line alone
    [InlineData("（你好）", 20f, "（你|好）")]           // brackets stay with what they hold
    [InlineData("你好，世界", 30f, "你好，|世界")]       // a comma stays with the character before it
    public void Text_breaks_into_lines_at_spaces_between_CJK_characters_and_at_newlines(string text, float width, string expected)
    {
        var cache = new TextMeasureCache(ApproximateTextMeasurer.Instance);
        var block = TextLayout.Layout(cache, text, new TextFormat(GuiFont.Default, 10, false, false, false), width);
        // Pieces are joined without a separator, so the expected strings also show that the space
        // at a break belongs to neither line. A line may fill the width exactly: abcd takes 4 ×
        // 5.5 = 22 at width 22.
        var lines = block.Lines.Select(l => string.Concat(l.Pieces.Select(p => p.Text)));
        Assert.Equal(expected, string.Join("|", lines));
        // Empty lines count towards the height too: "a\n\nb" gives three lines and 36 pixels.
        Assert.Equal(block.Lines.Count * 12f, block.Height, 3);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 100f, 100f)]
    [InlineData(TextAnchor.MiddleCenter, 194.5f, 144f)]
    [InlineData(TextAnchor.LowerRight, 289f, 188f)]
    [InlineData(TextAnchor.LowerCenter, 194.5f, 188f)]
    public void A_label_places_its_text_by_its_alignment(TextAnchor align, float x, float y)
    {
        var rig = new GuiRig();
        var style = new GuiStyle { FontSize = 10, Alignment = align };
        rig.Add((p, gui) => gui.Label(new Rect(100, 100, 200, 100), "ab", style));
        rig.Frame();
        var text = rig.Texts("ab").Single();
        // "ab" is 11 wide and 12 high, so centring gives 100 + (200 - 11) / 2 = 194.5 and 100 +
        // (100 - 12) / 2 = 144, and the lower right corner gives 300 - 11 = 289 and 200 - 12 =
        // 188.
        Assert.Equal((x, y), (text.Rect.X, text.Rect.Y));
    }

    [Fact]
    public void A_bold_name_label_draws_bold_pieces_side_by_side()
    {
        var rig = new GuiRig();
        rig.Add((p, gui) =>
        {
            gui.Color = Color.Green;
            gui.Skin.Label.Alignment = TextAnchor.LowerCenter;
            gui.Label(new Rect(0, 0, 300, 140), "Hi <b>Bob</b>");
        });
        rig.Frame();
        var hi = rig.Texts("Hi ").Single();
        var bob = rig.Texts("Bob").Single();
        Assert.False(hi.Bold);
        Assert.True(bob.Bold);
        // The runs are drawn by separate commands, so the second must start where the first ends,
        // at the same height, to read as one line.
        Assert.Equal(hi.Rect.XMax, bob.Rect.X, 3);
        Assert.Equal(hi.Rect.Y, bob.Rect.Y);
        // The GUI colour multiplies the style's own text colour, so the expected green is the
        // product of both.
        Assert.Equal(Color.Green.G * rig.Gui.DefaultSkin.Label.Normal.TextColor!.Value.G, bob.Color.G, 4);
        Assert.DoesNotContain(rig.Gui.Commands, c => c.Text.Contains('<'));
    }

    [Fact]
    public void A_style_without_rich_text_shows_tags_as_written()
    {
        var rig = new GuiRig();
        // A new GuiStyle has rich text off, unlike the skin's label used in the test above.
        rig.Add((p, gui) => gui.Label(new Rect(0, 0, 300, 40), "<b>x</b>", new GuiStyle()));
        rig.Frame();
        Assert.Single(rig.Texts("<b>x</b>"));
    }

    [Fact]
    public void Text_is_measured_by_the_measurer_the_backend_supplies()
    {
        var rig = new GuiRig();
        rig.Gui.TextMeasurer = new FixedMeasurer();
        var rects = new List<Rect>();
        rig.Add((p, gui) =>
        {
            gui.Layout.BeginArea(new Rect(0, 0, 500, 500));
            gui.Layout.BeginHorizontal();
            gui.Layout.Label("abc", new GuiStyle());
            var r = gui.Layout.GetRect(10, 10);
            gui.Layout.EndHorizontal();
            gui.Layout.EndArea();
            // The callback may run for other passes of the frame too; keeping only the repaint
            // rectangle leaves the one that Single below needs.
            if (gui.Pass == GuiPass.Repaint) rects.Add(r);
        });
        rig.Frame();
        // The rectangle follows the label in the row, so its X is the label's width: 21 with this
        // measurer, where 5.5 a letter would give 16.5.
        Assert.Equal(3 * 7f, rects.Single().X);
    }

    private sealed class FixedMeasurer : ITextMeasurer
    {
        public System.Numerics.Vector2 Measure(string text, GuiFont font, int size, bool bold) => new(text.Length * 7f, 9f);
    }
}
