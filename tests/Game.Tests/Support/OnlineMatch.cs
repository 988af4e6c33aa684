using Wobblepot.Game.Rooms;
using Wobblepot.Network.Protocol;
using Wobblepot.Network;
using Wobblepot.Network.InMemory;

namespace Wobblepot.Game.Tests.Support;

/// <summary>
/// Several headless games on one in-memory room server, stepped together frame by frame (each
/// world once per frame, in the order they were added). Each plays the test map online.
/// </summary>
public sealed class OnlineMatch : IDisposable
{
    public const string RoomName = "Hall";

    private readonly Func<IRoomTransport>? _transports;
    private readonly Action? _betweenFrames;

    /// <summary>A match on a fresh in-memory room server.</summary>
    public OnlineMatch() { }

    /// <summary>
    /// A match on another server: each game gets a transport from <paramref name="transports"/>;
    /// <paramref name="betweenFrames"/> runs after every frame (a real network needs a moment).
    /// The first game to enter creates the room.
    /// </summary>
    public OnlineMatch(Func<IRoomTransport> transports, Action? betweenFrames = null)
    {
        _transports = transports;
        _betweenFrames = betweenFrames;
    }

    public InMemoryRoomServer Server { get; } = new();
    public List<GameWorld> Clients { get; } = new();

    /// <summary>A connected game that has not entered a room yet.</summary>
    public GameWorld Connect(string playerName, TestMapLayout? layout = null, GameWorld? game = null)
    {
        var g = game ?? new GameWorld();
        TestMap.Register(g.World, layout);
        var rooms = g.World.Rooms();
        rooms.Transport = _transports is null ? Server.CreateTransport() : _transports();
        rooms.PlayerName = playerName;
        Clients.Add(g);
        rooms.Connect(RoomProtocol.Version);
        StepUntil(() => rooms.State == ConnectionState.Connected, $"{playerName} to connect");
        return g;
    }

    /// <summary>
    /// A game that entered the room (the first one creates it) and is playing the test map in it.
    /// <paramref name="beforeMap"/> runs once the game is connected, before the map loads.
    /// </summary>
    public GameWorld Enter(string playerName, TestMapLayout? layout = null, Action<GameWorld>? beforeMap = null, GameWorld? game = null)
    {
        var g = Connect(playerName, layout, game);
        beforeMap?.Invoke(g);
        var rooms = g.World.Rooms();
        g.World.CreatePersistentObject(nameof(LoadMapOnJoin)).AddComponent<LoadMapOnJoin>();
        var roomStands = _transports is null ? Server.RoomNames.Contains(RoomName) : Clients.Count > 1;
        if (roomStands) rooms.JoinRoom(RoomName);
        else rooms.CreateRoom(RoomName);
        StepUntil(() => g.SceneName == TestMap.Name && rooms.IsMessageQueueRunning, $"{playerName} to open the map");
        Settle();
        return g;
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            foreach (var c in Clients) c.Step();
            _betweenFrames?.Invoke();
        }
    }

    /// <summary>Enough frames for sends (20 a second) and streams (10 a second) to go round.</summary>
    public void Settle() => Step(15);

    /// <summary>
    /// On another server the frames are not its clock: a wait there lasts its frames and at least this
    /// long, so a busy machine whose server answers late is waited for instead of failing the test.
    /// </summary>
    public static readonly TimeSpan OtherServerPatience = TimeSpan.FromSeconds(30);

    public void StepUntil(Func<bool> condition, string what, int maxFrames = 600)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var frames = 0;
        for (; frames < maxFrames || (_transports is not null && clock.Elapsed < OtherServerPatience); frames++)
        {
            if (condition()) return;
            Step();
        }
        Assert.Fail($"Gave up after {frames} frames ({clock.Elapsed.TotalSeconds:0.0} s) waiting for {what}.");
    }

    public void Dispose()
    {
        foreach (var c in Clients) c.Dispose();
    }
}
