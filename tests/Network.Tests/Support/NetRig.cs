using Wobblepot.Network.Authority;
using Wobblepot.Network.InMemory;
using Wobblepot.Network.Protocol;
using Wobblepot.Network.Udp;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Diagnostics;

namespace Wobblepot.Network.Tests.Support;

/// <summary>One headless game client: a world with its room service, and the error lines it logged.</summary>
public sealed class NetClient
{
    public NetClient(World world, RoomService rooms, IRoomTransport? transport)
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
    public IRoomTransport? Transport { get; }
    public List<string> Lines { get; } = new();
    public List<string> Errors { get; } = new();
    public EventProbe Ears => World.Ears();

    public void Step(int frames = 1) => World.Run(frames, Dt);

    public const float Dt = 1f / 60f;

    /// <summary>A world with the probe content, the room service installed and the arena scene loaded.</summary>
    public static NetClient Create(IRoomTransport? transport = null)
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

/// <summary>The transports the two-client scenarios run over.</summary>
public static class Transports
{
    public const string Memory = "in-memory";
    public const string Udp = "udp-loopback";

    public static TheoryData<string> Both => new() { Memory, Udp };
}

/// <summary>
/// Several clients and one room server, stepped together frame by frame (each world steps once
/// per rig frame, in the order the clients were added). The server is in memory, or a UDP host
/// on a loopback port the system chose, polled between frames on the test's thread.
/// </summary>
public sealed class NetRig : IDisposable
{
    public const string Version = "test-1";

    private readonly InMemoryRoomServer? _memory;
    private readonly UdpRoomHost? _udp;
    private readonly List<CountingTransport> _udpClients = new();
    private readonly int _disconnectTimeoutMs;

    /// <param name="singleThreadedHost">Over UDP, the host runs as the room server process runs it: everything on the rig's thread.</param>
    /// <param name="disconnectTimeoutMs">Over UDP, the silence after which the server and the clients drop a link, milliseconds.</param>
    public NetRig(string transport = Transports.Memory, bool singleThreadedHost = false, int disconnectTimeoutMs = UdpLinkTiming.DisconnectTimeoutMs)
    {
        _disconnectTimeoutMs = disconnectTimeoutMs;
        if (transport == Transports.Memory)
        {
            _memory = new InMemoryRoomServer();
            Authority = _memory.Authority;
        }
        else
        {
            _udp = new UdpRoomHost(RoomRules.InProcess, () => _frames / 60.0, line => { lock (ServerLog) ServerLog.Add(line); }, singleThreadedHost, disconnectTimeoutMs);
            Assert.True(_udp.Start(System.Net.IPAddress.Loopback, 0), "a loopback UDP port");
            Authority = _udp.Authority;
        }
        Authority.Rejected += (actor, reason) => Rejected.Add($"actor {actor}: {reason}");
    }

    private long _frames;

    /// <summary>The in-memory server (in-memory rigs only).</summary>
    public InMemoryRoomServer Server => _memory ?? throw new InvalidOperationException("This rig runs over UDP.");
    public RoomAuthority Authority { get; }
    /// <summary>The UDP server's loopback port (UDP rigs only).</summary>
    public int UdpPort => _udp?.Port ?? throw new InvalidOperationException("This rig runs in memory.");
    public List<string> Rejected { get; } = new();
    /// <summary>The UDP server's log lines (UDP rigs only).</summary>
    public List<string> ServerLog { get; } = new();
    public List<NetClient> Clients { get; } = new();

    /// <param name="port">Over UDP, the loopback port the client dials instead of the server's (a relay in between, say).</param>
    public NetClient AddClient(string name, string version = Version, bool connect = true, int? port = null)
    {
        IRoomTransport transport;
        if (_memory is not null) transport = _memory.CreateTransport();
        else
        {
            var counting = new CountingTransport(new UdpRoomTransport("127.0.0.1", port ?? _udp!.Port, _disconnectTimeoutMs));
            _udpClients.Add(counting);
            transport = counting;
        }
        var c = NetClient.Create(transport);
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
        {
            foreach (var c in Clients) c.Step();
            _frames++;
            _udp?.Poll();
        }
    }

