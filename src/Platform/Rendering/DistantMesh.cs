using Wobblepot.Platform.Core;

namespace Wobblepot.Platform.Rendering;

/// <summary>
/// A lighter copy of the mesh on the same object, for a part of a <see cref="BatchedModel"/> seen
/// from afar: when the eye is at least <see cref="Distance"/> from the model's root, the renderer
/// draws <see cref="Mesh"/> instead of the filter's. The copy has the same shape and sub-meshes
/// (the same materials in the same order) with fewer facets, where the difference is smaller
/// than a pixel. The game itself only ever sees the filter's mesh.
/// </summary>
public sealed class DistantMesh : Component
{
    public Mesh? Mesh { get; set; }

    /// <summary>World units from the eye to the model's root from which <see cref="Mesh"/> is drawn.</summary>
    public float Distance { get; set; } = float.PositiveInfinity;
}
