/*
 * Runs headless games against a real room server process on loopback and checks that each refusal,
 * lost link or drain ends up both in the lobby menu's TroubleText and among the texts drawn. The
 * scenario tests share one pattern: start the server, open games through a LobbyRig, provoke the
 * trouble, step until the menu reports it, then step once more before looking at the screen. The
 * theories between them check, without a server, how raw reason strings are sorted into
 * RoomTroubleKind values.
 */
using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using Wobblepot.Game.Frontend;
using Wobblepot.Game.Monster;
using Wobblepot.Game.Rooms;
using Wobblepot.Game.Tests.Frontend;
using Wobblepot.Game.Tests.Monster;
using Wobblepot.Game.Tests.Player;
using Wobblepot.Game.Tests.Support;
using Wobblepot.Network;
using Wobblepot.Network.Protocol;
using Wobblepot.Network.Udp;
using Wobblepot.Tests.Shared;

namespace Wobblepot.Game.Tests.Rooms;

/// <summary>
/// Every refusal and failure a player can meet online is said on the lobby's screen, in the
/// player's language, with what to do; on the real room server over UDP on loopback.
/// </summary>
[Collection(MonsterCollection.Name)]
public class LobbyTroubleTests
{
    /// <summary>A client of another version: the same link, another version string.</summary>
    private sealed class OtherVersion(IRoomTransport inner) : IRoomTransport
    {
        /// <summary>
        /// The caller's version is dropped and a fixed one sent instead; every other call passes
        /// straight through, so the version string is the only thing the server can object to.
        /// </summary>
        public void Connect(string version) => inner.Connect("v9.9.9");
        public void Disconnect() => inner.Disconnect();
        public void Send(NetMessage message) => inner.Send(message);
        public void Flush() => inner.Flush();
        public bool TryReceive([NotNullWhen(true)] out NetMessage? message) => inner.TryReceive(out message);
    }

