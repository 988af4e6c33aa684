/*
 * Checks grids baked from the colliders in a world instead of from a hand-made obstacle list.
 * MapWorld lays down optional terrain and one wall, and Box adds further box colliders. A test
 * then calls BakeFromPhysics, or lets a NavMeshAgent bring the bake about during World.Step, and
 * probes the result through World.Navigation. Colliders are added before the bake that should see
 * them, so the order of these calls is part of each test.
 */
using System.Numerics;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Navigation;
using Wobblepot.Platform.Physics;

namespace Wobblepot.Platform.Tests.Navigation;

public class NavPhysicsBakeTests
{
    private const float Dt = 1f / 60f;

    /// <summary>A 40 x 40 terrain from (-20, -20), a wall across x = 0 from z -6 to 6, plus whatever the test adds.</summary>
    private static World MapWorld(Func<float, float, float>? height = null, bool terrain = true)
    {
        var world = new World();
        if (terrain)
        {
            var ground = world.CreateObject("Terrain");
            ground.Transform.Position = new Vector3(-20, 0, -20);
            // The field is sampled in its own 0 to 40 coordinates while the object sits at -20, so
            // 20 is taken off to let tests write heights in world coordinates: local (25, 23) asks
            // for height(5, 3). With no function the ground is flat at 0.
            var field = HeightField.FromFunction(Vector3.Zero, 40f, 40f, 81, (x, z) => height?.Invoke(x - 20f, z - 20f) ?? 0f);
            ground.AddComponent<TerrainCollider>(t => t.Data = field);
        }
        Box(world, "wall", new Vector3(0, 1, 0), new Vector3(1, 2, 12));
        return world;
    }

    /// <summary>
    /// The size is the full extent, not half of it, and the yaw is in degrees. A box stands on the
    /// ground at 0 when its centre height is half its size in y, as with the wall: centre 1, height
    /// 2.
    /// </summary>
    private static GameObject Box(World world, string name, Vector3 centre, Vector3 size, float yaw = 0f, bool trigger = false)
    {
        var go = world.CreateObject(name);
        go.Transform.Position = centre;
        go.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        go.AddComponent<BoxCollider>(b => { b.Size = size; b.IsTrigger = trigger; });
        return go;
    }

    [Fact]
    public void Solid_colliders_block_and_triggers_characters_and_agents_do_not()
    {
        var world = MapWorld();
        Box(world, "catch volume", new Vector3(8, 1, 8), new Vector3(3, 2, 3), trigger: true);
        var tree = world.CreateObject("tree");
        tree.Transform.Position = new Vector3(-8, 1, 8);
        tree.AddComponent<CapsuleCollider>(c => { c.Radius = 0.6f; c.Height = 4f; });
        var player = world.CreateObject("player");
        player.Transform.Position = new Vector3(8, 1, -8);
        player.AddComponent<CharacterController>();
        var monster = world.CreateObject("monster");
        monster.Transform.Position = new Vector3(-8, 1, -8);
        monster.AddComponent<BoxCollider>(b => b.Size = new Vector3(2, 2, 2));
        // The agent component is what sets this box apart from the crates in other tests: the same
        // collider without it would block the cell the monster stands on.
        monster.AddComponent<NavMeshAgent>();

        world.Navigation.BakeFromPhysics(new NavBakeSettings());
        var nav = world.Navigation;

        Assert.False(nav.IsWalkable(new Vector3(0, 0, 3)));          // wall
        // The trunk's radius is 0.6 and this point is 0.9 from its centre, so it is blocked only
        // because of the growth. The next point, 2 away, is clear of both.
        Assert.False(nav.IsWalkable(new Vector3(-8, 0, 8.9f)));      // tree trunk, grown by the radius
        Assert.True(nav.IsWalkable(new Vector3(-8, 0, 10f)));
        Assert.True(nav.IsWalkable(new Vector3(8, 0, 8)));           // trigger
        Assert.True(nav.IsWalkable(new Vector3(8, 0, -8)));          // player
        Assert.True(nav.IsWalkable(new Vector3(-8, 0, -8)));         // the monster's own body
        // The extent comes from the terrain (plus a margin).
        Assert.True(nav.Grid!.Width * nav.Grid.CellSize >= 40f);
    }

