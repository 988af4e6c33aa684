using System.Net;
using Wobblepot.Network;
using Wobblepot.Network.Udp;
using Wobblepot.Platform.Core;

namespace Wobblepot.Desktop.Online;

/// <summary>
/// The desktop's part in online play: the room service goes into the world with a UDP transport
/// to the chosen server, and with --host a room server runs inside this process as well.
/// </summary>
public sealed class OnlineSetup : IDisposable
{
    private readonly InProcessRoomServer? _server;
    private readonly RoomService _rooms;

    private OnlineSetup(InProcessRoomServer? server, RoomService rooms)
    {
        _server = server;
        _rooms = rooms;
    }

    /// <summary>Installs the room service on <paramref name="world"/> (before the content registers) and starts the local server when asked.</summary>
    /// <param name="hostBind">Where the local server listens; every address by default, so friends on the network reach it.</param>
    public static OnlineSetup Install(World world, ServerAddress server, bool host, TextWriter console, IPAddress? hostBind = null)
    {
        InProcessRoomServer? local = null;
        if (host)
        {
            local = InProcessRoomServer.Start(hostBind ?? IPAddress.Any, server.Port, console);
            if (local is null) world.Log.Error($"Could not start a room server on port {server.Port}: is another one running there?");
            else world.Log.Debug($"Room server started on UDP port {local.Port} for players on this network.");
        }
        // A hosting game plays on its own server.
        var target = local is not null ? new ServerAddress("127.0.0.1", local.Port) : server;
        var rooms = RoomService.Install(world, new UdpRoomTransport(target.Host, target.Port));
        world.Log.Debug($"Online rooms go to {target}.");
        return new OnlineSetup(local, rooms);
    }

    /// <summary>
    /// The game is closing (the window, the quit plate, Ctrl+C): the server hears at once that this
    /// player is gone, so the others see it leave instead of a frozen avatar until the link times out.
    /// The goodbye goes out as the connection closes; nothing waits on an answer.
    /// </summary>
    public void LeaveCleanly()
    {
        if (_rooms.OfflineMode || _rooms.State is ConnectionState.Disconnected or ConnectionState.Disconnecting) return;
        _rooms.World.Log.Debug("Closing: leaving the room server.");
        _rooms.Disconnect();
    }

    public void Dispose()
    {
        LeaveCleanly();
        _server?.Dispose();
    }
}
