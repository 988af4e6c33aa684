using System.Numerics;
using Wobblepot.Platform.Rendering;
using GameMesh = Wobblepot.Platform.Rendering.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace Wobblepot.Desktop.Rendering;

/// <summary>
/// The merged triangles of one batch of a <see cref="BatchedModel"/>: its parts' vertices one after
/// another, placed in the world by each part's object matrix, with their texture coordinates,
/// colours and corners as the GPU wants them. <see cref="Gpu"/> is its uploaded copy.
/// </summary>
internal sealed class BatchMesh
{
    /// <summary>One sub-mesh of one renderer's mesh, as it was when the batch was made.</summary>
    public readonly record struct Part(MeshRenderer Renderer, GameMesh Mesh, int MeshVersion, int SubMesh);

    /// <summary>
    /// Per part: its first vertex in the batch, how many, and its first in its own mesh. The parts'
    /// meshes are read where they are when the batch is placed (every copy of a model shares them),
    /// not copied into each batch; a part whose mesh changes makes a new batch.
    /// </summary>
    private readonly (int First, int Count, int Source)[] _ranges;
    private readonly int _vertexCount;
    /// <summary>The transform version each part had when its vertices were last placed.</summary>
    private readonly long[] _placed;

    public BatchMesh(Part[] parts)
    {
        Parts = parts;
        var spans = new (int First, int Count)[parts.Length];
        var subs = new SubMesh[parts.Length];
        int vertices = 0, indices = 0;
        for (var i = 0; i < parts.Length; i++)
        {
            subs[i] = parts[i].Mesh.SubMeshes[parts[i].SubMesh];
            spans[i] = VertexSpan(parts[i].Mesh, subs[i]);
            vertices += spans[i].Count;
            indices += subs[i].Count;
        }
        _ranges = new (int, int, int)[parts.Length];
        _vertexCount = vertices;
        _placed = new long[parts.Length];
        Positions = new float[vertices * 3];
        Normals = new float[vertices * 3];
        TexCoords = new float[vertices * 2];
        Colors = new byte[vertices * 4];
        Indices = new ushort[indices];

        int v = 0, k = 0;
        Span<int> corners = stackalloc int[3];
        for (var i = 0; i < parts.Length; i++)
        {
            var mesh = parts[i].Mesh;
            var (first, count) = spans[i];
            _ranges[i] = (v, count, first);
            var uvs = mesh.UVs;
            var colors = mesh.Colors;
            for (var j = 0; j < count; j++)
            {
                var src = first + j;
                var uv = src < uvs.Length ? uvs[src] : default;
                TexCoords[(v + j) * 2] = uv.X;
                TexCoords[(v + j) * 2 + 1] = uv.Y;
                var c = colors is null ? Platform.Mathematics.Color.White : colors[src];
                Colors[(v + j) * 4] = GpuCache.ToByte(c.R); Colors[(v + j) * 4 + 1] = GpuCache.ToByte(c.G);
                Colors[(v + j) * 4 + 2] = GpuCache.ToByte(c.B); Colors[(v + j) * 4 + 3] = GpuCache.ToByte(c.A);
                if (Colors[(v + j) * 4 + 3] < 255) SeeThroughVertices = true;
            }
            var sub = subs[i];
            for (var t = sub.Start; t < sub.Start + sub.Count; t += 3)
            {
                corners[0] = mesh.Indices[t]; corners[1] = mesh.Indices[t + 1]; corners[2] = mesh.Indices[t + 2];
                // Corners swapped as for every uploaded mesh: the mirror into OpenGL's handedness is in the view matrix.
                ClipSpace.ReverseWinding(corners);
                for (var c = 0; c < 3; c++) Indices[k++] = (ushort)(corners[c] - first + v);
            }
            v += count;
        }
        PlaceAll();
        LongestEdge = Longest(Positions, Indices);
    }

    /// <summary>The longest triangle edge as first placed, world units (the parts are moved, not stretched, after).</summary>
    public float LongestEdge { get; }

