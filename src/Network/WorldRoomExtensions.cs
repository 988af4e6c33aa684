using Wobblepot.Platform.Core;

namespace Wobblepot.Network;

public static class WorldRoomExtensions
{
    /// <summary>The world's room service (see <see cref="RoomService.Install"/>).</summary>
    public static RoomService Rooms(this World world) => world.Services.Get<RoomService>();
}
