/*
 * Checks what a game does when its map opens, when it loses its room or connection, and when
 * another client becomes master. The first tests run a single GameWorld with offline rooms or
 * none; the later ones run several clients in an OnlineMatch, stepped together until a condition
 * holds. Results are read from the scene name, the log, the errors and the chat lines. A map left
 * running without a room logs spawn errors, so several tests finish by passing those worlds to
 * OnlySpawnRefusals.
 */
using Wobblepot.Game.Frontend;
using Wobblepot.Game.Match;
using Wobblepot.Game.Rooms;
using Wobblepot.Game.Tests.Support;
using Wobblepot.Network;

namespace Wobblepot.Game.Tests.Rooms;

public class GameManagerTests
{
    /// <summary>Spawning the avatar with no room to spawn in is refused by the room service; that refusal is the only error allowed.</summary>
    private static void OnlySpawnRefusals(GameWorld g)
    {
        g.ErrorsExpected = true;
        // An empty error list passes too; a single error without these words fails the test.
        Assert.All(g.Errors, e => Assert.Contains("cannot spawn", e));
    }

    [Fact]
    public void At_creation_a_connected_client_gets_its_paused_queue_running_again()
    {
        using var g = new GameWorld();
        TestMap.Register(g.World);
        var rooms = g.World.Rooms();
        rooms.OfflineMode = true;
        rooms.CreateRoom(RoomProtocol.OfflineRoomName);
        rooms.LoadScene(TestMap.Name);
        // Read before the first step: LoadScene has been called but the map is not up yet, and the
        // queue is already paused.
        Assert.False(rooms.IsMessageQueueRunning);

        // Null means the load event never came, and Assert.True rejects null as well as false.
        bool? runningAtLoad = null;
        g.World.Scenes.SceneLoaded += _ => runningAtLoad = rooms.IsMessageQueueRunning;
        g.Step();

        Assert.True(runningAtLoad);
        Assert.Equal(TestMap.Name, g.SceneName);
        // Five more frames show that the map stays, where a map without a connection would head
        // for the menu.
        g.Step(5);
        Assert.Equal(TestMap.Name, g.SceneName);
    }

    [Fact]
    public void A_map_opened_without_a_connection_goes_to_the_menu()
    {
        using var g = new GameWorld();
        TestMap.Register(g.World);
        g.Open(TestMap.Name);

        // Opening the map is enough to start the load of the menu; the steps below let it finish.
        Assert.Contains(g.Log, l => l == $"Loading scene \"{SceneNames.Menu}\" in the background.");
        g.StepUntil(() => g.SceneName == SceneNames.Menu, 10, "the menu");
        OnlySpawnRefusals(g);
    }

    [Theory]
    [InlineData("leave")]
    [InlineData("disconnect")]
    public void Leaving_the_room_or_losing_the_connection_reloads_the_current_scene(string how)
    {
        using var g = new GameWorld();
        TestMap.Register(g.World);
        g.OpenOffline();
        // The scene has the same name before and after the reload, so the old instance is kept:
        // its destruction and a different successor are what prove the reload.
        var first = g.World.Mechanics();
        var rooms = g.World.Rooms();

        if (how == "leave") rooms.LeaveRoom();
        else rooms.Disconnect();

        Assert.Contains(g.Log, l => l == $"Loading scene \"{TestMap.Name}\" in the background.");
        g.StepUntil(() => first.IsDestroyed, 10, "the reload");
        Assert.Equal(TestMap.Name, g.SceneName);
        Assert.NotSame(first, g.World.Mechanics());
    }

    [Fact]
    public void A_connection_lost_during_an_online_match_leads_straight_to_the_lobby_which_says_why()
    {
        using var match = new OnlineMatch();
        var g = match.Enter("Ann");
        // Entering the match logs loads of its own. Their number is skipped later, leaving just
        // those that follow the drop.
        var loadsBefore = g.Log.Count(l => l.StartsWith("Loading scene"));

        // The connection is cut from the server's side, so the client has not asked to leave. The
        // cast needs the match to run on in-memory transports.
        match.Server.DropConnection((Wobblepot.Network.InMemory.InMemoryTransport)g.World.Rooms().Transport!);
        match.StepUntil(() => g.SceneName == SceneNames.Lobby, "the lobby");
        g.Step();

        // No reload of the map on the way: the lobby comes at once, tells the player, and connects again.
        var loads = g.Log.Where(l => l.StartsWith("Loading scene")).Skip(loadsBefore).ToList();
        Assert.Equal(new[] { $"Loading scene \"{SceneNames.Lobby}\" in the background." }, loads);
        var menu = g.World.FindObjectsOfType<ConnectMenu>().Single();
        Assert.Equal(OnlineTexts.Trouble(g.Prefs, RoomTroubleKind.ConnectionLost), menu.TroubleText);
        // A text held by the menu could still be missing from the screen, so the drawn texts are
        // searched as well.
        Assert.True(Frontend.GuiProbe.DrewWrapped(g.World, menu.TroubleText!), string.Join(" | ", Frontend.GuiProbe.Texts(g.World)));

        // Back in the lobby the reason stays a few seconds for the player who just arrived, then goes.
        match.StepUntil(() => g.World.Rooms().InLobby, "the lobby to connect again");
        // Timing starts at the reconnection, not at the drop, and uses the game's clock, so a slow
        // test machine does not stretch it.
        var reconnectedAt = g.World.Time.TimeAsDouble;
        match.StepUntil(() => menu.TroubleText is null, "the reason to go", 60 * 12);
        Assert.InRange(g.World.Time.TimeAsDouble - reconnectedAt, ConnectMenu.MatchEndedNoticeSeconds - 0.5, ConnectMenu.MatchEndedNoticeSeconds + 1);
        OnlySpawnRefusals(g);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(8)]
    public void Escape_online_leads_to_the_menu_and_stays_there_however_long_the_menu_takes_to_load(int loadFrames)
    {
        using var match = new OnlineMatch();
        var g = match.Enter("Ann");
        // A window's frames are slower than the server's answer: the room is left before the menu is up.
        g.World.Scenes.BackgroundLoadFrames = loadFrames;
        var loadsBefore = g.Log.Count(l => l.StartsWith("Loading scene"));

        g.Tap(Wobblepot.Platform.Input.Key.Escape);
        match.StepUntil(() => g.SceneName == SceneNames.Menu, "the menu");
        // Thirty frames exceed the longest load tried here, 8, so a second load started late would
        // have time to show.
        match.Step(30);

        Assert.Equal(SceneNames.Menu, g.SceneName);
        // Leaving a room can also reload the current map, as the offline test above shows; exactly
        // one load means that the way to the menu was not crossed by such a reload.
        Assert.Equal(new[] { $"Loading scene \"{SceneNames.Menu}\" in the background." },
            g.Log.Where(l => l.StartsWith("Loading scene")).Skip(loadsBefore).ToArray());
        Assert.False(g.World.Rooms().InRoom);
    }

