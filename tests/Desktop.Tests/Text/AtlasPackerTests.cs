/*
 * Checks the rectangle packer by its result: glyph sizes go in, and the returned atlas size and
 * slots are tested for padding, bounds and overlap. The named size sets feed the theory, where the
 * name serves as a label in failure messages. A separate fact limits wasted area.
 */
using Wobblepot.Desktop.Text;

namespace Wobblepot.Desktop.Tests.Text;

public class AtlasPackerTests
{
    public static TheoryData<string, (int, int)[]> GlyphSets => new()
    {
        // A handful of wide glyphs: the case that fills a short atlas row by row.
        { "five CJK glyphs", Enumerable.Repeat((20, 21), 5).ToArray() },
        { "one glyph", [(30, 31)] },
        { "a glyph wider than the starting width", [(150, 40), (10, 12)] },
        { "mixed heights, with empty pictures (spaces)", [(8, 12), (0, 0), (14, 20), (3, 3), (0, 0), (20, 9), (11, 25)] },
        { "a few hundred glyphs", Enumerable.Range(0, 300).Select(i => (5 + i * 7 % 23, 6 + i * 11 % 19)).ToArray() },
        { "large CJK glyphs", Enumerable.Repeat((120, 118), 40).ToArray() },
    };

    [Theory]
    [MemberData(nameof(GlyphSets))]
    public void Every_glyph_gets_its_own_padded_place_inside_the_atlas(string what, (int, int)[] sizes)
    {
        var (width, height, slots) = AtlasPacker.Pack(sizes);

        // Slots come back in input order, one for each size, which is what lets slots[i] be
        // compared with sizes[i] below.
        Assert.Equal(sizes.Length, slots.Length);
        for (var i = 0; i < sizes.Length; i++)
        {
            var s = slots[i];
            Assert.True((s.Width, s.Height) == sizes[i], $"{what}: glyph {i} keeps its size");
            // An empty picture has no pixels to protect, so its position is held to neither the
            // padding nor the overlap rule.
            if (s.Width == 0) continue;
            Assert.True(s.X >= AtlasPacker.Padding && s.Y >= AtlasPacker.Padding, $"{what}: glyph {i} clear of the top-left edge");
            Assert.True(s.X + s.Width + AtlasPacker.Padding <= width && s.Y + s.Height + AtlasPacker.Padding <= height, $"{what}: glyph {i} inside the atlas");
            for (var j = 0; j < i; j++)
            {
                var o = slots[j];
                if (o.Width == 0) continue;
                // One true comparison is enough: two rectangles are apart once a full padding
                // separates them on either axis.
                var apart = s.X >= o.X + o.Width + AtlasPacker.Padding || o.X >= s.X + s.Width + AtlasPacker.Padding
                    || s.Y >= o.Y + o.Height + AtlasPacker.Padding || o.Y >= s.Y + s.Height + AtlasPacker.Padding;
                Assert.True(apart, $"{what}: glyphs {j} and {i} at least {AtlasPacker.Padding} px apart");
            }
        }
    }

    [Fact]
    public void The_atlas_is_not_much_bigger_than_its_glyphs()
    {
        var sizes = Enumerable.Repeat((24, 24), 200).ToArray();
        var (width, height, _) = AtlasPacker.Pack(sizes);
        // Counts a glyph with one padding on each axis; the atlas must stay under twice that sum.
        var used = sizes.Sum(s => (s.Item1 + AtlasPacker.Padding) * (s.Item2 + AtlasPacker.Padding));
        Assert.True(width * height < used * 2, $"{width}x{height} for {used} px of glyphs");
    }
}
