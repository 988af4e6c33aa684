using System.Numerics;
using Wobblepot.Game.Monster;
using Wobblepot.Game.Rooms;
using Wobblepot.Game.Tests.Support;
using Wobblepot.Network;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Navigation;

namespace Wobblepot.Game.Tests.Monster;

[Collection(MonsterCollection.Name)]
public sealed class MonsterNetworkTests
{
    private static GameObject? MonsterIn(MonsterArena client) =>
        client.World.FindObjectsOfType<GrimbleTankMovement>().FirstOrDefault()?.GameObject;

    [Fact]
    public void On_a_client_that_does_not_own_the_monster_its_agent_is_switched_off_every_frame()
    {
        using var rig = new MonsterNetRig();
        var owner = rig.Add(create: true);
        var other = rig.Add(create: false);
        // The same player stand-ins on both sides, so every copy has someone to hunt.
        foreach (var c in rig.Clients) c.AddPlayer(new Vector3(30, 0, 0));
        owner.SpawnMonster(Vector3.Zero);
        rig.Settle();

        var copy = MonsterIn(other);
        Assert.NotNull(copy);
        var agent = copy!.GetComponent<NavMeshAgent>()!;
        Assert.False(copy.GetComponent<GrimbleTankMovement>()!.IsMine);
        Assert.True(owner.Agent.Enabled);
        for (var frame = 0; frame < 90; frame++)
        {
            // Whatever switches it on (an attack ending does), the controller switches it off again.
            if (frame % 3 == 0) agent.Enabled = true;
            rig.Step();
            Assert.False(agent.Enabled, $"the copy's agent was on after frame {frame}");
            Assert.True(owner.Agent.Enabled);
        }
    }

    [Fact]
    public void A_copy_of_the_monster_follows_where_its_owner_takes_it()
    {
        using var rig = new MonsterNetRig();
        var owner = rig.Add(create: true);
        var other = rig.Add(create: false);
        foreach (var c in rig.Clients) c.AddPlayer(new Vector3(60, 0, 0));
        owner.SpawnMonster(Vector3.Zero);
        rig.Settle();
        var copy = MonsterIn(other)!;

        rig.Step(60 * 3);
        var driven = owner.Monster!.Transform.Position;
        Assert.True(driven.X > 15f, "the owner's monster should be well on its way");
        // A remote copy trails its owner by about a send interval and a glide.
        Assert.True(Vector3.Distance(driven, copy.Transform.Position) < 3f, $"owner at {driven}, copy at {copy.Transform.Position}");
        Assert.True(Vector3.Dot(owner.Monster.Transform.Forward, copy.Transform.Forward) > 0.95f);
    }

    [Theory]
    // isversus of the map (null: no match controller at all), whether the monster survives
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(null, true)]
    public void Offline_a_versus_map_removes_the_monster_as_it_starts(bool? versus, bool stays)
    {
        using var g = new GameWorld();
        var arena = MonsterArena.Open(g, versus: versus);
        arena.AddPlayer(new Vector3(30, 0, 0));
        var monster = arena.SpawnMonster(Vector3.Zero);
        g.Step(3);
        Assert.Equal(stays, !monster.IsDestroyed);
        Assert.Equal(stays ? 0 : 1, g.World.Rooms().BufferedCallCount);
    }

    [Theory]
    // who spawns the monster: the master client (0) or the other player (1)
    [InlineData(0)]
    [InlineData(1)]
    public void In_a_versus_room_the_master_client_removes_the_monster_everywhere_also_for_later_joiners(int spawner)
    {
        using var rig = new MonsterNetRig();
        var master = rig.Add(create: true, versus: true);
        var other = rig.Add(create: false);
        Assert.True(master.World.Rooms().IsMasterClient);
        Assert.False(other.World.Rooms().IsMasterClient);

        rig.Clients[spawner].SpawnMonster(Vector3.Zero);
        rig.Settle();
        foreach (var c in rig.Clients) Assert.Null(MonsterIn(c));

        // A player who comes in afterwards gets the spawn from the room, and the call that removes it.
        var late = rig.Add(create: false);
        rig.Settle();
        Assert.Null(MonsterIn(late));
        Assert.Equal(1, late.World.Rooms().BufferedCallCount);
    }

    [Fact]
    public void Outside_versus_play_monsters_stay_on_every_client_including_later_joiners()
    {
        using var rig = new MonsterNetRig();
        var master = rig.Add(create: true, versus: false);
        var other = rig.Add(create: false);
        // The match controller spawned the master's monster at creation; the other player's field has none of its own.
        rig.Settle();
        var late = rig.Add(create: false);
        rig.Settle();
        foreach (var c in rig.Clients) Assert.NotNull(MonsterIn(c));
        Assert.Equal(0, master.World.Rooms().BufferedCallCount);
        Assert.True(master.World.FindObjectsOfType<GrimbleTankMovement>().Single().IsMine);
        Assert.False(late.World.FindObjectsOfType<GrimbleTankMovement>().Single().IsMine);
        Assert.Equal(RoomProtocol.MonsterTemplate + "(Clone)", MonsterIn(other)!.Name);
    }
}
