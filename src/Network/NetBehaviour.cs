using Wobblepot.Platform.Core;

namespace Wobblepot.Network;

/// <summary>
/// Base of the game's components that use the room service. It reaches the network view of its
/// own object and receives the service's events. Events go to every such component on an active
/// object, switched on or off (a component switched off still hears that a room was joined, so it
/// can switch itself back on).
/// </summary>
public abstract class NetBehaviour : Component
{
    private NetworkView? _view;

    /// <summary>The network view on this component's object (template or scene data provides it).</summary>
    public NetworkView networkView
    {
        get
        {
            if (_view is null || _view.IsDestroyed) _view = GameObject.GetComponent<NetworkView>();
            return _view ?? throw new InvalidOperationException($"'{GameObject.Name}' has no NetworkView.");
        }
    }

    /// <summary>Whether the local client drives this object (see <see cref="NetworkView.IsMine"/>).</summary>
    public bool IsMine => networkView.IsMine;

    /// <summary>The world's room service.</summary>
    public RoomService Rooms => World.Rooms();

    /// <summary>The connection to the room service stands.</summary>
    protected internal virtual void OnConnectedToServer() { }
    /// <summary>A connection attempt did not come up.</summary>
    protected internal virtual void OnFailedToConnect(string cause) { }
    /// <summary>A standing connection was lost; <see cref="OnDisconnected"/> follows.</summary>
    protected internal virtual void OnConnectionFail(string cause) { }
    /// <summary>The connection is closed (asked for, or lost).</summary>
    protected internal virtual void OnDisconnected() { }
    protected internal virtual void OnJoinedLobby() { }
    /// <summary>The lobby's room list arrived for the first time since joining the lobby.</summary>
    protected internal virtual void OnReceivedRoomList() { }
    /// <summary>The lobby's room list changed.</summary>
    protected internal virtual void OnReceivedRoomListUpdate() { }
    /// <summary>This client made a room; <see cref="OnJoinedRoom"/> follows.</summary>
    protected internal virtual void OnCreatedRoom() { }
    protected internal virtual void OnJoinedRoom() { }
    protected internal virtual void OnLeftRoom() { }
    protected internal virtual void OnCreateRoomFailed(string cause) { }
    protected internal virtual void OnJoinRoomFailed(string cause) { }
    /// <summary>Another player entered the room.</summary>
    protected internal virtual void OnPlayerConnected(NetworkPlayer player) { }
    /// <summary>Another player left the room.</summary>
    protected internal virtual void OnPlayerDisconnected(NetworkPlayer player) { }
    protected internal virtual void OnMasterClientSwitched(NetworkPlayer newMaster) { }
    /// <summary>Another player's name or properties changed.</summary>
    protected internal virtual void OnPlayerPropertiesChanged(NetworkPlayer player) { }
    /// <summary>This component's object was spawned through the service (on every client's copy); the info names the owner.</summary>
    protected internal virtual void OnNetworkInstantiate(MessageInfo info) { }
    /// <summary>
    /// The serialised stream of this object, for a component its network view observes: the owner
    /// writes, the other clients read, in the same order.
    /// </summary>
    protected internal virtual void OnSerializeView(NetStream stream, MessageInfo info) { }
}
