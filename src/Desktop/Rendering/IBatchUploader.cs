namespace Wobblepot.Desktop.Rendering;

/// <summary>Where the <see cref="ModelBatcher"/>'s merged meshes go: the GPU, or a stand-in in tests.</summary>
internal interface IBatchUploader
{
    /// <summary>Makes <paramref name="mesh"/>'s GPU copy, its vertices to be sent again as they move.</summary>
    void Upload(BatchMesh mesh);

    /// <summary>Sends the placed positions and normals again.</summary>
    void Update(BatchMesh mesh);

    void Unload(BatchMesh mesh);
}
