using System.Numerics;
using Wobblepot.Game.Frontend;
using Wobblepot.Game.Match;
using Wobblepot.Game.Presentation;
using Wobblepot.Game.Rooms;
using Wobblepot.Game.Tests.Support;
using Wobblepot.Network;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Mathematics;
using Wobblepot.Platform.Rendering;

namespace Wobblepot.Game.Tests.Presentation;

/// <summary>
/// The test map dressed for the graphics-mode switch: a "&lt;MAPS&gt;" object with one prop in each
/// of its "NEW" and "OLD" sets, and a camera "CAM" on a rig, carrying <see cref="ToggleMode"/> and
/// a "Spotlight" torch. Each time of day has its own unmistakable fog, ambient colour and sky.
/// A menu version has the sets and an <c>isMenu</c> camera over a scene with its own fog.
/// </summary>
public static class PresentationStage
{
    public const string Name = "PresentationStage";
    public const string MenuName = "PresentationMenu";
    public const string RigName = "Rig";
    public const string CameraPath = RigName + "/" + ObjectNames.Camera;

    public static readonly Color[] FogColors = { new(0.6f, 0.62f, 0.66f), new(0.55f, 0.25f, 0.12f), new(0.02f, 0.03f, 0.06f) };
    public static readonly Color[] AmbientColors = { new(0.5f, 0.5f, 0.55f), new(0.4f, 0.2f, 0.15f), new(0.05f, 0.05f, 0.1f) };
    public static readonly Material[] Skies =
    {
        new SkyMaterial("day sky"), new SkyMaterial("dusk sky"), new SkyMaterial("night sky"),
    };

    /// <summary>What the menu scene sets up itself, and the menu camera must leave alone.</summary>
    public static readonly Color MenuFog = new(0.3f, 0.31f, 0.33f);
    public static readonly Color MenuAmbient = new(0.21f, 0.22f, 0.23f);
    public const float MenuFogDensity = 0.013f;
    public static readonly Material MenuSky = new SkyMaterial("menu sky");

    public static readonly Vector3 RigPosition = new(5f, 1f, -3f);
    public static readonly Vector3 CameraStartPosition = new(0f, 1.7f, 0f);

    public static readonly Texture HdPicture = new("hd", 4, 4);
    public static readonly Texture LdPicture = new("ld", 4, 4);

    /// <summary>Registers the stage and its menu (and, when the game has none, the stage again as "MAP").</summary>
    public static void Register(World world)
    {
        world.Scenes.Register(Name, BuildMatch);
        world.Scenes.Register(MenuName, BuildMenu);
        if (!world.Scenes.Exists(SceneNames.Map)) world.Scenes.Register(SceneNames.Map, BuildMatch);
        if (!world.Scenes.Exists(TestMap.Name)) TestMap.Register(world);
    }

    private static void BuildMatch(World w)
    {
        TestMap.Build(w, new TestMapLayout());
        BuildSets(w);
        BuildCamera(w, menu: false);
    }

    private static void BuildMenu(World w)
    {
        w.Render.Fog = true;
        w.Render.FogColor = MenuFog;
        w.Render.FogDensity = MenuFogDensity;
        w.Render.AmbientLight = MenuAmbient;
        w.Render.Skybox = MenuSky;
        BuildSets(w);
        BuildCamera(w, menu: true);
    }

    private static void BuildSets(World w)
    {
        var maps = w.CreateObject(ObjectNames.Maps);
        var hd = w.CreateObject(ObjectNames.HighDetailSet, maps.Transform);
        w.CreateObject("detailed barn", hd.Transform);
        var classic = w.CreateObject(ObjectNames.ClassicSet, maps.Transform);
        w.CreateObject("block barn", classic.Transform);
    }

    private static void BuildCamera(World w, bool menu)
    {
        var rig = w.CreateObject(RigName);
        rig.Transform.Position = RigPosition;
        var cam = w.CreateObject(ObjectNames.Camera, rig.Transform);
        cam.Transform.LocalPosition = CameraStartPosition;
        cam.AddComponent<Camera>(c => c.ClearFlags = CameraClearFlags.Skybox);
        cam.AddComponent<ToggleMode>(t =>
        {
            t.isMenu = menu;
            t.skyboxes = Skies;
            t.fogcolor = FogColors;
            t.suncolor = AmbientColors;
            t.hd = HdPicture;
            t.ld = LdPicture;
        });
        var torch = w.CreateObject(ObjectNames.Spotlight, cam.Transform);
        torch.AddComponent<Light>(l => l.Type = LightType.Spot);
    }

    // ---- Opening it ----

    /// <summary>A headless game without the game's own scenes, holding the stage.</summary>
    public static GameWorld NewGame(Action<GameWorld>? prepare = null)
    {
        var g = new GameWorld(content: false);
        Register(g.World);
        prepare?.Invoke(g);
        return g;
    }

    /// <summary>Opens a scene of the stage in the offline room, as single player does.</summary>
    public static void OpenOffline(this GameWorld g, string scene = Name)
    {
        var rooms = g.World.Rooms();
        rooms.OfflineMode = true;
        rooms.CreateRoom(RoomProtocol.OfflineRoomName);
        rooms.LoadScene(scene);
        g.Step();
    }

    // ---- Reaching into it ----

    public static GameObject CameraObject(this World w) => w.Find(CameraPath)!;
    public static ToggleMode Toggle(this World w) => w.CameraObject().GetComponent<ToggleMode>()!;
    public static GameObject Set(this World w, string name) => w.Find(ObjectNames.Maps)!.Transform.Find(name)!.GameObject;
    public static GameObject Torch(this World w) => w.CameraObject().Transform.Find(ObjectNames.Spotlight)!.GameObject;
    public static bool ClassicShown(this World w) => w.Set(ObjectNames.ClassicSet).ActiveSelf && !w.Set(ObjectNames.HighDetailSet).ActiveSelf;
    public static bool HighDetailShown(this World w) => w.Set(ObjectNames.HighDetailSet).ActiveSelf && !w.Set(ObjectNames.ClassicSet).ActiveSelf;
}
