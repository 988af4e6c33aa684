using Wobblepot.Game.Rooms;
using Wobblepot.Game.Tests.Support;
using Wobblepot.Network;
using Wobblepot.Platform.Input;

namespace Wobblepot.Game.Tests.Rooms;

/// <summary>The lobby's room list from the pad: a room further down than the list shows is reached, scrolled into sight and joined.</summary>
public class LobbyPadTests
{
    [Fact]
    public void The_d_pad_walks_down_the_room_list_past_its_visible_part_and_south_joins_the_last_room()
    {
        using var rig = new LobbyRig();
        const int rooms = 7;
        for (var i = 1; i <= rooms; i++)
            rig.Bystander("Host" + i).World.Rooms().CreateRoom("Room " + i, LobbyRig.Options(RoomProtocol.DayMapName));
        var g = rig.OpenConnected();
        var menu = LobbyRig.Menu(g);
        rig.StepUntil(() => menu.allRooms.Length == rooms, "the list");
        rig.Step(2);

        // Up from create: the private room's join, the nickname, then the list's last row in sight.
        var create = g.Focus();
        for (var i = 0; i < 3; i++) g.TapPad(GamepadButton.DPadUp);
        var inList = g.Focus();
        Assert.True(inList.YMax < create.Y - 60f, $"the focus is at {inList}, not in the list");
        // At most the few pixels that bring that row whole into sight (the columns' headers sit over the rows).
        Assert.InRange(menu.scroll.Y, 0f, 30f);
        var first = menu.scroll.Y;
        // Down through the rest: each row at the list's foot, the list scrolling along.
        var scrolls = new List<float>();
        for (var i = 0; i < rooms + 1 && g.Focus().YMax < create.Y - 60f; i++)
        {
            g.TapPad(GamepadButton.DPadDown);
            scrolls.Add(menu.scroll.Y);
        }
        // The last press left the list for the nickname; up again is the list's last row, now in sight.
        Assert.True(g.World.Gui.FocusIsTextField);
        Assert.True(scrolls.Count >= 3 && scrolls[^1] == scrolls[^2] && scrolls[0] > first, string.Join(", ", scrolls));
        g.TapPad(GamepadButton.DPadUp);
        Assert.True(g.Focus().YMax < create.Y - 60f);
        g.TapPad(GamepadButton.South);
        rig.StepUntil(() => g.World.Rooms().InRoom, "the join");
        Assert.Equal("Room " + rooms, g.World.Rooms().CurrentRoom!.Name);
    }
}
