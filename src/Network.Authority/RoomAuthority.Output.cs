using Wobblepot.Network.Protocol;

namespace Wobblepot.Network.Authority;

// What the server sends is bounded per peer, not only what it takes: a peer that cannot take its
// share (a slow link, or a client that makes the server talk to it without end) first loses the
// stream updates meant for it, and is cut off at the first reliable message past its budget.
public sealed partial class RoomAuthority
{
    private readonly List<Peer> _cutOff = new();

    private void SendPacket(Peer peer, byte[] packet, Delivery delivery)
    {
        if (peer.CutOff) return;
        if (!OutputFits(peer, packet.Length))
        {
            if (delivery == Delivery.UnreliableSequenced)
            {
                Metrics.OutputDropped++;
                return;
            }
            peer.CutOff = true;
            _cutOff.Add(peer);
            return;
        }
        Metrics.MessagesOut++;
        Metrics.BytesOut += packet.Length;
        peer.Link.Send(packet, delivery);
    }

    private bool OutputFits(Peer peer, int bytes)
    {
        if (Rules.MaxOutputBacklog > 0 && peer.Link.Backlog >= Rules.MaxOutputBacklog) return false;
        if (Rules.MaxOutputBytesPerSecond <= 0) return true;
        var second = (long)Math.Floor(_clock());
        if (second != peer.OutSecond)
        {
            peer.OutSecond = second;
            peer.OutBytes = 0;
        }
        if (peer.OutBytes + bytes > Rules.MaxOutputBytesPerSecond) return false;
        peer.OutBytes += bytes;
        return true;
    }

    // Cut off after the message at hand: the peer may be in the middle of a room's member list.
    private void CutOffOverrun()
    {
        // A leaver's room hears of it, which may push another peer past its budget: until none is left.
        while (_cutOff.Count > 0)
        {
            var peer = _cutOff[^1];
            _cutOff.RemoveAt(_cutOff.Count - 1);
            if (!_peers.ContainsKey(peer.Link)) continue;
            Metrics.OutputCutOffs++;
            Log($"disconnecting #{peer.Id}: it could not take what the server had to send it");
            peer.Link.Close("disconnected by the server: the connection could not keep up");
            Disconnect(peer.Link, "could not keep up");
        }
    }
}
