/*
 * Checks that meshes can be joined, cut and bounded without losing or distorting geometry. The
 * merge tests place parts by matrices and compare winding, normals and colours with values worked
 * out separately. The split tests cut by vertex count, triangle count or width, then use Triangles
 * to compare the pieces with the source by corner positions, since indices are renumbered in each
 * piece. The last tests cover Bounds, both turned boxes and the empty box.
 */
using System.Numerics;
using Wobblepot.Platform.Mathematics;
using Wobblepot.Platform.Rendering;

namespace Wobblepot.Platform.Tests.Rendering;

public class MeshMergeTests
{
    [Fact]
    public void Merge_places_each_part_by_its_transform_and_offsets_its_indices()
    {
        var a = MeshFactory.Box(1);
        var b = MeshFactory.Quad(1, 1);
        // The turn comes first and the move second. In the other order the move itself would be
        // turned, and the quad would end up at z = -10 instead of x = 10.
        var tb = Matrix4x4.CreateFromQuaternion(Mathx.Euler(0, 90, 0)) * Matrix4x4.CreateTranslation(10, 0, 0);
        var merged = MeshFactory.Merge(new[] { (a, Matrix4x4.CreateTranslation(0, 5, 0)), (b, tb) });
        merged.Validate();
        Assert.Equal(a.VertexCount + b.VertexCount, merged.VertexCount);
        Assert.Equal(a.TriangleCount + b.TriangleCount, merged.TriangleCount);
        Assert.Equal(a.Vertices[0] + new Vector3(0, 5, 0), merged.Vertices[0], new Vec3Comparer(1e-5f));
        // The quad faced -Z; turned right by 90 degrees it faces -X, at x = 10.
        for (var i = a.VertexCount; i < merged.VertexCount; i++)
        {
            Assert.Equal(-Vector3.UnitX, merged.Normals[i], new Vec3Comparer(1e-5f));
            Assert.Equal(10, merged.Vertices[i].X, 4);
        }
        // The quad's own indices run from 0 to 3. Behind the box's 24 vertices they must become 24
        // to 27, or its triangles would use the box's corners.
        Assert.All(merged.Indices.Skip(a.Indices.Length), i => Assert.InRange(i, a.VertexCount, merged.VertexCount - 1));
    }

    /// <summary>
    /// The uneven scale shows whether normals are treated differently from positions. Both mirrors
    /// have a negative determinant, which turns triangles inside out unless the merge also reverses
    /// their corners; the last one adds a turn and a move, so the mirror cannot be read from the
    /// signs of the diagonal alone.
    /// </summary>
    public static TheoryData<string, Matrix4x4> Transforms => new()
    {
        { "uneven scale", Matrix4x4.CreateScale(4, 0.5f, 1) },
        { "mirror", Matrix4x4.CreateScale(-1, 1, 1) },
        { "mirror, turned and moved", Matrix4x4.CreateScale(1, 1, -2) * Matrix4x4.CreateFromQuaternion(Mathx.Euler(30, 40, 0)) * Matrix4x4.CreateTranslation(3, 1, 2) },
    };

    [Theory]
    [MemberData(nameof(Transforms))]
    public void Merged_faces_still_face_outward_and_normals_stay_perpendicular(string label, Matrix4x4 t)
    {
        var merged = MeshFactory.Merge(new[] { (MeshFactory.Sphere(1, 10, 6), t) });
        // A sphere under these transforms becomes an ellipsoid, still convex and centred on the
        // moved origin, so pointing away from this point still means outward.
        var centre = Vector3.Transform(Vector3.Zero, t);
        var v = merged.Vertices;
        for (var i = 0; i < merged.Indices.Length; i += 3)
        {
            int a = merged.Indices[i], b = merged.Indices[i + 1], c = merged.Indices[i + 2];
            var face = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            // A face this small has no dependable direction, so neither check below would mean
            // anything for it.
            if (face.LengthSquared() < 1e-12f) continue;
            var mid = (v[a] + v[b] + v[c]) / 3f;
            Assert.True(Vector3.Dot(face, mid - centre) > 0, $"{label}: triangle {i / 3} turned inward");
            Assert.True(Vector3.Dot(face, merged.Normals[a]) > 0, $"{label}: normal {a} on the wrong side of its face");
        }
    }

