using System.Numerics;
using Wobblepot.Game.Chat;
using Wobblepot.Game.Frontend;
using Wobblepot.Game.Match;
using Wobblepot.Game.Player;
using Wobblepot.Game.Rooms;
using Wobblepot.Network;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Mathematics;
using Wobblepot.Platform.Physics;
using Wobblepot.Platform.RetainedUi;

namespace Wobblepot.Game.Tests.Support;

/// <summary>How the test map is laid out: custards inside and outside the preset group, and the versus flag.</summary>
public sealed record TestMapLayout
{
    /// <summary>Custards outside the preset group: they take part online and offline.</summary>
    public Vector3[] Loose { get; init; } = { new(6f, 0.5f, 0f), new(-6f, 0.5f, 0f) };
    /// <summary>Custards inside "presetCustards": offline only.</summary>
    public Vector3[] Preset { get; init; } = { new(0f, 0.5f, 6f), new(0f, 0.5f, -6f), new(6f, 0.5f, 6f) };
    /// <summary>Versus play spawns no monster; the rule tests leave the monster out unless they are about it.</summary>
    public bool IsVersus { get; init; } = true;
    /// <summary>The game's own room chat on "Mechanics", beside the probe.</summary>
    public bool Chat { get; init; }
    /// <summary>The game's name label on the stand-in avatar.</summary>
    public bool Labels { get; init; }
}

/// <summary>
/// A small flat map with everything the match rules need: the object "Mechanics" (match
/// controller, room events, a network view and a chat stand-in), start and versus points, a
/// preset custard group, loose custards, the objective text and the custard counter. Its avatar
/// and monster are bare stand-ins, so only the match rules run.
/// </summary>
public static class TestMap
{
    public const string Name = "TestMap";
    public const string ObjectiveName = "Objective";
    public const string CounterTextName = "CounterText";
    public const string PresetGroupName = "presetCustards";
    public const string MonsterClone = RoomProtocol.MonsterTemplate + "(Clone)";
    public const string PlayerClone = RoomProtocol.PlayerTemplate + "(Clone)";

    public static readonly Vector3 StartPosition = new(0f, 1f, 0f);
    public static readonly Quaternion StartRotation = Mathx.Euler(0f, 90f, 0f);
    public static readonly Vector3 VersusPosition = new(30f, 0f, 30f);
    public static readonly Quaternion VersusRotation = Mathx.Euler(0f, 180f, 0f);
    public const float CustardRadius = 0.6f;

    /// <summary>
    /// Registers the test map with the world; also stands in for the scenes "MAP", "MENU" and
    /// "Win" where the game has none yet. The avatar and monster are bare stand-ins, replacing the
    /// game's own templates unless <paramref name="replaceTemplates"/> is false (then they only
    /// fill in for templates the game does not have yet).
    /// </summary>
    public static void Register(World world, TestMapLayout? layout = null, bool replaceTemplates = true)
    {
        layout ??= new TestMapLayout();
        world.Scenes.Register(Name, w => Build(w, layout));
        if (!world.Scenes.Exists(SceneNames.Map)) world.Scenes.Register(SceneNames.Map, w => Build(w, new TestMapLayout()));
        foreach (var scene in new[] { SceneNames.Menu, SceneNames.Win })
            if (!world.Scenes.Exists(scene)) world.Scenes.Register(scene, w => w.CreateObject(scene + " stand-in"));
        if (replaceTemplates || !world.Templates.Contains(RoomProtocol.PlayerTemplate))
            world.Templates.Register(RoomProtocol.PlayerTemplate, w => BuildAvatar(w, layout));
        if (replaceTemplates || !world.Templates.Contains(RoomProtocol.MonsterTemplate))
            world.Templates.Register(RoomProtocol.MonsterTemplate, BuildMonster);
    }

    private static GameObject BuildMonster(World w)
    {
        var monster = w.CreateObject("monster");
        monster.AddComponent<NetworkView>();
        return monster;
    }

    private static GameObject BuildAvatar(World w, TestMapLayout layout)
    {
        var avatar = w.CreateObject("avatar");
        avatar.Tag = GameTags.Player;
        avatar.AddComponent<CharacterController>(c => { c.Height = 2f; c.Radius = 0.4f; });
        var stream = avatar.AddComponent<PositionStream>();
        avatar.AddComponent<NetworkView>(v => v.Observed.Add(stream));
        if (layout.Labels) avatar.AddComponent<PlayerName>();
        return avatar;
    }

