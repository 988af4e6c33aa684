using Wobblepot.Network.InMemory;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Diagnostics;

namespace Wobblepot.Network.Tests.Support;

/// <summary>One headless game client: a world with its room service, and the error lines it logged.</summary>
public sealed class NetClient
{
    public NetClient(World world, RoomService rooms, InMemoryTransport? transport)
    {
        World = world;
        Rooms = rooms;
        Transport = transport;
        world.Log.AddSink((level, line) =>
        {
            Lines.Add(line);
            if (level == LogLevel.Error) Errors.Add(line);
        });
    }

    public World World { get; }
    public RoomService Rooms { get; }
    public InMemoryTransport? Transport { get; }
    public List<string> Lines { get; } = new();
    public List<string> Errors { get; } = new();
    public EventProbe Ears => World.Ears();

    public void Step(int frames = 1) => World.Run(frames, Dt);

    public const float Dt = 1f / 60f;

    /// <summary>A world with the probe content, the room service installed and the arena scene loaded.</summary>
    public static NetClient Create(InMemoryTransport? transport = null)
    {
        var world = new World();
        ProbeContent.Register(world);
        var rooms = RoomService.Install(world, transport);
        world.Scenes.LoadScene(ProbeContent.Arena);
        var client = new NetClient(world, rooms, transport);
        client.Step();
        return client;
    }

    /// <summary>An offline client already in the offline room.</summary>
    public static NetClient OfflineInRoom()
    {
        var c = Create();
        c.Rooms.OfflineMode = true;
        c.Rooms.CreateRoom("Offline");
        c.Ears.Events.Clear();
        return c;
    }
}

/// <summary>
/// Several clients and one in-memory room server in one process, stepped together frame by frame
/// (each world steps once per rig frame, in the order the clients were added).
/// </summary>
public sealed class NetRig
{
    public const string Version = "test-1";

    public InMemoryRoomServer Server { get; } = new();
    public List<NetClient> Clients { get; } = new();

    public NetClient AddClient(string name, string version = Version, bool connect = true)
    {
        var c = NetClient.Create(Server.CreateTransport());
        c.Rooms.PlayerName = name;
        Clients.Add(c);
        if (connect)
        {
            c.Rooms.Connect(version);
            Settle();
        }
        return c;
    }

    /// <summary>Steps every client <paramref name="frames"/> frames.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
            foreach (var c in Clients) c.Step();
    }

    /// <summary>Enough frames for any request and its answers to go round (sends leave at 20 per second).</summary>
    public void Settle() => Step(12);

    /// <summary>A connected client that created <paramref name="room"/>.</summary>
    public NetClient Host(string name, string room = "Hall", RoomOptions? options = null)
    {
        var c = AddClient(name);
        c.Rooms.CreateRoom(room, options);
        Settle();
        Assert.True(c.Rooms.InRoom, $"{name} should be in {room}");
        return c;
    }

    /// <summary>A connected client that joined <paramref name="room"/>.</summary>
    public NetClient Join(string name, string room = "Hall")
    {
        var c = AddClient(name);
        c.Rooms.JoinRoom(room);
        Settle();
        Assert.True(c.Rooms.InRoom, $"{name} should be in {room}");
        return c;
    }

    public void AssertNoErrors()
    {
        foreach (var c in Clients) Assert.Empty(c.Errors);
    }
}
