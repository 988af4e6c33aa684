using Wobblepot.Platform.Core;

namespace Wobblepot.Platform.Rendering;

/// <summary>Holds the mesh that the <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    /// <summary>Shared by reference: changing it changes every object that uses it.</summary>
    public Mesh? Mesh { get; set; }
}
