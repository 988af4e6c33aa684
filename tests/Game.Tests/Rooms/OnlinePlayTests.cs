using Wobblepot.Content.Map;
using Wobblepot.Content.Presentation;
using Wobblepot.Game.Chat;
using Wobblepot.Game.Frontend;
using Wobblepot.Game.Match;
using Wobblepot.Game.Player;
using Wobblepot.Game.Presentation;
using Wobblepot.Game.Rooms;
using Wobblepot.Game.Tests.Monster;
using Wobblepot.Game.Tests.Player;
using Wobblepot.Game.Tests.Support;
using Wobblepot.Network;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Input;
using Wobblepot.Platform.Mathematics;

namespace Wobblepot.Game.Tests.Rooms;

/// <summary>
/// The whole way online with the game's own scenes: one player creates a room from the lobby,
/// another joins it from the list, both play the farm. The map's monster shares its target
/// class-wide, so these run apart from the monster tests.
/// </summary>
[Collection(MonsterCollection.Name)]
public class OnlinePlayTests
{
    private const string MonsterClone = RoomProtocol.MonsterTemplate + "(Clone)";

    private static void WaitForMap(LobbyRig rig, GameWorld g, string who) =>
        rig.StepUntil(() => g.SceneName == SceneNames.Map && g.World.Rooms().IsMessageQueueRunning && g.World.Avatar() is not null, who + " to play the map");

    /// <summary>Ann creates a room on the farm at <paramref name="mapIndex"/> in <paramref name="mode"/>; Bea, who last played by day, joins it from the list.</summary>
    private static (GameWorld Ann, GameWorld Bea) Play(LobbyRig rig, int mapIndex, string mode)
    {
        var ann = rig.OpenConnected(realMap: true);
        var annMenu = LobbyRig.Menu(ann);
        annMenu.playerName = "Ann";
        rig.CreateFromScreen(ann, m =>
        {
            m.selectedMap = mapIndex;
            m.gameMode = mode;
        });
        WaitForMap(rig, ann, "Ann");

        var bea = rig.Open(realMap: true, beforeLobby: b => b.Prefs.SetInt(PreferenceKeys.MapId, TimeOfDay.Day));
        rig.StepUntil(() => LobbyRig.Menu(bea).allRooms.Length == 1, "Bea to see the room");
        var beaMenu = LobbyRig.Menu(bea);
        beaMenu.playerName = "Bea";
        rig.Step();
        rig.Click(bea, beaMenu.joinroom, index: 0);
        WaitForMap(rig, bea, "Bea");
        rig.Step(20);
        return (ann, bea);
    }

    private static int Monsters(World w) => w.Objects.Count(o => o.Name == MonsterClone && !o.IsDestroyed);

    private static MultiplayerChat Chat(World w) => w.Find(ObjectNames.Mechanics)!.GetComponent<MultiplayerChat>()!;

    [Fact]
    public void A_joiner_plays_the_rooms_night_under_one_sky_sees_the_others_name_and_chats_and_hears_that_it_is_the_new_master()
    {
        using var rig = new LobbyRig();
        var (ann, bea) = Play(rig, TimeOfDay.Night, RoomProtocol.CoopGameMode);

        // The room's map decides for the joiner, who last played by day: sun, fog, sky and ambient all night.
        var w = bea.World;
        Assert.Equal(TimeOfDay.Night, bea.Own().Cam().GameObject.GetComponent<ToggleMode>()!.mapID);
        Assert.Equal(MapLooks.Night.SunColor, w.Render.Sun!.Color);
        Assert.Equal(TimeOfDayLooks.FogColors[TimeOfDay.Night], w.Render.FogColor);
        Assert.Equal(TimeOfDayLooks.AmbientColors[TimeOfDay.Night], w.Render.AmbientLight);
        Assert.True(bea.Own().Cam().Find(ObjectNames.Spotlight)!.GameObject.ActiveSelf);

        // Co-operative: each client brings its own monster, which every other client sees too.
        Assert.Equal(2, Monsters(ann.World));
        Assert.Equal(2, Monsters(w));

        // The other's avatar carries its owner's name; the own avatar has no label.
        var annCopy = w.Objects.Single(o => o.Name == TestMap.PlayerClone && o.GetComponent<NetworkView>() is { IsMine: false } && !o.IsDestroyed);
        Assert.Equal("Ann", annCopy.GetComponent<PlayerName>()!.playerName);
        Assert.True(annCopy.GetComponent<PlayerName>()!.Enabled);
        Assert.Null(bea.Own().GetComponent<PlayerName>());

        // "Mechanics" carries the chat beside the room events, on a view of its own.
        var mechanics = w.Find(ObjectNames.Mechanics)!;
        Assert.NotNull(mechanics.GetComponent<GameManager>());
        Assert.Equal(MapBuilder.MechanicsViewId, mechanics.GetComponent<NetworkView>()!.ViewId);

        ann.Input.Press(Key.T);
        rig.Step();
        ann.Input.Release(Key.T);
        ann.Input.Type("behind you");
        rig.Step();
        ann.Input.Press(Key.Enter);
        rig.Step();
        ann.Input.Release(Key.Enter);
        rig.Step(15);
        var line = Assert.Single(Chat(w).messages, m => m.color != MultiplayerChat.NoticeColor);
        Assert.Equal(" behind you", line.text);
        Assert.StartsWith("  Ann (#", line.name);

        // Ann quits; Bea is the master now and is told so through the map's own chat.
        var before = Chat(w).messages.Count;
        ann.Tap(Key.Escape);
        rig.StepUntil(() => Chat(w).messages.Count == before + 2, "the notices");
        Assert.True(w.Rooms().IsMasterClient);
        Assert.Equal(new[] { "Ann 离开了房间", "你现在是房主" }, Chat(w).messages.Skip(before).Select(m => m.text));
        bea.AssertNoErrors();
    }

    [Fact]
    public void A_versus_room_is_played_without_any_monster()
    {
        using var rig = new LobbyRig();
        var (ann, bea) = Play(rig, TimeOfDay.Dusk, RoomProtocol.VersusGameMode);
        Assert.True(ann.World.Mechanics().isversus);
        Assert.Equal(0, Monsters(ann.World));
        Assert.Equal(0, Monsters(bea.World));
        Assert.Equal(TimeOfDay.Dusk, bea.Own().Cam().GameObject.GetComponent<ToggleMode>()!.mapID);
    }

    [Theory]
    // stored mapID (a position in a lobby list longer than three), time of day played
    [InlineData(3, TimeOfDay.Night)]
    [InlineData(7, TimeOfDay.Night)]
    [InlineData(-2, TimeOfDay.Day)]
    public void A_stored_position_beyond_the_three_times_of_day_plays_the_nearest_one(int stored, int expected)
    {
        using var g = new GameWorld();
        g.Prefs.SetInt(PreferenceKeys.MapId, stored);
        g.Open(SceneNames.SinglePlayer);
        g.StepUntil(() => g.SceneName == SceneNames.Map, 10, "the map");
        g.Step(3);

        Assert.Equal(expected, g.Own().Cam().GameObject.GetComponent<ToggleMode>()!.mapID);
        Assert.Equal(MapLooks.For(expected).SunColor, g.World.Render.Sun!.Color);
        Assert.Equal(TimeOfDayLooks.FogColors[expected], g.World.Render.FogColor);
    }
}
