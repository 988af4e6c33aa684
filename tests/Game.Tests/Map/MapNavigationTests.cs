/*
 * Checks the walkable grid of the shared map by asking whether a point is walkable and how
 * completely a path leads to a goal. Most paths begin at the ground below the start point, and the
 * goals come from the layout tables or from coordinates written here. Pots are also checked
 * against the placed objects and the physics world, so layout, scene and grid have to agree. The
 * tests only query the stage and never step it, so they can share one map in any order.
 */
using System.Numerics;
using Wobblepot.Platform.Physics;
using Wobblepot.Content.Map;
using Wobblepot.Game.Match;
using Wobblepot.Platform.Navigation;

namespace Wobblepot.Game.Tests.Map;

/// <summary>The walkable grid baked when the map loads: every custard can be reached on foot, and walls, trunks and fences are walked round.</summary>
public sealed class MapNavigationTests(MapStage stage) : IClassFixture<MapStage>
{
    /// <summary>
    /// Only the name goes to the theory, which looks the spot up again in the same joined tables.
    /// Names must therefore be unique across both: a repeated one would test the first spot twice
    /// and the second not at all.
    /// </summary>
    public static TheoryData<string> CustardPlaces()
    {
        var data = new TheoryData<string>();
        foreach (var (place, _) in MapLayout.Custards.Concat(MapLayout.PresetCustards)) data.Add(place);
        return data;
    }

    /// <summary>
    /// The start point stands at the height of an avatar's centre, so that height is taken off to
    /// begin paths at the ground.
    /// </summary>
    private Vector3 StartFeet => stage.World.Find(MapBuilder.StartPointName)!.Transform.Position - new Vector3(0, MapBuilder.AvatarCentreHeight, 0);

    [Fact]
    public void An_online_room_places_the_tour_s_first_pots_and_the_tour_holds_as_many_as_a_room_may_ask_for()
    {
        var order = MapLayout.OnlineCustardOrder.ToList();
        // Compares place and spot pair by pair, so a changed order fails as well as a missing pot.
        Assert.Equal(MapLayout.Tour.Select(p => (p.Place, p.Spot)), order);
        // Raising the protocol's maximum above the length of the tour fails here until the tour
        // gets more spots.
        Assert.True(order.Count >= Wobblepot.Game.Rooms.RoomProtocol.MaxCustardAmount,
            $"{order.Count} spots for rooms of up to {Wobblepot.Game.Rooms.RoomProtocol.MaxCustardAmount} pots");
        // Every one of them is a pot of this offline map, so the checks of its pots hold for them too.
        var placed = stage.World.FindGameObjectsWithTag(GameTags.Custard).Select(c => new Vector2(c.Transform.Position.X, c.Transform.Position.Z)).ToList();
        foreach (var (place, spot) in order)
            Assert.True(placed.Any(p => Vector2.Distance(p, spot) < 0.01f), $"the {place} spot has no pot in single play");
    }

    [Theory]
    [MemberData(nameof(CustardPlaces))]
    public void Every_custard_can_be_reached_on_foot_from_the_start(string place)
    {
        var spot = MapLayout.Custards.Concat(MapLayout.PresetCustards).First(c => c.Place == place).Spot;
        // Single throws when no pot or more than one lies on the spot, so this also proves there
        // is exactly one. Height is left out because the layout gives only X and Z.
        var custard = stage.World.FindGameObjectsWithTag(GameTags.Custard)
            .Single(c => Vector2.Distance(new Vector2(c.Transform.Position.X, c.Transform.Position.Z), spot) < 0.01f);
        var nav = stage.World.Navigation;
        // Somewhere to stand close enough for an avatar's body to touch the pot's trigger.
        Assert.True(nav.SamplePosition(custard.Transform.Position, Custards.TriggerRadius, out var stand), $"nowhere to stand by the {place} custard");
        var corners = new List<Vector3>();
        Assert.Equal(NavPathStatus.Complete, nav.CalculatePath(StartFeet, stand, corners));
        // Measured from where the path really ends to the layout's spot, flat, so a difference in
        // height cannot spoil the result.
        Assert.True(Vector2.Distance(new Vector2(corners[^1].X, corners[^1].Z), spot) <= Custards.TriggerRadius + 0.4f);
        // Nothing solid where it stands, apart from every other pot, and off the monster's den:
        // a player sent there is not sent into the monster's wake-up reach.
        Assert.DoesNotContain(stage.World.Physics.OverlapSphere(custard.Transform.Position + new Vector3(0, 0.3f, 0), 0.3f, includeTriggers: false), c => c is not TerrainCollider);
        // The pot is skipped by name, so a tour spot under another name at the same place still
        // fails.
        foreach (var (other, otherSpot, _) in MapLayout.Tour)
            if (other != place) Assert.True(Vector2.Distance(spot, otherSpot) > 5f, $"{place} is too close to {other}");
        Assert.True(Vector2.Distance(spot, MapLayout.VersusPoint) > 2f * Wobblepot.Game.Monster.MonsterWake.WakeDistance, $"{place} is by the monster's den");
    }

