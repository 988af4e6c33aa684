using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Wobblepot.Game.Focus;
using Wobblepot.Game.Frontend;
using Wobblepot.Game.Presentation;
using Wobblepot.Game.Publisher;
using Wobblepot.Game.Rooms;
using Wobblepot.Game.Settings;
using Wobblepot.Game.Texts;
using Wobblepot.Network;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.RetainedUi;
using Wobblepot.Platform.Routines;

namespace Wobblepot.Game.Match;

/// <summary>
/// The match controller of a map scene, on the object "Mechanics". It decides which custards
/// take part, spawns the local avatar (and, outside versus play, a monster), shows the objective
/// for a few seconds, and ends the match: Escape goes back to the menu, and once the objective
/// is off the screen a map without any active custard is won.
/// </summary>
public sealed class Mechanics : NetBehaviour
{
    /// <summary>Seconds the objective stays on screen; the win check starts after them.</summary>
    public const float ObjectiveSeconds = 5f;

    /// <summary>Custards the objective names until the first frame counts them; also what an offline match stores.</summary>
    public const int DefaultCustards = 10;


    /// <summary>Scene data; nothing reads it.</summary>
    public List<GameObject> custardpos = new();
    /// <summary>Scene data; nothing reads it.</summary>
    public GameObject? custard;
    /// <summary>Set when the objective routine starts; never cleared.</summary>
    public bool showobjective;
    /// <summary>Scene data: where, and facing which way, the local avatar is spawned.</summary>
    public GameObject startpoint = null!;
    /// <summary>Set once the objective has been shown; turns the win check on. Never cleared.</summary>
    public bool gamestart;
    /// <summary>Scene data; nothing reads it.</summary>
    public GameObject? NPC1;
    /// <summary>Scene data; nothing reads it.</summary>
    public GameObject? NPC2;
    /// <summary>
    /// Scene data: where the players of an online room appear, one place each (the first is
    /// <see cref="startpoint"/>). Empty: everybody starts at <see cref="startpoint"/>.
    /// </summary>
    public List<GameObject> spawnpoints = new();
    /// <summary>Scene data: where, and facing which way, the monster is spawned.</summary>
    public GameObject versuspoint = null!;
    /// <summary>The local avatar spawned at creation.</summary>
    public GameObject? myplayer;
    /// <summary>Never assigned.</summary>
    public GameObject? mymonster;
    /// <summary>Scene data: the group whose children are the custards placed for offline play.</summary>
    public GameObject presetCustards = null!;
    /// <summary>Custards named by the objective: the default until the first frame, then the active custards of that frame.</summary>
    public int maxcustards = DefaultCustards;
    /// <summary>Set in an offline room; nothing reads it.</summary>
    public int custardsleft;
    /// <summary>Nothing reads it.</summary>
    public string npcplayer = "playerTank";
    [SuppressMessage("Style", "IDE1006", Justification = "The game's own name for it")]
    private string? objective;
    /// <summary>Scene data: versus play spawns no monster (and the master client removes one that starts).</summary>
    public bool isversus;
    /// <summary>Nothing reads it.</summary>
    public bool atbeginning;
    /// <summary>The room-events component on the same object.</summary>
    public GameManager? gm;
    /// <summary>The stored time of day (0 day, 1 dusk, 2 night), taken at creation.</summary>
    public int mapID;
    /// <summary>
    /// Scene data: the time of day the map was built for, as <see cref="TimeOfDay.Decide(RoomService, int)"/>
    /// decided it; a scene that gives none decides at creation from <see cref="mapID"/>.
    /// </summary>
    public int? decidedTimeOfDay;
    /// <summary>Scene data: shows the objective.</summary>
    public UiText _showtext = null!;

    // The win holds on every frame until the next scene arrives; one request is enough (each
    // load of the win screen would show its advert again).
    private bool _winRequested;

    /// <summary>The time of day this match is played at (known from creation on): what the map's sun, fog, sky and the monster's wake follow.</summary>
    public int MatchTimeOfDay => decidedTimeOfDay.GetValueOrDefault();

    /// <summary>The objective text last shown, or null before the first frame.</summary>
    public string? Objective => objective;

    /// <summary>The objective for <paramref name="custards"/> custards in the language of <paramref name="texts"/>.</summary>
    public static string ObjectiveText(int custards, TextTable texts) => texts.Format(TextKeys.Match.Objective, custards);

    protected override void Awake()
    {
        var prefs = World.Prefs;
        if (Rooms.OfflineMode)
        {
            GameSettings.LastCustardAmount.Write(prefs, DefaultCustards);
            custardsleft = DefaultCustards;
        }
        else
        {
            // Online only the custards placed outside the preset group take part.
            presetCustards.SetActive(false);
        }
        // A catch in an earlier match says nothing about this one.
        CaughtMark.Clear(Rooms);
        gm = GetComponent<GameManager>();
        maxcustards = DefaultCustards;
        mapID = GameSettings.MapId.ReadStored(prefs);
        decidedTimeOfDay ??= TimeOfDay.Decide(Rooms, mapID);
        var start = SpawnPoint().Transform;
        myplayer = Rooms.Instantiate(RoomProtocol.PlayerTemplate, start.Position, start.Rotation, RoomProtocol.SpawnGroup);
        // A player who arrives in a match under way is not caught before it has had a look round.
        if (!Rooms.OfflineMode && myplayer is not null) myplayer.AddComponent<ArrivalGrace>(g => g.places = PlayerPlaces());
        if (!isversus)
        {
            var point = versuspoint.Transform;
            Rooms.Instantiate(RoomProtocol.MonsterTemplate, point.Position, point.Rotation, RoomProtocol.SpawnGroup);
        }
    }

    /// <summary>
    /// Where the local avatar appears: offline the start point; online the place of the view-id
    /// block the server gave this client, which no other player in the room holds.
    /// </summary>
    public GameObject SpawnPoint()
    {
        if (Rooms.OfflineMode || spawnpoints.Count == 0) return startpoint;
        return spawnpoints[(Math.Max(Rooms.ViewIdBlock, 1) - 1) % spawnpoints.Count];
    }

    private List<GameObject> PlayerPlaces() => spawnpoints.Count > 0 ? spawnpoints : new List<GameObject> { startpoint };

    protected override void Start() => World.Publisher().ShowInterstitial();

    protected override void Update()
    {
        // Escape is the match's unless something over it keeps it: the chat's line, a settings panel,
        // a field being typed in. The pause overlay hands it on.
        if (FocusStack.Of(World).SceneEscape)
        {
            // The next scene is asked for first: offline the room is left at once, and its event
            // must find a scene on its way rather than load this map again.
            World.Scenes.LoadSceneAsync(SceneNames.Menu);
            Rooms.LeaveRoom();
        }
        else if (!showobjective)
        {
            maxcustards = World.CountActiveWithTag(GameTags.Custard);
            StartCoroutine(ShowObjectiveNow());
        }

        if (gamestart && !_winRequested && World.CountActiveWithTag(GameTags.Custard) == 0)
        {
            _winRequested = true;
            World.Scenes.LoadSceneAsync(SceneNames.Win);
            Rooms.LeaveRoom();
        }
    }

    public IEnumerator ShowObjectiveNow()
    {
        showobjective = true;
        objective = ObjectiveText(maxcustards, GameTexts.For(World.Prefs));
        _showtext.Text = objective;
        ShownText.Show(_showtext);
        yield return new WaitForSeconds(ObjectiveSeconds);
        ShownText.Hide(_showtext);
        gamestart = true;
    }
}
