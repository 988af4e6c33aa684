using System.Numerics;
using Wobblepot.Game.Tests.Support;
using Wobblepot.Platform.Mathematics;

namespace Wobblepot.Game.Tests.Monster;

[Collection(MonsterCollection.Name)]
public sealed class MonsterAttackTests
{
    [Theory]
    // distance of the player at the monster's first frame, whether an attack starts at once
    [InlineData(2f, true)]
    [InlineData(3.5f, true)]
    [InlineData(3.51f, false)]
    [InlineData(10f, false)]
    public void An_attack_starts_at_three_and_a_half_units_or_less(float distance, bool attacks)
    {
        using var g = new GameWorld();
        var arena = MonsterArena.Open(g);
        arena.AddPlayer(new Vector3(0, 0, distance));
        arena.SpawnMonster(Vector3.Zero);
        g.Step();
        Assert.Equal(attacks, arena.Controller.attack);
        Assert.Equal(attacks, arena.Controller.IsAttacking);
    }

    [Theory]
    // bearing of the player from the monster, degrees clockwise from +Z (the monster faces +Z)
    [InlineData(90f)]
    [InlineData(180f)]
    [InlineData(-135f)]
    [InlineData(30f)]
    public void An_attack_turns_the_monster_to_face_the_player(float bearing)
    {
        using var g = new GameWorld();
        var arena = MonsterArena.Open(g);
        var dir = Mathx.Forward(Mathx.Euler(0, bearing, 0));
        // A player standing a little lower than the monster's origin: it still stays upright.
        arena.AddPlayer(dir * 3f + new Vector3(0, -0.5f, 0));
        arena.SpawnMonster(Vector3.Zero);
        g.Step();
        Assert.True(arena.Controller.IsAttacking);
        var forward = arena.Monster!.Transform.Forward;
        Assert.True(Vector3.Dot(forward, dir) > 0.9998f, $"facing {forward}, the player lies along {dir}");
        Assert.Equal(0f, forward.Y, 4);
    }

    [Fact]
    public void A_player_who_stays_close_is_attacked_again_about_every_two_seconds()
    {
        using var g = new GameWorld();
        var arena = MonsterArena.Open(g);
        arena.AddPlayer(new Vector3(2.5f, 0, 0));
        arena.SpawnMonster(Vector3.Zero);
        var starts = new List<float>();
        var was = false;
        for (var frame = 0; frame < 60 * 9; frame++)
        {
            g.Step();
            var now = arena.Controller.IsAttacking;
            if (now && !was) starts.Add(g.World.Time.Time);
            was = now;
        }
        Assert.Equal(5, starts.Count);
        for (var i = 1; i < starts.Count; i++)
        {
            var gap = starts[i] - starts[i - 1];
            Assert.InRange(gap, 2f, 2f + 3 * GameWorld.FrameTime);
        }
    }

    [Fact]
    public void An_attack_ends_after_two_seconds_and_none_follows_once_the_player_is_out_of_reach()
    {
        using var g = new GameWorld();
        var arena = MonsterArena.Open(g);
        var player = arena.AddPlayer(new Vector3(0, 0, 3f));
        arena.SpawnMonster(Vector3.Zero);
        g.Step();
        Assert.True(arena.Controller.IsAttacking);
        // The player gets away at once, far faster than the monster runs.
        player.Transform.Position = new Vector3(0, 0, 60f);
        g.StepSeconds(1.9f);
        Assert.True(arena.Controller.IsAttacking);
        g.StepSeconds(0.2f);
        Assert.False(arena.Controller.IsAttacking);
        Assert.False(arena.Controller.attack);
        g.StepSeconds(1f);
        Assert.False(arena.Controller.attack);
        // Still on the hunt.
        Assert.True(arena.Controller.chase);
        Assert.True(arena.Monster!.Transform.Position.Z > 3f);
    }

    [Fact]
    public void An_attack_with_its_target_gone_runs_its_course_without_facing_anything()
    {
        using var g = new GameWorld();
        var arena = MonsterArena.Open(g);
        var player = arena.AddPlayer(new Vector3(3f, 0, 0));
        arena.SpawnMonster(Vector3.Zero);
        g.Step(2);
        Assert.True(arena.Controller.IsAttacking);
        g.World.Destroy(player);
        g.Step();
        // The shared target is gone, and a second attack is asked for by hand: it must not fail.
        arena.Controller.attack = true;
        g.StepSeconds(2.2f);
        Assert.False(arena.Controller.IsAttacking);
        arena.Controller.attack = true;
        g.Step();
        Assert.True(arena.Controller.IsAttacking);
        g.StepSeconds(2.1f);
        Assert.False(arena.Controller.IsAttacking);
    }
}
