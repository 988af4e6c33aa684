/*
 * Checks which kind of device the input state names as the last one used. Speak puts one sign of
 * activity on the rig's next snapshot, and the frame run after it makes the input state take it
 * in, so each change needs its own frame before LastDevice is read. The second test covers signals
 * that must not count.
 */
using System.Numerics;
using Wobblepot.Platform.Input;
using Wobblepot.Platform.Tests.Gui;

namespace Wobblepot.Platform.Tests.Input;

/// <summary>Which device spoke last: hints name its buttons, and the mouse hides the focus ring.</summary>
public class LastDeviceTests
{
    /// <summary>
    /// Pairs each activity with the device it should select; the names must match the cases in
    /// Speak, whose default takes the mouse wheel.
    /// </summary>
    public static TheoryData<string, InputKind> Speakers() => new()
    {
        { "a key", InputKind.Keyboard },
        { "typing", InputKind.Keyboard },
        { "a pad button", InputKind.Gamepad },
        { "the left stick pushed", InputKind.Gamepad },
        { "the right stick pushed", InputKind.Gamepad },
        { "the mouse moved", InputKind.Mouse },
        { "the mouse wheel", InputKind.Mouse },
    };

    private static void Speak(GuiRig rig, string what)
    {
        var next = rig.Input.Next;
        switch (what)
        {
            case "a key": next.KeysHeld.Add(Key.W); break;
            case "typing": next.TypedText = "x"; break;
            case "a pad button": next.GamepadHeld.Add(GamepadButton.West); break;
            case "the left stick pushed": next.GamepadLeftStick = new Vector2(0f, 0.9f); break;
            case "the right stick pushed": next.GamepadRightStick = new Vector2(-0.8f, 0f); break;
            // Added to the position rather than set, so a second call moves the mouse again.
            case "the mouse moved": next.MousePosition += new Vector2(30f, 5f); break;
            default: next.ScrollDelta = 1f; break;
        }
    }

    [Theory]
    [MemberData(nameof(Speakers))]
    public void The_last_device_is_the_one_that_last_did_something_and_stays_so_while_nothing_happens(string what, InputKind expected)
    {
        // Each activity is tried after a keyboard, a pad and a mouse one, so a right answer cannot
        // just be left over from one fixed starting device.
        foreach (var before in new[] { "a key", "a pad button", "the mouse moved" })
        {
            var rig = new GuiRig();
            rig.Frame();
            Speak(rig, before);
            rig.Frame();
            Speak(rig, what);
            rig.Frame();
            Assert.Equal(expected, rig.World.Input.LastDevice);
            // Three frames with no new activity must not change the answer.
            rig.Frames(3);
            Assert.Equal(expected, rig.World.Input.LastDevice);
        }
    }

    [Fact]
    public void A_stick_resting_in_its_dead_zone_or_a_button_still_held_says_nothing_new()
    {
        var rig = new GuiRig();
        rig.Input.Next.GamepadHeld.Add(GamepadButton.South);
        rig.Frame();
        Assert.Equal(InputKind.Gamepad, rig.World.Input.LastDevice);
        rig.Input.Next.MousePosition = new Vector2(10f, 10f);
        // The mouse moves in the same frame in which the stick leans by 0.2 and South stays held.
        // Neither pad signal counts, so the mouse wins; the pushes of 0.8 and 0.9 in Speak do
        // count.
        rig.Input.Next.GamepadLeftStick = new Vector2(0.2f, 0f);
        rig.Frame();
        Assert.Equal(InputKind.Mouse, rig.World.Input.LastDevice);
        rig.Frames(2);
        Assert.Equal(InputKind.Mouse, rig.World.Input.LastDevice);
    }
}
