using Wobblepot.Network.Protocol;

namespace Wobblepot.Network;

/// <summary>An entry of the lobby's room list.</summary>
public sealed class RoomInfo
{
    internal RoomInfo(RoomListEntry entry)
    {
        Name = entry.Name;
        PlayerCount = entry.PlayerCount;
        MaxPlayers = entry.MaxPlayers;
        IsOpen = entry.IsOpen;
        CustomProperties = new Dictionary<string, string>(entry.Properties);
    }

    public string Name { get; }
    public int PlayerCount { get; }
    /// <summary>0 when the room has no limit.</summary>
    public int MaxPlayers { get; }
    public bool IsOpen { get; }
    /// <summary>Only the properties the room lists in the lobby.</summary>
    public IReadOnlyDictionary<string, string> CustomProperties { get; }

    /// <summary>A listed property, or null when the room does not list it.</summary>
    public string? GetProperty(string key) => CustomProperties.TryGetValue(key, out var v) ? v : null;

    public override string ToString() => $"{Name} {PlayerCount}/{MaxPlayers}";
}
