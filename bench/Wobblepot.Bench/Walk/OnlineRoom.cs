using Wobblepot.Content;
using Wobblepot.Game.Frontend;
using Wobblepot.Game.Rooms;
using Wobblepot.Network;
using Wobblepot.Network.InMemory;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Preferences;

namespace Wobblepot.Bench.Walk;

/// <summary>
/// Headless clients in one process, each with its own world, in one night room of an in-memory
/// room server, each walking the house loop with its own monster hunting on the harness's leash.
/// Stepped together, one frame of every world per frame.
/// </summary>
public sealed class OnlineRoom
{
    public const string RoomName = "Bench room";
    private readonly InMemoryRoomServer _server = new();

    private bool _leashed = true;

    /// <summary>The clients this room steps; the leash is null in a room opened without one.</summary>
    public List<(World World, LoopWalker Walker, MonsterLeash? Leash)> Clients { get; } = new();

    /// <param name="leashed">False: nothing holds the monsters off; the caller keeps them from catching anybody.</param>
    public static OnlineRoom Open(int clients, bool leashed = true)
    {
        var room = new OnlineRoom { _leashed = leashed };
        room.Add(clients);
        return room;
    }

    /// <summary>Joins <paramref name="clients"/> more headless clients (the first of all makes the room), each on the map, then steps them all a little.</summary>
    public void Add(int clients)
    {
        for (var i = 0; i < clients; i++) Join($"Bench {Clients.Count + 1}", first: Clients.Count == 0);
        Step(30);
    }

    /// <summary>
    /// Starts <paramref name="world"/>, made and stepped by somebody else (a window's host), on its
    /// way into the room: it connects, and joins once connected; the map loads on joining.
    /// </summary>
    public void Admit(World world, string name)
    {
        var rooms = world.Rooms();
        rooms.Transport = _server.CreateTransport();
        rooms.PlayerName = name;
        world.CreatePersistentObject(nameof(LoadMapOnJoin)).AddComponent<LoadMapOnJoin>();
        rooms.Connect(RoomProtocol.Version);
    }

    /// <summary>For a world <see cref="Admit"/>ted: asks to join the room once connected; true once asked (call it until then).</summary>
    public static bool JoinWhenConnected(World world)
    {
        var rooms = world.Rooms();
        if (rooms.State != ConnectionState.Connected) return false;
        rooms.JoinRoom(RoomName);
        return true;
    }

    public void Step(int frames = 1)
    {
        for (var f = 0; f < frames; f++)
            foreach (var c in Clients) c.World.Step(MapSession.FrameTime);
    }

    private void Join(string name, bool first)
    {
        var prefs = new MemoryPreferenceStore();
        var walker = new LoopWalker();
        var world = new World(new WorldOptions { Seed = Clients.Count + 1, Preferences = prefs, InputDevice = walker });
        walker.Attach(world);
        GameContent.Register(world);
        var rooms = world.Rooms();
        rooms.Transport = _server.CreateTransport();
        rooms.PlayerName = name;
        Clients.Add((world, walker, _leashed ? new MonsterLeash(world, () => walker.Loop) : null));
        rooms.Connect(RoomProtocol.Version);
        StepUntil(() => rooms.State == ConnectionState.Connected, $"{name} to connect");
        world.CreatePersistentObject(nameof(LoadMapOnJoin)).AddComponent<LoadMapOnJoin>();
        if (first)
        {
            var options = new RoomOptions { MaxPlayers = 6 };
            options.CustomRoomProperties[RoomProtocol.MapNameKey] = RoomProtocol.NightMapName;
            options.CustomRoomProperties[RoomProtocol.GameModeKey] = RoomProtocol.CoopGameMode;
            rooms.CreateRoom(RoomName, options);
        }
        else rooms.JoinRoom(RoomName);
        StepUntil(() => world.Scenes.ActiveScene?.Name == SceneNames.Map && rooms.IsMessageQueueRunning, $"{name} to open the map");
    }

    private void StepUntil(Func<bool> done, string what)
    {
        for (var i = 0; i < 900; i++)
        {
            if (done()) return;
            Step();
        }
        throw new InvalidOperationException($"gave up waiting for {what}");
    }
}
