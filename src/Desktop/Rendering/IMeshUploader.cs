using GameMesh = Wobblepot.Platform.Rendering.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace Wobblepot.Desktop.Rendering;

/// <summary>Where the <see cref="GpuCache"/>'s mesh pieces go: the GPU, or a stand-in in tests.</summary>
internal interface IMeshUploader
{
    /// <summary>Makes the GPU copy of one piece (at most 16-bit indices); its vertex array number tells pieces apart.</summary>
    RlMesh Upload(GameMesh piece);

    void Unload(RlMesh mesh);
}
