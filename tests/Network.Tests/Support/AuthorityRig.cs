using Wobblepot.Network.Authority;
using Wobblepot.Network.Protocol;

namespace Wobblepot.Network.Tests.Support;

/// <summary>A connection that keeps what the authority sent it, decoded.</summary>
public sealed class FakeLink(string name, string address = "127.0.0.1") : IPeerLink
{
    public string Name { get; } = name;
    public string Address { get; } = address;
    public List<NetMessage> Received { get; } = new();
    public string? ClosedWith { get; private set; }
    public int RoomId { get; set; }

    public void Send(byte[] packet, Delivery delivery)
    {
        Assert.True(NetCodec.TryDecode(packet, out var m, out var why), why);
        BytesReceived += packet.Length;
        Received.Add(m!);
        if (m is JoinedRoomNotice j) RoomId = j.RoomId;
    }

    public void Close(string reason) => ClosedWith = reason;

    /// <summary>Reliable packets the test says are still on their way.</summary>
    public int Backlog { get; set; }

    /// <summary>Bytes the authority sent this link.</summary>
    public long BytesReceived { get; private set; }

    public IEnumerable<T> Got<T>() => Received.OfType<T>();
}

/// <summary>A room authority driven by raw messages from fake connections, with a clock the test moves.</summary>
public sealed class AuthorityRig
{
    public AuthorityRig(RoomRules? rules = null)
    {
        Authority = new RoomAuthority(rules ?? new RoomRules { KnownCalls = new HashSet<string>(GameWire.RemoteCalls) { "Ping" } }, () => Now, Log.Add);
        Authority.Rejected += (actor, reason) => Rejections.Add(reason);
    }

    public RoomAuthority Authority { get; }
    public double Now { get; set; }
    public List<string> Log { get; } = new();
    public List<string> Rejections { get; } = new();

    /// <summary>The authority never hit a fault of its own (it logs those and goes on).</summary>
    public void AssertNoFaults() => Assert.DoesNotContain(Log, l => l.StartsWith("error handling", StringComparison.Ordinal));

    private int _links;

    /// <summary>A client connected from <paramref name="address"/>, or from an address of its own (the server paces some things by address).</summary>
    public FakeLink Connect(string name, string? address = null)
    {
        _links++;
        address ??= $"10.{(_links >> 16) & 255}.{(_links >> 8) & 255}.{_links & 255}";
        var link = new FakeLink(name, address);
        Assert.Null(Authority.Admit(address, GameWire.Version));
        Authority.Connect(link, GameWire.Version);
        return link;
    }

    /// <summary>Sends a message as the client would, stamped with the room it is in.</summary>
    public void Send(FakeLink from, NetMessage message) => Authority.Receive(from, NetCodec.Encode(message with { RoomId = from.RoomId }));

    /// <summary>Sends exactly this message, room id and all.</summary>
    public void SendAsIs(FakeLink from, NetMessage message) => Authority.Receive(from, NetCodec.Encode(message));

    public void SendRaw(FakeLink from, byte[] packet) => Authority.Receive(from, packet);

    public static CreateRoomRequest Create(string room, int maxPlayers = 6, string nick = "") =>
        new(room, maxPlayers, true, true, new Dictionary<string, string>(), Array.Empty<string>(), nick, new Dictionary<string, object?>());

    public static JoinRoomRequest Join(string room, string nick = "") => new(room, nick, new Dictionary<string, object?>());

    public FakeLink Host(string name, string room = "Hall")
    {
        var link = Connect(name);
        Send(link, Create(room));
        Assert.Single(link.Got<JoinedRoomNotice>());
        return link;
    }

    public FakeLink Joiner(string name, string room = "Hall")
    {
        var link = Connect(name);
        Send(link, Join(room));
        Assert.Single(link.Got<JoinedRoomNotice>());
        return link;
    }

    public static int BlockOf(FakeLink link) => link.Got<JoinedRoomNotice>().Last().ViewIdBlock;
    public static int ActorOf(FakeLink link) => link.Got<JoinedRoomNotice>().Last().LocalActorNumber;

    /// <summary>A spawn of one object with the first id of the link's block.</summary>
    public int SpawnFor(FakeLink link, int index = 1)
    {
        var id = BlockOf(link) * ViewIdBlocks.Size + index;
        Send(link, new SpawnMessage(0, "player", new[] { id }, default, System.Numerics.Quaternion.Identity, 0, null, 0));
        return id;
    }
}
