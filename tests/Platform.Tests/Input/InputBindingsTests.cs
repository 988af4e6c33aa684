/*
 * Checks how bindings turn held keys, pad buttons, sticks and mouse movement into named axes and
 * buttons. Each test gets a new world and a fake device from Setup, changes what the device holds,
 * steps the world so that the input is polled, and then reads the names. What is put on the device
 * stays there over later steps until the test takes it off, which is how the tests tell a new
 * press from a key still held.
 */
using System.Numerics;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Input;

namespace Wobblepot.Platform.Tests.Input;

/// <summary>
/// Named axes and buttons are whatever the game defines, on the keys it binds them to; a second
/// key of each side of an axis stays bound whatever the first; a name never defined reads as nothing.
/// </summary>
public class InputBindingsTests
{
    // Names of the tests' own: the engine knows none.
    private const string Across = "Across", Along = "Along", LookX = "Look X", LookY = "Look Y", Leap = "Leap", Duck = "Duck";

    /// <summary>
    /// Hands out a clone at each poll, so the world is not given the very object that the test goes
    /// on changing between steps.
    /// </summary>
    private sealed class Held : IInputDevice
    {
        public readonly InputSnapshot Now = new();
        public InputSnapshot Poll(int frame) => Now.Clone();
    }

    /// <summary>
    /// Binds every name the tests define. For a key axis the keys go negative, positive, second
    /// negative, second positive, so D reads +1 on Across and A reads -1. Duck gets no pad button,
    /// which the test of pad buttons relies on.
    /// </summary>
    private static (World, Held) Setup()
    {
        var device = new Held();
        var world = new World(new WorldOptions { InputDevice = device });
        var b = world.Input.Bindings;
        b.SetKeyAxis(Across, Key.A, Key.D, Key.Left, Key.Right, StickAxis.LeftX);
        b.SetKeyAxis(Along, Key.S, Key.W, Key.Down, Key.Up, StickAxis.LeftY);
        b.SetLookAxis(LookX, PointerAxis.X, StickAxis.RightX);
        b.SetLookAxis(LookY, PointerAxis.Y, StickAxis.RightY);
        b.SetButton(Leap, Key.Space, GamepadButton.South);
        b.SetButton(Duck, Key.LeftControl);
        return (world, device);
    }

    [Theory]
    [InlineData(Key.Z, Along, 1f)]
    [InlineData(Key.Up, Along, 1f)]
    [InlineData(Key.W, Along, 0f)]
    [InlineData(Key.K, Along, -1f)]
    [InlineData(Key.Q, Across, -1f)]
    [InlineData(Key.A, Across, 0f)]
    [InlineData(Key.L, Across, 1f)]
    [InlineData(Key.Right, Across, 1f)]
    public void Key_axes_read_the_keys_they_were_moved_to_and_keep_their_second_keys(Key held, string axis, float value)
    {
        var (world, device) = Setup();
        var b = world.Input.Bindings;
        // Setting a name again replaces its first keys, so A and W, bound by Setup, must now read
        // 0. The second pair is passed again unchanged and must still work.
        b.SetKeyAxis(Across, Key.Q, Key.L, Key.Left, Key.Right, StickAxis.LeftX);
        b.SetKeyAxis(Along, Key.K, Key.Z, Key.Down, Key.Up, StickAxis.LeftY);
        device.Now.KeysHeld.Add(held);
        world.Step(1f / 60f);
        Assert.Equal(value, world.Input.GetAxisRaw(axis));
    }

    [Fact]
    public void Buttons_follow_their_bindings_and_a_new_key_is_reported_once()
    {
        var (world, device) = Setup();
        // Leap moves from Space to J, which leaves Space free to serve below as a key bound to
        // nothing.
        world.Input.Bindings.SetButton(Leap, Key.J, GamepadButton.South);
        world.Input.Bindings.SetButton(Duck, Key.X);
        device.Now.KeysHeld.Add(Key.J);
        world.Step(1f / 60f);
        Assert.True(world.Input.GetButton(Leap));
        Assert.Equal(Key.J, world.Input.FirstKeyDown());
        device.Now.KeysHeld.Add(Key.Space);
        world.Step(1f / 60f);
        // J is still held but was reported a step ago, so only the newly held Space counts,
        // although no button uses it any more.
        Assert.Equal(Key.Space, world.Input.FirstKeyDown());
        world.Step(1f / 60f);
        // Nothing changed on the device since the last step, so two held keys give no new key
        // down.
        Assert.Equal(Key.None, world.Input.FirstKeyDown());
        Assert.False(world.Input.GetButton(Duck));
        device.Now.KeysHeld.Add(Key.X);
        world.Step(1f / 60f);
        // Duck goes down on its new key even while J and Space stay held.
        Assert.True(world.Input.GetButtonDown(Duck));
    }

    [Fact]
    public void A_button_with_a_pad_button_is_held_by_either_and_one_without_by_its_key_only()
    {
        var (world, device) = Setup();
        device.Now.GamepadHeld.Add(GamepadButton.South);
        world.Step(1f / 60f);
        Assert.True(world.Input.GetButtonDown(Leap));
        // South is held, but Duck is bound to a key only.
        Assert.False(world.Input.GetButton(Duck));
        device.Now.GamepadHeld.Clear();
        world.Step(1f / 60f);
        // Up is seen in the first step after the pad button is let go, so it must be read before
        // another step.
        Assert.True(world.Input.GetButtonUp(Leap));
    }

    [Fact]
    public void Names_never_defined_read_as_nothing_whatever_is_held()
    {
        var (world, device) = Setup();
        device.Now.KeysHeld.UnionWith(new[] { Key.Space, Key.F, Key.W, Key.LeftControl });
        device.Now.GamepadHeld.Add(GamepadButton.North);
        device.Now.GamepadLeftStick = new Vector2(1f, 1f);
        world.Step(1f / 60f);
        // Space, W, left control and the left stick all drive names bound in Setup, so the input
        // is live; these four names were simply never bound, and usual ones such as Jump and
        // Horizontal have no built-in meaning.
        Assert.False(world.Input.GetButton("Toggle Light"));
        Assert.False(world.Input.GetButtonDown("Jump"));
        Assert.Equal(0f, world.Input.GetAxis("Horizontal"));
        Assert.Equal(0f, world.Input.GetAxisRaw("Vertical"));
    }

    [Fact]
    public void Key_axes_are_smoothed_and_look_axes_follow_the_mouse_and_the_stick_as_they_are()
    {
        var (world, device) = Setup();
        device.Now.KeysHeld.Add(Key.D);
        device.Now.MouseDelta = new Vector2(10f, 20f);
        device.Now.GamepadRightStick = new Vector2(0.5f, 0.25f);
        // A long step keeps the smoothed value well short of 1, so it can be told from the raw
        // one.
        world.Step(0.1f);
        // Three units a second towards the raw value: 0.3 after a tenth of a second.
        Assert.Equal(0.3f, world.Input.GetAxis(Across), 4);
        Assert.Equal(1f, world.Input.GetAxisRaw(Across));
        // Up is positive: the mouse moving down the screen looks down.
        Assert.Equal(10f * world.Input.MouseAxisScale + 0.5f, world.Input.GetAxis(LookX), 4);
        // Only the mouse part changes sign; the stick's Y is added as it is. Neither part is
        // scaled by the step time or smoothed.
        Assert.Equal(-20f * world.Input.MouseAxisScale + 0.25f, world.Input.GetAxis(LookY), 4);
    }
}
