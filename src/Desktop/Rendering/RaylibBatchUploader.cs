using System.Runtime.InteropServices;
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
        {
            m.Vertices = positions;
            m.Normals = normals;
            m.TexCoords = uvs;
            m.Colors = colors;
            // The window library draws indexed only while the index pointer is set, so this copy stays ours until unloaded.
            m.Indices = (ushort*)NativeMemory.Alloc((nuint)(mesh.Indices.Length * sizeof(ushort)));
            mesh.Indices.AsSpan().CopyTo(new Span<ushort>(m.Indices, mesh.Indices.Length));
            Raylib.UploadMesh(ref m, true);
        }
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
        NativeMemory.Free(m.Indices);
        m.Indices = null;
        Raylib.UnloadMesh(m);
        mesh.Gpu = default;
    }
}
