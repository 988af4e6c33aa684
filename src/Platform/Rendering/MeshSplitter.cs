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

    /// <summary>
    /// Like <see cref="Split"/>, but a range of more than <paramref name="targetTriangles"/>, or
    /// wider than <paramref name="maxSpan"/>, is first cut into square cells across the ground (x and
    /// z of its triangles' centres), so that each piece has a small box: the parts of a big terrain
    /// out of view or in the fog can be skipped, and a lamp lights only the pieces round it.
    /// </summary>
    /// <param name="maxSpan">World units across the ground a piece may span at most (cut into more cells if wider); infinite keeps only the triangle count.</param>
    public static List<Mesh> SplitSpatially(Mesh mesh, SubMesh range, int targetTriangles = 4096, int maxVertices = MaxVertices16, float maxSpan = float.PositiveInfinity)
    {
        var triangles = range.Count / 3;
        var b = mesh.Bounds;
        var size = b.Size;
        var widest = MathF.Max(size.X, size.Z);
        var bySpan = widest > maxSpan ? (int)MathF.Min(MathF.Ceiling(widest / maxSpan), 64f) : 1;
        if (triangles <= targetTriangles * 2 && bySpan <= 1) return Split(mesh, range, maxVertices);
        var cellsPerSide = Math.Max(bySpan, (int)MathF.Ceiling(MathF.Sqrt((float)triangles / targetTriangles)));
        var src = mesh.Indices;
        var v = mesh.Vertices;
        var buckets = new List<int>[cellsPerSide * cellsPerSide];
        for (var i = range.Start; i + 2 < range.Start + range.Count; i += 3)
        {
            var c = (v[src[i]] + v[src[i + 1]] + v[src[i + 2]]) / 3f;
            var cx = Math.Clamp((int)((c.X - b.Min.X) / MathF.Max(size.X, 1e-6f) * cellsPerSide), 0, cellsPerSide - 1);
            var cz = Math.Clamp((int)((c.Z - b.Min.Z) / MathF.Max(size.Z, 1e-6f) * cellsPerSide), 0, cellsPerSide - 1);
            (buckets[cz * cellsPerSide + cx] ??= new List<int>()).AddRange(new[] { src[i], src[i + 1], src[i + 2] });
        }
        var pieces = new List<Mesh>();
        var cell = new Mesh(mesh.Name) { Vertices = v, Normals = mesh.Normals, UVs = mesh.UVs, Colors = mesh.Colors };
        foreach (var bucket in buckets)
        {
            if (bucket is null) continue;
            cell.Indices = bucket.ToArray();
            pieces.AddRange(Split(cell, new SubMesh(0, bucket.Count), maxVertices));
        }
        return pieces;
    }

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
