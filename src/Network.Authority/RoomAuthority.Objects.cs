/*
 * Handles what a peer in a room asks of the room's objects: spawning, destroying, calling and
 * streaming them. A handler checks the message against the room and the rules, then passes it on
 * with the peer's real actor number and the room's id in place of what the client wrote. Spawn
 * records who owns a view in room.Owners, and destroys, calls and streams are judged by that
 * record. Spawns, buffered calls and scene destroys also go into the room's cache for late
 * joiners, within shared byte limits. A raw stream tries TryRelayStream first and falls to Stream
 * when that returns false.
 */
using Wobblepot.Network.Protocol;

namespace Wobblepot.Network.Authority;

public sealed partial class RoomAuthority
{
    /// <summary>
    /// Checks everything before it changes the room, so a rejected spawn leaves no owner, track,
    /// cache entry or count behind. Keep new checks above the loop that writes room.Owners.
    /// </summary>
    private void Spawn(Peer peer, SpawnMessage m)
    {
        if (!InThisRoom(peer, m)) return;
        var room = peer.Room!;
        // Actor 0 means the client left its number out, which is allowed because the stamped copy
        // carries the peer's own.
        if (m.OwnerActorNumber != 0 && m.OwnerActorNumber != peer.Actor) { Reject(peer, $"spawn in the name of actor {m.OwnerActorNumber}"); return; }
        if (m.ViewIds is not { Count: > 0 } || m.ViewIds.Count > NetLimits.MaxViewIdsPerSpawn) { Reject(peer, "spawn without view ids"); return; }
        if (m.Template is null || m.Template.Length == 0 || m.Template.Length > NetLimits.MaxKeyLength) { Reject(peer, "spawn of a template with no plain name"); return; }
        // One bad id refuses the whole spawn: an id listed twice, one outside the peer's block, or
        // one that already has an owner, even this same peer.
        if (m.ViewIds.Distinct().Count() != m.ViewIds.Count
            || m.ViewIds.Any(id => !ViewIdBlocks.InBlock(id, peer.Block) || room.Owners.ContainsKey(id)))
        {
            Reject(peer, "spawn with view ids outside its own block");
            return;
        }
        if (!ValuesFit(m.Data)) { Reject(peer, "spawn data too large"); return; }
        if (!Placement.OnMap(m.Position)) { Reject(peer, "spawn at no place on the map"); return; }
        if (!Placement.IsRotation(m.Rotation)) { Reject(peer, "spawn with no finite rotation"); return; }
        if (room.Spawns >= NetLimits.MaxSpawnsPerRoom) { Reject(peer, "the room holds too many spawns"); return; }
        // Null quotas put no limit on templates. With quotas, a template missing from the table is
        // refused, and a quota of 2 lets a second spawn through but refuses a third while two
        // still stand.
        if (Rules.SpawnsPerActor is { } quotas)
        {
            if (!quotas.TryGetValue(m.Template, out var most)) { Reject(peer, $"spawn of \"{TextRules.ForLog(m.Template)}\", which the game never spawns"); return; }
            if (room.StandingSpawns(peer.Actor, m.Template) >= most) { Reject(peer, $"spawn of \"{m.Template}\" past the {most} one player may keep"); return; }
        }
        // Encoded once after stamping, so the size counted against the cache limits is that of the
        // very bytes the others receive.
        var stamped = m with { OwnerActorNumber = peer.Actor, RoomId = room.Id };
        var packet = NetCodec.Encode(stamped);
        if (CacheRefusal(peer, room, packet.Length) is { } full) { Reject(peer, $"spawn: {full}"); return; }
        foreach (var id in m.ViewIds)
        {
            room.Owners[id] = peer.Actor;
            // A template with no listed speed gets no track, and Plausible then checks its streams
            // for rotation and map bounds but not for distance moved.
            if (Rules.MovementSpeeds.TryGetValue(m.Template, out var speed)) room.Moves[id] = new MoveTrack(m.Position, _clock(), speed);
        }
        room.AddToCache(stamped, packet.Length);
        room.Spawns++;
        BroadcastPacket(room, peer, packet, Delivery.ReliableOrdered);
    }

