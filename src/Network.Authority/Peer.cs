namespace Wobblepot.Network.Authority;

/// <summary>One connected client as the authority keeps it.</summary>
internal sealed class Peer(IPeerLink link, long id, string version)
{
    public IPeerLink Link { get; } = link;
    /// <summary>The connection's number for log lines.</summary>
    public long Id { get; } = id;
    public string Version { get; } = version;
    public bool InLobby { get; set; }
    /// <summary>The join ticket this connection redeemed, until the request it was issued for uses it.</summary>
    public Directory.JoinTicket? Ticket { get; set; }
    /// <summary>The ticket this connection offered was refused: the room request that follows is refused too.</summary>
    public bool TicketRefused { get; set; }
    /// <summary>Waiting for the directory's answer to one of its requests; what it sends meanwhile is held, in order.</summary>
    public bool IsWaiting { get; set; }
    public Queue<Protocol.NetMessage> Held { get; } = new();
    public AuthorityRoom? Room { get; set; }
    /// <summary>The player's number in its room; 0 outside one.</summary>
    public int Actor { get; set; }
    /// <summary>The view-id block its spawns use in its room; 0 outside one.</summary>
    public int Block { get; set; }
    public string NickName { get; set; } = "";
    public Dictionary<string, object?> Properties { get; set; } = new();

    // Rate window: counts in the current whole second of the authority's clock.
    public long WindowSecond { get; set; } = long.MinValue;
    public long WindowMessages { get; set; }
    public long WindowBytes { get; set; }
    public bool WindowOverrun { get; set; }
    public int StrikeRun { get; set; }

    // Output window: what the server sent this peer in the current whole second.
    public long OutSecond { get; set; } = long.MinValue;
    public long OutBytes { get; set; }
    /// <summary>The peer could not take what it was sent; it is cut off once the message at hand is handled.</summary>
    public bool CutOff { get; set; }

    public ActionBucket RoomEntries { get; } = new();
    public ActionBucket ChatLines { get; } = new();

    public Protocol.PlayerSnapshot Snapshot() => new(Actor, NickName, new Dictionary<string, object?>(Properties));
}
