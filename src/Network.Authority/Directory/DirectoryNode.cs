namespace Wobblepot.Network.Authority.Directory;

/// <summary>A live server node: what clients are told to reach it at, and its load at its last heartbeat (a draining node takes no new rooms).</summary>
public sealed record DirectoryNode(string Name, string Address, int Players, int Rooms, bool Draining = false);
