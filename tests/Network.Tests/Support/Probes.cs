using System.Numerics;
using Wobblepot.Network.Protocol;
using Wobblepot.Platform.Core;

namespace Wobblepot.Network.Tests.Support;

/// <summary>Writes down every room-service event it hears, as short words.</summary>
public sealed class EventProbe : NetBehaviour
{
    public readonly List<string> Events = new();

    /// <summary>The reasons the failure events carried, in order.</summary>
    public List<string> Causes { get; } = new();

    protected override void OnConnectedToServer() => Events.Add("connected");
    protected override void OnFailedToConnect(string cause) { Events.Add("failed-to-connect"); Causes.Add(cause); }
    protected override void OnConnectionFail(string cause) { Events.Add("connection-fail"); Causes.Add(cause); }
    protected override void OnDisconnected() => Events.Add("disconnected");
    protected override void OnJoinedLobby() => Events.Add("joined-lobby");
    protected override void OnReceivedRoomList() => Events.Add("room-list");
    protected override void OnReceivedRoomListUpdate() => Events.Add("room-list-update");
    protected override void OnCreatedRoom() => Events.Add("created-room");
    protected override void OnJoinedRoom() => Events.Add("joined-room");
    protected override void OnLeftRoom() => Events.Add("left-room");
    protected override void OnCreateRoomFailed(string cause) { Events.Add("create-failed"); Causes.Add(cause); }
    protected override void OnJoinRoomFailed(string cause) { Events.Add("join-failed"); Causes.Add(cause); }
    protected override void OnPlayerConnected(NetworkPlayer player) => Events.Add($"player-connected:{player.ActorNumber}");
    protected override void OnPlayerDisconnected(NetworkPlayer player) => Events.Add($"player-disconnected:{player.ActorNumber}");
    protected override void OnMasterClientSwitched(NetworkPlayer newMaster) => Events.Add($"master-switched:{newMaster.ActorNumber}");
    protected override void OnNetworkInstantiate(MessageInfo info) => Events.Add($"instantiated:{info.Sender.ActorNumber}");
}

/// <summary>Receives remote calls and writes down each one with its sender.</summary>
public sealed class CallProbe : NetBehaviour
{
    public readonly List<string> Calls = new();

    [RemoteCall]
    public void Ping(string text, MessageInfo info) => Calls.Add($"{text}<-{info.Sender.ActorNumber}");

    [RemoteCall]
    public void Poke() => Calls.Add("poke");

    // The way the monster takes itself out on each client: a plain local destroy.
    [RemoteCall]
    private void Vanish()
    {
        Calls.Add("vanish");
        World.Destroy(GameObject);
    }

    // Not marked: must never run by remote call.
    public void Secret() => Calls.Add("secret");
}

/// <summary>An avatar-like stream block: position, rotation, crouch flag and head tilt.</summary>
public sealed class PoseStreamProbe : NetBehaviour
{
    public Vector3 Position = new(0, -100, 0);
    public Quaternion Rotation = Quaternion.Identity;
    public int Crouch;
    public int Tilt;
    /// <summary>When set, the owner writes these values instead of its pose.</summary>
    public object?[]? WriteInstead;
    public int Writes;
    public int Reads;
    /// <summary>Every position read, in the order the updates were taken.</summary>
    public readonly List<Vector3> Seen = new();

    protected override void OnSerializeView(NetStream stream, MessageInfo info)
    {
        if (stream.IsWriting)
        {
            Writes++;
            if (WriteInstead is not null)
            {
                foreach (var v in WriteInstead) stream.SendNext(v);
                return;
            }
            stream.SendNext(Position);
            stream.SendNext(Rotation);
            stream.SendNext(Crouch);
            stream.SendNext(Tilt);
            return;
        }
        Reads++;
        if (!stream.TryReceive(out Vector3 p)) return;
        Position = p;
        Seen.Add(p);
        if (!stream.TryReceive(out Quaternion r)) return;
        Rotation = r;
        if (!stream.TryReceive(out int c)) return;
        Crouch = c;
        if (!stream.TryReceive(out int t)) return;
        Tilt = t;
    }
}

/// <summary>A second stream block on the same object: two picture addresses.</summary>
public sealed class SkinStreamProbe : NetBehaviour
{
    public string Hat = "";
    public string Head = "";

    protected override void OnSerializeView(NetStream stream, MessageInfo info)
    {
        if (stream.IsWriting)
        {
            stream.SendNext(Hat);
            stream.SendNext(Head);
            return;
        }
        if (!stream.TryReceive(out string hat)) return;
        Hat = hat;
        if (!stream.TryReceive(out string head)) return;
        Head = head;
    }
}

public static class ProbeContent
{
    /// <summary>A networked template: a network view observing a pose block then a skin block, plus event and call probes.</summary>
    public const string Avatar = GameWire.PlayerTemplate;
    /// <summary>A scene with one networked scene object, "Keeper", and a listener, "Ears".</summary>
    public const string Arena = "Arena";
    public const string Elsewhere = "Elsewhere";

    public static void Register(World world)
    {
        world.Templates.Register(Avatar, w =>
        {
            var go = w.CreateObject("avatar");
            go.AddComponent<EventProbe>();
            go.AddComponent<CallProbe>();
            var pose = go.AddComponent<PoseStreamProbe>();
            var skin = go.AddComponent<SkinStreamProbe>();
            go.AddComponent<NetworkView>(v => v.Observed.AddRange(new NetBehaviour[] { pose, skin }));
            return go;
        });
        world.Scenes.Register(Arena, w =>
        {
            w.CreateObject("Ears").AddComponent<EventProbe>();
            var keeper = w.CreateObject("Keeper");
            keeper.AddComponent<NetworkView>();
            keeper.AddComponent<CallProbe>();
        });
        world.Scenes.Register(Elsewhere, w => w.CreateObject("Ears").AddComponent<EventProbe>());
    }

    public static EventProbe Ears(this World world) => world.Find("Ears")!.GetComponent<EventProbe>()!;
    public static GameObject Keeper(this World world) => world.Find("Keeper")!;
    public static CallProbe Calls(this GameObject go) => go.GetComponent<CallProbe>()!;
    public static NetworkView View(this GameObject go) => go.GetComponent<NetworkView>()!;
}
