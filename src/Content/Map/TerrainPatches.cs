using Wobblepot.Platform.Core;
using Wobblepot.Platform.Rendering;

namespace Wobblepot.Content.Map;

/// <summary>
/// On the terrain object: its own renderer holds the ground's material (the renderer-mode switch
/// changes that one), while the ground is drawn by patches below it, small enough that the fog
/// and the view skip the far ones. After every frame's updates the patches take the terrain's
/// material, so a switch shows in the same frame.
/// </summary>
public sealed class TerrainPatches : Component
{
    private MeshRenderer? _terrain;
    private MeshRenderer[] _patches = Array.Empty<MeshRenderer>();

    /// <summary>The renderers that draw the ground.</summary>
    public IReadOnlyList<MeshRenderer> Patches => _patches;

    protected override void Awake()
    {
        _terrain = GetComponent<MeshRenderer>();
        _patches = Transform.Children.Select(c => c.GameObject.GetComponent<MeshRenderer>()).OfType<MeshRenderer>().ToArray();
        Sync();
    }

    protected override void LateUpdate() => Sync();

    private void Sync()
    {
        var material = _terrain?.SharedMaterial;
        foreach (var p in _patches)
            if (p.SharedMaterial != material) p.SharedMaterial = material;
    }
}
