/*
 * Installs online play with hosting switched on, connects to the room server in the same process,
 * disconnects, and reads the server's log after disposal.
 */
using System.Net;
using Wobblepot.Desktop.Online;
using Wobblepot.Desktop.Tests.Support;
using Wobblepot.Network;
using Wobblepot.Network.Protocol;
using Wobblepot.Platform.Core;

namespace Wobblepot.Desktop.Tests.Online;

public class HostOptionTests
{
    [Fact]
    public void A_hosting_game_runs_a_room_server_in_its_process_and_plays_on_it()
    {
        var world = new World();
        var console = new StringWriter();
        // Port 0 lets the system pick a free port, so the connection below works only if it goes
        // to the port really bound.
        using (var online = OnlineSetup.Install(world, new ServerAddress("127.0.0.1", 0), host: true, console, IPAddress.Loopback))
        {
            Assert.NotNull(world.Rooms().Transport);
            var rooms = RoomConnection.ConnectAndWait(world);
            Assert.Equal(ConnectionState.Connected, rooms.State);
            rooms.Disconnect();
        }
        // Closing the game stops its server, which said what it did.
        var log = console.ToString();
        Assert.Contains("Room server: connect #1 from 127.0.0.1", log);
        Assert.Contains("Room server: disconnect #1", log);
    }
}
