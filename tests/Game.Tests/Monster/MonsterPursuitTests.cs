using System.Numerics;
using Wobblepot.Game.Monster;
using Wobblepot.Game.Tests.Support;

namespace Wobblepot.Game.Tests.Monster;

[Collection(MonsterCollection.Name)]
public sealed class MonsterPursuitTests
{
    [Theory]
    // custards at the start, custards picked up afterwards, running speed before and after:
    // the speed follows the custards left (12 with two, 10 with four, 8 otherwise) as they go
    [InlineData(0, 0, 8f, 8f)]
    [InlineData(1, 0, 8f, 8f)]
    [InlineData(2, 0, 12f, 12f)]
    [InlineData(3, 0, 8f, 8f)]
    [InlineData(4, 0, 10f, 10f)]
    [InlineData(10, 0, 8f, 8f)]
    [InlineData(4, 2, 10f, 12f)]
    [InlineData(2, 2, 12f, 8f)]
    [InlineData(10, 6, 8f, 10f)]
    [InlineData(10, 8, 8f, 12f)]
    [InlineData(3, 1, 8f, 12f)]
    [InlineData(6, 3, 8f, 8f)]
    public void Running_speed_follows_the_custards_left_as_they_are_picked_up(int custards, int pickedLater, float before, float after)
    {
        using var g = new GameWorld();
        var arena = MonsterArena.Open(g, custards);
        var player = arena.AddPlayer(new Vector3(100, 0, 0));
        arena.SpawnMonster(Vector3.Zero);
        g.Step(30);
        Assert.True(arena.Controller.chase);
        Assert.Equal(before, arena.Controller.runspeed);
        Assert.Equal(before, arena.Agent.Speed);

        foreach (var pot in g.World.FindGameObjectsWithTag("custard").Take(pickedLater)) g.World.Destroy(pot);
        g.Step(30);
        Assert.Equal(custards - pickedLater, g.World.CountActiveWithTag("custard"));
        Assert.Equal(custards - pickedLater, arena.Controller.CustardsLeft);
        Assert.Equal(after, arena.Controller.runspeed);
        Assert.Equal(after, arena.Agent.Speed);
        Assert.True(arena.DistanceTo(player) < 100f - 1f, "the monster should be on its way");
    }

    [Theory]
    // custards, extra speed of the den's pace: the extra never takes it past a running player
    [InlineData(10, 1f, 9f)]
    [InlineData(4, 1f, 11f)]
    [InlineData(2, 1f, 12f)]
    [InlineData(2, 0f, 12f)]
    public void A_den_s_pace_adds_to_the_running_speed_up_to_the_top_speed(int custards, float bonus, float expected)
    {
        using var g = new GameWorld();
        var arena = MonsterArena.Open(g, custards);
        g.World.CreateObject("Den").AddComponent<MonsterDen>(d => d.paces = new[] { new HuntPace(0f, bonus) });
        arena.AddPlayer(new Vector3(100, 0, 0));
        arena.SpawnMonster(Vector3.Zero);
        g.Step(30);
        Assert.Equal(expected, arena.Controller.runspeed);
    }

    [Theory]
    // custards at the start, custards picked up, the den's rise per pot and extra: each pot taken
    // adds to the speed the match started with, the plain speed by custards left counts when it
    // is more, and the sum never passes a running player
    [InlineData(10, 0, 0.1f, 0f, 8f)]
    [InlineData(10, 5, 0.1f, 0f, 8.5f)]
    [InlineData(10, 6, 0.1f, 0f, 10f)]
    [InlineData(10, 7, 0.1f, 0f, 8.7f)]
    [InlineData(25, 20, 0.1f, 1f, 11f)]
    [InlineData(25, 23, 0.1f, 1f, 12f)]
    [InlineData(25, 24, 0.1f, 1f, 11.4f)]
    [InlineData(25, 24, 0f, 0f, 8f)]
    public void Each_pot_taken_makes_a_den_s_monster_run_a_little_faster(int custards, int picked, float perPot, float bonus, float expected)
    {
        using var g = new GameWorld();
        var arena = MonsterArena.Open(g, custards);
        g.World.CreateObject("Den").AddComponent<MonsterDen>(d => d.paces = new[] { new HuntPace(0f, bonus, perPot) });
        arena.AddPlayer(new Vector3(100, 0, 0));
        arena.SpawnMonster(Vector3.Zero);
        g.Step(30);
        foreach (var pot in g.World.FindGameObjectsWithTag("custard").Take(picked)) g.World.Destroy(pot);
        g.Step(30);
        Assert.Equal(expected, arena.Controller.runspeed, 3);
        Assert.Equal(expected, arena.Agent.Speed, 3);
    }