    /// <summary>
    /// Enough frames for any request and its answers to go round (sends leave at 20 per second).
    /// Over UDP, frames go on, with short pauses for the packets, until everything sent has arrived.
    /// </summary>
    public void Settle()
    {
        Step(12);
        if (_udp is null) return;
        // Quiet: everything the clients flushed reached the server and everything it sent reached
        // them; or, when a client left with packets still on their way to it, nothing moved for a while
        // (a quarter of a second at least: a busy machine can hold the library's threads up that long).
        // Twenty seconds at most, however slow the machine.
        var quietFrames = 0;
        var stillFrames = 0;
        var still = System.Diagnostics.Stopwatch.StartNew();
        var last = Counts();
        for (var clock = System.Diagnostics.Stopwatch.StartNew();
             clock.Elapsed < TimeSpan.FromSeconds(20) && quietFrames < 4 && (stillFrames < 40 || still.Elapsed < TimeSpan.FromMilliseconds(250));)
        {
            Thread.Sleep(1);
            Step();
            var now = Counts();
            var connecting = Clients.Any(c => c.Rooms.State == ConnectionState.Connecting);
            var allArrived = !connecting && now.Flushed == now.In && now.Received >= now.Out;
            quietFrames = allArrived ? quietFrames + 1 : 0;
            stillFrames = now == last && !connecting ? stillFrames + 1 : 0;
            if (stillFrames == 0) still.Restart();
            last = now;
        }
    }

    private (long Flushed, long In, long Received, long Out) Counts() =>
        (_udpClients.Sum(c => c.Flushed), Authority.Metrics.MessagesIn, _udpClients.Sum(c => c.Received), Authority.Metrics.MessagesOut);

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

    /// <summary>The server cuts a client off, as a lost connection would.</summary>
    public void Drop(NetClient client)
    {
        if (_memory is not null)
        {
            _memory.DropConnection((InMemoryTransport)client.Transport!);
            return;
        }
        var udp = (UdpRoomTransport)((CountingTransport)client.Transport!).Inner;
        Assert.True(_udp!.Drop(System.Net.IPAddress.Loopback, udp.LocalPort, "the server closed the connection"), "the client is known to the server");
    }

    /// <summary>The UDP transport under a client of this rig (UDP rigs only).</summary>
    public static UdpRoomTransport UdpOf(NetClient client) => (UdpRoomTransport)((CountingTransport)client.Transport!).Inner;

    public void AssertNoErrors()
    {
        foreach (var c in Clients) Assert.Empty(c.Errors);
    }

    public void Dispose()
    {
        foreach (var c in Clients) c.Transport?.Disconnect();
        if (_udp is not null)
        {
            _udp.Stop("the test is over");
            _udp.Dispose();
        }
    }

    /// <summary>Counts what a client flushed and received, so the rig knows when the wire is quiet.</summary>
    private sealed class CountingTransport(IRoomTransport inner) : IRoomTransport
    {
        public IRoomTransport Inner => inner;
        private int _queued;
        public long Flushed { get; private set; }
        public long Received { get; private set; }

        public void Connect(string version) => inner.Connect(version);
        public void Disconnect()
        {
            _queued = 0;
            inner.Disconnect();
        }
        public void Send(Protocol.NetMessage message)
        {
            _queued++;
            inner.Send(message);
        }
        public void Flush()
        {
            Flushed += _queued;
            _queued = 0;
            inner.Flush();
        }
        public bool TryReceive([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Protocol.NetMessage? message)
        {
            var got = inner.TryReceive(out message);
            if (got && message is not Protocol.ConnectionLostNotice and not Protocol.ConnectFailedNotice) Received++;
            return got;
        }
    }
}
