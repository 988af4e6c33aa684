/*
 * Walks agents over baked test ground and checks where they go, how they move and where they rest.
 * A test usually bakes a NavTestWorld, adds an agent, sets its destination and steps the world;
 * the agent moves during those steps, not in the call that sets the goal. WalkToEnd does the
 * stepping and returns the positions passed, so checks can cover the whole trail as well as its
 * last point.
 */
using System.Numerics;
using Wobblepot.Platform.Mathematics;
using Wobblepot.Platform.Navigation;

namespace Wobblepot.Platform.Tests.Navigation;

public class NavMeshAgentTests
{
    private const float Dt = NavTestWorld.Dt;

    // A wall across the straight line from (-8, 0) to (8, 0), from z -6 to 6.
    private static NavTestWorld WallWorld(float cell = 0.5f) =>
        new NavTestWorld().Bake(NavTestWorld.Area(20f, cell), null, NavTestWorld.Wall(0f, 0f, 0.5f, 6f));

    /// <summary>
    /// Braking needs speed² / (2 * acceleration): about 0.8 units in the first two cases, 1.8 in
    /// the third and 36 / 4 = 9 in the last. The agent must therefore begin to slow well ahead of
    /// its stopping point, by a length that differs from case to case.
    /// </summary>
    [Theory]
    [InlineData(0f, 3.5f, 8f, 0.5f)]
    [InlineData(1.5f, 3.5f, 8f, 0.5f)]
    [InlineData(0.3f, 12f, 40f, 0.5f)]
    [InlineData(2f, 6f, 2f, 1f)]
    public void Walks_around_a_wall_and_stops_within_the_stopping_distance(float stopping, float speed, float accel, float cell)
    {
        var w = WallWorld(cell);
        var agent = w.Agent(new Vector3(-8, 0, 0), a => { a.Speed = speed; a.Acceleration = accel; a.StoppingDistance = stopping; });
        var goal = new Vector3(8, 0, 0);
        Assert.True(agent.SetDestination(goal));

        var trail = w.WalkToEnd(agent);

        var end = trail[^1];
        var left = NavTestWorld.FlatDistance(end, goal);
        Assert.True(left <= stopping + 0.05f, $"stopped {left} from the goal");
        // Stopping too early is as wrong as overshooting: for a stopping distance of 1.5 the agent
        // must rest between 1.45 and 1.55 from the goal.
        Assert.True(left >= stopping - 0.05f || stopping == 0f, $"stopped {left} from the goal, short of the stopping distance {stopping}");
        Assert.Equal(0f, agent.Velocity.Length(), 4);
        // The wall (|x| <= 0.5, |z| <= 6) is never entered and its grown margin is kept, give or take half a cell.
        var wall = NavTestWorld.Wall(0f, 0f, 0.5f, 6f);
        // The slack is three quarters of a cell, as the grid can only follow the margin in whole
        // cells. With cells of 0.5 the agent must keep at least 0.5 - 0.375 = 0.125 from the wall.
        foreach (var p in trail)
            Assert.True(wall.DistanceTo(new Vector2(p.X, p.Z)) >= 0.5f - cell * 0.75f, $"at {p} the agent is too close to the wall");
        // It really went around: somewhere it passed beyond an end of the wall.
        Assert.Contains(trail, p => MathF.Abs(p.Z) > 6f);
    }

    [Fact]
    public void Approach_is_monotonic_without_back_and_forth_and_it_rests_at_the_end()
    {
        var w = WallWorld();
        var agent = w.Agent(new Vector3(-8, 0, -1), a => { a.Speed = 6f; a.Acceleration = 20f; a.StoppingDistance = 0.5f; });
        // With the start at z -1 and the goal at z 2, the way around the wall's +Z end is the
        // shorter one. Setting the destination again thus never has to choose between two equal
        // routes.
        var goal = new Vector3(8, 0, 2);
        agent.SetDestination(goal);

        var remaining = new List<float>();
        var trail = w.WalkToEnd(agent, everyFrame: () =>
        {
            // The game sets the same destination every frame; that must not disturb the walk.
            agent.SetDestination(goal);
            remaining.Add(agent.RemainingDistance);
        });

        // Remaining distance may stay level but not grow, apart from rounding. A jump would show
        // that setting the same goal had led to a longer route.
        for (var i = 1; i < remaining.Count; i++)
            Assert.True(remaining[i] <= remaining[i - 1] + 1e-3f, $"frame {i}: remaining grew from {remaining[i - 1]} to {remaining[i]}");
        for (var i = 2; i < trail.Count; i++)
        {
            var a = trail[i - 1] - trail[i - 2];
            var b = trail[i] - trail[i - 1];
            // Steps shorter than 0.00001 have no meaningful direction, so they are left out of the
            // comparison.
            if (a.LengthSquared() < 1e-10f || b.LengthSquared() < 1e-10f) continue;
            // A positive dot product allows turns of less than 90 degrees between two frames,
            // enough for rounding corners but not for going back.
            Assert.True(Vector3.Dot(a, b) > 0f, $"frame {i}: the agent turned back");
        }

        // Standing at the end with the destination set again and again: not a hair of movement.
        var rest = agent.Transform.Position;
        for (var i = 0; i < 120; i++)
        {
            agent.SetDestination(goal);
            w.World.Step(Dt);
            // Compared without tolerance, so even a tiny correction towards the goal fails.
            Assert.Equal(rest, agent.Transform.Position);
        }
    }

