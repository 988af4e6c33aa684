using System.Diagnostics;
using System.Numerics;
using Wobblepot.Game.Chat;
using Wobblepot.Game.Frontend;
using Wobblepot.Game.Match;
using Wobblepot.Game.Monster;
using Wobblepot.Game.Rooms;
using Wobblepot.Game.Tests.Frontend;
using Wobblepot.Game.Tests.Monster;
using Wobblepot.Game.Tests.Player;
using Wobblepot.Game.Tests.Support;
using Wobblepot.Network;
using Wobblepot.Network.Udp;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Navigation;
using Wobblepot.Tests.Shared;

namespace Wobblepot.Game.Tests.Rooms;

/// <summary>
/// A room of three headless games with the game's own lobby, farm, avatars and monsters, on the
/// real room server (a child process) over UDP on loopback: where they appear, what a late joiner
/// finds, a catch and the watching after it, and the win that the whole room shares.
/// </summary>
[Collection(MonsterCollection.Name)]
public class RoomOfThreeTests
{
    private const string RoomName = "Farm";

    private static void WaitForMap(LobbyRig rig, GameWorld g, string who) => rig.WaitForMap(g, who);

    private static GameWorld JoinFromList(LobbyRig rig, string name, int language = 0) => rig.JoinFromList(RoomName, name, language);

    private static GameObject? OwnMonster(World w) =>
        w.FindObjectsOfType<GrimbleTankMovement>().FirstOrDefault(m => !m.IsDestroyed && m.IsMine)?.GameObject;

    private static int Monsters(World w) => w.FindObjectsOfType<GrimbleTankMovement>().Count(m => !m.IsDestroyed && !m.GameObject.IsDestroyPending);

    private static Vector3 Flat(Vector3 v) => v with { Y = 0f };

    // Puts the avatar on a pot (its trigger notices it next frame).
    private static void StandOn(GameWorld g, GameObject pot) => g.Own().Transform.Position = pot.Transform.Position + new Vector3(0f, 1.05f, 0f);

    private static List<Vector3> PotPlaces(World w) =>
        w.FindGameObjectsWithTag(GameTags.Custard).Select(c => c.Transform.Position).OrderBy(p => p.X).ThenBy(p => p.Z).ToList();

