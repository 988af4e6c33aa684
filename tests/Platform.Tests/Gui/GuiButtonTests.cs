/*
 * Tests when buttons and repeat buttons report a press, using a GuiRig that moves the mouse and
 * runs frames one at a time. A component's GUI callback runs in a Layout and a Repaint pass each
 * frame, so a button could answer twice; the probe records the frame and pass of each hit to catch
 * that. AddButton draws the same button either at a fixed Rect or through the layout system, and
 * the shared tests expect the same behaviour from both.
 */
using Wobblepot.Platform.Gui;
using Wobblepot.Platform.Mathematics;

namespace Wobblepot.Platform.Tests.Gui;

public class GuiButtonTests
{
    private static readonly Rect Spot = new(100, 100, 120, 40);

    private static GuiProbe AddButton(GuiRig rig, bool laidOut, bool repeat = false)
    {
        return rig.Add((p, gui) =>
        {
            bool pressed;
            if (laidOut)
            {
                // The area is Spot and the button gets its full height of 40, so the same mouse
                // points hit either variant: (150, 120) lies inside, (400, 300) outside.
                gui.Layout.BeginArea(Spot);
                pressed = repeat ? gui.Layout.RepeatButton("Go", GuiLayout.Height(40)) : gui.Layout.Button("Go", GuiLayout.Height(40));
                gui.Layout.EndArea();
            }
            else
            {
                pressed = repeat ? gui.RepeatButton(Spot, "Go") : gui.Button(Spot, "Go");
            }
            if (pressed) p.Hit();
        });
    }

    [Theory]
    // press at, dragged to while held, released at, clicks expected
    [InlineData(150, 120, 150, 120, 150, 120, 1, false)]
    [InlineData(150, 120, 150, 120, 150, 120, 1, true)]
    [InlineData(150, 120, 400, 300, 400, 300, 0, false)]   // pressed inside, released outside
    [InlineData(150, 120, 400, 300, 400, 300, 0, true)]
    [InlineData(400, 300, 150, 120, 150, 120, 0, false)]   // pressed outside, released inside
    [InlineData(400, 300, 150, 120, 150, 120, 0, true)]
    [InlineData(150, 120, 400, 300, 160, 125, 1, false)]   // dragged out and back before release
    public void A_click_is_reported_once_in_one_pass_of_the_release_frame(
        float px, float py, float dx, float dy, float rx, float ry, int expected, bool laidOut)
    {
        var rig = new GuiRig();
        var probe = AddButton(rig, laidOut);
        // This frame draws the button before the press arrives; a press on something not yet drawn
        // does nothing, as a later test shows.
        rig.Move(px, py).Frame();
        rig.Down().Frame();
        rig.Move(dx, dy).Frame();
        rig.Move(rx, ry).Frame();
        var releaseFrame = rig.Up().Frame();
        rig.Frames(3);

        Assert.Equal(expected, probe.Hits.Count);
        // The hit falls in the Repaint pass only, so code behind an if on the button runs once per
        // click.
        if (expected == 1) Assert.Equal((releaseFrame, GuiPass.Repaint), probe.Hits[0]);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_repeat_button_answers_in_every_pass_while_held_and_stops_on_release(bool laidOut)
    {
        var rig = new GuiRig();
        var probe = AddButton(rig, laidOut, repeat: true);
        rig.Move(150, 120).Frame();
        var first = rig.Down().Frame();
        rig.Frames(3);
        var released = rig.Up().Frame();
        rig.Frame();

        // The press frame counts and the release frame does not. With three frames between them,
        // released is first + 4, so four frames with two passes each give eight hits, Layout
        // before Repaint.
        var expected = Enumerable.Range(first, released - first)
            .SelectMany(f => new[] { (f, GuiPass.Layout), (f, GuiPass.Repaint) });
        Assert.Equal(expected, probe.Hits);
    }

    [Fact]
    public void A_repeat_button_lets_go_while_the_mouse_is_off_it_and_picks_up_when_it_returns()
    {
        var rig = new GuiRig();
        var probe = AddButton(rig, laidOut: false, repeat: true);
        rig.Move(150, 120).Frame();
        rig.Down().Frame();
        var away = rig.Move(500, 500).Frame();
        // The button was never released in between, so coming back is enough to resume, without a
        // new press.
        var back = rig.Move(150, 120).Frame();

        Assert.DoesNotContain(probe.Hits, h => h.Frame == away);
        Assert.Contains((back, GuiPass.Layout), probe.Hits);
        Assert.Contains((back, GuiPass.Repaint), probe.Hits);
    }

    [Fact]
    public void A_press_on_a_screen_not_yet_drawn_does_nothing()
    {
        var rig = new GuiRig();
        // The press is queued before the component is added, so the first frame meets a button
        // with no earlier drawing to hit. The release in the next frame must not turn into a
        // click.
        rig.Move(150, 120).Down();
        var probe = AddButton(rig, laidOut: false);
        rig.Frame();
        rig.Up().Frame();
        Assert.Empty(probe.Hits);
    }

    [Fact]
    public void Two_buttons_in_one_component_each_get_only_their_own_click()
    {
        var rig = new GuiRig();
        var log = new List<string>();
        rig.Add((p, gui) =>
        {
            if (gui.Button(new Rect(0, 0, 100, 30), "A")) log.Add("A");
            if (gui.Button(new Rect(0, 40, 100, 30), "B")) log.Add("B");
        });
        // Y 55 falls in B, which spans 40 to 70, and Y 10 falls in A. Clicking B first makes the
        // log follow the clicks and not the drawing order.
        rig.Click(50, 55);
        rig.Click(50, 10);
        Assert.Equal(new[] { "B", "A" }, log);
    }

    [Theory]
    [InlineData(400, 300)]
    [InlineData(20, 20)]     // the locked cursor's reported position does not matter
    public void A_locked_cursor_presses_at_the_screen_centre(float x, float y)
    {
        var rig = new GuiRig(800, 600);
        var log = new List<string>();
        rig.Add((p, gui) =>
        {
            if (gui.Button(new Rect(0, 0, 100, 100), "corner")) log.Add("corner");
            if (gui.Button(new Rect(350, 280, 100, 40), "centre")) log.Add("centre");
        });
        // The centre of 800 x 600 is (400, 300), inside the "centre" button. The (20, 20) row
        // reports a position over "corner", which would be clicked if the lock were ignored.
        rig.World.Screen.CursorLocked = true;
        rig.Click(x, y);
        Assert.Equal(new[] { "centre" }, log);
    }
}
