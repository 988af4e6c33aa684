/*
 * Runs a World on a hand-fed input device and checks what its input state reports. Each test edits
 * the set of held keys, calls World.Step so that the device is polled, and only then reads axes,
 * buttons or the first new key. A key stays held over later steps until it is removed from the
 * set.
 */
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Input;

namespace Wobblepot.Platform.Tests.Input;

/// <summary>The keys behind the named axes and buttons follow the bindings; the arrow keys always walk.</summary>
public class InputBindingsTests
{
    private sealed class Held : IInputDevice
    {
        public readonly InputSnapshot Now = new();
        /// <summary>
        /// Hands out a copy, so that editing Now for the next step cannot change a snapshot already
        /// given away.
        /// </summary>
        public InputSnapshot Poll(int frame) => Now.Clone();
    }

    private static (World, Held) Setup()
    {
        var device = new Held();
        return (new World(new WorldOptions { InputDevice = device }), device);
    }

    [Theory]
    [InlineData(Key.Z, AxisNames.Vertical, 1f)]
    [InlineData(Key.Up, AxisNames.Vertical, 1f)]
    [InlineData(Key.W, AxisNames.Vertical, 0f)]
    [InlineData(Key.K, AxisNames.Vertical, -1f)]
    [InlineData(Key.Q, AxisNames.Horizontal, -1f)]
    [InlineData(Key.A, AxisNames.Horizontal, 0f)]
    [InlineData(Key.L, AxisNames.Horizontal, 1f)]
    [InlineData(Key.Right, AxisNames.Horizontal, 1f)]
    public void The_movement_axes_read_the_bound_keys(Key held, string axis, float value)
    {
        var (world, device) = Setup();
        var b = world.Input.Bindings;
        (b.Forward, b.Back, b.Left, b.Right) = (Key.Z, Key.K, Key.Q, Key.L);
        // W and A lost their roles in the rebinding above and must read 0, while the arrows work
        // without being bound.
        device.Now.KeysHeld.Add(held);
        world.Step(1f / 60f);
        Assert.Equal(value, world.Input.GetAxisRaw(axis));
    }

    [Fact]
    public void Jump_and_crouch_follow_their_bindings_and_a_new_key_is_reported_once()
    {
        var (world, device) = Setup();
        world.Input.Bindings.Jump = Key.J;
        world.Input.Bindings.Crouch = Key.X;
        device.Now.KeysHeld.Add(Key.J);
        world.Step(1f / 60f);
        Assert.True(world.Input.GetButton(ButtonNames.Jump));
        Assert.Equal(Key.J, world.Input.FirstKeyDown());
        // J is still held, so the first new key must be Space, not J.
        device.Now.KeysHeld.Add(Key.Space);
        world.Step(1f / 60f);
        Assert.Equal(Key.Space, world.Input.FirstKeyDown());
        world.Step(1f / 60f);
        Assert.Equal(Key.None, world.Input.FirstKeyDown());
        Assert.False(world.Input.GetButton(ButtonNames.Crouch));
        device.Now.KeysHeld.Add(Key.X);
        world.Step(1f / 60f);
        Assert.True(world.Input.GetButtonDown(ButtonNames.Crouch));
    }
}
