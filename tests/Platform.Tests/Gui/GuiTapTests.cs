/*
 * Plays quick taps against the GUI's button-like controls and counts the clicks that come out. Add
 * builds one control by name and records a hit on the probe whenever the control reports a press
 * or a changed value. GuiRig.Tap first shows the GUI with the pointer in place, then steps one
 * frame with the press marked but the button not held.
 */
using Wobblepot.Platform.Gui;
using Wobblepot.Platform.Mathematics;
using Wobblepot.Platform.Input;

namespace Wobblepot.Platform.Tests.Gui;

/// <summary>A press and its release inside one frame (a quick touchpad tap) is a click on every kind of GUI button.</summary>
public class GuiTapTests
{
    /// <summary>
    /// Covers x 100 to 220 and y 100 to 140, so taps at (160, 120) and (110, 105) land on it and
    /// (400, 400) misses.
    /// </summary>
    private static readonly Rect Spot = new(100, 100, 120, 40);

    /// <summary>
    /// These names must match the cases in Add; one without a case would never record a hit. The
    /// "laid-out" prefix also makes Add open an area at Spot.
    /// </summary>
    public static TheoryData<string> Controls() => new()
    {
        "button", "picture button", "laid-out button", "repeat button", "laid-out repeat button", "toggle", "laid-out toggle",
    };

    private static GuiProbe Add(GuiRig rig, string control)
    {
        // The toggle's state has to outlive the callback, since a click shows only as a returned
        // value that differs from it.
        var on = false;
        return rig.Add((p, gui) =>
        {
            var hit = false;
            var laidOut = control.StartsWith("laid-out");
            if (laidOut) gui.Layout.BeginArea(Spot);
            switch (control)
            {
                case "button": hit = gui.Button(Spot, "Go"); break;
                // The cast selects the picture overload; a button without a picture must still
                // take the tap.
                case "picture button": hit = gui.Button(Spot, (Wobblepot.Platform.Rendering.Texture?)null); break;
                case "laid-out button": hit = gui.Layout.Button("Go", GuiLayout.Height(40)); break;
                case "repeat button": hit = gui.RepeatButton(Spot, "Go"); break;
                case "laid-out repeat button": hit = gui.Layout.RepeatButton("Go", GuiLayout.Height(40)); break;
                case "toggle":
                case "laid-out toggle":
                    var now = laidOut ? gui.Layout.Toggle(on, "Go", GuiLayout.Height(40)) : gui.Toggle(Spot, on, "Go");
                    hit = now != on;
                    on = now;
                    break;
            }
            if (laidOut) gui.Layout.EndArea();
            if (hit) p.Hit();
        });
    }

    [Theory]
    [MemberData(nameof(Controls))]
    public void A_tap_inside_one_frame_is_one_click(string control)
    {
        var rig = new GuiRig();
        var probe = Add(rig, control);
        rig.Frame();
        rig.Tap(160, 120);
        // The extra frames would expose a control, such as a repeat button, that went on firing
        // after the tap.
        rig.Frames(3);
        Assert.Single(probe.Hits);
        Assert.Equal(GuiPass.Repaint, probe.Hits[0].Pass);

        // Off the control, a tap presses nothing; the next tap on it clicks again.
        rig.Tap(400, 400);
        rig.Frames(2);
        Assert.Single(probe.Hits);
        rig.Tap(110, 105);
        rig.Frame();
        Assert.Equal(2, probe.Hits.Count);
    }

    [Fact]
    public void A_tap_goes_to_the_top_most_control_only()
    {
        var rig = new GuiRig();
        var log = new List<string>();
        // The point (160, 130) lies inside both buttons. The one with the lower depth wins
        // although it was added last, and the one underneath must stay silent.
        rig.Add((p, gui) => { if (gui.Button(new Rect(100, 100, 200, 100), "under")) log.Add("under"); }, depth: 5);
        rig.Add((p, gui) => { if (gui.Button(new Rect(150, 120, 50, 30), "over")) log.Add("over"); }, depth: 0);
        rig.Frame();
        rig.Tap(160, 130);
        rig.Frame();
        Assert.Equal(new[] { "over" }, log);
    }
}