    // What late joiners are sent is bounded for the room and for each player in it.
    private string? CacheRefusal(Peer peer, AuthorityRoom room, int bytes)
    {
        // Reaching a limit exactly is allowed: with a limit of 1000 and 900 bytes kept, 100 more
        // fit and 101 are refused.
        if (room.CacheBytes + bytes > Rules.MaxCacheBytesPerRoom) return $"the room keeps {room.CacheBytes} bytes for late joiners, the most it may";
        if (room.CacheBytesOf(peer.Actor) + bytes > Rules.MaxCacheBytesPerActor) return $"the player keeps {room.CacheBytesOf(peer.Actor)} bytes for late joiners, the most one may";
        return null;
    }

    /// <summary>
    /// The first view id decides for the whole message whether this is a spawned object or a scene
    /// object, and so who may destroy it and which of the other ids count.
    /// </summary>
    private void DestroyObject(Peer peer, DestroyMessage m)
    {
        if (!InThisRoom(peer, m)) return;
        var room = peer.Room!;
        if (m.ViewIds is not { Count: > 0 }) { Reject(peer, "destroy of nothing"); return; }
        if (m.SenderActorNumber != 0 && m.SenderActorNumber != peer.Actor) { Reject(peer, $"destroy in the name of actor {m.SenderActorNumber}"); return; }
        var isMaster = room.MasterActor == peer.Actor;
        var first = m.ViewIds[0];
        var spawned = room.Owners.TryGetValue(first, out var owner);
        if (!spawned && !ViewIdBlocks.IsSceneId(first)) { Reject(peer, $"destroy of view {first}, which is not in the room"); return; }
        // A spawned object may be destroyed by its owner or the master, a scene object by the
        // master alone.
        if (spawned ? owner != peer.Actor && !isMaster : !isMaster)
        {
            Reject(peer, $"destroy of view {first}, which it does not own");
            return;
        }
        // Ids that do not match the first are dropped without a rejection. If the first belongs to
        // actor 2 and the second to actor 3, the first alone is destroyed, even when the master
        // asks.
        var ids = spawned
            ? room.Owners.Where(o => m.ViewIds.Contains(o.Key) && o.Value == owner).Select(o => o.Key).ToHashSet()
            : m.ViewIds.Where(ViewIdBlocks.IsSceneId).ToHashSet();
        room.ForgetViews(ids);
        // Built anew from the filtered ids, so the others never hear of an id that was dropped
        // above.
        var forwarded = new DestroyMessage(ids.ToArray(), peer.Actor) { RoomId = room.Id };
        // A scene object stays gone for clients that enter later.
        if (!spawned)
        {
            // CallRefusal reads this set and refuses later calls for these views.
            foreach (var id in ids) room.GoneSceneViews.Add(id);
            var bytes = NetCodec.Encode(forwarded).Length;
            // Past either limit the destroy is not cached, but it still goes out below to those in
            // the room.
            if (room.Cache.Count(c => c is DestroyMessage) < NetLimits.MaxBufferedCallsPerRoom && CacheRefusal(peer, room, bytes) is null)
                room.AddToCache(forwarded, bytes);
        }
        Broadcast(room, peer, forwarded);
    }

