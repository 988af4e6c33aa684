using Wobblepot.Game.Focus;
using Wobblepot.Platform.Core;

namespace Wobblepot.Game.Player;

/// <summary>
/// The on-screen stick of touch devices and the virtual axes it feeds ("Horizontal", "Vertical").
/// Where it has no virtual axis of a name - always on the desktop, where no stick is drawn - a
/// reading falls back to the engine's unsmoothed input axis of that name, so the arrows, WASD and
/// a gamepad stick move the avatar the same way.
/// </summary>
public sealed class TouchJoystick
{
    private readonly Dictionary<string, float> _virtualAxes = new(StringComparer.Ordinal);

    /// <summary>The stick of <paramref name="world"/>, made on first use.</summary>
    public static TouchJoystick Of(World world)
    {
        var stick = world.Services.Find<TouchJoystick>();
        if (stick is null)
        {
            stick = new TouchJoystick();
            world.Services.Set(stick);
        }
        return stick;
    }

    /// <summary>The unsmoothed reading of axis <paramref name="name"/>, in [-1, 1].</summary>
    public static float GetAxisRaw(World world, string name) =>
        world.Services.Find<TouchJoystick>() is { } stick && stick._virtualAxes.TryGetValue(name, out var v)
            ? v
            // Keys typed into a text field (the chat), or the overlay's keys, are not steps.
            : FocusStack.Of(world).SceneHasKeys ? world.Input.GetAxisRaw(name) : 0f;

    /// <summary>Sets a virtual axis (a drawn stick reports its deflection here), clamped to [-1, 1].</summary>
    public void SetVirtualAxis(string name, float value) => _virtualAxes[name] = Math.Clamp(value, -1f, 1f);

    /// <summary>Removes a virtual axis; its name falls back to the engine's axis again.</summary>
    public void RemoveVirtualAxis(string name) => _virtualAxes.Remove(name);
}