    [Fact]
    public void Terrain_gives_the_ground_height_and_its_steep_parts_are_not_walkable()
    {
        // A cliff face: from x 10 on the ground climbs 2 units per unit.
        var world = MapWorld((x, _) => x > 10f ? (x - 10f) * 2f : 0.1f * x);
        world.Navigation.BakeFromPhysics(new NavBakeSettings());
        Assert.Equal(0.5f, world.Navigation.SampleHeight(5f, 3f), 3);
        Assert.True(world.Navigation.IsWalkable(new Vector3(5, 0.5f, 3)));
        Assert.False(world.Navigation.IsWalkable(new Vector3(14, 8f, 3)));
    }

    [Fact]
    public void An_agent_with_no_bake_bakes_from_the_colliders_and_walks_around_the_wall()
    {
        var world = MapWorld();
        var go = world.CreateObject("monster");
        go.Transform.Position = new Vector3(-8, 0, 0);
        var agent = go.AddComponent<NavMeshAgent>(a => a.Speed = 8f);
        world.Step(Dt);
        agent.SetDestination(new Vector3(8, 0, 0));
        // The scene is still being built when the destination is set: the bake waits for the frame.
        Box(world, "late crate", new Vector3(-8, 0.5f, 12), new Vector3(2, 1, 2));
        // Setting a destination must not bake at once. The crate above is added after that call,
        // and the last assertion of the test finds it in the grid, which holds only if the bake
        // ran later.
        Assert.Null(world.Navigation.Grid);
        var trail = new List<Vector3>();
        // 600 frames are 10 seconds, or 80 units at speed 8, several times the way round the wall.
        // The loop does not stop on arrival, so the trail also shows whether the agent stays clear
        // of the wall afterwards.
        for (var i = 0; i < 600; i++)
        {
            world.Step(Dt);
            trail.Add(go.Transform.Position);
        }
        Assert.True(NavTestWorld.FlatDistance(go.Transform.Position, new Vector3(8, 0, 0)) < 0.05f);
        // A position is outside the wall if it is beyond the half thickness in x or beyond the
        // half length in z; one of the two is enough.
        Assert.All(trail, p => Assert.True(MathF.Abs(p.X) > 0.5f || MathF.Abs(p.Z) > 6f, $"{p} is in the wall"));
        Assert.False(world.Navigation.IsWalkable(new Vector3(-8, 0, 12)));
    }

    [Fact]
    public void Without_terrain_a_floor_slab_is_the_ground_and_a_crate_on_it_blocks()
    {
        var world = MapWorld(terrain: false);
        // The slab's top face is at y = 0, since its centre is at -0.5 and it is 1 thick. It
        // reaches 15 from the origin, so the last probe at x = 16 is past its edge.
        Box(world, "floor", new Vector3(0, -0.5f, 0), new Vector3(30, 1, 30));
        Box(world, "crate", new Vector3(6, 0.5f, 6), new Vector3(1, 1, 1), yaw: 45f);
        world.Navigation.BakeFromPhysics(new NavBakeSettings());
        var nav = world.Navigation;

        Assert.True(nav.IsWalkable(new Vector3(-6, 0, 0)));
        Assert.Equal(0f, nav.SampleHeight(-6, 0), 3);
        Assert.False(nav.IsWalkable(new Vector3(6, 0, 6)));
        Assert.False(nav.IsWalkable(new Vector3(0, 0, 0)));
        // Past the slab's edge there is no ground.
        Assert.False(nav.IsWalkable(new Vector3(16, 0, 0)));
    }

    [Fact]
    public void A_scene_unload_forgets_the_grid()
    {
        var world = MapWorld();
        world.Scenes.Register("next", _ => { });
        world.Navigation.BakeFromPhysics(new NavBakeSettings());
        // Without this check the final null could simply mean that nothing was ever baked.
        Assert.NotNull(world.Navigation.Grid);
        world.Scenes.LoadScene("next");
        // The grid is looked at only after a full step following the load request, so the test
        // does not require it to vanish inside LoadScene.
        world.Step(Dt);
        Assert.Null(world.Navigation.Grid);
    }
}
