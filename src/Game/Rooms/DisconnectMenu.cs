using Wobblepot.Network;
using Wobblepot.Platform.Core;

namespace Wobblepot.Game.Rooms;

/// <summary>Closes the connection to the room service when its scene starts.</summary>
public sealed class DisconnectMenu : Component
{
    protected override void Start()
    {
        var rooms = World.Rooms();
        if (rooms.IsConnected) rooms.Disconnect();
    }
}