    [Fact]
    public void Normals_of_a_squashed_sphere_are_those_of_the_ellipsoid()
    {
        var scale = new Vector3(4, 0.5f, 1);
        // A scaled vertex is v = s * u for a unit normal u, and the right normal follows u / s,
        // which is v / s². For u = (0.6, 0.8, 0) that is (0.15, 1.6, 0), nearly upright on the
        // flattened sphere. Scaling the normal like a position would give (2.4, 0.4, 0), leaning
        // far to the side.
        var merged = MeshFactory.Merge(new[] { (MeshFactory.Sphere(1, 12, 8), Matrix4x4.CreateScale(scale)) });
        for (var i = 0; i < merged.VertexCount; i++)
        {
            // Gradient of (x/a)² + (y/b)² + (z/c)²: the true surface normal.
            var expected = Vector3.Normalize(merged.Vertices[i] / (scale * scale));
            Assert.Equal(expected, merged.Normals[i], new Vec3Comparer(1e-4f));
        }
    }

    [Fact]
    public void Merge_fills_missing_colours_white_and_keeps_given_ones()
    {
        var plain = MeshFactory.Quad(1, 1);
        var painted = MeshFactory.Quad(1, 1);
        painted.Colors = Enumerable.Repeat(Color.Red, painted.VertexCount).ToArray();
        // One painted part is enough to give the whole merged mesh a colour array, which then
        // needs an entry for each of the plain quad's four vertices too. With no painted part the
        // array stays null, as the last assertion checks.
        var merged = MeshFactory.Merge(new[] { (plain, Matrix4x4.Identity), (painted, Matrix4x4.Identity) });
        Assert.NotNull(merged.Colors);
        Assert.All(merged.Colors!.Take(4), c => Assert.Equal(Color.White, c));
        Assert.All(merged.Colors!.Skip(4), c => Assert.Equal(Color.Red, c));
        Assert.Null(MeshFactory.Merge(new[] { (plain, Matrix4x4.Identity) }).Colors);
    }

    [Theory]
    [InlineData(1000)]
    [InlineData(300)]
    [InlineData(3)]
    public void Splitting_keeps_every_triangle_and_respects_the_vertex_limit(int limit)
    {
        // The grid has 41 * 41 = 1681 vertices, so even the limit of 1000 forces a cut. A limit of
        // 3 is the smallest that can hold a triangle.
        var mesh = MeshFactory.HeightField(Vector2.Zero, 40, 40, 40, 40, (x, z) => MathF.Sin(x) + z * 0.1f);
        // Each colour records its vertex's X, so a colour that lands on the wrong vertex after the
        // split shows up below.
        mesh.Colors = mesh.Vertices.Select(p => new Color(p.X / 40, 0, 0)).ToArray();
        var pieces = MeshSplitter.Split(mesh, new SubMesh(0, mesh.Indices.Length), limit);
        Assert.All(pieces, p => { p.Validate(); Assert.InRange(p.VertexCount, 3, limit); });
        Assert.Equal(mesh.TriangleCount, pieces.Sum(p => p.TriangleCount));
        var original = Triangles(mesh).ToHashSet();
        var split = pieces.SelectMany(Triangles).ToList();
        Assert.Equal(original.Count, split.Count);
        Assert.All(split, t => Assert.Contains(t, original));
        // Vertex data travels with the vertex.
        foreach (var p in pieces)
            for (var i = 0; i < p.VertexCount; i++) Assert.Equal(p.Vertices[i].X / 40, p.Colors![i].R, 5);
    }

    [Fact]
    public void A_big_terrain_is_cut_into_compact_pieces_that_keep_every_triangle()
    {
        var mesh = MeshFactory.HeightField(new Vector2(-100, -100), 200, 200, 128, 128, (x, z) => MathF.Sin(x * 0.1f));
        // The terrain has 128 * 128 * 2 = 32768 triangles, which is eight full pieces of 4096. The
        // accepted range allows for a grid that does not hit that number exactly.
        var pieces = MeshSplitter.SplitSpatially(mesh, new SubMesh(0, mesh.Indices.Length), targetTriangles: 4096);
        Assert.InRange(pieces.Count, 4, 16);
        Assert.Equal(mesh.TriangleCount, pieces.Sum(p => p.TriangleCount));
        Assert.Equal(Triangles(mesh).ToHashSet(), pieces.SelectMany(Triangles).ToHashSet());
        // Each piece covers a patch of the ground, not a strip across the whole terrain.
        Assert.All(pieces, p => Assert.True(p.Bounds.Size.X <= 101 && p.Bounds.Size.Z <= 101, $"piece spans {p.Bounds.Size}"));
    }