    [Fact]
    public void A_new_master_is_told_on_every_client_by_the_client_itself_and_no_message_goes_out_for_it()
    {
        using var match = new OnlineMatch();
        var ann = match.Enter("Ann");
        var bea = match.Enter("Bea");
        var cid = match.Enter("Cid");
        Assert.True(ann.World.Rooms().IsMasterClient);

        ann.World.Rooms().LeaveRoom();
        // Waits for both remaining clients, since Bea being master does not show that Cid has
        // heard of it.
        match.StepUntil(() => bea.World.Rooms().IsMasterClient && cid.Log.Any(l => l.Contains("OnMasterClientSwitched")), "the change");
        // Gives a chat message time to arrive; without this the empty chats below would prove
        // little.
        match.Settle();

        // Each client's notice is written in its own player's language (the room's notices); the
        // chat call that once carried one Chinese text to the master is not made.
        Assert.Empty(bea.World.Chat().Lines);
        Assert.Empty(cid.World.Chat().Lines);
        Assert.Contains(cid.Log, l => l.Contains("OnMasterClientSwitched") && l.Contains(bea.World.Rooms().LocalPlayer.ToString()));
        // Ann's map, reloaded after she left, has no room to spawn in.
        OnlySpawnRefusals(ann);
    }

    [Fact]
    public void No_notice_is_sent_by_a_client_that_is_no_longer_connected_when_the_master_changes()
    {
        using var match = new OnlineMatch();
        var ann = match.Enter("Ann");
        var bea = match.Enter("Bea");
        // Something that hears of the change before the map does drops Cid's connection.
        var cid = match.Enter("Cid", beforeMap: c => c.World.CreatePersistentObject("Dropper").AddComponent<DisconnectOnMasterChange>());

        ann.World.Rooms().LeaveRoom();
        // Waits for Bea alone, because Cid cuts its own connection on hearing the news.
        match.StepUntil(() => bea.World.Rooms().IsMasterClient, "Bea to lead the room");
        match.Settle();

        // Shows that the disconnection below came through the dropper's callback, the case under
        // test.
        Assert.True(cid.World.GetDropper().Heard);
        Assert.False(cid.World.Rooms().IsConnected);
        Assert.Empty(bea.World.Chat().Lines);
        Assert.DoesNotContain(cid.Errors, e => e.Contains(RoomProtocol.SendChatMessage));
        OnlySpawnRefusals(cid);
        OnlySpawnRefusals(ann);
    }

    [Fact]
    public void Players_entering_and_leaving_are_written_to_the_log_by_name()
    {
        using var match = new OnlineMatch();
        var ann = match.Enter("Ann");
        var bea = match.Enter("Bea");
        // Taken while Bea is still in the room, so it is the text that Ann's log should hold for
        // both events.
        var beaText = bea.World.Rooms().LocalPlayer.ToString();

        bea.World.Rooms().LeaveRoom();
        match.Settle();

        Assert.Contains(ann.Log, l => l.StartsWith("GameManager: OnPlayerConnected") && l.Contains(beaText));
        Assert.Contains(ann.Log, l => l.StartsWith("GameManager: OnPlayerDisconnected") && l.Contains(beaText));
        OnlySpawnRefusals(bea);
    }
}

/// <summary>Drops the connection the moment it hears that the master client changed.</summary>
public sealed class DisconnectOnMasterChange : NetBehaviour
{
    public bool Heard;

    protected override void OnMasterClientSwitched(NetworkPlayer newMaster)
    {
        // Set before disconnecting, so the flag records the call whatever the disconnection sets
        // off.
        Heard = true;
        Rooms.Disconnect();
    }
}

internal static class DropperLookup
{
    /// <summary>
    /// The name must match the one given when the object is created. The ! marks check nothing at
    /// run time, so in a world without a dropper the test ends in an exception, not a failed
    /// assertion.
    /// </summary>
    public static DisconnectOnMasterChange GetDropper(this Wobblepot.Platform.Core.World w) =>
        w.Find("Dropper")!.GetComponent<DisconnectOnMasterChange>()!;
}
