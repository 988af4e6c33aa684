using System.Numerics;
using Wobblepot.Game.Match;
using Wobblepot.Game.Monster;
using Wobblepot.Game.Rooms;
using Wobblepot.Game.Tests.Support;
using Wobblepot.Network;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Navigation;
using Wobblepot.Platform.Physics;
using Wobblepot.Platform.RetainedUi;

namespace Wobblepot.Game.Tests.Monster;

/// <summary>
/// An open field for the monster in an offline room: nothing to walk around (so paths are
/// straight), a number of custards far off to one side, and, when asked, a match controller
/// with its versus flag. Players are plain tagged stand-ins placed by the test before the monster
/// is spawned, so what the monster does depends on nothing but its own rules.
/// </summary>
public sealed class MonsterArena
{
    public const string SceneName = "MonsterArena";

    private MonsterArena(GameWorld game) => Game = game;

    public GameWorld Game { get; }
    public World World => Game.World;
    public GameObject? Monster { get; private set; }

    public FindPlayers Senses => Monster!.GetComponent<FindPlayers>()!;
    public GrimbleTankMovement Controller => Monster!.GetComponent<GrimbleTankMovement>()!;
    public NavMeshAgent Agent => Monster!.GetComponent<NavMeshAgent>()!;

    /// <summary>
    /// Opens the field in the offline room. <paramref name="versus"/> null leaves the match
    /// controller out; otherwise one stands on "Mechanics" with that flag (its own avatar spawn is
    /// a stand-in too, placed far away at <see cref="ControllerAvatarSpot"/>).
    /// </summary>
    public static MonsterArena Open(GameWorld game, int custards = 10, bool? versus = null, bool offline = true)
    {
        var world = game.World;
        world.Templates.Register(RoomProtocol.PlayerTemplate, StandInAvatar);
        world.Scenes.Register(SceneName, w => Build(w, custards, versus));
        if (offline)
        {
            var rooms = world.Rooms();
            rooms.OfflineMode = true;
            rooms.CreateRoom(RoomProtocol.OfflineRoomName);
        }
        game.Open(SceneName);
        return new MonsterArena(game);
    }

    /// <summary>Where the match controller's own avatar appears: far out of everybody's way.</summary>
    public static readonly Vector3 ControllerAvatarSpot = new(0, 0, -900); // within the bound the room server keeps positions to

    /// <summary>A plain object tagged as a player, standing at <paramref name="position"/>.</summary>
    public GameObject AddPlayer(Vector3 position, string name = "Stand-in")
    {
        var go = World.CreateObject(name);
        go.Tag = GameTags.Player;
        go.Transform.Position = position;
        return go;
    }

    /// <summary>Spawns the monster through the room service, as the match controller does.</summary>
    public GameObject SpawnMonster(Vector3 position, float yaw = 0f)
    {
        Monster = World.Rooms().Instantiate(RoomProtocol.MonsterTemplate, position, Platform.Mathematics.Mathx.Euler(0, yaw, 0));
        Assert.NotNull(Monster);
        return Monster!;
    }

    /// <summary>Flat distance from the monster to <paramref name="go"/>, world units.</summary>
    public float DistanceTo(GameObject go)
    {
        var d = go.Transform.Position - Monster!.Transform.Position;
        d.Y = 0;
        return d.Length();
    }

    private static void Build(World world, int custards, bool? versus)
    {
        var pots = world.CreateObject("Custards");
        pots.Transform.Position = new Vector3(0, 0, 3000);
        for (var i = 0; i < custards; i++)
        {
            var pot = world.CreateObject("custard", pots.Transform);
            pot.Tag = GameTags.Custard;
            pot.Transform.LocalPosition = new Vector3(i * 3, 0, 0);
        }
        if (versus is not { } isversus) return;
        var start = world.CreateObject("startpoint");
        start.Transform.Position = ControllerAvatarSpot;
        var spawn = world.CreateObject("versuspoint");
        spawn.Transform.Position = new Vector3(0, 0, 20);
        var text = world.CreateObject("Objective").AddComponent<UiText>();
        world.CreateObject(ObjectNames.Mechanics).AddComponent<Mechanics>(m =>
        {
            m.startpoint = start;
            m.versuspoint = spawn;
            m.presetCustards = pots;
            m._showtext = text;
            m.isversus = isversus;
        });
    }

    // The match controller spawns an avatar; here it is only something tagged, far away.
    private static GameObject StandInAvatar(World world)
    {
        var go = world.CreateObject(RoomProtocol.PlayerTemplate);
        go.Tag = GameTags.Player;
        go.AddComponent<NetworkView>();
        return go;
    }
}

/// <summary>
/// The monster's tests, and those that play a room on the real server against the clock, run one after
/// another (each steps a whole field of agents or waits on a link's timeout), beside the other tests from
/// the start rather than after them all. Whole matches played frame by frame with a fixed frame time run
/// on their own, where a busy machine changes nothing they check.
/// </summary>
[CollectionDefinition(Name)]
public sealed class MonsterCollection
{
    public const string Name = "Monster shared target";
}
