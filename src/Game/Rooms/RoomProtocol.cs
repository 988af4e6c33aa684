using Wobblepot.Network.Protocol;

namespace Wobblepot.Game.Rooms;

/// <summary>
/// Every name and value of the game's network protocol, in one place: what clients of this game
/// must agree on to play in one room.
/// </summary>
public static class RoomProtocol
{
    /// <summary>Passed with every connection attempt; clients of another version never meet ours.</summary>
    public const string Version = GameWire.Version;

    // ---- Rooms ----

    /// <summary>The room that single-player opens on the local machine (offline mode, default options, no properties).</summary>
    public const string OfflineRoomName = "Offline";

    /// <summary>Player limit of every room created from the lobby.</summary>
    public const int OnlineMaxPlayers = GameWire.PlayersPerRoom;

    /// <summary>A blank nickname becomes this text followed by a random number in the same range.</summary>
    public const string DefaultPlayerNamePrefix = "Player ";

    /// <summary>
    /// Bounds of the random number in default room and player names (the upper bound excluded).
    /// A blank room name becomes the text tables' "lobby.defaultRoomName" with such a number.
    /// </summary>
    public const int RandomSuffixMin = 111;
    public const int RandomSuffixMaxExclusive = 999;

    // ---- Room properties (texts, set once at creation) ----

    /// <summary>The selected map's name; the map scene turns it into the time of day.</summary>
    public const string MapNameKey = "MapName";

    /// <summary>"TDM" or "DM".</summary>
    public const string GameModeKey = "GameMode";

    /// <summary>The custard amount chosen on the create-room screen, as decimal digits; the map places that many pots.</summary>
    public const string CustardAmountKey = "CustardAmount";

    /// <summary>The most pots a room may ask for (the create-room screen's largest choice).</summary>
    public const int MaxCustardAmount = 25;

    /// <summary>Both property keys, which online rooms also list in the lobby.</summary>
    public static IReadOnlyList<string> LobbyListedKeys { get; } = new[] { MapNameKey, GameModeKey };

    /// <summary>Co-operative play.</summary>
    public const string CoopGameMode = "TDM";

    /// <summary>Versus play.</summary>
    public const string VersusGameMode = "DM";

    /// <summary>"MapName" values the map scene knows, in time-of-day order (0 day, 1 dusk, 2 night).</summary>
    public const string DayMapName = "白天-恐怖";
    public const string DuskMapName = "黄昏-吓死人";
    public const string NightMapName = "晚上-你死了";

    public static IReadOnlyList<string> MapNamesByTimeOfDay { get; } = new[] { DayMapName, DuskMapName, NightMapName };

    // ---- Player properties ----

    /// <summary>True once the player's avatar was caught in the current match (it watches the others now); absent otherwise.</summary>
    public const string CaughtKey = GameWire.CaughtProperty;

    /// <summary>Added by the server to a listed room whose players are all caught ("1").</summary>
    public const string InPlayListKey = GameWire.InPlayListKey;

    // ---- Remote calls ----

    /// <summary>On MultiplayerChat; one text argument; adds a chat line from the sender.</summary>
    public const string SendChatMessage = GameWire.SendChatMessage;

    /// <summary>On GrimbleTankMovement; no arguments; sent to all, buffered; each copy destroys its own monster locally.</summary>
    public const string DestoryNPC = GameWire.DestoryNPC;

    /// <summary>On TakenCustards (the map's "Mechanics"); one int, the pot's place among the map's pots; sent to the others, buffered.</summary>
    public const string CustardTaken = GameWire.CustardTaken;

    /// <summary>Text of the chat notice a client sends to a new master client, followed by the sender's own player.</summary>
    public const string NewMasterNoticePrefix = "你是新的主人：";

    // ---- Networked templates (spawned in group 0) ----

    /// <summary>The player avatar, spawned by every client at the map's start point.</summary>
    public const string PlayerTemplate = GameWire.PlayerTemplate;

    /// <summary>The monster, spawned by every client at the versus point outside versus play.</summary>
    public const string MonsterTemplate = GameWire.MonsterTemplate;

    public const int SpawnGroup = 0;

    /// <summary>No networked object of the game stands further than this from the map's centre on any axis, world units.</summary>
    public const float MapBound = GameWire.MapBound;

    // ---- Serialised streams ----
    // Each tick the owner writes, and the others read in the same order:
    //   PlayerHandler: position (Vector3), rotation (Quaternion), isCrouching (int, 1 crouching), yRot (int, whole degrees);
    //   ChangeSkin:    haturl, headurl, bodyurl, armsurl, legsurl (texts; haturl "n" when the owner wears no custom skin).
    // Which of the two blocks comes first is the avatar template's choice (the order of NetworkView.Observed).

    /// <summary>The hat address an owner without custom skins sends.</summary>
    public const string NoSkinHatUrl = "n";
}
