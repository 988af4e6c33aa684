/*
 * Checks that joining meshes through PropMerges gives what MeshFactory.Merge or a plain Emit gives
 * directly. Pieces supplies the same input to both routes, and the results are compared part by
 * part. Add hands back a mesh at once, but its contents are only compared after Finish, and a join
 * that fails shows itself there too.
 */
using System.Numerics;
using Wobblepot.Content.Map;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Mathematics;
using Wobblepot.Platform.Rendering;

namespace Wobblepot.Game.Tests.Map;

/// <summary>Props' meshes joined on the worker come out as joining them in place does, and a failure there is not lost.</summary>
public sealed class PropMergesTests
{
    /// <summary>
    /// Builds new meshes on each call, so the two routes never work on the same instances; the same
    /// seed gives equal input.
    /// </summary>
    private static List<(Mesh Mesh, Matrix4x4 Transform)> Pieces(int seed)
    {
        var tinted = MeshFactory.Cylinder(0.3f + 0.1f * seed, 2f, 5 + seed);
        // The red value cycles 0, 0.5, 1 by vertex and the blue one follows the seed, so colours
        // lost or put in the wrong order show up in the comparison.
        tinted.Colors = Enumerable.Range(0, tinted.VertexCount).Select(i => new Color(i % 3 / 2f, 0.5f, seed / 4f)).ToArray();
        return new()
        {
            (MeshFactory.Box(new Vector3(1f, 2f, 0.5f)), PropParts.Place(new Vector3(seed, 0.5f, -seed), Mathx.Euler(0, 30f * seed, 10f), new Vector3(1f, 1.5f, 0.7f))),
            // A mirroring piece turns its triangles round; the worker must do the same.
            (MeshFactory.Plane(2f, 3f, 2, 3), Matrix4x4.CreateScale(-1f, 1f, 1f) * Matrix4x4.CreateTranslation(0, seed, 4f)),
            (tinted, Matrix4x4.CreateTranslation(-2f, 0, seed)),
        };
    }

    [Fact]
    public void Every_mesh_matches_the_one_joined_in_place_once_finished()
    {
        const int props = 40;
        var expected = Enumerable.Range(0, props).Select(k => MeshFactory.Merge(Pieces(k % 5), $"Prop {k}")).ToArray();
        Mesh[] made;
        using (var merges = new PropMerges())
        {
            // ToArray makes every Add run here, before Finish; a lazy Select would put them off
            // until the array is read.
            made = Enumerable.Range(0, props).Select(k => merges.Add(Pieces(k % 5), $"Prop {k}")).ToArray();
            merges.Finish();
        }
        // The meshes are read after merges has been disposed, so they must outlive it.
        for (var k = 0; k < props; k++)
        {
            var (want, got) = (expected[k], made[k]);
            Assert.Equal(want.Name, got.Name);
            Assert.Equal(want.Vertices, got.Vertices);
            Assert.Equal(want.Normals, got.Normals);
            Assert.Equal(want.UVs, got.UVs);
            Assert.Equal(want.Colors, got.Colors);
            Assert.Equal(want.Indices, got.Indices);
            Assert.Equal(want.Bounds, got.Bounds);
            Assert.Equal(want.Version, got.Version);
        }
    }

    [Fact]
    public void A_prop_that_cannot_be_joined_fails_the_build_at_Finish()
    {
        // Fewer colours than corners: the join cannot be made.
        var broken = MeshFactory.Box(1f);
        broken.Colors = new Color[1];
        using var merges = new PropMerges();
        // Good pieces on either side of the broken one show that neither hides the failure.
        merges.Add(Pieces(1), "Good");
        merges.Add(new() { (broken, Matrix4x4.Identity) }, "Broken");
        merges.Add(Pieces(2), "After");
        // Throws accepts only this exact type, so the error must arrive unwrapped.
        Assert.Throws<IndexOutOfRangeException>(merges.Finish);
    }

    [Fact]
    public void A_prop_made_through_the_worker_draws_the_same_pieces_as_one_made_in_place()
    {
        var world = new World();
        var material = new Material("Planks");
        var inPlace = new PropParts();
        var deferred = new PropParts();
        foreach (var (mesh, transform) in Pieces(3))
        {
            inPlace.Add(material, mesh, transform);
            deferred.Add(material, mesh, transform);
        }
        var a = inPlace.Emit(world, world.CreateObject("A").Transform, "Shed");
        var want = OnlyMesh(a);
        // Only this second Emit gets merges, so its mesh may be read only after Finish.
        using var merges = new PropMerges();
        var b = deferred.Emit(world, world.CreateObject("B").Transform, "Shed", merges: merges);
        merges.Finish();
        var got = OnlyMesh(b);
        Assert.Equal(want.Name, got.Name);
        Assert.Equal(want.Vertices, got.Vertices);
        Assert.Equal(want.Indices, got.Indices);
    }

    private static Mesh OnlyMesh(GameObject prop) =>
        Assert.Single(prop.Transform.Children).GameObject.GetComponent<MeshFilter>()!.Mesh!;
}
