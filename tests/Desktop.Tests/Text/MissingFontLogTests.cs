/*
 * Measures texts through a GUI overlay whose one font has a few Latin letters, then reads the
 * world's log to see how missing glyphs are reported. The sink is added before the overlay is
 * attached, so messages from attaching are captured as well.
 */
using Wobblepot.Desktop.Gui;
using Wobblepot.Desktop.Text;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Diagnostics;
using Wobblepot.Platform.Gui;

namespace Wobblepot.Desktop.Tests.Text;

public class MissingFontLogTests
{
    [Fact]
    public void Without_a_chinese_font_the_log_names_the_package_once_and_not_each_character()
    {
        var fonts = new FontLibrary(
            new FontCandidates([new FontLocation("/latin.ttf")], [], [], [], []),
            new MemoryFontSource().Add("/latin.ttf", new TestFontBuilder().Named("Test Sans").Metrics(1000, 800, -200, 100).Glyphs("AHola ", 600).Build()));
        using var overlay = new GuiOverlayDrawer(fonts);
        var world = new World();
        var lines = new List<(LogLevel Level, string Line)>();
        world.Log.AddSink((level, line) => lines.Add((level, line)));
        overlay.Attach(world);

        // Three texts contain Chinese, the fourth two emoji and the last a Greek letter; together
        // they may cause two warnings, one for Chinese and one for the rest.
        foreach (var text in new[] { "单人游戏", "收集奶昔", "Hola 白天", "\U0001F600 \U0001F47B", "Ω" })
            overlay.Measurer.Measure(text, GuiFont.Default, 20, false);

        var warnings = lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Line).ToList();
        Assert.True(warnings.Count == 2, string.Join("\n", warnings));
        Assert.StartsWith("No Chinese font found: install", warnings[0]);
        if (OperatingSystem.IsLinux()) Assert.Contains("(apt-get install fonts-wqy-microhei)", warnings[0]);
        // Everything else missing is one line, naming the first.
        Assert.Contains("U+1F600", warnings[1]);
        Assert.Contains("drawn as boxes", warnings[1]);
    }
}