    [Fact]
    public void A_late_joiner_after_pots_and_a_catch_lives_counts_as_the_others_and_wins_with_them_while_the_caught_one_watches()
    {
        using var server = RoomServerProcess.Start();
        using var rig = new LobbyRig(() => new UdpRoomTransport("127.0.0.1", server.Port), () => Thread.Sleep(1));

        // Ann makes a co-operative room of five pots.
        var ann = rig.OpenConnected(realMap: true);
        var annMenu = LobbyRig.Menu(ann);
        annMenu.playerName = "Ann";
        rig.CreateFromScreen(ann, m =>
        {
            m.newRoomName = RoomName;
            m.maxPlayers = 5;
            m.gameMode = RoomProtocol.CoopGameMode;
        });
        WaitForMap(rig, ann, "Ann");
        // Ann's own monster is kept far from her, so that only what the test does ends the match.
        var versus = ann.World.Find("versuspoint")!.Transform.Position;
        var leash = () =>
        {
            if (OwnMonster(ann.World) is { } m && ann.World.Avatar() is { } a && Vector3.Distance(Flat(m.Transform.Position), Flat(a.Transform.Position)) < 40f)
                m.GetComponent<NavMeshAgent>()?.Warp(versus);
        };

        var bea = JoinFromList(rig, "Bea");
        rig.Step(30);

        // Five pots, the amount chosen on the create screen, on both.
        Assert.Equal(5, ann.World.CountActiveWithTag(GameTags.Custard));
        Assert.Equal(5, bea.World.CountActiveWithTag(GameTags.Custard));
        // Each player appears at a place of its own, clear of every monster.
        Assert.True(Vector3.Distance(ann.Own().Transform.Position, bea.Own().Transform.Position) > 2.5f,
            $"Ann at {ann.Own().Transform.Position}, Bea at {bea.Own().Transform.Position}");
        foreach (var g in new[] { ann, bea })
            foreach (var monster in g.World.FindObjectsOfType<GrimbleTankMovement>())
                Assert.True(Vector3.Distance(monster.Transform.Position, g.Own().Transform.Position) > ArrivalGrace.MonsterClearance);

        // Ann takes two pots; Bea's game sees them go.
        var pots = ann.World.FindGameObjectsWithTag(GameTags.Custard);
        foreach (var pot in pots.Take(2))
        {
            StandOn(ann, pot);
            rig.StepUntil(() => pot.IsDestroyed, "Ann to take a pot");
        }
        rig.StepUntil(() => bea.World.CountActiveWithTag(GameTags.Custard) == 3, "Bea to see two pots go", 300);

        // Bea walks into her own monster's reach and is caught.
        var beaMonster = OwnMonster(bea.World)!;
        var reach = beaMonster.GetComponentInChildren<KillPlayer>()!;
        rig.StepUntil(() =>
        {
            leash();
            if (bea.World.Avatar() is not { } own) return true;
            own.Transform.Position = reach.Transform.Position;
            return false;
        }, "Bea to be caught", 240);
        var annChat = ann.World.FindObjectsOfType<MultiplayerChat>().Single();
        rig.StepUntil(() => { leash(); return annChat.messages.Any(m => m.text == "Bea 被抓住了"); }, "Ann to hear of the catch", 300);

        // The caught player's monster leaves with her; what remains hunts the living.
        var watch = bea.World.FindObjectsOfType<WatchTheLiving>().Single();
        rig.StepUntil(() => { leash(); return watch.IsWatching && Monsters(ann.World) == 1; }, "Bea to watch, her monster gone", 400);
        Assert.Equal(1, Monsters(bea.World));
        Assert.Equal(ann.World.Avatar()!.GetComponent<NetworkView>()!.ViewId, watch.Watched!.GetComponent<NetworkView>()!.ViewId);
        Assert.True(GuiProbe.Drew(bea.World, OnlineTexts.Watching(bea.Prefs, "Ann")));
        // The button back to the menu keeps clear of the chat's column, the captions at the foot of
        // the screen and the line naming whom she watches (it stood on the chat's band before).
        var back = watch.button!.GetComponent<Wobblepot.Platform.RetainedUi.UiRect>()!.ScreenRect;
        float sw = bea.World.Screen.Width, sh = bea.World.Screen.Height;
        Assert.True(back.X >= MultiplayerChat.ColumnRight && back.XMax <= sw && back.Y >= 0f && back.YMax < sh / 2f,
            $"the watching button at {back} is not in the clear top right of a {sw}x{sh} screen");
        Assert.True(back.X >= WatchTheLiving.LabelRect(sw).XMax || back.Y >= WatchTheLiving.LabelRect(sw).YMax,
            $"the watching button at {back} lies over the line naming whom she watches");

        // With a roof low over Ann, Bea's eye comes under it instead of into its boards.
        var watched = watch.Watched!.Transform.Position;
        var roof = bea.World.CreateObject("roof");
        roof.Transform.Position = watched + new Vector3(0f, 1.9f, 0f);
        roof.AddComponent<Wobblepot.Platform.Physics.BoxCollider>(b => b.Size = new Vector3(30f, 0.4f, 30f));
        rig.Step(2);
        Assert.True(watch.eye!.Position.Y < watched.Y + 1.7f, $"the eye at {watch.eye.Position}, the roof's underside at {watched.Y + 1.7f}");
        bea.World.Destroy(roof);

        // Cid, in Spanish, joins the match under way.
        var cid = JoinFromList(rig, "Cid", language: 1);
        var cidAvatar = cid.Own();
        rig.Step(20);
        Assert.Equal(3, cid.World.CountActiveWithTag(GameTags.Custard));
        Assert.Equal(PotPlaces(ann.World), PotPlaces(cid.World));
        Assert.Equal(3, cid.World.Mechanics().maxcustards);
        Assert.True(Vector3.Distance(cidAvatar.Transform.Position, ann.Own().Transform.Position) > 2.5f);
        var arrow = cidAvatar.GetComponentInChildren<W_Arrows>()!;
        Assert.True(arrow.Targets.Count > 0 && arrow.Targets.All(t => !t.IsDestroyed && t.ActiveInHierarchy));
        Assert.Contains(PotPlaces(cid.World), p => p == arrow.Targets[0].Transform.Position);

        // Ten seconds later Cid still plays, counting what the others count.
        for (var i = 0; i < 600; i++)
        {
            leash();
            rig.Step();
        }
        Assert.False(cidAvatar.IsDestroyed, "Cid was caught within ten seconds of arriving");
        Assert.Equal(ann.World.CountActiveWithTag(GameTags.Custard), cid.World.CountActiveWithTag(GameTags.Custard));
        Assert.Contains(ann.World.FindObjectsOfType<MultiplayerChat>().Single().messages, m => m.text == "Cid 进入了房间");

        // Bea's click turns her eye to the next player still in the match.
        var before = watch.Watched!;
        bea.Input.MoveMouseTo(100f, 100f);
        bea.Input.PressMouse();
        rig.Step();
        bea.Input.ReleaseMouse();
        rig.Step();
        Assert.NotSame(before, watch.Watched);
        Assert.Equal(cidAvatar.GetComponent<NetworkView>()!.ViewId, watch.Watched!.GetComponent<NetworkView>()!.ViewId);

        // Ann takes the last pots: the whole room wins, the caught one included.
        foreach (var pot in ann.World.FindGameObjectsWithTag(GameTags.Custard).ToList())
        {
            StandOn(ann, pot);
            rig.StepUntil(() => { leash(); return pot.IsDestroyed; }, "Ann to take a pot");
        }
        rig.StepUntil(() => new[] { ann, bea, cid }.All(g => g.SceneName == SceneNames.Win), "all three to see the win", 600);
        Assert.True(server.Lines.Count(l => l.Contains("room closed \"" + RoomName + "\"")) <= 1);
    }

