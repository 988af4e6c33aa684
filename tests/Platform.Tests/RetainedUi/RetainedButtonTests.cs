/*
 * Drives a pointer over retained buttons in a test world and checks which clicks reach which
 * listeners. Each test builds its own GuiRig, puts canvases and buttons in it through
 * RetainedUiRig, and then moves, presses and releases the pointer. A button made with a log adds
 * its name to that list when clicked, so the list's content and order show who was clicked. Move,
 * Down, Up and Tap are followed by explicit frames, while the results of Click are read straight
 * after the call.
 */
using System.Numerics;
using Wobblepot.Platform.Mathematics;
using Wobblepot.Platform.RetainedUi;
using Wobblepot.Platform.Tests.Gui;

namespace Wobblepot.Platform.Tests.RetainedUi;

public class RetainedButtonTests
{
    // On an 800 x 600 screen a 200 x 80 button at the centre covers x 300..500, y 260..340.
    private static readonly Vector2 Size = new(200, 80);

    [Theory]
    [InlineData(400, 300, 400, 300, 1)]
    [InlineData(400, 300, 700, 500, 0)]   // pressed on it, released off it
    [InlineData(700, 500, 400, 300, 0)]   // pressed off it, released on it
    [InlineData(310, 265, 490, 335, 1)]   // anywhere on it counts
    public void A_click_calls_each_listener_once(float px, float py, float rx, float ry, int expected)
    {
        var rig = new GuiRig();
        var log = new List<string>();
        var button = RetainedUiRig.Button(RetainedUiRig.Canvas(rig), "Back", Vector2.Zero, Size, log);
        var second = 0;
        // A second listener beside the one that fills the log, so that a click is seen to reach
        // both, once each.
        button.OnClick.AddListener(() => second++);

        rig.Move(px, py).Frame();
        // Press, hold and release fall in separate frames, so the press has to be remembered from
        // one frame to the next. A press at (400, 300) with its release at (700, 500) must come to
        // nothing, and so must the reverse.
        rig.Down().Frame();
        rig.Frame();
        rig.Move(rx, ry).Up().Frame();
        rig.Frames(2);

        Assert.Equal(expected, log.Count);
        Assert.Equal(expected, second);
    }

    [Theory]
    [InlineData(400, 300, 1)]
    [InlineData(310, 265, 1)]
    [InlineData(700, 500, 0)]   // off it
    public void A_press_and_release_inside_one_frame_is_one_click(float x, float y, int expected)
    {
        var rig = new GuiRig();
        var log = new List<string>();
        RetainedUiRig.Button(RetainedUiRig.Canvas(rig), "Back", Vector2.Zero, Size, log);
        // No frame is stepped between press and release, so a button that only compared the
        // pointer's state from frame to frame would miss this click.
        rig.Tap(x, y);
        rig.Frames(2);
        Assert.Equal(expected, log.Count);
        // Nothing is left pressed: a tap elsewhere does not finish a click on it.
        Assert.Null(rig.World.Ui.PressedButton);
    }

    [Theory]
    [InlineData("shown", 1)]
    [InlineData("object hidden", 0)]
    [InlineData("canvas hidden", 0)]
    [InlineData("canvas switched off", 0)]
    [InlineData("button switched off", 0)]
    [InlineData("not interactable", 0)]
    [InlineData("image switched off", 0)]
    public void A_hidden_or_disabled_button_is_not_clicked(string how, int expected)
    {
        var rig = new GuiRig();
        var log = new List<string>();
        var canvas = RetainedUiRig.Canvas(rig);
        var button = RetainedUiRig.Button(canvas, "Back", Vector2.Zero, Size, log);
        // "shown" matches no case and leaves the button as built. It is the control which proves
        // that the click at (400, 300) lands when nothing is switched off.
        switch (how)
        {
            case "object hidden": button.GameObject.SetActive(false); break;
            case "canvas hidden": canvas.SetActive(false); break;
            case "canvas switched off": canvas.GetComponent<Canvas>()!.Enabled = false; break;
            case "button switched off": button.Enabled = false; break;
            case "not interactable": button.Interactable = false; break;
            case "image switched off": button.GetComponent<UiImage>()!.Enabled = false; break;
        }
        rig.Click(400, 300);
        Assert.Equal(expected, log.Count);
    }

