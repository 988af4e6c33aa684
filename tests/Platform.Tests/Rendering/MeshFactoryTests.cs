/*
 * Checks the meshes that MeshFactory builds and the rules Mesh keeps about its own arrays. The
 * shape tests get their meshes by name through Make and measure the geometry itself, taking cross
 * products of triangle edges and comparing them with the stored normals and bounds. The later
 * tests edit a mesh by hand to see that bounds, normals, validation and sub-mesh ranges respond.
 * Vec3Comparer, at the end, gives the vector comparisons their tolerance and also serves the other
 * rendering tests.
 */
using System.Numerics;
using Wobblepot.Platform.Rendering;

namespace Wobblepot.Platform.Tests.Rendering;

public class MeshFactoryTests
{
    public static TheoryData<string> ClosedShapes => new() { "box", "sphere", "cylinder", "cone" };

    private static Mesh Make(string shape) => shape switch
    {
        "box" => MeshFactory.Box(new Vector3(2, 3, 4)),
        "sphere" => MeshFactory.Sphere(1.5f, 12, 8),
        "cylinder" => MeshFactory.Cylinder(0.5f, 2f, 12),
        "cone" => MeshFactory.Cone(1f, 3f, 8),
        _ => throw new ArgumentException(shape),
    };

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void Every_triangle_of_a_closed_shape_faces_outward_and_agrees_with_its_normals(string shape)
    {
        var mesh = Make(shape);
        mesh.Validate();
        // The outward test relies on these shapes being convex: the centre lies inside, so a face
        // pointing away from it points out of the shape. A shape with hollows could fail here
        // although its winding is right.
        var centre = mesh.Bounds.Center;
        var v = mesh.Vertices;
        var checkedTriangles = 0;
        for (var i = 0; i < mesh.Indices.Length; i += 3)
        {
            int a = mesh.Indices[i], b = mesh.Indices[i + 1], c = mesh.Indices[i + 2];
            var face = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            // A triangle without area has a zero cross product and so no direction. Catching it
            // here gives a clearer message than the facing check below would.
            Assert.True(face.LengthSquared() > 1e-12f, $"{shape}: degenerate triangle at {i / 3}");
            var mid = (v[a] + v[b] + v[c]) / 3f;
            // Clockwise corners seen from outside: the face normal leaves the shape.
            Assert.True(Vector3.Dot(face, mid - centre) > 0, $"{shape}: triangle {i / 3} faces inward");
            foreach (var k in new[] { a, b, c })
                Assert.True(Vector3.Dot(mesh.Normals[k], face) > 0, $"{shape}: normal of vertex {k} disagrees with triangle {i / 3}");
            checkedTriangles++;
        }
        // Keeps the test from passing on an empty index list, where the loop would check nothing.
        Assert.True(checkedTriangles > 4);
    }

    [Theory]
    [InlineData("box", -1, -1.5f, -2, 1, 1.5f, 2)]
    [InlineData("sphere", -1.5f, -1.5f, -1.5f, 1.5f, 1.5f, 1.5f)]
    [InlineData("cylinder", -0.5f, 0, -0.5f, 0.5f, 2, 0.5f)]
    [InlineData("cone", -1, 0, -1, 1, 3, 1)]
    public void Shapes_have_the_documented_placement_and_size(string shape, float x0, float y0, float z0, float x1, float y1, float z1)
    {
        var b = Make(shape).Bounds;
        Assert.Equal(new Vector3(x0, y0, z0), b.Min, new Vec3Comparer(0.02f));
        Assert.Equal(new Vector3(x1, y1, z1), b.Max, new Vec3Comparer(0.02f));
    }

    [Fact]
    public void Quad_faces_a_camera_that_looks_along_plus_z()
    {
        var q = MeshFactory.Quad(2, 1);
        var v = q.Vertices;
        for (var i = 0; i < q.Indices.Length; i += 3)
        {
            // A negative Z means that the front points back at a viewer who looks along +Z.
            var face = Vector3.Cross(v[q.Indices[i + 1]] - v[q.Indices[i]], v[q.Indices[i + 2]] - v[q.Indices[i]]);
            Assert.True(face.Z < 0);
        }
        Assert.All(q.Normals, n => Assert.Equal(-Vector3.UnitZ, n));
    }

