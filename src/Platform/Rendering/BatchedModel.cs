using Wobblepot.Platform.Core;

namespace Wobblepot.Platform.Rendering;

/// <summary>
/// Marks the root of a model made of many small moving parts (a character's limbs on their bones).
/// The renderer may draw the mesh renderers below it together, all parts of one material in a
/// single draw, instead of one draw per part. The parts stay ordinary objects: they move,
/// switch on and off and change materials as before, and the picture is the same.
/// </summary>
public sealed class BatchedModel : Component
{
    protected internal override void OnEnable() => RenderRegistry.Of(World).Add(this);
    protected internal override void OnDisable() => RenderRegistry.Of(World).Remove(this);
}