    /// <summary>
    /// The limit is inclusive: exactly 200 is spotted, 200.5 is not.
    /// </summary>
    [Theory]
    // distance of the player at the monster's first frame, whether it is spotted at once
    [InlineData(250f, false)]
    [InlineData(200.5f, false)]
    [InlineData(200f, true)]
    [InlineData(150f, true)]
    [InlineData(3f, true)]
    public void The_target_is_spotted_within_two_hundred_units(float distance, bool spotted)
    {
        using var g = new GameWorld();
        var arena = MonsterArena.Open(g);
        arena.AddPlayer(new Vector3(distance, 0, 0));
        arena.SpawnMonster(Vector3.Zero);
        g.Step();
        Assert.Equal(distance, arena.Senses.newdis, 3);
        Assert.Equal(spotted, arena.Controller.chase);
        Assert.Equal(spotted, arena.Senses.HasSpotted);
    }

    /// <summary>
    /// The walking phase lasts about two seconds at 6 units a second, so the monster is near x = 12
    /// and the player still some 238 units off, safely outside 200.
    /// </summary>
    [Fact]
    public void A_far_player_is_approached_walking_then_run_at_for_good_once_it_came_within_two_hundred()
    {
        using var g = new GameWorld();
        var arena = MonsterArena.Open(g, custards: 10);
        var player = arena.AddPlayer(new Vector3(250, 0, 0));
        arena.SpawnMonster(Vector3.Zero);

        // Walking: the agent is held to 6 and the monster really covers about 6 units a second.
        g.StepSeconds(1f);
        Assert.False(arena.Controller.chase);
        Assert.Equal(6f, arena.Agent.Speed);
        Assert.Equal(6f, GroundSpeedOverASecond(arena), 1);

        // The player steps within reach of its sight: from the next frame on it runs (8 with 10 custards).
        var monsterX = arena.Monster!.Transform.Position.X;
        player.Transform.Position = new Vector3(monsterX + 199f, 0, 0);
        g.Step();
        Assert.True(arena.Controller.chase);
        // The half second lets the agent get from walking to running pace before its ground speed
        // is measured.
        g.StepSeconds(0.5f);
        Assert.Equal(8f, arena.Agent.Speed);
        Assert.Equal(8f, GroundSpeedOverASecond(arena), 1);

        // Far away again: it keeps running.
        player.Transform.Position = new Vector3(monsterX + 600f, 0, 0);
        g.StepSeconds(0.5f);
        Assert.True(arena.Controller.chase);
        // Shows that the player really is out of sight range again, so the chase goes on because
        // it was latched and not because of the distance.
        Assert.True(arena.Senses.newdis > 200f);
        Assert.Equal(8f, arena.Agent.Speed);
        Assert.Equal(8f, GroundSpeedOverASecond(arena), 1);
    }

    [Fact]
    public void A_monster_that_has_not_moved_keeps_the_speed_of_its_template()
    {
        using var g = new GameWorld();
        var arena = MonsterArena.Open(g, custards: 2);
        // Nobody to hunt: no destination, no move, so neither walking nor running speed is set.
        arena.SpawnMonster(Vector3.Zero);
        g.Step(10);
        Assert.Null(arena.Senses.target);
        Assert.False(arena.Controller.chase);
        Assert.False(arena.Controller.attack);
        // The running speed is worked out from the 2 custards even without a target; only the
        // agent's own speed stays untouched.
        Assert.Equal(12f, arena.Controller.runspeed);
        Assert.Equal(6f, arena.Agent.Speed);
        Assert.Equal(Vector3.Zero, arena.Monster!.Transform.Position);
    }

    /// <summary>
    /// In the last two rows both players stand on the same side, a thousandth of a unit apart, so
    /// only the identity check on the target can tell them apart there, not the heading.
    /// </summary>
    [Theory]
    // x of the first player found, x of the second, which one is hunted (0 first, 1 second)
    [InlineData(10f, -10f, 0)]
    [InlineData(-10f, 10f, 0)]
    [InlineData(30f, -10f, 1)]
    [InlineData(-10f, -10.001f, 0)]
    [InlineData(7f, 6.999f, 1)]
    public void The_nearest_player_is_hunted_and_of_two_equally_near_the_first_found(float firstX, float secondX, int hunted)
    {
        using var g = new GameWorld();
        var arena = MonsterArena.Open(g);
        var players = new[] { arena.AddPlayer(new Vector3(firstX, 0, 0), "First"), arena.AddPlayer(new Vector3(secondX, 0, 0), "Second") };
        arena.SpawnMonster(Vector3.Zero);
        g.Step();
        Assert.Same(players[hunted], arena.Senses.target);
        Assert.Same(players[hunted], FindPlayers.Instance(g.World)!.target);

        // And it heads that way.
        g.StepSeconds(0.5f);
        Assert.Equal(MathF.Sign(players[hunted].Transform.Position.X), MathF.Sign(arena.Monster!.Transform.Position.X));
    }

