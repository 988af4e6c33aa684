/*
 * Loads small scenes that hold one component and checks what it does to the connection, the room
 * or the publisher. WithScene only registers such a scene in a fresh world, so a test can still
 * attach a RoomEventLog or create a room before opening it. The log sits on a persistent object,
 * because it has to outlive the scene change it listens to.
 */
using Wobblepot.Game.Rooms;
using Wobblepot.Game.Tests.Support;
using Wobblepot.Network;
using Wobblepot.Platform.Core;

namespace Wobblepot.Game.Tests.Rooms;

public class SceneHelpersTests
{
    private const string Scene = "HelperScene";

    private static GameWorld WithScene<T>() where T : Component, new()
    {
        var g = new GameWorld();
        g.World.Scenes.Register(Scene, w => w.CreateObject(typeof(T).Name).AddComponent<T>());
        return g;
    }

    [Fact]
    public void The_disconnect_scene_does_nothing_without_a_connection()
    {
        using var g = WithScene<DisconnectMenu>();
        var heard = g.World.CreatePersistentObject("Ears").AddComponent<RoomEventLog>();

        g.Open(Scene);
        // An online close needs more than one frame, so three steps leave time for a late event to
        // show up.
        g.Step(3);

        Assert.Empty(heard.Events);
        Assert.Equal(ConnectionState.Disconnected, g.World.Rooms().State);
    }

    [Fact]
    public void The_disconnect_scene_closes_an_online_connection()
    {
        using var match = new OnlineMatch();
        var g = match.Connect("Ann");
        g.World.Scenes.Register(Scene, w => w.CreateObject("Closer").AddComponent<DisconnectMenu>());
        var heard = g.World.CreatePersistentObject("Ears").AddComponent<RoomEventLog>();

        g.World.Scenes.LoadScene(Scene);
        match.Step();
        // Closing takes a frame: the state says so meanwhile, and the event follows.
        Assert.Equal(ConnectionState.Disconnecting, g.World.Rooms().State);
        Assert.Empty(heard.Events);
        match.Step();

        Assert.Equal(new[] { "disconnected" }, heard.Events);
        Assert.False(g.World.Rooms().IsConnected);
    }

    [Fact]
    public void The_disconnect_scene_closes_the_offline_room()
    {
        using var g = WithScene<DisconnectMenu>();
        var rooms = g.World.Rooms();
        rooms.OfflineMode = true;
        // The room has to exist before the scene opens, or the InRoom check would pass with
        // nothing having been closed.
        rooms.CreateRoom(RoomProtocol.OfflineRoomName);

        g.Open(Scene);

        Assert.False(rooms.InRoom);
    }

    [Fact]
    public void The_game_scene_hides_the_publishers_loading_panel_and_log_overlay_once()
    {
        using var g = WithScene<GameScene>();
        g.Open(Scene);
        // Five more frames would expose a repeated call, since the whole list is compared.
        g.Step(5);

        Assert.Equal(new[] { "HideLoadingPanel", "DisableLogOverlay" }, g.Publisher.Calls);
    }
}
