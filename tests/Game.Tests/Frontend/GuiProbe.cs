using Wobblepot.Platform.Core;
using Wobblepot.Platform.Gui;
using Wobblepot.Platform.Mathematics;
using Wobblepot.Platform.Rendering;

namespace Wobblepot.Game.Tests.Frontend;

/// <summary>Reads the last frame's GUI drawing: where a text was drawn, which pictures covered what.</summary>
public static class GuiProbe
{
    /// <summary>
    /// True when <paramref name="text"/> was drawn in the last frame: every line of it as one
    /// text, or the whole wrapped over consecutive lines of one label.
    /// </summary>
    public static bool Drew(World world, string text) => Lines(world, text) is not null;

    /// <summary>The box around all lines of <paramref name="text"/> as drawn; fails if a line is missing.</summary>
    public static Rect TextBounds(World world, string text)
    {
        var rects = Lines(world, text);
        Assert.True(rects is not null, $"\"{text}\" was not drawn; texts: {string.Join(" | ", Texts(world))}");
        var x0 = rects!.Min(c => c.Rect.X);
        var y0 = rects.Min(c => c.Rect.Y);
        var x1 = rects.Max(c => c.Rect.XMax);
        var y1 = rects.Max(c => c.Rect.YMax);
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>The drawn lines that make up <paramref name="text"/>, or null.</summary>
    private static List<GuiDrawCommand>? Lines(World world, string text)
    {
        var texts = world.Gui.Commands.Where(c => c.Kind == GuiDrawKind.Text).ToList();
        var whole = text.Split('\n').Select(line => texts.FirstOrDefault(c => c.Text == line)).ToList();
        if (whole.All(c => c.Text is not null)) return whole;
        // A wrapped label: its lines follow one another and, spaces aside, spell the text.
        var target = Squash(text);
        if (target.Length == 0) return null;
        for (var i = 0; i < texts.Count; i++)
        {
            var spelled = "";
            for (var j = i; j < texts.Count; j++)
            {
                spelled += Squash(texts[j].Text);
                if (spelled == target) return texts.GetRange(i, j - i + 1);
                if (!target.StartsWith(spelled, StringComparison.Ordinal)) break;
            }
        }
        return null;
    }

    private static string Squash(string text) => string.Concat(text.Where(c => !char.IsWhiteSpace(c)));

    /// <summary>Rectangles of the quads drawn with <paramref name="picture"/>, in drawing order.</summary>
    public static List<Rect> QuadsOf(World world, Texture picture) =>
        world.Gui.Commands.Where(c => c.Kind == GuiDrawKind.Quad && ReferenceEquals(c.Texture, picture)).Select(c => c.Rect).ToList();

    /// <summary>Whether <paramref name="text"/> was drawn, whole or wrapped over several lines (spaces at the breaks aside).</summary>
    public static bool DrewWrapped(World world, string text)
    {
        static string Bare(string t) => string.Concat(t.Where(c => !char.IsWhiteSpace(c)));
        return Bare(string.Concat(Texts(world))).Contains(Bare(text), StringComparison.Ordinal);
    }

    public static IEnumerable<string> Texts(World world) =>
        world.Gui.Commands.Where(c => c.Kind == GuiDrawKind.Text).Select(c => c.Text);

    public static void AssertRect(Rect expected, Rect actual, float tolerance = 0.01f)
    {
        Assert.True(MathF.Abs(expected.X - actual.X) <= tolerance && MathF.Abs(expected.Y - actual.Y) <= tolerance
            && MathF.Abs(expected.Width - actual.Width) <= tolerance && MathF.Abs(expected.Height - actual.Height) <= tolerance,
            $"expected {expected}, got {actual}");
    }
}
