namespace Wobblepot.Network.Authority.Directory;

/// <summary>
/// A shared directory in memory: what several nodes in one process (tests, a local cluster of
/// in-memory servers) agree on. Each node reaches it through its own <see cref="MemoryRoomDirectory"/>.
/// Not thread-safe: every node using it runs on one thread, as the in-memory servers do.
/// </summary>
public sealed class MemoryDirectoryHub
{
    internal readonly Dictionary<string, DirectoryRoom> RoomsByName = new(StringComparer.Ordinal);
    internal readonly Dictionary<string, DirectoryNode> NodesByName = new(StringComparer.Ordinal);
    internal readonly Dictionary<string, (JoinTicket Ticket, double Expires)> Tickets = new(StringComparer.Ordinal);
    // Rooms placed on a node whose claim has not come yet, by name.
    internal readonly Dictionary<string, (string Node, double Expires)> Placed = new(StringComparer.Ordinal);
    private readonly Func<double> _clock;
    private long _ticketCounter;

    /// <param name="clock">Seconds from any fixed start; tickets expire on it.</param>
    public MemoryDirectoryHub(Func<double> clock) => _clock = clock;

    /// <summary>Whether the shared store answers; tests switch it off to play a lost store.</summary>
    public bool IsAvailable { get; set; } = true;

    internal long ChangeCount { get; private set; }

    internal double Now => _clock();

    internal void Changed() => ChangeCount++;

    /// <summary>Rooms held by <paramref name="node"/> and placed on it, still to come.</summary>
    internal int RoomsOn(string node) =>
        RoomsByName.Values.Count(r => r.Node == node) + Placed.Values.Count(p => p.Node == node && p.Expires >= Now);

    internal string NewToken() => $"t{++_ticketCounter}-{Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(8)).ToLowerInvariant()}";

    /// <summary>A node stops, as a crash would: its heartbeat and its rooms are gone.</summary>
    public void RemoveNode(string node)
    {
        NodesByName.Remove(node);
        foreach (var name in RoomsByName.Where(r => r.Value.Node == node).Select(r => r.Key).ToArray()) RoomsByName.Remove(name);
        Changed();
    }
}
