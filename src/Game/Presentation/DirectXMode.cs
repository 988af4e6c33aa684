using Wobblepot.Game.Frontend;
using Wobblepot.Game.Settings;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Rendering;

namespace Wobblepot.Game.Presentation;

/// <summary>
/// On the terrain: draws it with the material chosen by the stored "DirectXMode" (non-zero
/// <see cref="dirx9"/>, zero or absent <see cref="dirx11"/>). It checks every frame but assigns
/// only on a change, so a new stored value shows from the next frame.
/// </summary>
public sealed class DirectXMode : Component
{
    /// <summary>Scene data: the terrain material for a non-zero "DirectXMode".</summary>
    public Material? dirx9;
    /// <summary>Scene data: the terrain material for "DirectXMode" 0 or absent.</summary>
    public Material? dirx11;
    /// <summary>The value last read from "DirectXMode".</summary>
    public int mode;

    protected override void Awake() => Choose();

    protected override void Update() => Choose();

    private void Choose()
    {
        mode = GameSettings.DirectXMode.Read(World.Prefs);
        var chosen = mode != 0 ? dirx9 : dirx11;
        var terrain = GetComponent<MeshRenderer>()!;
        if (terrain.SharedMaterial != chosen) terrain.SharedMaterial = chosen;
    }
}
