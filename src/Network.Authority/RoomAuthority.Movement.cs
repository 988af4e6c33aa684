using System.Numerics;
using Wobblepot.Network.Protocol;

namespace Wobblepot.Network.Authority;

// A stream may only put its object somewhere it can be: on the map, with a real rotation, and, for
// the avatar, no further from where it last was than running and jumping take it in the time
// between (measured on the server's clock, with slack for updates that bunch up after a stall).
// One exception: a new avatar may be sent to one of the room's arrival places in its first seconds
// (the game moves a player who appears next to a monster), which lets nobody go anywhere else.
public sealed partial class RoomAuthority
{
    /// <summary>Distance any update may move beyond what its speed allows, world units: a stalled link's bunching, a slope's push.</summary>
    private const float MoveSlack = 4f;

    /// <summary>Headroom on the fastest gait for clock drift and frame jitter.</summary>
    private const float SpeedHeadroom = 1.5f;

    private bool Plausible(Peer peer, AuthorityRoom room, ReadOnlySpan<byte> packet, in StreamLayout layout)
    {
        if (layout.TryRotation(packet, out var rotation) && !Placement.IsRotation(rotation))
            return RefuseMove(peer, room, layout.ViewId, "stream with no finite rotation");
        if (!layout.TryPosition(packet, out var position)) return true;
        if (!Placement.OnMap(position))
            return RefuseMove(peer, room, layout.ViewId, "stream puts its object off the map");
        if (!room.Moves.TryGetValue(layout.ViewId, out var track)) return true;
        var now = _clock();
        var dt = (float)Math.Max(0, now - track.At);
        var step = position - track.Position;
        var across = new Vector2(step.X, step.Z).Length();
        if ((across > track.Speed * SpeedHeadroom * dt + MoveSlack && !ToArrivalPlace(track, position, now))
            || MathF.Abs(step.Y) > GameWire.FastestClimbOrFall * SpeedHeadroom * dt + MoveSlack)
        {
            if (!track.Logged)
            {
                track.Logged = true;
                Log($"refused a move of #{peer.Id} (actor {peer.Actor}), view {layout.ViewId}: {across:0.#} units across in {dt:0.###} s; later ones are not logged");
            }
            return RefuseMove(peer, room, layout.ViewId, "stream moves its object faster than it can go", log: false);
        }
        track.Position = position;
        track.At = now;
        return true;
    }

    /// <summary>How far from an arrival place an avatar sent there may stand when its next update leaves, world units.</summary>
    private const float ArrivalReach = 2f;

    private bool ToArrivalPlace(MoveTrack track, Vector3 position, double now)
    {
        if (now - track.Born > Rules.ArrivalWindow) return false;
        var flat = new Vector2(position.X, position.Z);
        foreach (var place in Rules.ArrivalPlaces)
            if (Vector2.Distance(place, flat) <= ArrivalReach) return true;
        return false;
    }

    private bool RefuseMove(Peer peer, AuthorityRoom room, int viewId, string reason, bool log = true)
    {
        Metrics.MovesRefused++;
        if (log) Reject(peer, $"{reason} (view {viewId})");
        else
        {
            Metrics.Rejections++;
            RaiseRejected(peer, reason);
        }
        return false;
    }
}
