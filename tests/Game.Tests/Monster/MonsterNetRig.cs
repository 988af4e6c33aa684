using Wobblepot.Game.Tests.Support;
using Wobblepot.Network;
using Wobblepot.Network.InMemory;

namespace Wobblepot.Game.Tests.Monster;

/// <summary>
/// Several headless game clients around one in-memory room server, stepped together frame by
/// frame, each with the monster field open. The first to create the room is its master client.
/// </summary>
public sealed class MonsterNetRig : IDisposable
{
    public const string Version = "monster-test";
    public const string RoomName = "Hall";

    public InMemoryRoomServer Server { get; } = new();
    public List<MonsterArena> Clients { get; } = new();

    /// <summary>A client that connects, opens the field (with a match controller when <paramref name="versus"/> is set) and creates or joins the room.</summary>
    public MonsterArena Add(bool create, bool? versus = null)
    {
        var game = new GameWorld(seed: Clients.Count + 1);
        var rooms = game.World.Rooms();
        rooms.Transport = Server.CreateTransport();
        rooms.Connect(Version);
        Settle(game);
        // A field with a match controller opens inside the room, as the map does, so the controller
        // spawns into it; a plain field opens first, so whatever the room holds lands in it.
        MonsterArena? arena = versus is null ? MonsterArena.Open(game, offline: false) : null;
        if (create) rooms.CreateRoom(RoomName);
        else rooms.JoinRoom(RoomName);
        Settle(game);
        Assert.True(rooms.InRoom, "the client should be in the room");
        arena ??= MonsterArena.Open(game, versus: versus, offline: false);
        Clients.Add(arena);
        Settle();
        return arena;
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
            foreach (var c in Clients) c.Game.Step();
    }

    /// <summary>Enough frames for a message and its answers to go round (sends leave at 20 per second).</summary>
    public void Settle() => Step(12);

    private void Settle(GameWorld lone)
    {
        for (var i = 0; i < 12; i++)
        {
            lone.Step();
            Step();
        }
    }

    public void Dispose()
    {
        foreach (var c in Clients) c.Game.Dispose();
        Assert.True(Server.Rejected.Count == 0, "The server rejected: " + string.Join("; ", Server.Rejected));
    }
}
