using Wobblepot.Game.Texts;

namespace Wobblepot.Game.Rooms;

// The server lists as many rooms as fit one message; the lobby says how many more there are, so a
// long list that was cut short does not pass for the whole. The line heads the list, inside its
// scroll view, so the window's other controls keep their places.
public sealed partial class ConnectMenu
{
    private void ShowUnlistedLine()
    {
        var unlisted = Rooms.UnlistedRoomCount;
        if (unlisted > 0) World.Gui.Layout.Label(_texts.Format(TextKeys.Lobby.Unlisted, unlisted));
    }
}
