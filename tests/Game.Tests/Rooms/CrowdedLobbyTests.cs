/*
 * Fills one in-memory server with 2000 rooms through bare transports, then opens a lobby in each
 * of two languages and checks that the rooms listed and the rooms counted as left out add up to
 * the whole.
 */
using Wobblepot.Game.Rooms;
using Wobblepot.Game.Tests.Support;
using Wobblepot.Network;
using Wobblepot.Network.Protocol;

namespace Wobblepot.Game.Tests.Rooms;

/// <summary>A lobby far longer than one message carries still lists rooms, and says how many it left out.</summary>
public class CrowdedLobbyTests
{
    [Fact]
    public void Two_thousand_rooms_of_25_chinese_characters_every_lobby_lists_rooms_and_counts_the_rest()
    {
        using var rig = new LobbyRig();
        for (var i = 0; i < 2000; i++)
        {
            // The rig does not step these transports, since they are not among its games, so the
            // loop flushes each one itself.
            var host = rig.Server.CreateTransport();
            host.Connect(GameWire.Version);
            // Four digits and 21 characters make 25, and the digits, 0000 to 1999, keep the names
            // distinct.
            host.Send(new CreateRoomRequest($"{i:D4}" + new string('夜', 21), 6, true, true,
                new Dictionary<string, string> { [RoomProtocol.MapNameKey] = "晚上-你死了", [RoomProtocol.GameModeKey] = RoomProtocol.CoopGameMode },
                RoomProtocol.LobbyListedKeys.ToArray(), "", new Dictionary<string, object?>()));
            host.Flush();
        }
        Assert.Equal(2000, rig.Server.RoomNames.Count);

        var chinese = rig.OpenConnected(language: 0);
        var spanish = rig.OpenConnected(language: 1);
        rig.Step(3);

        foreach (var (g, line) in new[] { (chinese, "另有 {0} 个房间没有列出"), (spanish, "{0} habitaciones más no caben en la lista") })
        {
            var rooms = g.World.Rooms();
            var listed = LobbyRig.Menu(g).allRooms.Length;
            Assert.True(listed > 300, $"{listed} rooms listed");
            // A room dropped without being counted breaks this sum.
            Assert.Equal(2000, listed + rooms.UnlistedRoomCount);
            Assert.NotEmpty(LobbyRig.TextRects(g, string.Format(line, rooms.UnlistedRoomCount)));
            Assert.NotEmpty(LobbyRig.TextRects(g, "0000" + new string('夜', 21)));
        }
    }
}