    /// <summary>
    /// Coordinates written as numbers must be moved by hand when a building moves; those taken from
    /// MapLayout follow it.
    /// </summary>
    public static TheoryData<string, float, float> Solid() => new()
    {
        { "farmhouse west wall", -4.9f, 12f },
        { "farmhouse north wall", 0f, 15.9f },
        { "barn west wall", -41.85f, 22f },
        { "barn south wall", -36f, 14.15f },
        { "well", MapLayout.Well.X, MapLayout.Well.Y },
        { "windmill", MapLayout.Windmill.X, MapLayout.Windmill.Y },
        { "scarecrow", MapLayout.Scarecrow.X, MapLayout.Scarecrow.Y },
        { "field's west fence", MapLayout.FieldMin.X, -55f },
        { "kitchen table", -1f, 12.6f },
        { "edge of the pond", MapLayout.Pond.X + Pond.EdgeRadius, MapLayout.Pond.Y },
    };

    [Theory]
    [MemberData(nameof(Solid))]
    public void Solid_things_are_not_walked_through(string what, float x, float z)
    {
        Assert.False(stage.World.Navigation.IsWalkable(new Vector3(x, 0, z)), $"the {what} is walkable");
    }

    [Fact]
    public void Tree_trunks_are_walked_round()
    {
        var nav = stage.World.Navigation;
        // Trees near or beyond the walk limit are left out, so no trunk passes merely for lying
        // off the walkable farm. Tree positions are flat: their Y is the world's Z.
        var trees = MapForest.Trees.Where(t => MathF.Abs(t.Position.X) < MapLayout.WalkLimit - 2 && MathF.Abs(t.Position.Y) < MapLayout.WalkLimit - 2).ToList();
        // Assert.All passes on an empty list, so the count makes sure there are trunks to check.
        Assert.True(trees.Count > 100, $"only {trees.Count} trees on the walkable farm");
        Assert.All(trees, t => Assert.False(nav.IsWalkable(new Vector3(t.Position.X, 0, t.Position.Y)), $"trunk at {t.Position} is walkable"));
    }

    public static TheoryData<string, float, float> Open() => new()
    {
        { "the yard", -6f, -2f },
        { "the porch", -2f, 6.6f },
        { "the farmhouse's kitchen", -3f, 14.5f },
        { "the barn", -34f, 22f },
        { "the paddock", -34f, 38f },
        { "the graveyard", 28f, 86f },
        { "the field", -40f, -62f },
        { "the lane's south end", 2f, -120f },
    };

    [Theory]
    [MemberData(nameof(Open))]
    public void Open_places_are_reached_on_foot(string where, float x, float z)
    {
        var goal = new Vector3(x, MapTerrain.Height(x, z), z);
        var nav = stage.World.Navigation;
        // Walkable alone is not enough: a spot closed in on all sides would pass here and fail on
        // the path below.
        Assert.True(nav.IsWalkable(goal), $"{where} is not walkable");
        Assert.Equal(NavPathStatus.Complete, nav.CalculatePath(StartFeet, goal, new List<Vector3>()));
    }

    [Fact]
    public void The_pond_cannot_be_waded_into()
    {
        var centre = new Vector3(MapLayout.Pond.X, MapTerrain.WaterLevel, MapLayout.Pond.Y);
        // Expects Partial exactly, not just anything but Complete: there is a way towards the
        // pond, but it ends short of the centre.
        Assert.Equal(NavPathStatus.Partial, stage.World.Navigation.CalculatePath(StartFeet, centre, new List<Vector3>()));
    }

    [Fact]
    public void A_path_round_the_farmhouse_goes_through_the_door_or_round_the_walls()
    {
        // From the porch steps to behind the house: the corners must never cut through the house.
        var from = new Vector3(1.5f, MapLayout.YardLevel, 4.8f);
        // The straight line between the two points runs through the house, so the path has to deal
        // with its walls.
        var to = new Vector3(0f, MapLayout.YardLevel, 19f);
        var corners = new List<Vector3>();
        Assert.Equal(NavPathStatus.Complete, stage.World.Navigation.CalculatePath(from, to, corners));
        // Layout vectors are flat, so min.Y and max.Y are the south and north walls in world Z.
        var min = MapLayout.House - MapLayout.HouseSize / 2;
        var max = MapLayout.House + MapLayout.HouseSize / 2;
        // Each leg is sampled at 21 points, both ends included, because two corners can lie clear
        // of the house while the line between them cuts a wall.
        for (var i = 0; i + 1 < corners.Count; i++)
            for (var k = 0; k <= 20; k++)
            {
                var p = Vector3.Lerp(corners[i], corners[i + 1], k / 20f);
                // More than 0.3 inside all four walls counts as indoors, which is allowed. Level
                // with the middle of the west wall, min.X + 0.5 is indoors, min.X + 0.1 is on the
                // wall and min.X - 0.5 is outside.
                var insideWalls = p.X > min.X + 0.3f && p.X < max.X - 0.3f && p.Z > min.Y + 0.3f && p.Z < max.Y - 0.3f;
                var onWall = !insideWalls && p.X > min.X - 0.3f && p.X < max.X + 0.3f && p.Z > min.Y - 0.3f && p.Z < max.Y + 0.3f;
                // The door is a gap in the south wall only, so a path that goes in by it and
                // leaves through the north wall still fails.
                var throughDoor = p.X > Farmhouse.DoorFrom && p.X < Farmhouse.DoorTo && MathF.Abs(p.Z - min.Y) < 0.5f;
                Assert.False(onWall && !throughDoor, $"the path crosses the farmhouse's wall at {p}");
            }
    }
}