    [Theory]
    [InlineData(0f, 0f)]    // flat
    [InlineData(0.5f, 0f)]  // rising toward +X
    [InlineData(0f, -1f)]   // falling toward +Z
    [InlineData(0.25f, 0.75f)]
    public void Height_field_follows_the_function_with_normals_across_the_slope(float sx, float sz)
    {
        var mesh = MeshFactory.HeightField(new Vector2(-5, 10), 10, 8, 10, 8, (x, z) => sx * x + sz * z + 2f);
        mesh.Validate();
        // Ten by eight cells need one more vertex than cells along each side, 11 * 9 = 99, and two
        // triangles per cell, 160.
        Assert.Equal(11 * 9, mesh.VertexCount);
        Assert.Equal(10 * 8 * 2, mesh.TriangleCount);
        foreach (var p in mesh.Vertices) Assert.Equal(sx * p.X + sz * p.Z + 2f, p.Y, 4);
        // For a plane y = sx * x + sz * z + 2 the upward normal is (-sx, 1, -sz) before scaling:
        // ground rising toward +X leans its normal toward -X.
        var expected = Vector3.Normalize(new Vector3(-sx, 1, -sz));
        foreach (var n in mesh.Normals) Assert.Equal(expected, n, new Vec3Comparer(1e-4f));
        Assert.Equal(-5, mesh.Bounds.Min.X, 4);
        Assert.Equal(18, mesh.Bounds.Max.Z, 4);
    }

    [Fact]
    public void Height_field_normals_on_a_hill_lean_away_from_its_top()
    {
        var mesh = MeshFactory.HeightField(new Vector2(-10, -10), 20, 20, 20, 20, (x, z) => 5f - 0.05f * (x * x + z * z));
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            var p = mesh.Vertices[i];
            var n = mesh.Normals[i];
            Assert.True(n.Y > 0);
            // Near the top the normal's X is close to zero and rounding could decide its sign, so
            // the columns within 2 units are left out.
            if (MathF.Abs(p.X) > 2) Assert.Equal(MathF.Sign(p.X), MathF.Sign(n.X));
        }
    }

    [Fact]
    public void Bounds_follow_vertex_changes_made_in_place()
    {
        var mesh = MeshFactory.Box(1);
        mesh.Vertices[0] = new Vector3(0, 9, 0);
        // Writing an array element bypasses the mesh's property setters, so the mesh must be told
        // before its bounds are read.
        mesh.MarkChanged();
        Assert.Equal(9, mesh.Bounds.Max.Y);
    }

    [Fact]
    public void Recalculated_normals_weight_faces_by_area()
    {
        // Two triangles share vertex 0: a big one facing up and a tiny one facing +X.
        var mesh = new Mesh
        {
            Vertices = new[] { Vector3.Zero, new Vector3(0, 0, 10), new Vector3(10, 0, 0), new Vector3(0, 0.1f, 0), new Vector3(0, 0, 0.1f) },
            Indices = new[] { 0, 1, 2, 0, 3, 4 },
        };
        // The cross products are (0, 100, 0) for the big face and (0.01, 0, 0) for the tiny one,
        // so their sum is almost straight up. Counting both faces equally would give a Y of only
        // about 0.71.
        mesh.RecalculateNormals();
        var n0 = mesh.Normals[0];
        Assert.True(n0.Y > 0.99f);
        Assert.Equal(Vector3.UnitY, mesh.Normals[1], new Vec3Comparer(1e-5f));
    }

    [Fact]
    public void Validate_catches_arrays_that_do_not_match()
    {
        var mesh = MeshFactory.Box(1);
        // A box has 24 vertices, so index 99 points past the end. Further down, three UVs for 24
        // vertices break the one-per-vertex rule.
        mesh.Indices = new[] { 0, 1, 99 };
        Assert.Throws<InvalidOperationException>(mesh.Validate);
        mesh = MeshFactory.Box(1);
        mesh.UVs = new Vector2[3];
        Assert.Throws<InvalidOperationException>(mesh.Validate);
    }

    [Fact]
    public void Sub_meshes_must_cover_the_index_list_in_whole_triangles()
    {
        var mesh = MeshFactory.Box(1); // 36 indices
        // The arguments are index counts laid end to end, so the second range starts at 12. Below,
        // 12 + 12 leaves twelve indices uncovered, while 10 + 26 adds up to 36 but cuts a triangle
        // apart.
        mesh.SetSubMeshes(12, 24);
        Assert.Equal(new SubMesh(12, 24), mesh.SubMeshes[1]);
        Assert.Throws<ArgumentException>(() => mesh.SetSubMeshes(12, 12));
        Assert.Throws<ArgumentException>(() => mesh.SetSubMeshes(10, 26));
    }
}

/// <summary>
/// Treats vectors as equal when they lie no further apart than the tolerance. Such equality does
/// not carry over from pair to pair, so no hash of the coordinates could agree with it. The
/// constant hash keeps the contract, at the price of putting all vectors in one bucket.
/// </summary>
internal sealed class Vec3Comparer(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    public int GetHashCode(Vector3 v) => 0;
}
