/*
 * Opens the single-player scene and follows it through the offline room to the map. The room is
 * there as soon as Open returns, while the map arrives on later frames with the message queue held
 * until then. The tests therefore check the early state directly and step until the map is the
 * current scene. RoomEventLog records the room callbacks in the order they arrive.
 */
using Wobblepot.Game.Frontend;
using Wobblepot.Game.Rooms;
using Wobblepot.Game.Tests.Monster;
using Wobblepot.Game.Tests.Support;
using Wobblepot.Network;

namespace Wobblepot.Game.Tests.Rooms;

/// <summary>The single-player start with the game's own map, avatar and monster where they exist.</summary>
[Collection(MonsterCollection.Name)]
public class SinglePlayerStartTests
{
    [Fact]
    public void Single_player_opens_the_offline_room_then_plays_the_map_with_the_queue_resumed_there()
    {
        using var g = new GameWorld();
        TestMap.Register(g.World, replaceTemplates: false);
        var rooms = g.World.Rooms();
        var heard = g.World.CreatePersistentObject("Ears").AddComponent<RoomEventLog>();

        g.Open(SceneNames.SinglePlayer);

        Assert.True(rooms.OfflineMode);
        Assert.Equal("TDM", g.Prefs.GetString(PreferenceKeys.GameMode));
        Assert.Equal(RoomProtocol.OfflineRoomName, rooms.CurrentRoom?.Name);
        Assert.Empty(rooms.CurrentRoom!.CustomProperties);
        Assert.Equal(new[] { "created", "joined" }, heard.Events);
        // The map is on its way, with the queue held until it is there.
        Assert.Equal(SceneNames.SinglePlayer, g.SceneName);
        Assert.False(rooms.IsMessageQueueRunning);
        Assert.Contains(g.Log, l => l == $"Loading scene \"{SceneNames.Map}\".");

        bool? runningWhenMapWasBuilt = null;
        // Samples the queue flag at the moment the map reports itself loaded, which is earlier
        // than the end of StepUntil. It starts as null, so the check below also fails if the event
        // never came.
        g.World.Scenes.SceneLoaded += s => { if (s.Name == SceneNames.Map) runningWhenMapWasBuilt = rooms.IsMessageQueueRunning; };
        g.StepUntil(() => g.SceneName == SceneNames.Map, 5, "the map");

        Assert.True(runningWhenMapWasBuilt);
        Assert.True(rooms.InRoom);
        Assert.Equal(10, g.Prefs.GetInt(PreferenceKeys.CustardAmount));
        // An instance carries its template's name with "(Clone)" added, so this finds the avatar
        // spawned from the template.
        Assert.NotNull(g.World.Find(RoomProtocol.PlayerTemplate + "(Clone)"));
    }

    [Fact]
    public void Playing_offline_after_creating_an_online_room_leaves_the_offline_values_stored()
    {
        using var g = new GameWorld();
        TestMap.Register(g.World, replaceTemplates: false);
        // Stores the versus mode and 25 custards, as an online room would. The offline start has
        // to overwrite both, so 25 must have become 10 by the time the map is there.
        g.Prefs.SetString(PreferenceKeys.GameMode, RoomProtocol.VersusGameMode);
        g.Prefs.SetInt(PreferenceKeys.CustardAmount, 25);

        g.Open(SceneNames.SinglePlayer);
        g.StepUntil(() => g.SceneName == SceneNames.Map, 5, "the map");

        Assert.Equal(RoomProtocol.CoopGameMode, g.Prefs.GetString(PreferenceKeys.GameMode));
        Assert.Equal(10, g.Prefs.GetInt(PreferenceKeys.CustardAmount));
    }
}

/// <summary>Writes down the room events it hears, in order.</summary>
public sealed class RoomEventLog : NetBehaviour
{
    /// <summary>
    /// Nothing clears this list. Tests compare all of it, so a repeated or misplaced event fails
    /// them too.
    /// </summary>
    public readonly List<string> Events = new();

    protected override void OnCreatedRoom() => Events.Add("created");
    protected override void OnJoinedRoom() => Events.Add("joined");
    protected override void OnLeftRoom() => Events.Add("left");
    protected override void OnDisconnected() => Events.Add("disconnected");
}
