/*
 * Checks where retained elements land on the screen and what the UI hands over for drawing. Each
 * test builds a small tree under a canvas, steps a frame so that the layout is worked out, and
 * then reads ScreenRect, the Elements list or the Commands list. Expected rectangles are in screen
 * pixels with y growing downwards, while offsets and sizes are given in canvas units.
 */
using System.Numerics;
using Wobblepot.Platform.Gui;
using Wobblepot.Platform.Mathematics;
using Wobblepot.Platform.RetainedUi;
using Wobblepot.Platform.Tests.Gui;

namespace Wobblepot.Platform.Tests.RetainedUi;

public class RetainedLayoutTests
{
    [Theory]
    // screen, reference resolution (0 = none), expected button rectangle for a 200 x 80 box 100 units below the centre
    [InlineData(800, 600, 0, 0, 300f, 360f, 200f, 80f)]
    [InlineData(1600, 1200, 800, 600, 600f, 720f, 400f, 160f)]   // twice the reference: twice the size
    [InlineData(1280, 720, 1280, 720, 540f, 420f, 200f, 80f)]
    public void Elements_are_placed_by_anchors_and_offsets_scaled_with_the_canvas(
        int w, int h, float refW, float refH, float x, float y, float bw, float bh)
    {
        var rig = new GuiRig(w, h);
        // A zero reference becomes null, which leaves one unit equal to one pixel.
        var canvas = RetainedUiRig.Canvas(rig, reference: refW > 0 ? new Vector2(refW, refH) : null);
        // At 800 x 600 the box centre is (400, 300 + 100), and taking off half of 200 x 80 gives
        // (300, 360). At 1600 x 1200 with an 800 x 600 reference all units double: centre (800,
        // 600 + 200), less (200, 80), gives (600, 720).
        var button = RetainedUiRig.Button(canvas, "Back", new Vector2(0, 100), new Vector2(200, 80));
        rig.Frame();
        Assert.Equal(new Rect(x, y, bw, bh), button.GetComponent<UiRect>()!.ScreenRect);
        // The caption fills its button.
        Assert.Equal(new Rect(x, y, bw, bh), rig.World.Ui.Elements.Single(e => e.Graphic is UiText).Rect);
    }

    [Fact]
    public void Stretched_and_corner_anchored_rectangles_follow_the_parent()
    {
        var rig = new GuiRig(800, 600);
        var canvas = RetainedUiRig.Canvas(rig);
        var panel = rig.World.CreateObject("Panel", canvas.Transform);
        // A margin of 20 on each side leaves 800 - 40 = 760 by 600 - 40 = 560.
        var panelRect = panel.AddComponent<UiRect>(r => r.Stretch(20));
        var corner = rig.World.CreateObject("Corner", panel.Transform);
        // Measured from the panel, not the screen: its lower right corner is (780, 580), the
        // offset moves that to (770, 570), and the 50 x 30 box ends there, so it starts at (720,
        // 540).
        var cornerRect = corner.AddComponent<UiRect>(r => r.Place(new Vector2(1, 1), new Vector2(-10, -10), new Vector2(50, 30), new Vector2(1, 1)));
        rig.Frame();
        Assert.Equal(new Rect(20, 20, 760, 560), panelRect.ScreenRect);
        Assert.Equal(new Rect(720, 540, 50, 30), cornerRect.ScreenRect);
    }

    [Fact]
    public void The_draw_list_holds_shown_elements_in_order_with_text_scaled_to_the_screen()
    {
        var rig = new GuiRig(1600, 1200);
        var canvas = RetainedUiRig.Canvas(rig, reference: new Vector2(800, 600));
        var tipObject = rig.World.CreateObject("Tip", canvas.Transform);
        var tip = tipObject.AddComponent<UiText>(t => { t.Text = "你被抓住了"; t.FontSize = 30; });
        var back = RetainedUiRig.Button(canvas, "主菜单", new Vector2(0, 100), new Vector2(200, 80));
        var hidden = RetainedUiRig.Button(canvas, "Hidden", Vector2.Zero, new Vector2(10, 10));
        hidden.GameObject.SetActive(false);
        rig.Frame();

        var order = rig.World.Ui.Elements.Select(e => e.Graphic.Name + ":" + e.Graphic.GetType().Name);
        // Parents come before their children, so a caption is drawn over its button's image. The
        // hidden button is left out together with its caption.
        Assert.Equal(new[] { "Tip:UiText", "主菜单:UiImage", "Text:UiText" }, order);
        var tipText = rig.World.Ui.Commands.Single(c => c.Kind == GuiDrawKind.Text && c.Text == "你被抓住了");
        // The scale is 1600 / 800 = 2, so size 30 is drawn at 60.
        Assert.Equal(60, tipText.FontSize);

        // A changed text needs no rebuild of the tree; the next frame's commands carry it.
        tip.Text = "Has Sido Atrapado";
        rig.Frame();
        Assert.Contains(rig.World.Ui.Commands, c => c.Text == "Has Sido Atrapado");
        Assert.Same(back.Label, rig.World.Ui.Elements[2].Graphic);
    }
}
