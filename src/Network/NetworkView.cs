using Wobblepot.Network.Protocol;
using Wobblepot.Platform.Core;

namespace Wobblepot.Network;

/// <summary>
/// A networked object's identity: its view id, its owner, and the channel for its remote calls
/// and serialised stream. Spawned copies get their id from the spawn; an object placed in a scene
/// gets <see cref="SceneViewId"/>, or else the next number in the order the scene's views wake,
/// which is the same on every client that builds the same scene.
/// </summary>
public sealed class NetworkView : Component
{
    /// <summary>Scene data: a fixed id for an object placed in a scene, below <see cref="RoomService.ViewIdsPerActor"/>; 0 to number it in wake order.</summary>
    public int SceneViewId;

    /// <summary>Template or scene data: the components whose <see cref="NetBehaviour.OnSerializeView"/> make up the stream, in this order.</summary>
    public List<NetBehaviour> Observed = new();

    /// <summary>The object's id in the room; 0 until it is registered.</summary>
    public int ViewId { get; internal set; }

    /// <summary>The owning player's actor number; 0 for an object placed in a scene, which the master client drives.</summary>
    public int OwnerActorNumber { get; internal set; }

    public bool IsSceneView => OwnerActorNumber == 0;

    /// <summary>The spawn's group.</summary>
    public int Group { get; internal set; }

    /// <summary>The data the spawner passed with the spawn; null for scene objects.</summary>
    public IReadOnlyList<object?>? InstantiationData { get; internal set; }

    internal bool Spawned { get; set; }

    private RoomService? Service => World.Services.Find<RoomService>();

    /// <summary>The owning player, or null for a scene object (and for an owner no longer in the room).</summary>
    public NetworkPlayer? Owner => IsSceneView ? null : Service?.FindPlayer(OwnerActorNumber);

    /// <summary>
    /// True on the client that drives this object: its owner, or for a scene object the master
    /// client (or any client outside a room). Asked anew at every use.
    /// </summary>
    public bool IsMine => Service?.IsMine(this) ?? true;

    /// <summary>Runs <paramref name="method"/> on this object's copies on the target clients.</summary>
    public void RPC(string method, RemoteTargets targets, params object?[] args) =>
        World.Rooms().RemoteCall(this, method, targets, args);

    /// <summary>Runs <paramref name="method"/> on this object's copy on one player's client.</summary>
    public void RPC(string method, NetworkPlayer target, params object?[] args) =>
        World.Rooms().RemoteCall(this, method, target, args);

    protected internal override void Awake() => Service?.RegisterView(this);

    protected internal override void OnDestroy() => Service?.UnregisterView(this);

    public override string ToString() => $"{GameObject?.Name} (view {ViewId})";
}
