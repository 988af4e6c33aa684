using Wobblepot.Content.Map;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Physics;
using Wobblepot.Platform.Rendering;

namespace Wobblepot.Game.Tests.Map;

/// <summary>The whole map's ground made ahead on another thread is the ground a build makes itself, and no two worlds share a mesh or a height field.</summary>
public sealed class GroundAheadTests
{
    [Fact]
    public void Builds_after_the_ground_was_made_ahead_each_get_their_own_equal_ground()
    {
        MapTerrain.Prepare();
        var material = new Material("dirx11");
        // Every build of the whole map copies the one shape made ahead.
        var grounds = Enumerable.Range(0, 3).Select(_ => MapTerrain.Build(new World(), material)).ToArray();
        AssertEqualButOwn(grounds);
    }

    [Fact]
    public void Worlds_building_the_map_on_several_threads_at_once_each_get_their_own_equal_ground()
    {
        // Worlds of one process run on threads of their own (the six clients of a room, parallel tests).
        var material = new Material("dirx11");
        var grounds = new GameObject[4];
        Parallel.For(0, grounds.Length, new ParallelOptions { MaxDegreeOfParallelism = grounds.Length },
            k => grounds[k] = MapTerrain.Build(new World(), material));
        AssertEqualButOwn(grounds);
        // One world changing its ground leaves the others' alone.
        Patches(grounds[0])[0].Vertices[0].Y += 5f;
        Assert.NotEqual(Patches(grounds[0])[0].Vertices[0], Patches(grounds[1])[0].Vertices[0]);
    }

    private static void AssertEqualButOwn(GameObject[] grounds)
    {
        var first = Patches(grounds[0]);
        var firstField = Field(grounds[0]);
        Assert.Equal(36, first.Length);
        foreach (var other in grounds.Skip(1))
        {
            var patches = Patches(other);
            Assert.Equal(first.Length, patches.Length);
            for (var k = 0; k < first.Length; k++)
            {
                Assert.NotSame(first[k], patches[k]);
                Assert.NotSame(first[k].Vertices, patches[k].Vertices);
                Assert.Equal(first[k].Vertices, patches[k].Vertices);
                Assert.Equal(first[k].Normals, patches[k].Normals);
                Assert.Equal(first[k].Colors, patches[k].Colors);
                Assert.Equal(first[k].Indices, patches[k].Indices);
            }
            var field = Field(other);
            Assert.NotSame(firstField, field);
            Assert.NotSame(firstField.Heights, field.Heights);
            Assert.Equal(firstField.Heights, field.Heights);
            Assert.Equal(firstField.Origin, field.Origin);
        }
    }

    [Fact]
    public void A_slice_of_the_ground_matches_the_whole_ground_where_they_overlap()
    {
        MapTerrain.Prepare();
        var material = new Material("dirx11");
        var whole = Field(MapTerrain.Build(new World(), material));
        var slice = Field(MapTerrain.Build(new World(), material, new(-30f, -30f), new(30f, 30f)));
        Assert.True(slice.ResolutionX < whole.ResolutionX);
        // The distance between the origins, in whole cells, turns a slice index into an index of
        // the whole ground. With cells 2 units wide and origins 90 apart, slice column 0 is column
        // 45. Rounding absorbs float error that a bare cast would cut down to 44.
        var di = (int)MathF.Round((slice.Origin.X - whole.Origin.X) / whole.CellSizeX);
        var dj = (int)MathF.Round((slice.Origin.Z - whole.Origin.Z) / whole.CellSizeZ);
        // Heights are compared without a tolerance, so a slice has to sample the same points in
        // the same way as the full build.
        for (var j = 0; j < slice.ResolutionZ; j++)
            for (var i = 0; i < slice.ResolutionX; i++)
                Assert.Equal(whole.GetHeight(i + di, j + dj), slice.GetHeight(i, j));
    }

    private static Mesh[] Patches(GameObject terrain) =>
        terrain.Transform.Children.Select(c => c.GameObject.GetComponent<MeshFilter>()!.Mesh!).ToArray();

    private static HeightField Field(GameObject terrain) => terrain.GetComponent<TerrainCollider>()!.Data!;
}
