using System.Numerics;
using Wobblepot.Network.Protocol;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Scenes;

namespace Wobblepot.Network;

public sealed partial class RoomService
{
    private readonly Dictionary<int, NetworkView> _views = new();
    private int _nextSpawnIndex = 1;
    // Scene objects are numbered in the order they wake, counted afresh for each scene.
    private Scene? _numberedScene;
    private int _nextSceneViewId = 1;
    // Objects that outlive scene loads number from here, apart from any scene's objects.
    private const int PersistentViewIdStart = ViewIdsPerActor / 2;
    private int _nextPersistentViewId = PersistentViewIdStart;

    /// <summary>The live network view with this id, if any.</summary>
    public NetworkView? FindView(int viewId)
    {
        if (!_views.TryGetValue(viewId, out var view)) return null;
        if (!view.IsDestroyed) return view;
        _views.Remove(viewId);
        return null;
    }

    /// <summary>
    /// Spawns a template for the room: returns the local copy, owned by this client, named
    /// "&lt;template&gt;(Clone)"; every other client in the room gets a copy. Needs a room (or
    /// offline mode) and a registered template; otherwise logs why and returns null.
    /// </summary>
    public GameObject? Instantiate(string template, Vector3 position, Quaternion rotation, int group = 0, object?[]? data = null)
    {
        if (!HasRoomToActIn)
        {
            _world.Log.Warning($"Network: cannot spawn \"{template}\": not in a room.");
            return null;
        }
        if (!_world.Templates.Contains(template))
        {
            _world.Log.Error($"Network: cannot spawn \"{template}\": no such template.");
            return null;
        }
        var copiedData = data is null ? null : NetValues.CopyAll(data);
        if (copiedData is not null)
            foreach (var v in copiedData) NetValues.Check(v, $"spawn data of \"{template}\"");
        var owner = LocalPlayer.ActorNumber;
        var ids = new List<int>();
        var root = _world.Instantiate(template, position, rotation, go =>
        {
            foreach (var view in ViewsOf(go, addIfNone: true))
            {
                var id = AllocateSpawnViewId(owner);
                ids.Add(id);
                SetSpawnIdentity(view, id, owner, group, copiedData);
            }
        });
        // Views under an inactive part of the template did not wake; they still take part.
        foreach (var view in ViewsOf(root, addIfNone: false)) RegisterView(view);
        if (InServerRoom)
            SendToRoom(new SpawnMessage(owner, template, ids.ToArray(), position, rotation, group, copiedData, Now));
        RaiseInstantiated(root, LocalPlayer);
        return root;
    }

    /// <summary>
    /// Networked destroy: removes the object on every client. Only its owner, or the master client,
    /// may destroy it; otherwise nothing happens and false is returned.
    /// </summary>
    public bool Destroy(GameObject go)
    {
        var view = go.GetComponent<NetworkView>();
        if (view is null)
        {
            _world.Log.Error($"Network: cannot destroy \"{go.Name}\" for the room: it has no NetworkView.");
            return false;
        }
        if (!CanDestroy(view))
        {
            _world.Log.Error($"Network: cannot destroy \"{go.Name}\": it belongs to another player.");
            return false;
        }
        var ids = ViewsOf(go, addIfNone: false).Select(v => v.ViewId).Where(id => id != 0).ToArray();
        foreach (var id in ids) ForgetBufferedCalls(id);
        _world.Destroy(go);
        if (InServerRoom && ids.Length > 0)
            SendToRoom(new DestroyMessage(ids, LocalPlayer.ActorNumber));
        return true;
    }

    private bool CanDestroy(NetworkView view) =>
        !InServerRoom || view.IsMine || IsMasterClient;

    internal bool IsMine(NetworkView view)
    {
        if (view.IsSceneView) return CurrentRoom is null || IsMasterClient;
        return view.OwnerActorNumber == LocalPlayer.ActorNumber;
    }

    internal void RegisterView(NetworkView view)
    {
        // A spawned copy whose template has more views than its spawn named stays out of the room.
        if (view.IsDestroyed || (view.Spawned && view.ViewId == 0)) return;
        if (view.ViewId == 0) view.ViewId = view.SceneViewId > 0 ? view.SceneViewId : NextSceneViewId(view.GameObject.Scene);
        if (_views.TryGetValue(view.ViewId, out var existing))
        {
            if (existing == view) return;
            if (!existing.IsDestroyed)
                _world.Log.Warning($"Network: view id {view.ViewId} of \"{view.GameObject.Name}\" was also used by \"{existing.GameObject.Name}\".");
        }
        _views[view.ViewId] = view;
        // A copy that appears after a buffered call still receives it.
        foreach (var call in _buffered)
            if (call.ViewId == view.ViewId) Enqueue(new ReplayCall(call, view));
    }

    internal void UnregisterView(NetworkView view)
    {
        if (_views.TryGetValue(view.ViewId, out var existing) && existing == view) _views.Remove(view.ViewId);
    }

    private int NextSceneViewId(Scene? scene)
    {
        if (scene is null) return _nextPersistentViewId++;
        if (!ReferenceEquals(scene, _numberedScene))
        {
            _numberedScene = scene;
            _nextSceneViewId = 1;
        }
        return _nextSceneViewId++;
    }

    private int AllocateSpawnViewId(int owner)
    {
        // Online the server hands out the block; offline the local player's number is its block.
        var block = InServerRoom ? _viewIdBlock : Math.Max(owner, 0);
        var baseId = block * ViewIdsPerActor;
        for (var tries = 0; tries < ViewIdsPerActor; tries++)
        {
            var id = baseId + _nextSpawnIndex;
            _nextSpawnIndex = _nextSpawnIndex % (ViewIdsPerActor - 1) + 1;
            if (FindView(id) is null) return id;
        }
        throw new InvalidOperationException("Every view id of this player is in use.");
    }