    [Fact]
    public void The_target_is_chosen_once_and_a_removed_target_is_not_replaced()
    {
        using var g = new GameWorld();
        var arena = MonsterArena.Open(g);
        var first = arena.AddPlayer(new Vector3(20, 0, 0), "First");
        arena.SpawnMonster(Vector3.Zero);
        g.Step();
        // A nearer player turning up later does not draw it away.
        var nearer = arena.AddPlayer(new Vector3(-2, 0, 0), "Nearer");
        g.Step(30);
        Assert.Same(first, arena.Senses.target);
        Assert.False(arena.Controller.attack);

        // The target caught and gone: it finishes its last path, stands, and hunts nobody else.
        g.World.Destroy(first);
        // Even at 8, the lowest running speed in the table above, the 20 units to the last
        // destination take 2.5 seconds, so after four the monster should have come to rest.
        g.StepSeconds(4f);
        var stood = arena.Monster!.Transform.Position;
        g.StepSeconds(1f);
        Assert.Equal(stood, arena.Monster.Transform.Position);
        // Either outcome counts as no target: the reference may have been cleared, or may still
        // point at the destroyed object.
        Assert.True(arena.Senses.target is null || arena.Senses.target.IsDestroyed);
        Assert.False(nearer.IsDestroyed);
        Assert.False(arena.Controller.attack);
    }

    [Fact]
    public void Every_monster_of_a_client_steers_towards_the_target_of_the_first_one()
    {
        using var g = new GameWorld();
        var arena = MonsterArena.Open(g);
        var east = arena.AddPlayer(new Vector3(40, 0, 0), "East");
        var west = arena.AddPlayer(new Vector3(-100, 0, 0), "West");
        var first = arena.SpawnMonster(new Vector3(10, 0, 0));
        // This step comes before the second spawn so that the first monster has registered as the
        // shared instance and chosen the east player, 30 units away against 110 for the west one.
        g.Step();
        // The second monster stands next to the west player, but the shared target is the east one.
        var second = arena.SpawnMonster(new Vector3(-90, 0, 0));
        g.Step();
        Assert.Same(first.GetComponent<FindPlayers>(), FindPlayers.Instance(g.World));
        // The second monster does pick its own nearest player, 10 units away, but its steps follow
        // the shared target.
        Assert.Same(west, second.GetComponent<FindPlayers>()!.target);
        g.StepSeconds(1f);
        Assert.True(second.Transform.Position.X > -90f + 3f, "the second monster should walk east, to the shared target");
        Assert.Same(east, FindPlayers.Instance(g.World)!.target);
    }

    [Fact]
    public void Monsters_of_two_worlds_in_one_process_each_hunt_their_own_world_s_player()
    {
        using var east = new GameWorld();
        using var west = new GameWorld();
        var eastArena = MonsterArena.Open(east);
        var westArena = MonsterArena.Open(west);
        var eastPlayer = eastArena.AddPlayer(new Vector3(40, 0, 0), "East");
        var westPlayer = westArena.AddPlayer(new Vector3(-40, 0, 0), "West");
        eastArena.SpawnMonster(Vector3.Zero);
        east.Step();
        westArena.SpawnMonster(Vector3.Zero);
        // The worlds are stepped in turn with players on opposite sides, so a target shared across
        // the process would pull one monster the wrong way.
        for (var i = 0; i < 60; i++)
        {
            east.Step();
            west.Step();
        }
        Assert.Same(eastPlayer, FindPlayers.Instance(east.World)!.target);
        Assert.Same(westPlayer, FindPlayers.Instance(west.World)!.target);
        Assert.True(eastArena.Monster!.Transform.Position.X > 3f, "the east world's monster should walk east, to its own player");
        Assert.True(westArena.Monster!.Transform.Position.X < -3f, "the west world's monster should walk west, to its own player");
    }

    // Ground covered in the next second of play, world units per second.
    private static float GroundSpeedOverASecond(MonsterArena arena)
    {
        var from = arena.Monster!.Transform.Position;
        // Measuring moves the game on by a second, so callers must allow for the distance covered
        // meanwhile.
        arena.Game.StepSeconds(1f);
        var d = arena.Monster.Transform.Position - from;
        // Height is dropped so that only travel over the ground counts.
        d.Y = 0;
        return d.Length();
    }
}
