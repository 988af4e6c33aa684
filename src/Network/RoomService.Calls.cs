using Wobblepot.Network.Protocol;

namespace Wobblepot.Network;

public sealed partial class RoomService
{
    // Buffered calls of the current room that reached this client, in the order they arrived.
    private readonly List<RemoteCallMessage> _buffered = new();

    /// <summary>Buffered calls this client holds for the current room.</summary>
    public int BufferedCallCount => _buffered.Count;

    /// <summary>
    /// Runs <paramref name="method"/> on the copies of <paramref name="view"/>'s object on the
    /// target clients, with the sender available to the receiver. The sender's own copy, when
    /// targeted, runs it from the message queue like everybody else. Buffered targets also keep
    /// the call for copies and clients that appear later, as long as the room lasts.
    /// </summary>
    public void RemoteCall(NetworkView view, string method, RemoteTargets targets, params object?[] args)
    {
        if (targets == RemoteTargets.Player) throw new ArgumentException("Name the player: use the overload that takes a NetworkPlayer.", nameof(targets));
        var message = PrepareCall(view, method, targets, 0, args);
        if (message is null) return;
        var toSelf = targets switch
        {
            RemoteTargets.All or RemoteTargets.AllBuffered => true,
            RemoteTargets.MasterClient => IsMasterClient,
            _ => false,
        };
        if (toSelf) Enqueue(message);
        if (InServerRoom && !(targets == RemoteTargets.MasterClient && toSelf)) SendToRoom(message);
    }

    /// <summary>Runs <paramref name="method"/> on the copy of <paramref name="view"/>'s object on one player's client.</summary>
    public void RemoteCall(NetworkView view, string method, NetworkPlayer target, params object?[] args)
    {
        var message = PrepareCall(view, method, RemoteTargets.Player, target.ActorNumber, args);
        if (message is null) return;
        if (target.IsLocal || target.ActorNumber == LocalPlayer.ActorNumber) Enqueue(message);
        else if (InServerRoom) SendToRoom(message);
    }

    private RemoteCallMessage? PrepareCall(NetworkView view, string method, RemoteTargets targets, int targetActor, object?[]? args)
    {
        args ??= new object?[] { null };
        for (var i = 0; i < args.Length; i++) NetValues.Check(args[i], $"argument {i + 1} of remote call \"{method}\"");
        if (view.ViewId == 0)
        {
            _world.Log.Error($"Network: remote call \"{method}\" not sent: \"{view.GameObject.Name}\" has no view id yet.");
            return null;
        }
        if (!HasRoomToActIn)
        {
            _world.Log.Warning($"Network: remote call \"{method}\" not sent: not in a room.");
            return null;
        }
        return new RemoteCallMessage(view.ViewId, method, NetValues.CopyAll(args), targets, targetActor, LocalPlayer.ActorNumber, Now) { RoomId = _roomId };
    }

    private void OnRemoteCall(RemoteCallMessage m)
    {
        if (m.Targets.IsBuffered())
        {
            if (_buffered.Count < MaxBufferedCalls) _buffered.Add(m);
            else Warn("buffer full", $"Network: buffered call \"{m.Method}\" not kept: this room's buffer holds {MaxBufferedCalls} already.");
        }
        var view = FindView(m.ViewId);
        if (view is null)
        {
            // A buffered call waits for its object; any other call is lost with it.
            if (!m.Targets.IsBuffered())
                Warn("no object", $"Network: remote call \"{m.Method}\" for view {m.ViewId} dropped: no such object here.");
            return;
        }
        InvokeCall(view, m);
    }

    private void InvokeCall(NetworkView view, RemoteCallMessage m)
    {
        var info = new MessageInfo(PlayerOrStranger(m.SenderActorNumber), view, m.SentTime);
        RemoteCallDispatcher.Invoke(view.GameObject, m.Method, NetValues.CopyAll(m.Arguments), info, _world.Log, Warn);
    }

    private void ForgetBufferedCalls(int viewId) => _buffered.RemoveAll(c => c.ViewId == viewId);
}
