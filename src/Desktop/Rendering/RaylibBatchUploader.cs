using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

namespace Wobblepot.Desktop.Rendering;

/// <summary>Puts merged batch meshes on the GPU through the window library, positions and normals in buffers that change.</summary>
internal sealed unsafe class RaylibBatchUploader : IBatchUploader
{
    // The window library's buffer numbers for a mesh's positions and normals.
    private const int PositionBuffer = 0, NormalBuffer = 2;

    public void Upload(BatchMesh mesh)
    {
        var m = new RlMesh { VertexCount = mesh.VertexCount, TriangleCount = mesh.TriangleCount };
        fixed (float* positions = mesh.Positions)
        fixed (float* normals = mesh.Normals)
        fixed (float* uvs = mesh.TexCoords)
        fixed (byte* colors = mesh.Colors)
        fixed (ushort* indices = mesh.Indices)
        {
            m.Vertices = positions;
            m.Normals = normals;
            m.TexCoords = uvs;
            m.Colors = colors;
            m.Indices = indices;
            Raylib.UploadMesh(ref m, true);
        }
        // Drawn indexed from the GPU's copy (see IndexedMark).
        m.Indices = IndexedMark.Pointer;
        m.Vertices = null;
        m.Normals = null;
        m.TexCoords = null;
        m.Colors = null;
        mesh.Gpu = m;
        // The driver keeps its own copy; only positions and normals are sent again.
        mesh.ForgetUploadedOnly();
    }

    public void Update(BatchMesh mesh)
    {
        var bytes = mesh.Positions.Length * sizeof(float);
        fixed (float* positions = mesh.Positions) Raylib.UpdateMeshBuffer(mesh.Gpu, PositionBuffer, positions, bytes, 0);
        fixed (float* normals = mesh.Normals) Raylib.UpdateMeshBuffer(mesh.Gpu, NormalBuffer, normals, bytes, 0);
    }

    public void Unload(BatchMesh mesh)
    {
        var m = mesh.Gpu;
        if (m.VaoId == 0 && m.Indices == null) return;
        m.Indices = null;
        Raylib.UnloadMesh(m);
        mesh.Gpu = default;
    }
}