    [Fact]
    public void Unreachable_goal_is_walked_to_the_nearest_reachable_point()
    {
        // A closed pen: walls around x 7..13, z -3..3, all four sides.
        var w = new NavTestWorld().Bake(NavTestWorld.Area(20f), null,
            NavTestWorld.Wall(10f, -3f, 3.25f, 0.25f), NavTestWorld.Wall(10f, 3f, 3.25f, 0.25f),
            NavTestWorld.Wall(7f, 0f, 0.25f, 3.25f), NavTestWorld.Wall(13f, 0f, 0.25f, 3.25f));
        var agent = w.Agent(new Vector3(-10, 0, 0), a => a.Speed = 8f);
        // Nearer the pen's west wall than any other.
        var goal = new Vector3(8.5f, 0, 0);

        agent.SetDestination(goal);
        // Read before any step has run: the path and its status are ready when SetDestination
        // returns.
        Assert.Equal(NavPathStatus.Partial, agent.PathStatus);
        var end = w.WalkToEnd(agent)[^1];

        // Outside the pen's west wall (outer face x = 6.75), the grown margin (0.5) kept, level with the goal.
        Assert.InRange(end.X, 6.75f - 0.5f - 0.5f, 6.75f - 0.5f + 0.01f);
        Assert.InRange(end.Z, -0.5f, 0.5f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Disabled_agent_does_not_move_and_walks_on_once_switched_on(bool disableMidway)
    {
        var w = WallWorld();
        var agent = w.Agent(new Vector3(-8, 0, 0), a => a.Speed = 5f);
        var goal = new Vector3(8, 0, 0);
        if (disableMidway)
        {
            agent.SetDestination(goal);
            w.World.Run(30, Dt);
        }
        agent.Enabled = false;
        // A disabled agent still accepts a destination and keeps it for when it is enabled;
        // nothing sets the goal again below.
        agent.SetDestination(goal);
        var held = agent.Transform.Position;
        w.World.Run(120, Dt);
        Assert.Equal(held, agent.Transform.Position);
        // In the midway case the agent was switched off while walking, so its speed must be
        // dropped at once instead of being kept for later.
        Assert.Equal(Vector3.Zero, agent.Velocity);

        // Meanwhile something else carries the object elsewhere (as the network does on other clients).
        agent.Transform.Position = new Vector3(-8, 0, 10);
        // The walk must start from the new position at z 10. Following corners worked out from the
        // old place would pull the agent back.
        agent.Enabled = true;
        var end = w.WalkToEnd(agent)[^1];
        Assert.True(NavTestWorld.FlatDistance(end, goal) < 0.05f, $"ended at {end}");
    }

    [Fact]
    public void Inactive_object_keeps_its_agent_still()
    {
        var w = WallWorld();
        var agent = w.Agent(new Vector3(-8, 0, 0));
        agent.SetDestination(new Vector3(8, 0, 0));
        // The agent itself stays enabled and has a destination; only its object is off, and that
        // alone must hold it.
        agent.GameObject.SetActive(false);
        w.World.Run(60, Dt);
        Assert.Equal(new Vector3(-8, 0, 0), agent.Transform.Position);
    }

    [Fact]
    public void Chases_a_moving_destination_set_every_frame()
    {
        var w = WallWorld();
        var agent = w.Agent(new Vector3(-8, 0, 0), a => { a.Speed = 6f; a.Acceleration = 30f; a.StoppingDistance = 1f; });
        // The quarry walks along the far side of the wall at 2 units per second.
        var quarry = new Vector3(6, 0, -8);
        var closest = float.MaxValue;
        for (var i = 0; i < 900; i++)
        {
            // The quarry covers 16 units at 2 per second, then waits at z 8 after 8 seconds. The
            // agent is three times as fast, so it can catch up although its goal moves nearly
            // every frame.
            quarry.Z = MathF.Min(8f, quarry.Z + 2f * Dt);
            agent.SetDestination(quarry);
            w.World.Step(Dt);
            closest = MathF.Min(closest, NavTestWorld.FlatDistance(agent.Transform.Position, quarry));
        }
        Assert.True(NavTestWorld.FlatDistance(agent.Transform.Position, quarry) <= 1.05f, $"{agent.Transform.Position} vs {quarry}");
    }

    [Fact]
    public void A_new_bake_makes_the_path_stale_and_the_agent_goes_around_the_new_wall()
    {
        var w = new NavTestWorld().Bake(NavTestWorld.Area(20f), null);
        var agent = w.Agent(new Vector3(-8, 0, 0), a => a.Speed = 4f);
        agent.SetDestination(new Vector3(8, 0, 0));
        w.World.Run(30, Dt);
        // On open ground the path is just its start and its goal. This shows that the old route
        // ran straight through the place where the wall is put next.
        Assert.Equal(2, agent.PathCorners.Count);

        var wall = NavTestWorld.Wall(0f, 0f, 0.5f, 6f);
        // Nobody sets the destination again after this bake, so the agent itself has to notice
        // that its path is out of date.
        w.Bake(NavTestWorld.Area(20f), null, wall);
        var trail = w.WalkToEnd(agent);

        Assert.All(trail, p => Assert.True(wall.DistanceTo(new Vector2(p.X, p.Z)) > 0.1f, $"{p} inside the wall"));
        Assert.True(NavTestWorld.FlatDistance(trail[^1], new Vector3(8, 0, 0)) < 0.05f);
    }

    [Fact]
    public void Keeps_to_the_ground_height_plus_its_base_offset()
    {
        // Gentle hill: height rises 0.3 per unit along x (about 17 degrees).
        var ground = new NavGround((x, _) => 0.3f * x);
        var w = new NavTestWorld().Bake(NavTestWorld.Area(15f), ground);
        var agent = w.Agent(new Vector3(-10, -3, 0), a => { a.BaseOffset = 1f; a.Speed = 5f; });
        agent.SetDestination(new Vector3(10, 3, 0));
        var trail = w.WalkToEnd(agent);
        // The agent is placed at y -3, on the ground itself, while ground plus offset there is -2.
        // The first two positions are skipped to let it settle at its proper height.
        foreach (var p in trail.Skip(2))
            Assert.Equal(0.3f * p.X + 1f, p.Y, 3);
        // Only the flat distance counts: with its offset the agent ends at y 4, one above the
        // goal.
        Assert.True(NavTestWorld.FlatDistance(trail[^1], new Vector3(10, 3, 0)) < 0.05f);
    }

    [Fact]
    public void Turns_at_its_angular_speed_and_ends_facing_its_travel()
    {
        var w = new NavTestWorld().Bake(NavTestWorld.Area(20f), null);
        // Facing +Z, sent towards -Z: a half turn at 90 degrees per second takes two seconds.
        var agent = w.Agent(new Vector3(0, 0, 10), a => { a.AngularSpeed = 90f; a.Speed = 2f; });
        agent.SetDestination(new Vector3(0, 0, -10));
        var before = agent.Transform.Rotation;
        for (var i = 0; i < 60; i++)
        {
            w.World.Step(Dt);
            var turned = Mathx.Angle(before, agent.Transform.Rotation);
            // Checked frame by frame, because a snap to the new direction would pass a test of the
            // final facing alone.
            Assert.True(turned <= 90f * Dt + 0.05f, $"turned {turned} degrees in one frame");
            before = agent.Transform.Rotation;
        }
        w.World.Run(90, Dt);
        Assert.True(Mathx.Angle(agent.Transform.Forward, -Vector3.UnitZ) < 1f, $"faces {agent.Transform.Forward}");
    }

    [Fact]
    public void Speeds_up_with_its_acceleration_and_never_beyond_its_speed()
    {
        var w = new NavTestWorld().Bake(NavTestWorld.Area(40f), null);
        var agent = w.Agent(new Vector3(-30, 0, 0), a => { a.Speed = 10f; a.Acceleration = 5f; });
        agent.SetDestination(new Vector3(30, 0, 0));
        for (var i = 1; i <= 180; i++)
        {
            w.World.Step(Dt);
            // After i frames the speed can be at most 5 * i * Dt, capped at 10. Full speed takes
            // 10 / 5 = 2 seconds and 10 units, and braking takes another 10, so the 60-unit walk
            // leaves plenty of room to reach it.
            Assert.True(agent.Velocity.Length() <= MathF.Min(10f, 5f * i * Dt) + 1e-3f, $"frame {i}: {agent.Velocity.Length()}");
        }
        Assert.Equal(10f, agent.Velocity.Length(), 2);
    }

    [Fact]
    public void Start_inside_the_grown_margin_steps_out_and_walks_on()
    {
        var w = WallWorld();
        // 0.2 from the wall's face: inside the 0.5 margin, so not walkable.
        var start = new Vector3(-0.7f, 0, 0);
        Assert.False(w.World.Navigation.IsWalkable(start));
        var agent = w.Agent(start, a => a.Speed = 5f);
        // The goal lies past the wall's end at z 6, straight along its face. The agent first has
        // to leave the margin, since a path cannot begin on blocked ground.
        agent.SetDestination(new Vector3(-0.7f, 0, 10));
        var end = w.WalkToEnd(agent)[^1];
        Assert.True(w.World.Navigation.IsWalkable(end));
        Assert.InRange(end.Z, 9.5f, 10.5f);
    }

    [Fact]
    public void Warp_to_a_blocked_point_lands_on_the_nearest_walkable_ground_at_rest()
    {
        var w = WallWorld();
        var agent = w.Agent(new Vector3(-8, 0, 0));
        Assert.True(agent.Warp(new Vector3(-0.1f, 5f, 2f)));
        var p = agent.Transform.Position;
        Assert.True(w.World.Navigation.IsWalkable(p));
        // From x -0.1 the margin's edge is 0.9 away on the west side (x -1) and 1.1 on the east,
        // so the agent lands in the west, at most about one cell beyond the edge.
        Assert.InRange(p.X, -1.5f, -0.99f);
        Assert.Equal(2f, p.Z, 1);
        // The height comes from the ground, not from the 5 that was asked for.
        Assert.Equal(0f, p.Y);
    }

    [Fact]
    public void Reset_path_stands_the_agent_still()
    {
        var w = WallWorld();
        var agent = w.Agent(new Vector3(-8, 0, 0));
        agent.SetDestination(new Vector3(8, 0, 0));
        w.World.Run(20, Dt);
        agent.ResetPath();
        // Taken straight after the reset, with no frames for slowing down: ResetPath halts at
        // once, unlike IsStopped, which brakes.
        var held = agent.Transform.Position;
        w.World.Run(30, Dt);
        Assert.False(agent.HasPath);
        Assert.Equal(held, agent.Transform.Position);
        Assert.Equal(0f, agent.RemainingDistance);
    }

    [Fact]
    public void Is_stopped_brakes_and_keeps_the_path()
    {
        var w = WallWorld();
        var agent = w.Agent(new Vector3(-8, 0, 0), a => { a.Speed = 4f; a.Acceleration = 8f; });
        agent.SetDestination(new Vector3(8, 0, 0));
        w.World.Run(60, Dt);
        agent.IsStopped = true;
        // Braking from 4 at 8 per second takes half a second and one unit. These frames give it
        // time to finish before the resting position is taken.
        w.World.Run(60, Dt);
        var held = agent.Transform.Position;
        w.World.Run(30, Dt);
        Assert.Equal(held, agent.Transform.Position);
        Assert.True(agent.HasPath);
        // Clearing the flag is enough to walk on, as the path was kept.
        agent.IsStopped = false;
        Assert.True(NavTestWorld.FlatDistance(w.WalkToEnd(agent)[^1], new Vector3(8, 0, 0)) < 0.05f);
    }

    [Fact]
    public void Without_a_baked_grid_the_agent_walks_straight()
    {
        var world = new Wobblepot.Platform.Core.World();
        world.Navigation.AutoBake = false;
        var go = world.CreateObject("agent");
        go.Transform.Position = new Vector3(0, 2, 0);
        var agent = go.AddComponent<NavMeshAgent>(a => a.Speed = 5f);
        world.Step(Dt);
        agent.SetDestination(new Vector3(3, 0, 4));
        // The goal is 5 units away (3, 4, 5), one second at full speed plus the time to speed up
        // and brake.
        world.Run(120, Dt);
        Assert.Equal(3f, go.Transform.Position.X, 3);
        Assert.Equal(4f, go.Transform.Position.Z, 3);
        // With no ground to follow, the agent keeps its own height and ignores the goal's y of 0.
        Assert.Equal(2f, go.Transform.Position.Y);
    }
}