    private void Call(Peer peer, RemoteCallMessage m)
    {
        if (!InThisRoom(peer, m)) return;
        var room = peer.Room!;
        if (CallRefusal(peer, room, m) is { } why) { Reject(peer, why); return; }
        // Stands after CallRefusal, so a call refused there uses up none of the peer's chat
        // allowance; calls that are not chat skip the bucket altogether.
        if (Rules.ChatCalls.Contains(m.Method) && !peer.ChatLines.Take(Rules.ChatLines, _clock()))
        {
            Reject(peer, "too many chat lines per second");
            // With a burst of 5 and a factor of 4, the peer counts as flooding once RefusedInARow
            // reaches 21.
            if (peer.ChatLines.RefusedInARow > Rules.ChatLines.Burst * Rules.FloodFactor) Flooded(peer);
            return;
        }
        var stamped = m with { SenderActorNumber = peer.Actor, RoomId = room.Id };
        var packet = NetCodec.Encode(stamped);
        // A call that KeepsCall turns down is still relayed, just not cached. One that would be
        // kept but does not fit the cache is rejected outright and reaches nobody.
        if (m.Targets.IsBuffered() && KeepsCall(room, stamped))
        {
            if (CacheRefusal(peer, room, packet.Length) is { } full) { Reject(peer, $"remote call \"{TextRules.ForLog(m.Method)}\": {full}"); return; }
            room.AddToCache(stamped, packet.Length);
            room.BufferedCalls++;
        }
        switch (m.Targets)
        {
            // All and Others take the same path, and the buffered forms differ from them only in
            // the caching done above.
            case RemoteTargets.All or RemoteTargets.Others or RemoteTargets.AllBuffered or RemoteTargets.OthersBuffered:
                BroadcastPacket(room, peer, packet, Delivery.ReliableOrdered);
                break;
            case RemoteTargets.MasterClient:
                SendTo(room, peer, room.MasterActor, stamped);
                break;
            case RemoteTargets.Player:
                SendTo(room, peer, m.TargetActorNumber, stamped);
                break;
        }
    }

    // A lasting call is the room's state: kept once, and only so many of them; the rest is relayed.
    private bool KeepsCall(AuthorityRoom room, RemoteCallMessage call)
    {
        // Calls outside LastingCalls, and lasting calls on a spawned object's view, are kept
        // without this count or the check for a duplicate.
        if (!Rules.LastingCalls.Contains(call.Method) || !ViewIdBlocks.IsSceneId(call.ViewId)) return true;
        return room.LastingCallCount(Rules.LastingCalls) < Rules.MaxLastingCallsPerRoom && !room.HoldsSameCall(call);
    }

    /// <summary>
    /// Returns the reason to refuse the call, or null to let it pass, and changes nothing itself.
    /// Call relies on it for a defined target and an existing view.
    /// </summary>
    private string? CallRefusal(Peer peer, AuthorityRoom room, RemoteCallMessage m)
    {
        var method = TextRules.ForLog(m.Method);
        if (m.SenderActorNumber != 0 && m.SenderActorNumber != peer.Actor) return $"remote call \"{method}\" in the name of actor {m.SenderActorNumber}";
        if (m.Method is null || m.Method.Length == 0 || m.Method.Length > NetLimits.MaxKeyLength) return "remote call with no plain method name";
        if (Rules.KnownCalls is { } known && !known.Contains(m.Method)) return $"remote call \"{method}\" is not one the game makes";
        if (!Enum.IsDefined(m.Targets)) return $"remote call \"{method}\" to unknown targets";
        if (Rules.MasterOnlyCalls.Contains(m.Method) && room.MasterActor != peer.Actor) return $"remote call \"{method}\" from a client that is not the master";
        // A view exists if a spawn registered it, or if it is a scene id not yet destroyed. An id
        // that is neither is refused.
        var exists = room.Owners.ContainsKey(m.ViewId) || (ViewIdBlocks.IsSceneId(m.ViewId) && !room.GoneSceneViews.Contains(m.ViewId));
        if (!exists) return $"remote call \"{method}\" for view {m.ViewId}, which is not in the room";
        if (!ValuesFit(m.Arguments)) return $"remote call \"{method}\" with arguments too large";
        if (Rules.ChatCalls.Contains(m.Method) && m.Arguments.Any(a => a is string s && s.Length > NetLimits.MaxChatTextLength))
            return $"remote call \"{method}\" with a chat line longer than {NetLimits.MaxChatTextLength}";
        // Checked before KeepsCall, so a full buffer refuses even a buffered call that would not
        // have been kept. Master-only calls are spared the per-player share below but not this
        // room limit.
        if (m.Targets.IsBuffered() && room.BufferedCalls >= NetLimits.MaxBufferedCallsPerRoom) return $"remote call \"{method}\": the room's buffer is full";
        // One player's share of the buffer, so nobody can fill it and shut the master's calls out.
        if (m.Targets.IsBuffered() && !Rules.MasterOnlyCalls.Contains(m.Method) && room.BufferedCallsOf(peer.Actor) >= Rules.MaxBufferedCallsPerActor)
            return $"remote call \"{method}\": the player's share of the room's buffer is full";
        return null;
    }

