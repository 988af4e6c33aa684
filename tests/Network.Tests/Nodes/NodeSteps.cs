using Wobblepot.Network.Tests.Support;
using Wobblepot.Network.Udp;

namespace Wobblepot.Network.Tests.Nodes;

/// <summary>The steps the node test classes share: making a room, a client's and a node's address, asking until in a room.</summary>
internal static class NodeSteps
{
    public static void Create(NetClient c, string room) => c.Rooms.CreateRoom(room, new RoomOptions { MaxPlayers = 6 });

    public static string AddressOf(NetClient c) => ((UdpRoomTransport)c.Rooms.Transport!).CurrentAddress;

    public static string NodeAddress(NodeService service, string node) => $"127.0.0.1:{service.PortOf(node)}";

    /// <summary>
    /// Asks until it works: <paramref name="ask"/> again each time the last ask failed (by <paramref name="failed"/>),
    /// <paramref name="spacing"/> seconds apart at least: a server lets a new connection make or join two rooms at once,
    /// then one every five seconds.
    /// </summary>
    public static void UntilInRoom(NodeService service, NetClient c, Action ask, string failed, string what, double seconds = 15, double spacing = 1.0)
    {
        var asked = -1;
        var next = DateTime.MinValue;
        service.StepUntil(() =>
        {
            if (c.Rooms.InRoom) return true;
            var failures = c.Ears.Events.Count(e => e == failed);
            if (c.Rooms.IsConnected && !c.Rooms.IsFollowingRedirect && failures != asked && DateTime.UtcNow >= next)
            {
                asked = failures;
                next = DateTime.UtcNow.AddSeconds(spacing);
                ask();
            }
            return false;
        }, what, seconds);
    }
}