    /// <summary>Builds the test map into the scene being loaded (for tests that dress it up under another scene name).</summary>
    public static void Build(World w, TestMapLayout layout)
    {
        var floor = w.CreateObject("Floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>(b => b.Size = new Vector3(100f, 1f, 100f));

        // The two looks of the place, which the avatar's camera switches between (empty here).
        var maps = w.CreateObject(ObjectNames.Maps);
        w.CreateObject(ObjectNames.HighDetailSet, maps.Transform);
        w.CreateObject(ObjectNames.ClassicSet, maps.Transform).SetActive(false);

        var start = w.CreateObject("startpoint");
        start.Transform.Position = StartPosition;
        start.Transform.Rotation = StartRotation;
        var versus = w.CreateObject("versuspoint");
        versus.Transform.Position = VersusPosition;
        versus.Transform.Rotation = VersusRotation;

        var preset = w.CreateObject(PresetGroupName);
        foreach (var p in layout.Preset) Custard(w, p, preset.Transform);
        foreach (var p in layout.Loose) Custard(w, p, null);

        var canvas = w.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var objective = w.CreateObject(ObjectiveName, canvas.Transform).AddComponent<UiText>(t => t.Enabled = false);
        var counterObject = w.CreateObject(ObjectNames.CustardsRemaining, canvas.Transform);
        var counterText = w.CreateObject(CounterTextName, counterObject.Transform).AddComponent<UiText>(t => t.Enabled = false);
        counterObject.AddComponent<CustardCounter>(c => c.W_ShowText = counterText);

        var mechanics = w.CreateObject(ObjectNames.Mechanics);
        mechanics.AddComponent<NetworkView>();
        mechanics.AddComponent<Mechanics>(m =>
        {
            m.startpoint = start;
            m.versuspoint = versus;
            m.presetCustards = preset;
            m._showtext = objective;
            m.isversus = layout.IsVersus;
        });
        mechanics.AddComponent<GameManager>();
        mechanics.AddComponent<TakenCustards>();
        mechanics.AddComponent<ChatProbe>();
        if (layout.Chat) mechanics.AddComponent<MultiplayerChat>();
        mechanics.AddComponent<RoomNotices>();
    }

    private static void Custard(World w, Vector3 position, Transform? parent)
    {
        var custard = w.CreateObject("custard", parent);
        custard.Tag = GameTags.Custard;
        custard.Transform.Position = position;
        custard.AddComponent<SphereCollider>(s => { s.Radius = CustardRadius; s.IsTrigger = true; });
        custard.AddComponent<CustardsRemaining>();
    }

    // ---- Opening it ----

    /// <summary>The single-player way in, without the menu: offline room "Offline", then the map loaded for the room.</summary>
    public static void OpenOffline(this GameWorld g)
    {
        var rooms = g.World.Rooms();
        rooms.OfflineMode = true;
        rooms.CreateRoom(RoomProtocol.OfflineRoomName);
        rooms.LoadScene(Name);
        g.Step();
    }

    // ---- Reaching into a running test map ----

    public static Mechanics Mechanics(this World world) => world.Find(ObjectNames.Mechanics)!.GetComponent<Mechanics>()!;
    public static CustardCounter Counter(this World world) => world.Find(ObjectNames.CustardsRemaining)!.GetComponent<CustardCounter>()!;
    public static UiText ObjectiveText(this World world) => world.Mechanics()._showtext;
    public static ChatProbe Chat(this World world) => world.Find(ObjectNames.Mechanics)!.GetComponent<ChatProbe>()!;
    /// <summary>The local player's own avatar (not the copies of other players' avatars).</summary>
    public static GameObject? Avatar(this World world) => world.Objects.FirstOrDefault(o =>
        o.Name == PlayerClone && !o.IsDestroyed && o.ActiveInHierarchy && o.GetComponent<NetworkView>() is { IsMine: true });
    public static List<GameObject> Custards(this World world) => world.FindGameObjectsWithTag(GameTags.Custard);

    /// <summary>Moves the avatar's controller onto a point; its trigger volumes notice it on the next frame.</summary>
    public static void Teleport(this World world, Vector3 point)
    {
        var avatar = world.Avatar()!;
        avatar.Transform.Position = new Vector3(point.X, StartPosition.Y, point.Z);
    }

    /// <summary>A catch volume placed in the running scene (a box trigger, 2 units wide), turned by <paramref name="rotation"/>.</summary>
    public static KillPlayer AddCatchVolume(this World world, Vector3 position, Quaternion rotation, string deathTemplate)
    {
        var volume = world.CreateObject("CatchVolume");
        volume.Transform.Position = position;
        volume.Transform.Rotation = rotation;
        volume.AddComponent<BoxCollider>(b => { b.Size = new Vector3(2f, 2f, 2f); b.IsTrigger = true; });
        return volume.AddComponent<KillPlayer>(k => k.deathobj = deathTemplate);
    }
}