    [Fact]
    public void A_joiner_sent_away_from_a_monster_on_arrival_is_seen_there_by_the_others_at_once()
    {
        using var server = RoomServerProcess.Start();
        using var rig = new LobbyRig(() => new UdpRoomTransport("127.0.0.1", server.Port), () => Thread.Sleep(1));
        var ann = rig.OpenConnected(realMap: true);
        LobbyRig.Menu(ann).playerName = "Ann";
        rig.CreateFromScreen(ann, m =>
        {
            m.newRoomName = RoomName;
            m.gameMode = RoomProtocol.CoopGameMode;
        });
        WaitForMap(rig, ann, "Ann");

        // Ann's monster stands at the east end of the yard, right by Bea's spawn place; it catches nobody here.
        var monster = OwnMonster(ann.World)!;
        monster.GetComponentInChildren<KillPlayer>()!.Enabled = false;
        var lair = new Vector3(8f, monster.Transform.Position.Y, -9f);
        void Hold() => monster.GetComponent<NavMeshAgent>()!.Warp(lair with { Y = monster.Transform.Position.Y });
        Hold();
        rig.Step(5);
        Hold();

        var bea = rig.Open(realMap: true);
        rig.StepUntil(() => { Hold(); return LobbyRig.Menu(bea).allRooms.Any(r => r.Name == RoomName); }, "Bea to see the room", 900);
        LobbyRig.Menu(bea).playerName = "Bea";
        rig.Step();
        rig.Click(bea, LobbyRig.Menu(bea).joinroom, index: 0);
        rig.StepUntil(() => { Hold(); return bea.SceneName == SceneNames.Map && bea.World.Avatar() is not null; }, "Bea to play the map", 900);
        var own = bea.Own();
        var appeared = Flat(own.Transform.Position);

        // Bea's game sends her to the far end of the row as soon as it sees the monster.
        rig.StepUntil(() => { Hold(); return Vector3.Distance(Flat(own.Transform.Position), appeared) > 5f; }, "Bea to be sent clear of the monster", 300);
        var safe = Flat(own.Transform.Position);
        var view = own.GetComponent<NetworkView>()!.ViewId;

        // Ann's copy of her glides there in a fraction of a second (it stood still for one or more while
        // the server refused the jump), and the server refused none of her updates.
        var frames = 0;
        rig.StepUntil(() =>
        {
            Hold();
            frames++;
            var copy = ann.World.FindObjectsOfType<NetworkView>().FirstOrDefault(v => v.ViewId == view && !v.IsDestroyed);
            return copy is not null && Vector3.Distance(Flat(copy.Transform.Position), safe) < 1.5f;
        }, "Ann to see Bea where her game sent her", 120);
        Assert.True(frames <= 40, $"Ann saw Bea at her new place {frames} frames after she was sent there");
        Assert.DoesNotContain(server.Lines, l => l.Contains("refused a move", StringComparison.Ordinal));
    }
}