    /// <summary>
    /// A well-formed stream the peer may send in its room goes out to the others with its sender
    /// set, byte for byte otherwise. False leaves it to <see cref="Stream"/>, which says what is wrong.
    /// </summary>
    private bool TryRelayStream(Peer peer, ReadOnlySpan<byte> packet, in StreamLayout layout)
    {
        if (peer.Room is not { } room || layout.RoomId != room.Id) return false;
        if (!Drives(peer, room, layout.ViewId) || (layout.SenderActorNumber != 0 && layout.SenderActorNumber != peer.Actor)) return false;
        // True here means dealt with, not sent: Plausible has already counted and reported the
        // refusal. False would pass the packet to Stream, which does not check movement.
        if (!Plausible(peer, room, packet, layout)) return true;
        BroadcastPacket(room, peer, NetCodec.StampStream(packet, layout, peer.Actor), Delivery.UnreliableSequenced);
        return true;
    }

    /// <summary>
    /// An owned view is driven by its owner alone, not by the master. Scene views without an owner
    /// follow whoever is master at that moment, since MasterActor is read afresh for each stream.
    /// </summary>
    private static bool Drives(Peer peer, AuthorityRoom room, int viewId) =>
        room.Owners.TryGetValue(viewId, out var owner)
            ? owner == peer.Actor
            : ViewIdBlocks.IsSceneId(viewId) && room.MasterActor == peer.Actor;

    private void Stream(Peer peer, StreamMessage m)
    {
        if (!InThisRoom(peer, m)) return;
        var room = peer.Room!;
        // The same test as in TryRelayStream, repeated here so that a refused stream gets its
        // reason reported.
        if (!Drives(peer, room, m.ViewId) || (m.SenderActorNumber != 0 && m.SenderActorNumber != peer.Actor))
        {
            Reject(peer, $"stream of view {m.ViewId}, which it does not drive");
            return;
        }
        if (!ValuesFit(m.Values)) { Reject(peer, "stream too large"); return; }
        Broadcast(room, peer, m with { SenderActorNumber = peer.Actor, RoomId = room.Id });
    }

    private void SendTo(AuthorityRoom room, Peer from, int actor, NetMessage m)
    {
        var target = room.Members.Find(c => c.Actor == actor);
        // Nothing is sent, and nothing rejected, when the actor is not in the room or is the
        // sender itself, as when the master calls MasterClient.
        if (target is not null && target != from) Send(target, m);
    }

    // ---- Values ----

    private static bool ValuesFit(IReadOnlyList<object?>? values) =>
        values is null || (values.Count <= NetLimits.MaxValuesPerMessage && values.All(ValueFits));

    /// <summary>A value of a kind the wire carries, within the text and array limits.</summary>
    private static bool ValueFits(object? value) => value switch
    {
        null or bool or byte or short or int or long or float or double or System.Numerics.Vector2 or System.Numerics.Vector3 or System.Numerics.Quaternion => true,
        string s => s.Length <= NetLimits.MaxTextLength,
        byte[] a => a.Length <= NetLimits.MaxArrayLength * 4,
        int[] a => a.Length <= NetLimits.MaxArrayLength,
        float[] a => a.Length <= NetLimits.MaxArrayLength,
        string[] a => a.Length <= NetLimits.MaxArrayLength && a.All(s => s is not null && s.Length <= NetLimits.MaxTextLength),
        _ => false,
    };
}
