using System.Numerics;
using Wobblepot.Content.Map;
using Wobblepot.Game.Match;
using Wobblepot.Game.Tests.Support;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Input;
using Wobblepot.Platform.Mathematics;
using Wobblepot.Platform.Rendering;

namespace Wobblepot.Game.Tests.Map;

/// <summary>
/// Where the farm stops a walker, something stops them that one can see: the boundary fence at
/// the edge, the pond's bank, the porch railing. Walked by the real avatar with scripted keys.
/// </summary>
public sealed class MapEdgesTests(MapStage stage) : IClassFixture<MapStage>
{
    private World World => stage.World;

    /// <summary>Every point of the drawn boundary fence of one set, in world X/Z.</summary>
    private List<Vector2> FencePoints(string set)
    {
        var fence = World.Find(ObjectNames.Maps)!.Transform.Find(set)!.Find("Boundary fence");
        Assert.NotNull(fence);
        return fence.Descendants()
            .SelectMany(t => t.GameObject.GetComponents<MeshRenderer>())
            .SelectMany(DrawnPoints)
            .Select(v => new Vector2(v.X, v.Z))
            .ToList();
    }

    /// <summary>A renderer's vertices in the world: its own mesh's, or, once merged, its share of the merged mesh.</summary>
    private static IEnumerable<Vector3> DrawnPoints(MeshRenderer r)
    {
        if (r.Mesh is { } mesh)
            foreach (var v in mesh.Vertices) yield return r.Transform.TransformPoint(v);
        foreach (var part in r.CombinedParts)
            for (var i = part.FirstVertex; i < part.FirstVertex + part.VertexCount; i++)
                yield return part.Into.Transform.TransformPoint(part.Into.Mesh!.Vertices[i]);
    }

    [Theory]
    [InlineData(ObjectNames.HighDetailSet)]
    [InlineData(ObjectNames.ClassicSet)]
    public void The_boundary_fence_runs_all_round_the_farm_on_the_line_where_walkers_stop(string set)
    {
        var points = FencePoints(set);
        const float line = BoundaryFence.Line;
        // Every 8 units along each side there is fence within a post spacing and a board's thickness of the line.
        for (var along = -line + 2f; along < line - 2f; along += 8f)
            foreach (var (name, at) in new[]
            {
                ("south", new Vector2(along, -line)), ("north", new Vector2(along, line)),
                ("west", new Vector2(-line, along)), ("east", new Vector2(line, along)),
            })
                Assert.True(points.Any(p => Vector2.Distance(p, at) < 3.5f), $"no fence drawn near the {name} edge at {at}");
        Assert.InRange(line - MapLayout.WalkLimit, 0f, 0.5f);
    }

    public static TheoryData<string, float, float, float> Runs() => new()
    {
        // what, start X, start Z, heading (degrees from north, clockwise)
        { "down the lane to the farm's south gate", 4f, -118f, 180f },
        { "east across the rocks", 110f, -8f, 90f },
        { "north behind the graveyard", 30f, 116f, 0f },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void A_walker_running_out_of_the_farm_stops_against_the_fence(string what, float x, float z, float heading)
    {
        var avatar = World.Avatar()!;
        var start = new Vector3(x, MapTerrain.Height(x, z) + MapBuilder.AvatarCentreHeight + 0.2f, z);
        avatar.Transform.Position = start;
        avatar.Transform.Rotation = Mathx.Euler(0f, heading, 0f);
        stage.Game.Step();
        stage.Game.Input.Press(Key.W);
        stage.Game.StepSeconds(4f);
        stage.Game.Input.Release(Key.W);
        var at = avatar.Transform.Position;
        var outward = MathF.Max(MathF.Abs(at.X), MathF.Abs(at.Z));
        // It got to the edge and no further: right against the boards, on the inner side.
        Assert.True(outward > BoundaryFence.Line - 1.5f, $"{what}: stopped at {at}, short of the fence");
        Assert.True(outward < BoundaryFence.Line, $"{what}: went through the fence to {at}");
    }

    [Fact]
    public void The_pond_is_water_to_the_bank_and_nobody_walks_into_it()
    {
        var nav = World.Navigation;
        var centre = new Vector3(MapLayout.Pond.X, MapTerrain.WaterLevel, MapLayout.Pond.Y);
        var shore = new Vector3(MapLayout.Pond.X - Pond.EdgeRadius - 4f, 0f, MapLayout.Pond.Y);
        shore.Y = MapTerrain.Height(shore.X, shore.Z);
        var corners = new List<Vector3>();
        Assert.NotEqual(Wobblepot.Platform.Navigation.NavPathStatus.Complete, nav.CalculatePath(shore, centre, corners));
        Assert.True(Vector2.Distance(new Vector2(corners[^1].X, corners[^1].Z), MapLayout.Pond) > Pond.EdgeRadius - 0.5f, $"the way in ends at {corners[^1]}");
        // Where walkers are stopped, the water has begun: the ground there is below the water's surface.
        var bank = MapLayout.Pond + new Vector2(Pond.EdgeRadius - 1.5f, 0f);
        Assert.True(MapTerrain.Height(bank.X, bank.Y) < MapTerrain.WaterLevel + 0.6f, "the walkers' stop is far up a dry bank");
        Assert.True(MapTerrain.Height(MapLayout.Pond.X, MapLayout.Pond.Y) < MapTerrain.WaterLevel - 1f, "the pond is shallower than a puddle");
    }

    [Fact]
    public void Nobody_jumps_onto_or_over_the_porch_railing()
    {
        var avatar = World.Avatar()!;
        // In the yard before the railing's western part, running north and jumping at it.
        var x = MapLayout.House.X - 2.5f;
        var z = MapLayout.House.Y - MapLayout.HouseSize.Y / 2 - MapLayout.HousePorchDepth - 3f;
        avatar.Transform.Position = new Vector3(x, MapLayout.YardLevel + MapBuilder.AvatarCentreHeight + 0.1f, z);
        avatar.Transform.Rotation = Quaternion.Identity;
        stage.Game.Step();
        var top = 0f;
        stage.Game.Input.Press(Key.W);
        for (var i = 0; i < 8; i++)
        {
            stage.Game.Input.Press(Key.Space);
            stage.Game.Step(20);
            stage.Game.Input.Release(Key.Space);
            stage.Game.Step(20);
            top = MathF.Max(top, avatar.Transform.Position.Y);
        }
        stage.Game.Input.Release(Key.W);
        var railing = MapLayout.House.Y - MapLayout.HouseSize.Y / 2 - MapLayout.HousePorchDepth + 0.12f;
        Assert.True(avatar.Transform.Position.Z < railing, $"got past the railing to {avatar.Transform.Position}");
        Assert.True(top > MapLayout.YardLevel + MapBuilder.AvatarCentreHeight + 0.5f, "the avatar never left the ground");
    }
}
