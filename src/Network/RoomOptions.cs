namespace Wobblepot.Network;

/// <summary>How a new room is made. The defaults are the service's own: open, listed, no player limit, no properties.</summary>
public sealed class RoomOptions
{
    /// <summary>Most players the room takes; 0 means no limit.</summary>
    public int MaxPlayers { get; set; }
    /// <summary>Whether other clients may join.</summary>
    public bool IsOpen { get; set; } = true;
    /// <summary>Whether the room shows in the lobby's room list (a hidden room is still joined by its exact name).</summary>
    public bool IsVisible { get; set; } = true;
    /// <summary>Room properties, texts by key; set once at creation.</summary>
    public Dictionary<string, string> CustomRoomProperties { get; set; } = new();
    /// <summary>Keys of <see cref="CustomRoomProperties"/> that the lobby's room list carries.</summary>
    public List<string> CustomRoomPropertiesForLobby { get; set; } = new();
}
