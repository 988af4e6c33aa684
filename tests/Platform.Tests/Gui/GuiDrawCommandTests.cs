/*
 * Checks the draw commands that GUI code leaves behind: where pictures, backgrounds and text land,
 * which part of a texture they use and how they are clipped. A test hands a callback to a headless
 * GuiRig, steps a frame and then reads rig.Gui.Commands, so the list reflects the latest frame
 * only. Callbacks run in more than one pass per frame, and an exact count therefore also shows
 * that a single pass emits commands.
 */
using Wobblepot.Platform.Gui;
using Wobblepot.Platform.Mathematics;
using Wobblepot.Platform.Rendering;

namespace Wobblepot.Platform.Tests.Gui;

public class GuiDrawCommandTests
{
    private static readonly Texture Square = new("square", 100, 100);

    /// <summary>
    /// ScaleToFit keeps the picture at 100 x 100 and centres it: x = 10 + (200 - 100) / 2 = 60.
    /// ScaleAndCrop doubles it to 200 x 200 to cover the width, so just half its height shows, from
    /// 0.25 to 0.75.
    /// </summary>
    [Theory]
    // scale mode, expected rectangle, expected part of the picture, for a 100 x 100 picture in 200 x 100 at (10, 20)
    [InlineData(ScaleMode.StretchToFill, 10f, 20f, 200f, 100f, 0f, 0f, 1f, 1f)]
    [InlineData(ScaleMode.ScaleToFit, 60f, 20f, 100f, 100f, 0f, 0f, 1f, 1f)]
    [InlineData(ScaleMode.ScaleAndCrop, 10f, 20f, 200f, 100f, 0f, 0.25f, 1f, 0.5f)]
    public void A_picture_is_placed_by_its_scale_mode(ScaleMode mode, float x, float y, float w, float h, float u, float v, float uw, float vh)
    {
        var rig = new GuiRig();
        rig.Add((p, gui) =>
        {
            gui.Color = new Color(1, 1, 1, 0.5f);
            gui.DrawTexture(new Rect(10, 20, 200, 100), Square, mode);
        });
        rig.Frame();
        var c = rig.Gui.Commands.Single(c => c.Texture == Square);
        Assert.Equal(new Rect(x, y, w, h), c.Rect);
        Assert.Equal(new Rect(u, v, uw, vh), c.Uv);
        Assert.Equal(0.5f, c.Color.A);
    }

    [Fact]
    public void A_framed_background_is_nine_pieces_that_tile_the_control_exactly()
    {
        var rig = new GuiRig();
        var rect = new Rect(100, 50, 150, 40);
        rig.Add((p, gui) => gui.Box(rect, ""));
        rig.Frame();
        var pieces = rig.Gui.Commands.Where(c => c.Kind == GuiDrawKind.Quad).ToList();
        Assert.Equal(9, pieces.Count);
        // Equal area alone would not show where the pieces lie, so the left and bottom edges are
        // compared as well.
        Assert.Equal(rect.Width * rect.Height, pieces.Sum(c => c.Rect.Width * c.Rect.Height), 2);
        Assert.Equal(rect.X, pieces.Min(c => c.Rect.X));
        Assert.Equal(rect.YMax, pieces.Max(c => c.Rect.YMax));
        // Corners keep their pixels: 3 of the 12-pixel picture.
        var corner = pieces.Single(c => c.Rect.X == rect.X && c.Rect.Y == rect.Y);
        Assert.Equal(new Rect(rect.X, rect.Y, 3, 3), corner.Rect);
        Assert.Equal(new Rect(0, 0, 3f / 12f, 3f / 12f), corner.Uv);
    }

    [Theory]
    [InlineData(true, "hover")]
    [InlineData(false, "normal")]
    public void A_hovered_control_shows_its_hover_look_or_borrows_the_normal_one(bool hasHover, string expected)
    {
        var normal = new Texture("normal", 4, 4);
        var hover = new Texture("hover", 4, 4);
        var style = new GuiStyle();
        style.Normal.Background = normal;
        if (hasHover) style.Hover.Background = hover;
        var rig = new GuiRig();
        rig.Add((p, gui) => gui.Button(new Rect(0, 0, 100, 40), "x", style));
        // The pointer rests on the button for two frames, and the look is read from the second.
        rig.Move(50, 20).Frame();
        rig.Frame();
        Assert.Equal(expected, rig.Gui.Commands.Single(c => c.Kind == GuiDrawKind.Quad).Texture!.Name);
    }

    [Fact]
    public void The_layout_pass_draws_nothing_and_each_frame_starts_afresh()
    {
        // The callbacks share this flag, so clearing it makes the second frame draw nothing; a
        // command left over from the first would show up in the list.
        var rig = new GuiRig();
        var show = true;
        rig.Add((p, gui) => { if (show) gui.Label(new Rect(0, 0, 100, 20), "once"); });
        rig.Frame();
        Assert.Single(rig.Texts("once"));
        show = false;
        rig.Frame();
        Assert.Empty(rig.Gui.Commands);
    }

    [Fact]
    public void Text_outside_the_screen_or_a_clip_is_not_sent()
    {
        // The screen is 400 wide, so a label starting at x = 500 misses it. In the group, y = 150
        // lies below its 100-pixel height, while y = 10 is visible and carries the group's
        // rectangle as its clip.
        var rig = new GuiRig(400, 300);
        rig.Add((p, gui) =>
        {
            gui.Label(new Rect(500, 10, 100, 20), "offscreen");
            gui.BeginGroup(new Rect(0, 0, 100, 100));
            gui.Label(new Rect(0, 150, 100, 20), "below the group");
            gui.Label(new Rect(0, 10, 100, 20), "inside");
            gui.EndGroup();
        });
        rig.Frame();
        Assert.Empty(rig.Texts("offscreen"));
        Assert.Empty(rig.Texts("below the group"));
        Assert.Equal(new Rect(0, 0, 100, 100), rig.Texts("inside").Single().Clip);
    }

    [Fact]
    public void Unbalanced_groups_are_closed_and_reported_once()
    {
        var rig = new GuiRig();
        rig.Add((p, gui) =>
        {
            // Neither the group nor the row is ended here. If the group stayed open for the next
            // component, the clip of "after" would start at x = 50 instead of 0.
            gui.BeginGroup(new Rect(50, 50, 100, 100));
            gui.Layout.BeginHorizontal();
        });
        rig.Add((p, gui) => gui.Label(new Rect(0, 0, 100, 20), "after"));
        rig.Frames(3);
        // Three frames repeat the same mistake, yet the log may hold a single message about it.
        Assert.Single(rig.World.Log.Recent, l => l.Contains("left groups"));
        Assert.Equal(0f, rig.Texts("after").Single().Clip.X);
    }
}
