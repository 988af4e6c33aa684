namespace Wobblepot.Network;

/// <summary>Where the client's connection to the room service stands.</summary>
public enum ConnectionState
{
    Disconnected,
    Connecting,
    /// <summary>Connected, setting up before rooms can be used.</summary>
    Initialising,
    Connected,
    Disconnecting,
}
