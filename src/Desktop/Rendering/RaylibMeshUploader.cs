using System.Runtime.InteropServices;
using Raylib_cs;
using Wobblepot.Platform.Rendering;
using GameMesh = Wobblepot.Platform.Rendering.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace Wobblepot.Desktop.Rendering;

/// <summary>Puts the pieces of the <see cref="GpuCache"/>'s meshes on the GPU through the window library.</summary>
internal sealed unsafe class RaylibMeshUploader : IMeshUploader
{
    public void Unload(RlMesh mesh)
    {
        // Not the library's to free (see IndexedMark).
        mesh.Indices = null;
        Raylib.UnloadMesh(mesh);
    }

    public RlMesh Upload(GameMesh piece)
    {
        var n = piece.VertexCount;
        var m = new RlMesh { VertexCount = n, TriangleCount = piece.TriangleCount };
        m.Vertices = (float*)NativeMemory.Alloc((nuint)(n * 3 * sizeof(float)));
        m.Normals = (float*)NativeMemory.Alloc((nuint)(n * 3 * sizeof(float)));
        m.TexCoords = (float*)NativeMemory.Alloc((nuint)(n * 2 * sizeof(float)));
        m.Colors = (byte*)NativeMemory.Alloc((nuint)(n * 4));
        m.Indices = (ushort*)NativeMemory.Alloc((nuint)(piece.Indices.Length * sizeof(ushort)));
        var normals = piece.Normals;
        var uvs = piece.UVs;
        var colors = piece.Colors;
        for (var i = 0; i < n; i++)
        {
            // Positions and normals stay in world numbers: the mirror into OpenGL's handedness is in the view matrix.
            var v = piece.Vertices[i];
            m.Vertices[i * 3] = v.X; m.Vertices[i * 3 + 1] = v.Y; m.Vertices[i * 3 + 2] = v.Z;
            var nn = normals[i];
            m.Normals[i * 3] = nn.X; m.Normals[i * 3 + 1] = nn.Y; m.Normals[i * 3 + 2] = nn.Z;
            var uv = i < uvs.Length ? uvs[i] : default;
            m.TexCoords[i * 2] = uv.X; m.TexCoords[i * 2 + 1] = uv.Y;
            var c = colors is null ? Platform.Mathematics.Color.White : colors[i];
            m.Colors[i * 4] = GpuCache.ToByte(c.R); m.Colors[i * 4 + 1] = GpuCache.ToByte(c.G); m.Colors[i * 4 + 2] = GpuCache.ToByte(c.B); m.Colors[i * 4 + 3] = GpuCache.ToByte(c.A);
        }
        var idx = piece.Indices.ToArray();
        // ...but the mirror turns clockwise corners anticlockwise, so the corners are swapped to keep each front.
        ClipSpace.ReverseWinding(idx);
        for (var i = 0; i < idx.Length; i++) m.Indices[i] = (ushort)idx[i];
        Raylib.UploadMesh(ref m, false);
        // The GPU has the data now; the CPU copies are not needed for drawing.
        FreeCpu(ref m);
        return m;
    }

    private static void FreeCpu(ref RlMesh m)
    {
        NativeMemory.Free(m.Vertices); m.Vertices = null;
        NativeMemory.Free(m.Normals); m.Normals = null;
        NativeMemory.Free(m.TexCoords); m.TexCoords = null;
        NativeMemory.Free(m.Colors); m.Colors = null;
        NativeMemory.Free(m.Indices); m.Indices = IndexedMark.Pointer;
    }
}