    private static float Longest(float[] p, ushort[] indices)
    {
        var longest = 0f;
        for (var t = 0; t + 2 < indices.Length; t += 3)
        {
            Vector3 a = At(indices[t]), b = At(indices[t + 1]), c = At(indices[t + 2]);
            longest = MathF.Max(longest, MathF.Max(Vector3.DistanceSquared(a, b), MathF.Max(Vector3.DistanceSquared(b, c), Vector3.DistanceSquared(c, a))));
        }
        return MathF.Sqrt(longest);
        Vector3 At(int i) => new(p[i * 3], p[i * 3 + 1], p[i * 3 + 2]);
    }

    public Part[] Parts { get; }
    public int VertexCount => _vertexCount;
    public int TriangleCount => Indices.Length / 3;

    /// <summary>World positions and normals, three numbers a vertex: what is sent again as the parts move.</summary>
    public float[] Positions { get; }
    public float[] Normals { get; }
    public float[] TexCoords { get; private set; }
    /// <summary>RGBA, a byte each, a vertex.</summary>
    public byte[] Colors { get; private set; }
    public ushort[] Indices { get; }
    /// <summary>Some vertex colour is less than fully opaque, so the batch is drawn blended.</summary>
    public bool SeeThroughVertices { get; }

    /// <summary>The uploaded copy; no vertex array until uploaded.</summary>
    public RlMesh Gpu;

    /// <summary>The frame this batch was last looked at, and last placed.</summary>
    public int LastUsed;
    public int PlacedFrame = -1;

    /// <summary>
    /// Lets go of what only the first upload needs (texture coordinates and colours never change;
    /// a batch whose parts change is made anew), once the GPU has its copy.
    /// </summary>
    public void ForgetUploadedOnly()
    {
        TexCoords = Array.Empty<float>();
        Colors = Array.Empty<byte>();
    }

    /// <summary>True when the same parts, in the same order, with the same meshes.</summary>
    public bool Holds(List<Part> parts, int start, int count)
    {
        if (Parts.Length != count) return false;
        for (var i = 0; i < count; i++)
            if (Parts[i] != parts[start + i]) return false;
        return true;
    }

    /// <summary>True when one of the parts moved since its vertices were placed.</summary>
    public bool Moved()
    {
        for (var i = 0; i < Parts.Length; i++)
            if (Parts[i].Renderer.Transform.Version != _placed[i]) return true;
        return false;
    }

    /// <summary>
    /// Every part's vertices through its object's matrix and its normals through the inverse
    /// transpose, as the shader would with a model matrix; the shader normalises them.
    /// </summary>
    public void PlaceAll()
    {
        for (var i = 0; i < Parts.Length; i++)
        {
            var t = Parts[i].Renderer.Transform;
            _placed[i] = t.Version;
            var model = t.LocalToWorld;
            Matrix4x4.Invert(model, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            var (first, count, source) = _ranges[i];
            var vertices = Parts[i].Mesh.Vertices;
            var normals = Parts[i].Mesh.Normals;
            for (var j = first; j < first + count; j++)
            {
                var p = Vector3.Transform(vertices[source + j - first], model);
                var n = Vector3.TransformNormal(normals[source + j - first], normalMatrix);
                var o = j * 3;
                Positions[o] = p.X; Positions[o + 1] = p.Y; Positions[o + 2] = p.Z;
                Normals[o] = n.X; Normals[o + 1] = n.Y; Normals[o + 2] = n.Z;
            }
        }
    }

    /// <summary>The box round the parts as they stand now.</summary>
    public Bounds WorldBounds()
    {
        var box = Bounds.Empty;
        foreach (var p in Parts) box = box.Encapsulate(p.Renderer.WorldBounds);
        return box;
    }

    /// <summary>The vertices a sub-mesh's triangles use: from its lowest to its highest index.</summary>
    private static (int First, int Count) VertexSpan(GameMesh mesh, SubMesh sub)
    {
        if (sub.Count == 0) return (0, 0);
        var indices = mesh.Indices;
        int lo = int.MaxValue, hi = -1;
        for (var i = sub.Start; i < sub.Start + sub.Count; i++)
        {
            lo = Math.Min(lo, indices[i]);
            hi = Math.Max(hi, indices[i]);
        }
        return (lo, hi - lo + 1);
    }
}
