using Wobblepot.Game.Focus;
using Wobblepot.Game.Settings;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Rendering;

namespace Wobblepot.Game.Match.Scares;

/// <summary>
/// Lets the player switch the light on this object with the "Toggle Light" button. It switches
/// itself off at creation and only acts once something else has switched it on again.
/// </summary>
#pragma warning disable IDE1006 // the game's own name for it
public sealed class toggleLight : Component
#pragma warning restore IDE1006
{
    protected override void Awake() => Enabled = false;

    protected override void Update()
    {
        // Not while the chat, the pause overlay or its settings have the keys.
        if (!World.Input.GetButtonDown(ButtonNames.ToggleLight) || !FocusStack.Of(World).SceneHasKeys) return;
        var light = GetComponent<Light>()!;
        light.Enabled = !light.Enabled;
    }
}
