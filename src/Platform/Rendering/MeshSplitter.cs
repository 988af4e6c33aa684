using System.Numerics;
using Wobblepot.Platform.Mathematics;

namespace Wobblepot.Platform.Rendering;

/// <summary>
/// Cuts a range of a mesh's triangles into pieces of at most a given number of vertices, each with
/// its own compact vertex list: for backends whose index buffers are 16-bit (65 535 vertices).
/// </summary>
public static class MeshSplitter
{
    public const int MaxVertices16 = 65535;

    public static List<Mesh> Split(Mesh mesh, SubMesh range, int maxVertices = MaxVertices16)
    {
        if (maxVertices < 3) throw new ArgumentOutOfRangeException(nameof(maxVertices), "A piece must hold at least one triangle.");
        var pieces = new List<Mesh>();
        var src = mesh.Indices;
        var end = Math.Min(range.Start + range.Count, src.Length);
        var hasNormals = mesh.Normals.Length == mesh.VertexCount;
        var hasUvs = mesh.UVs.Length == mesh.VertexCount;
        var colors = mesh.Colors;

        var remap = new Dictionary<int, int>();
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var col = new List<Color>();
        var idx = new List<int>();

        void Flush()
        {
            if (idx.Count == 0) return;
            var piece = new Mesh($"{mesh.Name}#{pieces.Count}")
            {
                Vertices = v.ToArray(),
                UVs = hasUvs ? uv.ToArray() : new Vector2[v.Count],
                Colors = colors is null ? null : col.ToArray(),
                Indices = idx.ToArray(),
            };
            if (hasNormals) piece.Normals = n.ToArray();
            else piece.RecalculateNormals();
            pieces.Add(piece);
            remap.Clear(); v.Clear(); n.Clear(); uv.Clear(); col.Clear(); idx.Clear();
        }

        for (var i = range.Start; i + 2 < end; i += 3)
        {
            // A triangle can bring up to three new vertices; start a new piece before it overflows.
            var fresh = 0;
            for (var k = 0; k < 3; k++) if (!remap.ContainsKey(src[i + k])) fresh++;
            if (v.Count + fresh > maxVertices) Flush();
            for (var k = 0; k < 3; k++)
            {
                var s = src[i + k];
                if (!remap.TryGetValue(s, out var d))
                {
                    d = v.Count;
                    remap[s] = d;
                    v.Add(mesh.Vertices[s]);
                    if (hasNormals) n.Add(mesh.Normals[s]);
                    if (hasUvs) uv.Add(mesh.UVs[s]);
                    if (colors is not null) col.Add(colors[s]);
                }
                idx.Add(d);
            }
        }
        Flush();
        return pieces;
    }
}
