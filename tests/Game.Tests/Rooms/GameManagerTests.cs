/*
 * Checks how a running map reacts to room events: a missing or lost connection, leaving, a change
 * of master client, and players coming and going. Tests on a single GameWorld load a small test
 * map offline or with no connection; the online ones put several clients on one OnlineMatch server
 * and step them together. Scene changes are judged by the log lines that announce a load, and
 * notices by the chat lines each client holds. DisconnectOnMasterChange and its lookup serve the
 * one test where a client drops out in the middle of a master change.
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
        // Assert.All passes on an empty list, so a run without refusals is accepted too. Call this
        // last, since errors logged afterwards are not looked at.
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
        // LoadScene has paused the queue and no frame has run yet. Without this check the test
        // could pass with a queue that never stopped.
        Assert.False(rooms.IsMessageQueueRunning);

        // Starts as null because Assert.True fails on null, so a load event that never fires fails
        // the test as well.
        bool? runningAtLoad = null;
        g.World.Scenes.SceneLoaded += _ => runningAtLoad = rooms.IsMessageQueueRunning;
        g.Step();

        Assert.True(runningAtLoad);
        Assert.Equal(TestMap.Name, g.SceneName);
        // Further frames give a wrong redirect to the menu time to show itself.
        g.Step(5);
        Assert.Equal(TestMap.Name, g.SceneName);
    }

    [Fact]
    public void A_map_opened_without_a_connection_goes_to_the_menu()
    {
        using var g = new GameWorld();
        TestMap.Register(g.World);
        g.Open(TestMap.Name);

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
        // The scene has the same name before and after the reload, so only the identity of this
        // object can prove that the map was rebuilt.
        var first = g.World.Mechanics();
        var rooms = g.World.Rooms();

        if (how == "leave") rooms.LeaveRoom();
        else rooms.Disconnect();

        // No frame has been stepped since the call, so the load must be announced within the leave
        // or disconnect itself.
        Assert.Contains(g.Log, l => l == $"Loading scene \"{TestMap.Name}\" in the background.");
        g.StepUntil(() => first.IsDestroyed, 10, "the reload");
        Assert.Equal(TestMap.Name, g.SceneName);
        Assert.NotSame(first, g.World.Mechanics());
    }

    [Fact]
    public void A_connection_lost_during_an_online_match_leads_through_one_reload_to_the_menu()
    {
        using var match = new OnlineMatch();
        var g = match.Enter("Ann");
        var loadsBefore = g.Log.Count(l => l.StartsWith("Loading scene"));

        match.Server.DropConnection((Wobblepot.Network.InMemory.InMemoryTransport)g.World.Rooms().Transport!);
        match.StepUntil(() => g.SceneName == SceneNames.Menu, "the menu");

        var loads = g.Log.Where(l => l.StartsWith("Loading scene")).Skip(loadsBefore).ToList();
        // The exact sequence matters: the lost connection reloads the map first, and the map then
        // opens without a connection and goes on to the menu.
        Assert.Equal(new[]
        {
            $"Loading scene \"{TestMap.Name}\" in the background.",
            $"Loading scene \"{SceneNames.Menu}\" in the background.",
        }, loads);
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
        // Thirty frames outlast even the 8-frame load, so a late reload of the map would show up
        // in the checks below.
        match.Step(30);

        Assert.Equal(SceneNames.Menu, g.SceneName);
        Assert.Equal(new[] { $"Loading scene \"{SceneNames.Menu}\" in the background." },
            g.Log.Where(l => l.StartsWith("Loading scene")).Skip(loadsBefore).ToArray());
        Assert.False(g.World.Rooms().InRoom);
    }

    [Fact]
    public void A_new_master_hears_from_every_client_that_saw_the_change_and_nobody_else_does()
    {
        using var match = new OnlineMatch();
        // The order of entry matters: Ann comes first and is master, and when she leaves the role
        // passes to Bea, ahead of Cid.
        var ann = match.Enter("Ann");
        var bea = match.Enter("Bea");
        var cid = match.Enter("Cid");
        Assert.True(ann.World.Rooms().IsMasterClient);

        ann.World.Rooms().LeaveRoom();
        match.StepUntil(() => bea.World.Chat().Lines.Count == 2, "Bea to hear from both");
        // Waiting stops at the second line; settling lets a surplus third one arrive, which would
        // break the exact comparison.
        match.Settle();

        Assert.True(bea.World.Rooms().IsMasterClient);
        // Sorted by sender because the test does not depend on whose notice arrives first.
        var lines = bea.World.Chat().Lines.Select(l => (l.Sender.NickName, l.Text)).OrderBy(l => l.NickName).ToList();
        // Each text ends with the sender's own player, not the new master's: Cid's line names Cid.
        Assert.Equal(new[]
        {
            ("Bea", "你是新的主人：" + bea.World.Rooms().LocalPlayer),
            ("Cid", "你是新的主人：" + cid.World.Rooms().LocalPlayer),
        }, lines);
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
        match.StepUntil(() => bea.World.Chat().Lines.Count >= 1, "Bea's own notice");
        match.Settle();

        // Proves that the drop really came from the master change; otherwise Cid's missing notice
        // would prove nothing.
        Assert.True(cid.World.GetDropper().Heard);
        Assert.False(cid.World.Rooms().IsConnected);
        Assert.Equal(new[] { "Bea" }, bea.World.Chat().Lines.Select(l => l.Sender.NickName));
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
        // Taken while Bea is still in the room, to match what Ann's client logs about her.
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
        Heard = true;
        // Disconnecting inside the callback means that listeners called after this one already
        // find the connection gone.
        Rooms.Disconnect();
    }
}

internal static class DropperLookup
{
    /// <summary>
    /// The name must match the one given at creation. The object is persistent, so it is still
    /// found after the scene has been reloaded.
    /// </summary>
    public static DisconnectOnMasterChange GetDropper(this Wobblepot.Platform.Core.World w) =>
        w.Find("Dropper")!.GetComponent<DisconnectOnMasterChange>()!;
}
