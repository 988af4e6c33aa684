using Wobblepot.Network;
using Wobblepot.Network.Protocol;
using Wobblepot.Platform.Core;

namespace Wobblepot.Desktop.Tests.Support;

/// <summary>Connects a world's room service over its installed transport, stepping the world until the answer comes.</summary>
public static class RoomConnection
{
    /// <summary>Starts connecting and steps the world (a frame a millisecond, 20 s at most: a busy machine answers late) while the link is still coming up.</summary>
    public static RoomService ConnectAndWait(World world)
    {
        var rooms = world.Rooms();
        rooms.Connect(GameWire.Version);
        for (var clock = System.Diagnostics.Stopwatch.StartNew(); clock.Elapsed < TimeSpan.FromSeconds(20) && rooms.State == ConnectionState.Connecting;)
        {
            Thread.Sleep(1);
            world.Run(1, 1f / 60f);
        }
        return rooms;
    }
}