    private static void SetSpawnIdentity(NetworkView view, int id, int owner, int group, IReadOnlyList<object?>? data)
    {
        view.ViewId = id;
        view.OwnerActorNumber = owner;
        view.Group = group;
        view.InstantiationData = data;
        view.Spawned = true;
    }

    /// <summary>The network views of a spawned tree, root first; a template without one gets one on its root.</summary>
    private static List<NetworkView> ViewsOf(GameObject root, bool addIfNone)
    {
        var views = root.GetComponentsInChildren<NetworkView>(includeInactive: true);
        if (views.Count == 0 && addIfNone) views.Add(root.AddComponent<NetworkView>());
        return views;
    }

    private void RaiseInstantiated(GameObject root, NetworkPlayer sender)
    {
        var view = root.GetComponent<NetworkView>();
        var info = new MessageInfo(sender, view, Now);
        foreach (var nb in root.GetComponents<NetBehaviour>())
        {
            try { nb.OnNetworkInstantiate(info); }
            catch (Exception e) { _world.Log.Error($"Network: {nb}.OnNetworkInstantiate failed: {e}"); }
        }
    }

    private NetworkPlayer PlayerOrStranger(int actorNumber) =>
        FindPlayer(actorNumber) ?? (actorNumber == LocalPlayer.ActorNumber ? LocalPlayer : new NetworkPlayer(actorNumber, "", null, null));

    // ---- Arrivals ----

    private void OnRemoteSpawn(SpawnMessage m)
    {
        if (CurrentRoom is null) return;
        if (m.ViewIds.Any(id => FindView(id) is not null)) return; // already here
        if (!_world.Templates.Contains(m.Template))
        {
            _world.Log.Error($"Network: received a spawn of unknown template \"{m.Template}\".");
            return;
        }
        var data = m.Data is null ? null : NetValues.CopyAll(m.Data);
        var root = _world.Instantiate(m.Template, m.Position, m.Rotation, go =>
        {
            var views = ViewsOf(go, addIfNone: true);
            for (var i = 0; i < views.Count; i++)
                SetSpawnIdentity(views[i], i < m.ViewIds.Count ? m.ViewIds[i] : 0, m.OwnerActorNumber, m.Group, data);
        });
        foreach (var view in ViewsOf(root, addIfNone: false))
            if (view.ViewId != 0) RegisterView(view);
        RaiseInstantiated(root, PlayerOrStranger(m.OwnerActorNumber));
    }

    private void OnRemoteDestroy(DestroyMessage m)
    {
        if (m.ViewIds.Count == 0) return;
        var view = FindView(m.ViewIds[0]);
        // Only the owner or the master may take an object out for everybody.
        if (view is not null && m.SenderActorNumber != _masterActor && (view.IsSceneView || m.SenderActorNumber != view.OwnerActorNumber))
        {
            Warn("foreign destroy", $"Network: destroy of {view} from player {m.SenderActorNumber} ignored: it neither owns it nor is the master.");
            return;
        }
        foreach (var id in m.ViewIds) ForgetBufferedCalls(id);
        if (view is not null && !view.GameObject.IsDestroyed) _world.Destroy(view.GameObject);
    }

    // ---- Serialised streams ----

    private readonly List<NetworkView> _streamOrder = new();
    private readonly NetStream _unread = NetStream.ForWriting();
    private static readonly Comparison<NetworkView> ByViewId = (a, b) => a.ViewId.CompareTo(b.ViewId);

    private void SerializeOwnedViews()
    {
        var online = InServerRoom && CurrentRoom!.PlayerCount > 1;
        // In view order, into a kept list: this runs at the stream rate.
        _streamOrder.Clear();
        _streamOrder.AddRange(_views.Values);
        _streamOrder.Sort(ByViewId);
        foreach (var view in _streamOrder)
        {
            if (view.IsDestroyed || view.Observed.Count == 0 || !view.GameObject.ActiveInHierarchy || !view.IsMine) continue;
            // Written and dropped when nobody reads it, so one stream serves every view then.
            var stream = online ? NetStream.ForWriting() : _unread.Restart();
            var info = new MessageInfo(LocalPlayer, view, Now);
            foreach (var observed in view.Observed)
            {
                if (observed.IsDestroyed) continue;
                try { observed.OnSerializeView(stream, info); }
                catch (Exception e) { _world.Log.Error($"Network: {observed}.OnSerializeView failed while writing: {e}"); }
            }
            // Offline there is nobody to read it.
            if (online && stream.Count > 0)
                SendToRoom(new StreamMessage(view.ViewId, stream.ToArray(), LocalPlayer.ActorNumber, Now));
        }
    }

    private void OnStream(StreamMessage m)
    {
        var view = FindView(m.ViewId);
        if (view is null || view.IsMine) return;
        // Only the object's driver writes its stream: the owner, or the master for a scene object.
        if (m.SenderActorNumber != (view.IsSceneView ? _masterActor : view.OwnerActorNumber))
        {
            Warn("foreign stream", $"Network: stream of {view} from player {m.SenderActorNumber} ignored: it does not drive it.");
            return;
        }
        var stream = NetStream.ForReading(NetValues.CopyAll(m.Values));
        var info = new MessageInfo(PlayerOrStranger(m.SenderActorNumber), view, m.SentTime);
        // The observed components share one stream: a failed read ends it for the ones after too.
        foreach (var observed in view.Observed)
        {
            if (observed.IsDestroyed) continue;
            try { observed.OnSerializeView(stream, info); }
            catch (Exception e) { _world.Log.Error($"Network: {observed}.OnSerializeView failed while reading: {e}"); }
        }
    }
}
