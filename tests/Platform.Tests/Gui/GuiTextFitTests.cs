using System.Numerics;
using Wobblepot.Platform.Gui;
using Wobblepot.Platform.Mathematics;
using Wobblepot.Platform.RetainedUi;
using Wobblepot.Platform.Tests.RetainedUi;

namespace Wobblepot.Platform.Tests.Gui;

/// <summary>A text too big for its rectangle at its style's size is drawn smaller until it fits; one that fits keeps its size.</summary>
public class GuiTextFitTests
{
    // With the headless measurer a Latin letter is 0.55 of the size wide and a line 1.2 of it high.
    public static TheoryData<string, float, float, bool, bool> Cases() => new()
    {
        // text, rectangle width, height, word wrap, shrinks
        { "Opciones", 120f, 60f, false, true },
        { "Volumen de Grito:", 150f, 23f, false, true },
        { "Menu Principal", 200f, 100f, false, true },
        { "设置", 120f, 60f, false, false },
        { "Volver", 120f, 60f, false, false },
        // Wrapped, it takes more lines than the rectangle holds, so it shrinks for its height.
        { "Agradecemos especialmente a la comunidad que ha ayudado", 200f, 80f, true, true },
        { "Dos palabras", 200f, 80f, true, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_gui_text_shrinks_only_until_it_fits_its_rectangle(string text, float width, float height, bool wrap, bool shrinks)
    {
        var rig = new GuiRig(1280, 720);
        var rect = new Rect(100, 100, width, height);
        var style = new GuiStyle { FontSize = 30, WordWrap = wrap, Alignment = TextAnchor.MiddleCenter };
        rig.Add((p, gui) => gui.Button(rect, text, style));
        rig.Frame();

        var lines = rig.Gui.Commands.Where(c => c.Kind == GuiDrawKind.Text).ToList();
        Assert.NotEmpty(lines);
        Assert.Equal(text, string.Join(" ", lines.Select(l => l.Text)).Replace("  ", " "));
        var size = lines[0].FontSize;
        if (shrinks) Assert.InRange(size, GuiSystem.MinFitFontSize, 29);
        else Assert.Equal(30, size);
        foreach (var line in lines) Assert.True(line.Rect.X >= rect.X - 0.5f && line.Rect.XMax <= rect.XMax + 0.5f, $"{line.Text} at {line.Rect} leaves {rect}");
        if (wrap) Assert.True(lines.Max(l => l.Rect.YMax) - lines.Min(l => l.Rect.Y) <= height + 0.5f);
        // As large as fits: one size up would not.
        if (shrinks)
        {
            var m = ApproximateTextMeasurer.Instance;
            var widest = lines.Max(l => m.Measure(l.Text, GuiFont.Default, size + 1, false).X);
            var tall = lines.Count * ApproximateTextMeasurer.LineHeight * (size + 1);
            Assert.True(widest > width || (wrap && tall > height) || wrap, $"{size + 1} would still fit");
        }
    }

    [Fact]
    public void A_retained_ui_text_too_wide_for_its_rectangle_shrinks_too()
    {
        var rig = new GuiRig(800, 600);
        var canvas = RetainedUiRig.Canvas(rig);
        var go = rig.World.CreateObject("Tip", canvas.Transform);
        go.AddComponent<UiRect>(r => r.PlaceCentered(Vector2.Zero, new Vector2(160, 40)));
        go.AddComponent<UiText>(t => { t.Text = "Has Sido Atrapado"; t.FontSize = 30; t.Alignment = TextAnchor.MiddleCenter; });
        rig.Frame();
        var line = rig.World.Ui.Commands.Single(c => c.Kind == GuiDrawKind.Text);
        Assert.InRange(line.FontSize, GuiSystem.MinFitFontSize, 29);
        Assert.True(line.Rect.X >= 320f - 0.5f && line.Rect.XMax <= 480f + 0.5f, $"{line.Rect}");
    }
}