    /// <summary>
    /// Checks two things: the menu holds the text for this kind in the game's own language, and the
    /// screen drew it, possibly wrapped over several lines. Callers step a frame after the text is
    /// set, because drawing happens during a step.
    /// </summary>
    private static void AssertShown(GameWorld g, RoomTroubleKind kind)
    {
        var text = OnlineTexts.Trouble(g.Prefs, kind);
        Assert.Equal(text, LobbyRig.Menu(g).TroubleText);
        Assert.True(GuiProbe.DrewWrapped(g.World, text), $"\"{text}\" is not on the screen: {string.Join(" | ", GuiProbe.Texts(g.World))}");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_full_room_a_wrong_name_a_taken_name_and_another_version_are_each_told_on_screen(int language)
    {
        // Rooms of one: the first player fills a room.
        using var server = RoomServerProcess.Start("--max-players-per-room", "1");
        // The transport factory below captures this variable itself, not its value. Games opened
        // while it is false get the plain transport; once it is set to true, later ones get the
        // wrapped transport, and those already connected are untouched.
        var dan = false;
        using var rig = new LobbyRig(() =>
        {
            var udp = new UdpRoomTransport("127.0.0.1", server.Port);
            return dan ? new OtherVersion(udp) : udp;
        }, () => Thread.Sleep(1));

        var ann = rig.OpenConnected();
        LobbyRig.Menu(ann).playerName = "Ann";
        rig.CreateFromScreen(ann, m => m.newRoomName = "Full");
        rig.StepUntil(() => ann.World.Rooms().InRoom, "Ann's room", 300);

        var bea = rig.OpenConnected(language);
        var menu = LobbyRig.Menu(bea);
        Assert.True(GuiProbe.Drew(bea.World, OnlineTexts.Connected(bea.Prefs)));
        // Waiting for exactly one listed room fixes the button order used below: index 0 is that
        // room's own join button, and index 1 is the one that joins by the typed name.
        rig.StepUntil(() => menu.allRooms.Length == 1, "Bea to see the room", 300);
        // The list says what it shows: headers, and the room's mode.
        Assert.True(GuiProbe.Drew(bea.World, OnlineTexts.RoomHeader(bea.Prefs)));
        Assert.True(GuiProbe.Drew(bea.World, OnlineTexts.PlayersHeader(bea.Prefs)));
        Assert.True(GuiProbe.Drew(bea.World, OnlineTexts.CoopMode(bea.Prefs)));

        rig.Click(bea, menu.joinroom, index: 0);
        rig.StepUntil(() => menu.TroubleText is not null, "the full room's refusal", 300);
        rig.Step();
        AssertShown(bea, RoomTroubleKind.RoomFull);
        // A refusal must also end the joining state, not only show a text, since Bea tries another
        // join from this same menu next.
        Assert.False(menu.connectingToRoom);

        menu.newRoomName = "Nowhere";
        rig.Step();
        rig.Click(bea, menu.joinroom, index: 1);
        // Waits for the exact text, because TroubleText still holds the full room's refusal from
        // before; a check for non-null would pass at once, before the second answer arrived.
        rig.StepUntil(() => menu.TroubleText == OnlineTexts.Trouble(bea.Prefs, RoomTroubleKind.NoSuchRoom), "the wrong name's refusal", 300);
        rig.Step();
        AssertShown(bea, RoomTroubleKind.NoSuchRoom);

        // Cid asks for a room by a name that is taken, then makes one by another name.
        var cid = rig.OpenConnected(language);
        var cidMenu = LobbyRig.Menu(cid);
        rig.CreateFromScreen(cid, m => m.newRoomName = "Full");
        rig.StepUntil(() => cidMenu.TroubleText == OnlineTexts.Trouble(cid.Prefs, RoomTroubleKind.NameTaken), "the taken name's refusal", 300);
        rig.Step();
        AssertShown(cid, RoomTroubleKind.NameTaken);
        // The play button works again at once.
        cidMenu.newRoomName = "Another";
        rig.Step();
        rig.Click(cid, cidMenu.play);
        rig.StepUntil(() => cid.World.Rooms().InRoom, "Cid's own room", 300);

        dan = true;
        // Uses Open instead of OpenConnected, as this client is refused and so never reaches the
        // connected state.
        var other = rig.Open(language);
        rig.StepUntil(() => LobbyRig.Menu(other).TroubleText is not null, "the version's refusal", 900);
        rig.Step();
        AssertShown(other, RoomTroubleKind.VersionRefused);

        // The server says why it said no, each time (its lines come through a pipe, a moment after the refusals).
        foreach (var reason in new[] { "'s join: " + Refusals.RoomFull, "'s join: " + Refusals.NoSuchRoom, "'s create: " + Refusals.NameTaken, Refusals.VersionMismatch })
            Assert.True(server.WaitForLine(reason), $"the server never said \"{reason}\": {string.Join(" | ", server.Lines)}");
        Assert.Contains(server.Lines, l => l.Contains("'s join: " + Refusals.RoomFull));
        Assert.Contains(server.Lines, l => l.Contains("'s join: " + Refusals.NoSuchRoom));
        Assert.Contains(server.Lines, l => l.Contains("'s create: " + Refusals.NameTaken));
        // Stricter than the wait above: both fragments must stand in the same server line, so the
        // mismatch is tied to a refused connection.
        Assert.Contains(server.Lines, l => l.Contains("refused a connection") && l.Contains(Refusals.VersionMismatch));
        foreach (var g in rig.Games) g.ErrorsExpected = true;
    }

    /// <summary>
    /// Pairs each server reason with the kind shown to the player. Two reasons may share a kind:
    /// NoSuchRoom and NoOpenRoom both give NoSuchRoom. The last row is a free-form sentence that
    /// matches no known reason and must fall back to Other.
    /// </summary>
    public static TheoryData<string, RoomTroubleKind> Reasons() => new()
    {
        { Refusals.RoomFull, RoomTroubleKind.RoomFull },
        { Refusals.NoSuchRoom, RoomTroubleKind.NoSuchRoom },
        { Refusals.NoOpenRoom, RoomTroubleKind.NoSuchRoom },
        { Refusals.NameTaken, RoomTroubleKind.NameTaken },
        { Refusals.RoomClosed, RoomTroubleKind.RoomClosed },
        { Refusals.TooManyRooms, RoomTroubleKind.TooManyRooms },
        { Refusals.TooManyEntries, RoomTroubleKind.TooFast },
        { "a player property key is not a plain name", RoomTroubleKind.Other },
    };

    [Theory]
    [MemberData(nameof(Reasons))]
    public void Each_refusal_of_a_room_is_told_by_what_it_means_and_every_kind_has_a_text_in_every_language(string reason, RoomTroubleKind kind)
    {
        Assert.Equal(kind, RoomTrouble.OfRoomRefusal(reason));
        foreach (var language in new[] { 0, 1, 2 })
        {
            // A fresh store for each language holds nothing but the language setting, so the text
            // found depends on that number alone.
            var prefs = new Platform.Preferences.MemoryPreferenceStore();
            prefs.SetInt(PreferenceKeys.Language, language);
            Assert.False(string.IsNullOrWhiteSpace(OnlineTexts.Trouble(prefs, kind)));
        }
    }

    /// <summary>
    /// The first two reasons share the prefix "the server refused the connection: ", so the prefix
    /// alone cannot decide: a version mismatch after it gives VersionRefused, while another cause
    /// gives RefusedConnection. The third has no such prefix and gives Unreachable.
    /// </summary>
    [Theory]
    // the transport's words, what they mean
    [InlineData("the server refused the connection: version mismatch: the server runs v0.0.1, the client v9", RoomTroubleKind.VersionRefused)]
    [InlineData("the server refused the connection: too many connections from this address", RoomTroubleKind.RefusedConnection)]
    [InlineData("the server could not be reached", RoomTroubleKind.Unreachable)]
    public void A_failed_connection_is_told_by_what_it_means(string reason, RoomTroubleKind kind) =>
        Assert.Equal(kind, RoomTrouble.OfConnectFailure(reason));

    /// <summary>
    /// A close that carries the shutting-down reason counts as a deliberate stop; a link that
    /// merely timed out carries no word from the server and counts as lost.
    /// </summary>
    [Theory]
    [InlineData("the server closed the connection: " + Refusals.ShuttingDown, RoomTroubleKind.ServerShutDown)]
    [InlineData("the connection timed out", RoomTroubleKind.ConnectionLost)]
    public void A_lost_connection_is_told_by_what_it_means(string reason, RoomTroubleKind kind) =>
        Assert.Equal(kind, RoomTrouble.OfLostConnection(reason));

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void A_server_that_stops_or_dies_under_a_match_of_three_is_told_to_each_within_six_seconds_and_every_lobby_comes_back_by_itself(bool kill, int language)
    {
        // Declared outside the try so that the finally block can dispose it on any failure. The
        // rig lives inside the try, so the games are disposed before the servers are.
        var server = RoomServerProcess.Start();
        // Kept in a local because the port must outlive this server: the transports, the
        // placeholder socket and the restarted server all use the same number.
        var port = server.Port;
        RoomServerProcess? again = null;
        System.Net.Sockets.UdpClient? kept = null;
        try
        {
            using var rig = new LobbyRig(() => new UdpRoomTransport("127.0.0.1", port), () => Thread.Sleep(1));
            // Three players on the farm, in the two languages.
            var ann = rig.OpenConnected(language, realMap: true);
            LobbyRig.Menu(ann).playerName = "Ann";
            rig.CreateFromScreen(ann, m => m.newRoomName = "Doomed");
            rig.WaitForMap(ann, "Ann");
            // Bea gets the other language: with language 0, Ann and Cid use 0 and Bea uses 1; with
            // language 1 it is the reverse.
            var bea = rig.JoinFromList("Doomed", "Bea", 1 - language);
            var cid = rig.JoinFromList("Doomed", "Cid", language);
            var players = new[] { ann, bea, cid };
            rig.Step(10);
            Assert.All(players, g => Assert.Equal(3, g.World.Rooms().CurrentRoom!.PlayerCount));

            // Started before the server is stopped, so the time the stop itself takes counts
            // towards each player's six seconds.
            var clock = Stopwatch.StartNew();
            if (kill) server.Kill();
            else Assert.True(server.Stop(TimeSpan.FromSeconds(10)));
            // The port stays taken, unanswered, until the server comes back on it: freed, it could go to any program
            // beside the test that asks the system for a port (a game's client among them), whose network library
            // would tell the lobbies it knows no such peer instead of letting their link time out.
            kept = new System.Net.Sockets.UdpClient(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, port));
            var expected = kill ? RoomTroubleKind.ConnectionLost : RoomTroubleKind.ServerShutDown;
            var told = new TimeSpan?[players.Length];
            // Watches for eight seconds, longer than the six allowed, so a late player is still
            // timed and the failure can name the delay. A player never told stays null, and null
            // compared with six seconds is false, so the assertion below fails for it too.
            while (told.Any(t => t is null) && clock.Elapsed < TimeSpan.FromSeconds(8))
            {
                rig.Step();
                for (var i = 0; i < players.Length; i++)
                    if (told[i] is null && players[i].World.FindObjectsOfType<ConnectMenu>().SingleOrDefault() is { TroubleText: not null }) told[i] = clock.Elapsed;
            }
            rig.Step();
            for (var i = 0; i < players.Length; i++)
            {
                Assert.Equal(SceneNames.Lobby, players[i].SceneName);
                AssertShown(players[i], expected);
                Assert.True(told[i] < TimeSpan.FromSeconds(6), $"player {i + 1} was told after {told[i]?.TotalSeconds:0.0} s");
            }

            // Nobody to talk to: each lobby says it tries again, and connects by itself once the server is back.
            var waited = Stopwatch.StartNew();
            bool Retrying(GameWorld g) => GuiProbe.Drew(g.World, OnlineTexts.RetryingIn(g.Prefs, (int)ConnectMenu.ConnectRetrySeconds));
            // Each lobby's tries run on its own clock, so each is watched until it has said so once:
            // on a busy machine the three need not say it in the same frame.
            var saidRetrying = new bool[players.Length];
            var saidConnecting = new bool[players.Length];
            var lastTexts = new string[players.Length];
            // The loop ends once all three have shown the retry text, so the connecting text must
            // have been seen by then as well. The |= keeps a sighting from an earlier frame after
            // the text has gone from the screen.
            while (!saidRetrying.All(s => s) && waited.Elapsed < TimeSpan.FromSeconds(20))
            {
                rig.Step();
                for (var i = 0; i < players.Length; i++)
                {
                    saidRetrying[i] |= Retrying(players[i]);
                    saidConnecting[i] |= GuiProbe.Drew(players[i].World, LobbyRig.Menu(players[i]).connecting);
                    lastTexts[i] = string.Join(" | ", GuiProbe.Texts(players[i].World));
                }
            }
            for (var i = 0; i < players.Length; i++)
            {
                Assert.True(saidRetrying[i], $"the lobby never said it tries again: {lastTexts[i]}");
                Assert.True(saidConnecting[i], $"the lobby never showed its connecting text: {lastTexts[i]}");
            }
            // The placeholder socket must let go of the port first, or the new server could not
            // bind to it.
            kept.Dispose();
            again = RoomServerProcess.StartOnPort(port);
            var back = Stopwatch.StartNew();
            while (!players.All(g => g.World.Rooms().InLobby) && back.Elapsed < TimeSpan.FromSeconds(20)) rig.Step();
            rig.Step();
            foreach (var g in players)
            {
                Assert.True(g.World.Rooms().InLobby, "a lobby did not connect again");
                Assert.True(GuiProbe.Drew(g.World, OnlineTexts.Connected(g.Prefs)));
                g.ErrorsExpected = true;
            }
        }
        finally
        {
            // Each disposal tolerates a test that stopped early: the socket and second server may
            // still be null, and the socket may already have been disposed above.
            kept?.Dispose();
            server.Dispose();
            again?.Dispose();
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_server_draining_for_an_update_keeps_its_match_and_tells_a_new_room_why_not_in_the_players_language(int language)
    {
        using var server = RoomServerProcess.Start();
        using var rig = new LobbyRig(() => new UdpRoomTransport("127.0.0.1", server.Port), () => Thread.Sleep(1));
        var ann = rig.OpenConnected();
        LobbyRig.Menu(ann).playerName = "Ann";
        rig.CreateFromScreen(ann, m => m.newRoomName = "Last game");
        rig.StepUntil(() => ann.World.Rooms().InRoom, "Ann's room", 300);

        // Ann must be in her room before this, since a draining server accepts no new ones. The
        // loop below waits for the server's own line about it, because a room requested too soon
        // could still be granted; stepping meanwhile keeps Ann's game running.
        server.Drain();
        var deadline = Stopwatch.StartNew();
        while (!server.Lines.Any(l => l.Contains("draining: no new rooms", StringComparison.Ordinal)) && deadline.Elapsed < TimeSpan.FromSeconds(30)) rig.Step();
        Assert.Contains(server.Lines, l => l.Contains("draining: no new rooms", StringComparison.Ordinal));
        var bea = rig.OpenConnected(language);
        var menu = LobbyRig.Menu(bea);
        rig.CreateFromScreen(bea, m => m.newRoomName = "Too late");
        rig.StepUntil(() => menu.TroubleText is not null, "the draining server's refusal", 300);
        rig.Step();

        // The expected text comes from NodeTroubleTexts and not from a RoomTroubleKind, so
        // AssertShown does not fit and its two checks are repeated here.
        var text = NodeTroubleTexts.TextFor(bea.Prefs, NodeRefusals.Draining)!;
        Assert.Equal(text, menu.TroubleText);
        Assert.True(GuiProbe.DrewWrapped(bea.World, text), $"\"{text}\" is not on the screen: {string.Join(" | ", GuiProbe.Texts(bea.World))}");
        Assert.True(ann.World.Rooms().InRoom, "the running match plays on");
        foreach (var g in rig.Games) g.ErrorsExpected = true;
    }
}
