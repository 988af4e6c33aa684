/*
 * Covers how overlapping GUI components share the mouse, how disabled controls behave, and how far
 * drawing state reaches. A lower Depth is nearer the viewer: it is drawn later and gets the press
 * first. Tests add callbacks to a GuiRig, click or run frames, and then read either the callbacks'
 * own counters or the list of draw commands, whose order is the drawing order. Depth, Enabled,
 * Color and Skin are set on the shared gui object inside a callback.
 */
using Wobblepot.Platform.Gui;
using Wobblepot.Platform.Mathematics;

namespace Wobblepot.Platform.Tests.Gui;

public class GuiDepthAndEnabledTests
{
    private static readonly Rect Shared = new(100, 100, 200, 60);

    [Theory]
    // depth of the first and second component made; which one a click in the overlap reaches
    [InlineData(0, -2, "second")]
    [InlineData(-2, 0, "first")]
    [InlineData(5, 1, "second")]
    [InlineData(0, 0, "second")]    // equal depths: the one drawn last is on top
    public void Only_the_top_most_button_takes_a_press(int firstDepth, int secondDepth, string expected)
    {
        var rig = new GuiRig();
        var clicks = new List<string>();
        rig.Add((p, gui) => { if (gui.Button(Shared, "first")) clicks.Add("first"); }, firstDepth);
        rig.Add((p, gui) => { if (gui.Button(Shared, "second")) clicks.Add("second"); }, secondDepth);
        // The point lies in both buttons, so a press that was not claimed by the top one would put
        // two entries in the list.
        rig.Click(150, 120);
        Assert.Equal(new[] { expected }, clicks);

        // And it is drawn last, on top of the other.
        var commands = rig.Gui.Commands.ToList();
        var other = expected == "first" ? "second" : "first";
        Assert.True(commands.FindIndex(c => c.Text == expected) > commands.FindIndex(c => c.Text == other));
    }

    [Fact]
    public void The_depth_a_component_ends_with_applies_to_all_it_drew()
    {
        var rig = new GuiRig();
        rig.Add((p, gui) =>
        {
            gui.Label(new Rect(0, 0, 100, 20), "early");
            // Set after "early" was drawn, yet that label must also end up at -3. Depth is thus
            // settled once the callback ends, which also puts "other" at 0 before both, although
            // its component was added second.
            gui.Depth = -3;
            gui.Label(new Rect(0, 20, 100, 20), "late");
        });
        rig.Add((p, gui) => gui.Label(new Rect(0, 0, 100, 20), "other"), depth: 0);
        rig.Frame();
        var order = rig.Gui.Commands.Where(c => c.Kind == GuiDrawKind.Text).Select(c => (c.Text, c.Depth)).ToList();
        Assert.Equal(new[] { ("other", 0), ("early", -3), ("late", -3) }, order);
    }

    [Fact]
    public void A_window_keeps_presses_from_controls_beneath_it()
    {
        var rig = new GuiRig();
        var clicks = new List<string>();
        rig.Add((p, gui) => { if (gui.Button(Shared, "under")) clicks.Add("under"); }, depth: 0);
        // The window spans 50 to 450 across and 50 to 350 down, so it covers the whole button. Its
        // body draws nothing: the window itself stops the press.
        rig.Add((p, gui) => gui.Window(1, new Rect(50, 50, 400, 300), _ => { }, "Panel"), depth: -1);
        rig.Click(150, 120);
        Assert.Empty(clicks);
    }

    [Fact]
    public void A_label_or_picture_on_top_does_not_block_a_button()
    {
        var rig = new GuiRig();
        var clicks = 0;
        rig.Add((p, gui) => { if (gui.Button(Shared, "under")) clicks++; }, depth: 0);
        // The label has the same Rect and is nearer the viewer, so the press must pass through it;
        // only controls and windows hold presses back.
        rig.Add((p, gui) => gui.Label(Shared, "over"), depth: -1);
        rig.Click(150, 120);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Disabled_controls_ignore_the_mouse_and_keyboard_and_draw_dimmed()
    {
        var rig = new GuiRig();
        var clicks = 0;
        var on = false;
        var text = "abc";
        var enabled = false;
        rig.Add((p, gui) =>
        {
            // Reads the captured variable on each run, so the test can switch the same controls on
            // later without adding them again.
            gui.Enabled = enabled;
            if (gui.Button(new Rect(0, 0, 100, 30), "Join")) clicks++;
            on = gui.Toggle(new Rect(0, 40, 100, 30), on, "Private");
            text = gui.TextField(new Rect(0, 80, 100, 30), text, 20);
        });
        rig.Click(50, 15);
        rig.Click(50, 55);
        // A click in the text field comes before the typing, so the "x" would have a field to land
        // in if the disabled one could take the focus.
        rig.Click(50, 95);
        rig.Type("x");
        rig.Frame();
        Assert.Equal((0, false, "abc"), (clicks, on, text));
        var join = rig.Texts("Join").Single();

        enabled = true;
        rig.Frame();
        // Disabled text is drawn at half its alpha: 0.5 where the enabled text has 1.
        Assert.Equal(2 * join.Color.A, rig.Texts("Join").Single().Color.A, 4);
        rig.Click(50, 15);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void State_set_by_one_component_does_not_leak_into_the_next()
    {
        var rig = new GuiRig();
        rig.Add((p, gui) =>
        {
            gui.Color = Color.Red;
            gui.Enabled = false;
            // A fresh skin is put in place before its font size is changed, so DefaultSkin keeps
            // its own label size and the second component must go back to it.
            gui.Skin = GuiSkin.CreateDefault();
            gui.Skin.Label.FontSize = 40;
            gui.Label(new Rect(0, 0, 100, 20), "red");
        });
        rig.Add((p, gui) => gui.Label(new Rect(0, 30, 100, 20), "plain"));
        rig.Frame();
        var plain = rig.Texts("plain").Single();
        var red = rig.Texts("red").Single();
        Assert.Equal(rig.Gui.DefaultSkin.Label.Normal.TextColor, plain.Color);
        Assert.Equal(16, plain.FontSize);
        // Red tinting leaves no green or blue in the text. Alpha is not compared, since being
        // disabled lowers it too.
        Assert.Equal((40, 0f, 0f), (red.FontSize, red.Color.G, red.Color.B));
    }
}
