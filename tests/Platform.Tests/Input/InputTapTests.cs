using Wobblepot.Platform.Input;
using Wobblepot.Platform.Tests.Gui;

namespace Wobblepot.Platform.Tests.Input;

/// <summary>A key or mouse button pressed and let go again between two frames reads as down and up in one frame, never as held.</summary>
public class InputTapTests
{
    // A named button of the test's own: the engine knows no names.
    private const string Leap = "Leap";

    public static TheoryData<string> Taps() => new() { "key V", "key Space", "left mouse button" };

    private static void Tap(GuiRig rig, string what)
    {
        switch (what)
        {
            case "key V": rig.Input.Next.KeysPressed.Add(Key.V); break;
            case "key Space": rig.Input.Next.KeysPressed.Add(Key.Space); break;
            default: rig.Input.Next.MousePressed.Add(MouseButton.Left); break;
        }
    }

    private static (bool Down, bool Up, bool Held) Read(InputState input, string what) => what switch
    {
        "key V" => (input.GetKeyDown(Key.V), input.GetKeyUp(Key.V), input.GetKey(Key.V)),
        "key Space" => (input.GetButtonDown(Leap), input.GetButtonUp(Leap), input.GetButton(Leap)),
        _ => (input.GetMouseButtonDown(MouseButton.Left), input.GetMouseButtonUp(MouseButton.Left), input.GetMouseButton(MouseButton.Left)),
    };

    [Theory]
    [MemberData(nameof(Taps))]
    public void A_tap_is_down_and_up_in_its_frame_only(string what)
    {
        var rig = new GuiRig();
        rig.World.Input.Bindings.SetButton(Leap, Key.Space);
        rig.Frame();
        Tap(rig, what);
        rig.Frame();
        Assert.Equal((true, true, false), Read(rig.World.Input, what));
        Assert.True(rig.World.Input.AnyKeyDown);
        rig.Frame();
        Assert.Equal((false, false, false), Read(rig.World.Input, what));
    }

    [Fact]
    public void A_tapped_key_is_the_first_key_down_of_its_frame_only()
    {
        // Binding a key waits for the first key down; a quick tap must bind as a held press does.
        var rig = new GuiRig();
        rig.Frame();
        rig.Input.Next.KeysPressed.Add(Key.B);
        rig.Frame();
        Assert.Equal(Key.B, rig.World.Input.FirstKeyDown());
        rig.Frame();
        Assert.Equal(Key.None, rig.World.Input.FirstKeyDown());
    }
}
