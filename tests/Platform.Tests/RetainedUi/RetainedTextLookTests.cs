/*
 * Checks the copies of a text that are drawn to give it an outline and a shadow. Counter builds
 * one text on a canvas with a fixed reference size and steps a frame; Drawn then picks that text's
 * draw commands in drawing order. The tests tell shadow, ring and letters apart by colour and
 * position in that list. After a change to the text another frame must be stepped before Drawn
 * shows it.
 */
using System.Numerics;
using Wobblepot.Platform.Gui;
using Wobblepot.Platform.Mathematics;
using Wobblepot.Platform.RetainedUi;
using Wobblepot.Platform.Tests.Gui;

namespace Wobblepot.Platform.Tests.RetainedUi;

/// <summary>How a retained text stands off what lies behind it: an outline ring and a soft shadow under it.</summary>
public class RetainedTextLookTests
{
    /// <summary>
    /// The three colours must differ, because the tests sort the draw commands by colour alone.
    /// </summary>
    private static readonly Color Fill = new(1f, 0.93f, 0.7f);
    private static readonly Color Ring = new(0.03f, 0.02f, 0.02f, 0.9f);
    private static readonly Color Shadow = new(0f, 0f, 0f, 0.8f);

    private static (GuiRig Rig, UiText Text) Counter(int screenW, int screenH, Color? ring, Color? shadow)
    {
        var rig = new GuiRig(screenW, screenH);
        // The reference stays 1280 x 720 whatever the screen, so the screen size alone sets the
        // scale: 2560 x 1440 gives 2.
        var canvas = RetainedUiRig.Canvas(rig, reference: new Vector2(1280, 720));
        var go = rig.World.CreateObject("Counter text", canvas.Transform);
        go.AddComponent<UiRect>(r => r.PlaceCentered(new Vector2(0, 60), new Vector2(900, 70)));
        var text = go.AddComponent<UiText>(t =>
        {
            t.Text = "7 Wobblepots Restantes";
            t.Alignment = TextAnchor.MiddleCenter;
            t.Color = Fill;
            t.OutlineColor = ring;
            t.ShadowColor = shadow;
        });
        rig.Frame();
        return (rig, text);
    }

    /// <summary>
    /// The filter matches a word of the caption, so a text set without "Wobblepots" would not be
    /// found. Where keeps the commands in drawing order, which the tests index into.
    /// </summary>
    private static List<GuiDrawCommand> Drawn(GuiRig rig) =>
        rig.World.Ui.Commands.Where(c => c.Kind == GuiDrawKind.Text && c.Text.Contains("Wobblepots")).ToList();

    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(2560, 1440, 2f)]   // twice the reference: the shadow falls twice as far
    public void The_shadow_lies_under_the_ring_and_the_letters_where_it_falls(int w, int h, float scale)
    {
        var (rig, text) = Counter(w, h, Ring, Shadow);
        var drawn = Drawn(rig);
        var fill = drawn.Last();
        Assert.Equal(Fill, fill.Color);
        // Drawn bottom-most first: the shadow (its core, then its soft edge), the ring, the letters.
        var firstRing = drawn.FindIndex(c => c.Color == Ring);
        // Everything before the first ring copy counts as shadow. Without a ring FindIndex gives
        // -1, Take yields nothing, and the next assert fails.
        var shadows = drawn.Take(firstRing).ToList();
        Assert.NotEmpty(shadows);
        Assert.All(shadows, c => Assert.True(c.Color is { R: 0f, G: 0f, B: 0f } && c.Color.A <= Shadow.A, $"{c.Color} is not the shadow's"));
        // The count leaves out the last command, which is the letters: with 10 commands and the
        // ring starting at 4, it checks 4 to 8.
        Assert.All(drawn.Skip(firstRing).Take(drawn.Count - 1 - firstRing), c => Assert.Equal(Ring, c.Color));
        var core = shadows[0];
        Assert.Equal(Shadow, core.Color);
        // Offsets are in canvas units and rectangles in pixels, hence the factor.
        Assert.Equal(fill.Rect.X + text.ShadowOffset.X * scale, core.Rect.X, 3);
        Assert.Equal(fill.Rect.Y + text.ShadowOffset.Y * scale, core.Rect.Y, 3);
        // The soft edge reaches round the core as far as the spread, and is fainter.
        var reach = shadows.Skip(1).Max(c => Vector2.Distance(new Vector2(c.Rect.X, c.Rect.Y), new Vector2(core.Rect.X, core.Rect.Y)));
        // The reach is the distance of the farthest soft copy from the core, so that copy must lie
        // exactly at the spread, to three decimals.
        Assert.Equal(text.ShadowSpread * scale, reach, 3);
        Assert.All(shadows.Skip(1), c => Assert.True(c.Color.A < core.Color.A));
    }

    [Fact]
    public void A_fading_text_fades_its_shadow_with_it_and_without_a_shadow_colour_there_is_none()
    {
        var (rig, text) = Counter(1280, 720, null, Shadow);
        text.Color = Fill with { A = 0.5f };
        rig.Frame();
        // The two alphas multiply: 0.8 * 0.5 = 0.4. With no ring, the first command is the
        // shadow's core.
        Assert.Equal(Shadow.A * 0.5f, Drawn(rig)[0].Color.A, 4);

        text.ShadowColor = null;
        rig.Frame();
        // With neither ring nor shadow, just the letters are drawn, in their own faded colour.
        Assert.Equal(Fill with { A = 0.5f }, Assert.Single(Drawn(rig)).Color);
    }
}
