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
        foreach (var id in ids) Owners.Remove(id);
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
            return gone;
        });
    }

    public RoomSnapshot Snapshot() => new(Name, MaxPlayers, IsOpen, IsVisible, new Dictionary<string, string>(Properties), LobbyKeys,
        Members.OrderBy(m => m.Actor).Select(m => m.Snapshot()).ToArray(), MasterActor);
}
