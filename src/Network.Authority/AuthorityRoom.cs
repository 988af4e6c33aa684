using Wobblepot.Network.Protocol;

namespace Wobblepot.Network.Authority;

/// <summary>One room's state on the server.</summary>
internal sealed class AuthorityRoom(int id, string name, string version, int maxPlayers, bool isOpen, bool isVisible,
    Dictionary<string, string> properties, string[] lobbyKeys)
{
    /// <summary>Unique among every room this server ever made; every message of the room carries it.</summary>
    public int Id { get; } = id;
    public string Name { get; } = name;
    public string Version { get; } = version;
    public int MaxPlayers { get; } = maxPlayers;
    public bool IsOpen { get; } = isOpen;
    public bool IsVisible { get; } = isVisible;
    public Dictionary<string, string> Properties { get; } = properties;
    public string[] LobbyKeys { get; } = lobbyKeys;
    public List<Peer> Members { get; } = new();
    public int MasterActor { get; set; }
    public int NextActor { get; set; } = 1;
    /// <summary>Spawns, buffered calls and scene-object destroys, in the order they happened.</summary>
    public List<NetMessage> Cache { get; } = new();
    public int BufferedCalls { get; set; }
    public int Spawns { get; set; }
    /// <summary>Owner actor of every spawned view still standing.</summary>
    public Dictionary<int, int> Owners { get; } = new();
    /// <summary>Scene objects the master destroyed for the room.</summary>
    public HashSet<int> GoneSceneViews { get; } = new();
    /// <summary>Where each view whose movement is checked was last accepted, and when.</summary>
    public Dictionary<int, MoveTrack> Moves { get; } = new();

    /// <summary>Encoded bytes of <see cref="Cache"/>, in all and by the actor each message came from.</summary>
    public int CacheBytes { get; private set; }
    private readonly Dictionary<int, int> _cacheBytesByActor = new();

    public int CacheBytesOf(int actor) => _cacheBytesByActor.GetValueOrDefault(actor);

    /// <summary>Keeps a message for late joiners, counted against its sender.</summary>
    public void AddToCache(NetMessage message, int bytes)
    {
        Cache.Add(message);
        CacheBytes += bytes;
        var actor = ActorOf(message);
        _cacheBytesByActor[actor] = _cacheBytesByActor.GetValueOrDefault(actor) + bytes;
    }

    private void Uncount(NetMessage message)
    {
        var bytes = NetCodec.Encode(message).Length;
        CacheBytes -= bytes;
        var actor = ActorOf(message);
        var left = _cacheBytesByActor.GetValueOrDefault(actor) - bytes;
        if (left <= 0) _cacheBytesByActor.Remove(actor);
        else _cacheBytesByActor[actor] = left;
    }

    private static int ActorOf(NetMessage message) => message switch
    {
        SpawnMessage s => s.OwnerActorNumber,
        RemoteCallMessage c => c.SenderActorNumber,
        DestroyMessage d => d.SenderActorNumber,
        _ => 0,
    };

    /// <summary>Spawns of <paramref name="template"/> by <paramref name="actor"/> still standing.</summary>
    public int StandingSpawns(int actor, string template) =>
        Cache.Count(m => m is SpawnMessage s && s.OwnerActorNumber == actor && s.Template == template);

    /// <summary>Kept calls whose method is one of <paramref name="methods"/>.</summary>
    public int LastingCallCount(IReadOnlySet<string> methods) =>
        Cache.Count(m => m is RemoteCallMessage c && methods.Contains(c.Method));

    /// <summary>Whether a call to the same view and method with the same arguments is kept already.</summary>
    public bool HoldsSameCall(RemoteCallMessage call) =>
        Cache.Exists(m => m is RemoteCallMessage c && c.ViewId == call.ViewId && c.Method == call.Method
            && c.Arguments.Count == call.Arguments.Count && c.Arguments.SequenceEqual(call.Arguments));

    public int BufferedCallsOf(int actor) =>
        Cache.Count(m => m is RemoteCallMessage c && c.SenderActorNumber == actor);

    /// <summary>
    /// A leaver's buffered calls on scene objects go with it (its calls on its own objects went with
    /// those), except the ones <paramref name="keep"/> says are the room's own decision.
    /// </summary>
    public void ForgetCallsOf(int actor, Func<RemoteCallMessage, bool> keep)
    {
        Cache.RemoveAll(m =>
        {
            if (m is not RemoteCallMessage c || c.SenderActorNumber != actor || keep(c)) return false;
            BufferedCalls--;
            Uncount(m);
            return true;
        });
    }

    public bool IsFull => Members.Count >= MaxPlayers;

    /// <summary>The lowest block no member holds.</summary>
    public int FreeBlock()
    {
        for (var b = 1; ; b++)
            if (!Members.Exists(m => m.Block == b)) return b;
    }

    /// <summary>The next actor number; numbers are never reused while the room stands, and never wrap.</summary>
    public int TakeActorNumber()
    {
        if (NextActor < int.MaxValue) return NextActor++;
        // Two billion entries later: take the lowest number nobody holds.
        for (var a = 1; ; a++)
            if (!Members.Exists(m => m.Actor == a)) return a;
    }

    public void ForgetViews(IReadOnlySet<int> ids)
    {
        if (ids.Count == 0) return;
        foreach (var id in ids)
        {
            Owners.Remove(id);
            Moves.Remove(id);
        }
        Cache.RemoveAll(m =>
        {
            var gone = m switch
            {
                SpawnMessage s => s.ViewIds.Any(ids.Contains),
                RemoteCallMessage c => ids.Contains(c.ViewId),
                _ => false,
            };
            if (gone && m is SpawnMessage) Spawns--;
            if (gone && m is RemoteCallMessage) BufferedCalls--;
            if (gone) Uncount(m);
            return gone;
        });
    }

    public RoomSnapshot Snapshot() => new(Name, MaxPlayers, IsOpen, IsVisible, new Dictionary<string, string>(Properties), LobbyKeys,
        Members.OrderBy(m => m.Actor).Select(m => m.Snapshot()).ToArray(), MasterActor);
}

/// <summary>Where a moving view was last accepted (world units), when (seconds), when it was spawned, and whether a refusal of it was logged.</summary>
internal sealed class MoveTrack(System.Numerics.Vector3 position, double at, float speed)
{
    public double Born { get; } = at;
    public System.Numerics.Vector3 Position { get; set; } = position;
    public double At { get; set; } = at;
    public float Speed { get; } = speed;
    public bool Logged { get; set; }
}
