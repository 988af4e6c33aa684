namespace Wobblepot.Network.Authority.Directory;

/// <summary>A room as the shared directory lists it: where it lives and what the lobby shows of it.</summary>
public sealed record DirectoryRoom(
    string Name,
    string Node,
    string Version,
    int PlayerCount,
    int MaxPlayers,
    bool IsOpen,
    bool IsVisible,
    IReadOnlyDictionary<string, string> ListedProperties);
