using System.Numerics;
using Wobblepot.Platform.Mathematics;

namespace Wobblepot.Platform.Rendering;

/// <summary>
/// Triangles made from data. Positions are in the owner's local space (world units, left-handed,
/// Y up); a triangle's front face is the side from which its corners run clockwise, so its normal
/// is cross(b - a, c - a). <see cref="Indices"/> holds every triangle; <see cref="SubMeshes"/>
/// optionally splits them into ranges drawn with the renderer's materials in order.
/// Backends upload a mesh on first use and again whenever <see cref="Version"/> changes.
/// </summary>
public sealed class Mesh
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private Vector3[] _normals = Array.Empty<Vector3>();
    private Vector2[] _uvs = Array.Empty<Vector2>();
    private Color[]? _colors;
    private int[] _indices = Array.Empty<int>();
    private SubMesh[] _subMeshes = Array.Empty<SubMesh>();

    public Mesh(string name = "Mesh") => Name = name;

    public string Name { get; set; }

    /// <summary>Grows on every change, so uploaded copies know when they are stale.</summary>
    public int Version { get; private set; }

    public Vector3[] Vertices { get => _vertices; set { _vertices = value; MarkChanged(); } }
    /// <summary>One per vertex, unit length; empty until set or recalculated.</summary>
    public Vector3[] Normals { get => _normals; set { _normals = value; MarkChanged(); } }
    /// <summary>One per vertex, or empty (all zero).</summary>
    public Vector2[] UVs { get => _uvs; set { _uvs = value; MarkChanged(); } }
    /// <summary>One per vertex, multiplied into the material colour; null means white.</summary>
    public Color[]? Colors { get => _colors; set { _colors = value; MarkChanged(); } }
    /// <summary>Three vertex indices per triangle.</summary>
    public int[] Indices { get => _indices; set { _indices = value; MarkChanged(); } }

    /// <summary>Index ranges drawn with one material each; none means one range over all indices.</summary>
    public IReadOnlyList<SubMesh> SubMeshes => _subMeshes.Length > 0 ? _subMeshes : new[] { new SubMesh(0, _indices.Length) };
    public int SubMeshCount => Math.Max(1, _subMeshes.Length);

    public int VertexCount => _vertices.Length;
    public int TriangleCount => _indices.Length / 3;

    /// <summary>Local box around the vertices, worked out again after any change.</summary>
    public Bounds Bounds
    {
        get
        {
            var known = _bounds;
            if (known is null || known.Version != Version) known = Measure();
            return known.Box;
        }
    }
    // The box with the version it was worked out for, swapped whole: a mesh made once and drawn
    // by several worlds at once (the skins' head and hat) is asked for it from several threads.
    private sealed record KnownBounds(int Version, Bounds Box);
    private KnownBounds? _bounds;

    /// <summary>Splits <see cref="Indices"/> into consecutive ranges of the given index counts.</summary>
    public void SetSubMeshes(params int[] indexCounts)
    {
        var list = new SubMesh[indexCounts.Length];
        var start = 0;
        for (var i = 0; i < indexCounts.Length; i++)
        {
            if (indexCounts[i] < 0 || indexCounts[i] % 3 != 0) throw new ArgumentException("A sub-mesh holds whole triangles.", nameof(indexCounts));
            list[i] = new SubMesh(start, indexCounts[i]);
            start += indexCounts[i];
        }
        if (start != _indices.Length) throw new ArgumentException($"Sub-meshes cover {start} indices; the mesh has {_indices.Length}.", nameof(indexCounts));
        _subMeshes = list;
        MarkChanged();
    }

    /// <summary>Call after changing one of the arrays in place.</summary>
    public void MarkChanged() => Version++;

    public void RecalculateBounds() => Measure();

    private KnownBounds Measure()
    {
        var b = Bounds.Empty;
        foreach (var v in _vertices) b = b.Encapsulate(v);
        var known = new KnownBounds(Version, b);
        _bounds = known;
        return known;
    }

    /// <summary>Smooth normals: each vertex gets the area-weighted sum of its triangles' face normals.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[_vertices.Length];
        for (var i = 0; i + 2 < _indices.Length; i += 3)
        {
            int a = _indices[i], b = _indices[i + 1], c = _indices[i + 2];
            // Not normalised: its length is twice the triangle's area, which weights the sum.
            var face = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            n[a] += face;
            n[b] += face;
            n[c] += face;
        }
        for (var i = 0; i < n.Length; i++)
            n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        Normals = n;
    }

    /// <summary>Checks that every array matches the vertex count and every index is in range.</summary>
    public void Validate()
    {
        var count = _vertices.Length;
        if (_normals.Length != 0 && _normals.Length != count) throw new InvalidOperationException($"Mesh '{Name}': {_normals.Length} normals for {count} vertices.");
        if (_uvs.Length != 0 && _uvs.Length != count) throw new InvalidOperationException($"Mesh '{Name}': {_uvs.Length} texture coordinates for {count} vertices.");
        if (_colors is not null && _colors.Length != count) throw new InvalidOperationException($"Mesh '{Name}': {_colors.Length} colours for {count} vertices.");
        if (_indices.Length % 3 != 0) throw new InvalidOperationException($"Mesh '{Name}': {_indices.Length} indices is not whole triangles.");
        foreach (var i in _indices)
            if ((uint)i >= (uint)count) throw new InvalidOperationException($"Mesh '{Name}': index {i} outside {count} vertices.");
    }
}

/// <summary>A range of a mesh's index list: <see cref="Start"/> and <see cref="Count"/> in indices.</summary>
public readonly record struct SubMesh(int Start, int Count);