    // A 50-unit patch of few triangles (cells 50/15 = 3.3 units), cut by the span its pieces may have.
    [Theory]
    [InlineData(float.PositiveInfinity, 1)]
    [InlineData(60f, 1)]
    [InlineData(25f, 4)]
    [InlineData(12f, 25)]
    public void A_wide_mesh_is_cut_into_pieces_no_wider_than_asked_that_keep_every_triangle(float maxSpan, int expectedPieces)
    {
        // With only 450 triangles the target of 4096 never forces a cut, so the width alone
        // decides. A span of 25 needs two cells per side and so 4 pieces; 12 needs five, since 50
        // / 12 is 4.2, and so 25 pieces.
        var mesh = MeshFactory.HeightField(new Vector2(0, 0), 50, 50, 15, 15, (x, z) => 0.1f * x);
        var pieces = MeshSplitter.SplitSpatially(mesh, new SubMesh(0, mesh.Indices.Length), targetTriangles: 4096, maxSpan: maxSpan);
        Assert.Equal(expectedPieces, pieces.Count);
        Assert.Equal(Triangles(mesh).ToHashSet(), pieces.SelectMany(Triangles).ToHashSet());
        // Triangles go by their centres, so a piece reaches past its cell by less than one triangle.
        Assert.All(pieces, p => Assert.True(p.Bounds.Size.X <= MathF.Min(maxSpan, 50f) + 3.4f && p.Bounds.Size.Z <= MathF.Min(maxSpan, 50f) + 3.4f, $"piece spans {p.Bounds.Size}"));
    }

    [Fact]
    public void A_small_mesh_is_not_cut_up()
    {
        var mesh = MeshFactory.Sphere(1);
        Assert.Single(MeshSplitter.SplitSpatially(mesh, new SubMesh(0, mesh.Indices.Length), targetTriangles: 4096));
    }

    [Fact]
    public void Splitting_one_sub_mesh_takes_only_its_range()
    {
        var mesh = MeshFactory.Box(1);
        mesh.SetSubMeshes(6, 30);
        var pieces = MeshSplitter.Split(mesh, mesh.SubMeshes[0]);
        // The first six indices are one face of the box: two triangles on four vertices. The other
        // 20 vertices must not come along.
        var piece = Assert.Single(pieces);
        Assert.Equal(2, piece.TriangleCount);
        Assert.Equal(4, piece.VertexCount);
    }

    /// <summary>
    /// Yields each triangle as its three corner positions in index order. The order is part of the
    /// comparison, so a triangle whose winding was flipped, or whose corners were rotated, counts
    /// as a different one.
    /// </summary>
    private static IEnumerable<(Vector3, Vector3, Vector3)> Triangles(Mesh m)
    {
        for (var i = 0; i < m.Indices.Length; i += 3)
            yield return (m.Vertices[m.Indices[i]], m.Vertices[m.Indices[i + 1]], m.Vertices[m.Indices[i + 2]]);
    }

    [Theory]
    [InlineData(0, 1, 1)]        // not turned
    [InlineData(45, 1.41421f, 1.41421f)]
    [InlineData(90, 1, 1)]
    public void A_turned_box_gets_the_box_around_its_corners(float yaw, float ex, float ez)
    {
        var b = Bounds.FromCenterSize(Vector3.Zero, new Vector3(2, 2, 2));
        // The result stays aligned to the axes, so it grows when the box turns. Extents are half
        // sizes: at 45 degrees the half width is cos 45 + sin 45 = 1.41421, while the height stays
        // 1.
        var t = b.Transform(Matrix4x4.CreateFromQuaternion(Mathx.Euler(0, yaw, 0)) * Matrix4x4.CreateTranslation(5, 0, 0));
        Assert.Equal(new Vector3(5, 0, 0), t.Center, new Vec3Comparer(1e-4f));
        Assert.Equal(new Vector3(ex, 1, ez), t.Extents, new Vec3Comparer(1e-4f));
    }

    [Fact]
    public void Empty_bounds_hold_nothing_and_take_the_first_thing_added()
    {
        Assert.True(Bounds.Empty.IsEmpty);
        Assert.False(Bounds.Empty.Intersects(Bounds.FromCenterSize(Vector3.Zero, Vector3.One)));
        var b = Bounds.Empty.Encapsulate(new Vector3(1, 2, 3));
        Assert.Equal(new Vector3(1, 2, 3), b.Min);
        Assert.Equal(new Vector3(1, 2, 3), b.Max);
        // An infinite distance keeps an empty box outside any finite range.
        Assert.Equal(float.PositiveInfinity, Bounds.Empty.DistanceSquared(Vector3.Zero));
    }
}