    [Theory]
    // sort orders of the first and second canvas, and which button a click on the overlap reaches
    [InlineData(0, 0, "B")]    // same order: the canvas made later is on top
    [InlineData(5, 0, "A")]
    [InlineData(-1, 3, "B")]
    public void The_top_most_button_takes_the_click(int sortA, int sortB, string expected)
    {
        var rig = new GuiRig();
        var log = new List<string>();
        RetainedUiRig.Button(RetainedUiRig.Canvas(rig, sortA), "A", Vector2.Zero, Size, log);
        // A covers x 300..500 and B, shifted by 50, covers 350..550, so x = 420 lies on both. The
        // whole log is compared, so a click that reached both buttons would fail too.
        RetainedUiRig.Button(RetainedUiRig.Canvas(rig, sortB), "B", new Vector2(50, 0), Size, log);
        rig.Click(420, 300);
        Assert.Equal(new[] { expected }, log);
    }

    [Fact]
    public void A_later_sibling_covers_an_earlier_one_and_a_panel_blocks_what_lies_beneath()
    {
        var rig = new GuiRig();
        var log = new List<string>();
        var canvas = RetainedUiRig.Canvas(rig);
        RetainedUiRig.Button(canvas, "Under", Vector2.Zero, Size, log);
        RetainedUiRig.Button(canvas, "Over", new Vector2(50, 0), Size, log);
        rig.Click(420, 300);
        // x = 320 is left of "Over", which starts at 350, so this click reaches "Under".
        rig.Click(320, 300);
        var panel = rig.World.CreateObject("Panel", canvas.Transform);
        // The image is half transparent and has no button, yet it must swallow the next click: the
        // log stays at two entries. It is given no placement here, so the test relies on its
        // default rectangle covering (320, 300).
        panel.AddComponent<UiImage>(i => i.Color = new Color(0, 0, 0, 0.5f));
        rig.Click(320, 300);
        Assert.Equal(new[] { "Over", "Under" }, log);
    }

    [Fact]
    public void Listeners_can_be_removed_and_one_that_throws_does_not_stop_the_others()
    {
        var rig = new GuiRig();
        var log = new List<string>();
        var button = RetainedUiRig.Button(RetainedUiRig.Canvas(rig), "Privacy", Vector2.Zero, Size);
        // Kept in a variable because RemoveListener below needs the same delegate; a second,
        // identical lambda would not be equal to it.
        Action first = () => log.Add("first");
        button.OnClick.AddListener(first);
        button.OnClick.AddListener(() => throw new InvalidOperationException("broken page"));
        button.OnClick.AddListener(() =>
        {
            log.Add("last");
            // A listener added during a click must wait for the next one. The first click
            // therefore logs only "first" and "last"; the second logs this entry once, although it
            // adds yet another listener.
            button.OnClick.AddListener(() => log.Add("added while clicking"));
        });

        rig.Click(400, 300);
        Assert.Equal(new[] { "first", "last" }, log);
        Assert.Contains(rig.World.Log.Recent, l => l.Contains("broken page"));

        log.Clear();
        button.OnClick.RemoveListener(first);
        rig.Click(400, 300);
        Assert.Equal(new[] { "last", "added while clicking" }, log);
    }

    [Fact]
    public void A_press_on_retained_UI_does_not_reach_the_immediate_GUI_beneath()
    {
        var rig = new GuiRig();
        var log = new List<string>();
        RetainedUiRig.Button(RetainedUiRig.Canvas(rig), "Retained", Vector2.Zero, Size, log);
        // This button covers x 250..550, y 250..350 and so surrounds the retained one. (400, 300)
        // lies on both and must give only "Retained"; (260, 255) lies on this one alone.
        rig.Add((p, gui) => { if (gui.Button(new Rect(250, 250, 300, 100), "Immediate")) log.Add("Immediate"); });
        rig.Click(400, 300);
        rig.Click(260, 255);
        Assert.Equal(new[] { "Retained", "Immediate" }, log);
    }

    [Fact]
    public void A_button_tints_its_image_while_pressed()
    {
        var rig = new GuiRig();
        var button = RetainedUiRig.Button(RetainedUiRig.Canvas(rig), "Back", Vector2.Zero, Size);
        // Looks the element up afresh at each call, since the colour changes between frames.
        // Single holds because the caption's graphic is a UiText, not a UiImage.
        Color ImageColor() => rig.World.Ui.Elements.Single(e => e.Graphic is UiImage).Color;

        rig.Move(400, 300).Frame();
        rig.Frame();
        Assert.Equal(UiButtonState.Highlighted, button.State);
        rig.Down().Frame();
        Assert.Equal(UiButtonState.Pressed, button.State);
        Assert.Equal(button.PressedColor, ImageColor());
        // The release and the move off the button go in before the same frame. One more frame
        // later neither the pressed nor the highlighted tint may remain.
        rig.Up().Move(700, 500).Frame();
        rig.Frame();
        Assert.Equal(button.NormalColor, ImageColor());
    }
}
