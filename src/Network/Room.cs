namespace Wobblepot.Network;

/// <summary>The room the local client is in.</summary>
public sealed class Room
{
    private readonly List<NetworkPlayer> _players = new();

    internal Room(string name, int maxPlayers, bool isOpen, bool isVisible, IReadOnlyDictionary<string, string> properties, IReadOnlyList<string> lobbyKeys)
    {
        Name = name;
        MaxPlayers = maxPlayers;
        IsOpen = isOpen;
        IsVisible = isVisible;
        CustomProperties = new Dictionary<string, string>(properties);
        LobbyKeys = lobbyKeys.ToArray();
    }

    public string Name { get; }
    /// <summary>The server's number of this room, which its messages carry.</summary>
    public int Id { get; internal set; }
    /// <summary>0 when the room has no limit.</summary>
    public int MaxPlayers { get; }
    public bool IsOpen { get; }
    public bool IsVisible { get; }
    /// <summary>The properties set at creation; they never change afterwards.</summary>
    public IReadOnlyDictionary<string, string> CustomProperties { get; }
    public IReadOnlyList<string> LobbyKeys { get; }
    public int PlayerCount => _players.Count;
    /// <summary>Everybody in the room, the local player included, by actor number.</summary>
    public IReadOnlyList<NetworkPlayer> Players => _players;

    /// <summary>A property, or null when the room has none of that key.</summary>
    public string? GetProperty(string key) => CustomProperties.TryGetValue(key, out var v) ? v : null;

    internal NetworkPlayer? Find(int actorNumber) => _players.Find(p => p.ActorNumber == actorNumber);

    internal void Add(NetworkPlayer player)
    {
        if (Find(player.ActorNumber) is not null) return;
        _players.Add(player);
        _players.Sort((a, b) => a.ActorNumber.CompareTo(b.ActorNumber));
    }

    internal void Remove(NetworkPlayer player) => _players.Remove(player);

    public override string ToString() => $"{Name} {PlayerCount}/{MaxPlayers}";
}
