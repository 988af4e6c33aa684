using System.Numerics;
using Wobblepot.Content.Art;
using Wobblepot.Content.Presentation;
using Wobblepot.Content.Scares;
using Wobblepot.Game.Frontend;
using Wobblepot.Game.Match;
using Wobblepot.Game.Monster;
using Wobblepot.Game.Presentation;
using Wobblepot.Game.Rooms;
using Wobblepot.Game.Settings;
using Wobblepot.Network;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Mathematics;
using Wobblepot.Platform.Rendering;

namespace Wobblepot.Content.Map;

/// <summary>
/// Builds the map scene "MAP": the farm in its two drawn sets under "&lt;MAPS&gt;" (the detailed
/// "NEW" and the classic "OLD", each merged into a few meshes per material and ground cell), the
/// ground with its two materials, the always-active colliders, the lamps, the turning props, the
/// custards, the scares, the walkable grid, the texts and the match controller. Also builds the
/// slice of the same farm that stands behind the main menu.
/// </summary>
public static class MapBuilder
{
    public const string Name = SceneNames.Map;
    public const string PresetCustardsName = "presetCustards";
    public const string StartPointName = "startpoint";
    public const string VersusPointName = "versuspoint";
    /// <summary>The further places players of an online room appear at: this name followed by 1 to 5.</summary>
    public const string SpawnPointName = "spawnpoint";
    public const string CustardsName = "Custards";
    public const string BoundaryName = "Boundary";
    public const string GameSceneName = "GameScene";
    /// <summary>The capsule of the player's avatar stands with its middle this far above the ground, world units.</summary>
    public const float AvatarCentreHeight = 1.05f;
    /// <summary>The view id of "Mechanics", the same on every client.</summary>
    public const int MechanicsViewId = 1;

    /// <summary>What a build made that the rest of the game, and the tests, hold on to.</summary>
    public sealed record MapObjects(
        GameObject Terrain, MapTerrain.Materials TerrainMaterials, GameObject Maps, GameObject Detailed, GameObject Classic,
        GameObject Colliders, StaticBatchResult DetailedMerge, StaticBatchResult ClassicMerge);

    /// <summary>The scene builder of "MAP".</summary>
    public static void Build(World world)
    {
        // The sun follows the same decision as the fog, sky and ambient colour of the eyes' switch.
        var rooms = world.Rooms();
        var timeOfDay = TimeOfDay.Decide(world);
        MapLooks.Apply(world, MapLooks.For(timeOfDay));
        // A match's fog is as thick as its look makes it from the first frame on, as the eyes' switch keeps it.
        world.Render.FogDensity = ToggleMode.FogDensityFor(GameSettings.ClassicLook.Read(world.Prefs));
        BuildFarm(world, null);

        // The match: the custards, where players and the monster start, the texts, the controller.
        var custardLooks = new Custards.Looks();
        var custards = world.CreateObject(CustardsName);
        var preset = world.CreateObject(PresetCustardsName);
        if (RoomGameMode.CustardAmount(rooms) is { } amount)
        {
            // An online room plays the number of pots chosen when it was made; every client places
            // the same ones in the same order, so a pot's place among them names it for the whole
            // room (and the arrow follows that order).
            foreach (var (place, spot) in MapLayout.OnlineCustardOrder.Take(amount))
                Custards.Place(world, custards.Transform, custardLooks, place, spot);
            foreach (var (place, spot) in MapLayout.PresetCustards)
                Custards.Place(world, preset.Transform, custardLooks, place, spot);
        }
        else
        {
            // Made in tour order across both groups: the tag search, and so the arrow, finds them in that order.
            foreach (var (place, spot, offlineOnly) in MapLayout.Tour)
                Custards.Place(world, (offlineOnly ? preset : custards).Transform, custardLooks, place, spot);
        }
        var start = Point(world, StartPointName, MapLayout.StartPoint, MapLayout.StartYaw, AvatarCentreHeight);
        var versus = Point(world, VersusPointName, MapLayout.VersusPoint, MapLayout.VersusYaw, 0f);
        var spawns = new List<GameObject> { start };
        for (var i = 1; i < MapLayout.SpawnPoints.Length; i++)
            spawns.Add(Point(world, SpawnPointName + i, MapLayout.SpawnPoints[i], MapLayout.StartYaw, AvatarCentreHeight));
        // The monster waits in its den there before the hunt (longer by day), then howls.
        versus.AddComponent<MonsterDen>();

        MapScares.Build(world);
        // Every collider exists now; the grid is baked when this wakes, before the monster asks for a path.
        world.CreateObject("Navigation").AddComponent<MapNavigation>();

        var hud = MapHud.Build(world);
        world.CreateObject(GameSceneName).AddComponent<GameScene>();
        var mechanics = world.CreateObject(ObjectNames.Mechanics);
        // Its view carries the chat's lines and the new master's notice.
        mechanics.AddComponent<NetworkView>(v => v.SceneViewId = MechanicsViewId);
        mechanics.AddComponent<Mechanics>(m =>
        {
            m.startpoint = start;
            m.spawnpoints = spawns;
            m.versuspoint = versus;
            m.presetCustards = preset;
            m.decidedTimeOfDay = timeOfDay;
            m._showtext = hud.Objective;
            // A versus room plays without a monster; everywhere else each client brings its own.
            m.isversus = RoomGameMode.IsVersus(rooms);
            m.custardpos = custards.Transform.Children.Select(c => c.GameObject).ToList();
        });
        mechanics.AddComponent<GameManager>();
        mechanics.AddComponent<TakenCustards>();
        MapChat.Add(mechanics);
        mechanics.AddComponent<RoomNotices>();
        MatchOverlays.Build(world);
    }

    /// <summary>
    /// The farm itself, everywhere or only where <paramref name="where"/> holds (X/Z): terrain,
    /// both drawn sets, colliders, lamps and turning parts. Both sets are merged; the one the
    /// stored graphics mode does not show is switched off.
    /// </summary>
    public static MapObjects BuildFarm(World world, Func<Vector2, bool>? where, Vector2? areaMin = null, Vector2? areaMax = null)
    {
        // The pictures are painted on other threads meanwhile; a material waits only for its own.
        ContentWarmup.Begin();
        var materials = MapTerrain.CreateMaterials();
        var terrain = MapTerrain.Build(world, materials.Dirx11, areaMin, areaMax);
        PresentationRig.AddTerrainMode(terrain, materials.Dirx11, materials.Dirx9);

        var maps = world.CreateObject(ObjectNames.Maps);
        var detailed = world.CreateObject(ObjectNames.HighDetailSet, maps.Transform);
        var classic = world.CreateObject(ObjectNames.ClassicSet, maps.Transform);
        var colliders = new MapColliders(world);
        var lights = world.CreateObject(MapProps.LightsRoot);
        var moving = world.CreateObject(MapProps.MovingRoot);
        // The props' pieces are joined on a worker while the rest of the farm is made.
        using var merges = new PropMerges();
        var map = new MapBuild(world, detailed.Transform, classic.Transform, colliders, lights.Transform, moving.Transform, merges);

        bool Everywhere(Vector2 _) => true;
        var inside = where ?? Everywhere;
        if (inside(MapLayout.House))
        {
            Farmhouse.Build(map);
            LitWindows.Build(map);
        }
        if (inside(MapLayout.Barn)) Barn.Build(map);
        if (inside(MapLayout.Shed)) Shed.Build(map);
        if (inside(MapLayout.Well)) Well.Build(map);
        if (inside(MapLayout.Windmill)) Windmill.Build(map);
        if (inside((MapLayout.FieldMin + MapLayout.FieldMax) / 2)) Field.Build(map);
        if (inside((MapLayout.GraveyardMin + MapLayout.GraveyardMax) / 2)) Graveyard.Build(map);
        if (inside(MapLayout.Pond)) Pond.Build(map);
        Fences.Build(map, where);
        Paths.Build(map, where);
        Trees.Build(map, where);
        Rocks.Build(map, where);
        GroundCover.Build(map, where);
        if (where is null)
        {
            Boundary(colliders, world);
            BoundaryFence.Build(map);
        }

        merges.Finish();
        // The props' own meshes are dropped once merged: nothing draws them again, and the two sets'
        // worth of them weighs as much as the merged meshes themselves.
        var detailedMerge = StaticBatcher.Combine(world, detailed.Transform, releaseSourceMeshes: true);
        var classicMerge = StaticBatcher.Combine(world, classic.Transform, releaseSourceMeshes: true);
        var highDetail = !GameSettings.ClassicLook.Read(world.Prefs);
        detailed.SetActive(highDetail);
        classic.SetActive(!highDetail);
        return new MapObjects(terrain, materials, maps, detailed, classic, colliders.Root.GameObject, detailedMerge, classicMerge);
    }

    /// <summary>Half the side of the square of ground the menu's backdrop shows, world units, round the yard.</summary>
    public const float BackdropHalfSize = 55f;
    /// <summary>Props stand this far from the yard's middle in the backdrop, world units.</summary>
    public const float BackdropRadius = 45f;
    /// <summary>A good place for the menu's camera: south of the yard on the lane, looking north at the farmhouse.</summary>
    public static readonly Vector3 BackdropCameraPosition = new(-3f, MapLayout.YardLevel + 2.6f, -22f);
    /// <summary>Degrees: a little down, straight north.</summary>
    public static readonly Vector3 BackdropCameraAngles = new(4f, 8f, 0f);

    /// <summary>
    /// The menu's backdrop: the farmyard of the map (farmhouse, well, shed, barn, the trees and
    /// fences round them) on a slice of the same ground, with both drawn sets under
    /// "&lt;MAPS&gt;", lit by the look of <paramref name="timeOfDay"/> (0 day, 1 dusk, 2 night).
    /// It makes no camera, custards or match; the caller places its camera (see
    /// <see cref="BackdropCameraPosition"/>).
    /// </summary>
    public static MapObjects BuildMenuBackdrop(World world, int timeOfDay = MapLooks.NightIndex)
    {
        MapLooks.Apply(world, MapLooks.For(timeOfDay));
        var centre = MapLayout.YardCentre;
        bool Near(Vector2 p) => Vector2.Distance(p, centre) <= BackdropRadius;
        return BuildFarm(world, Near, centre - new Vector2(BackdropHalfSize), centre + new Vector2(BackdropHalfSize));
    }

    /// <summary>The solid walls round the walkable square; the boundary fence stands on their inner face, so a walker stops at the fence.</summary>
    private static void Boundary(MapColliders colliders, World world)
    {
        const float l = MapLayout.WalkLimit, h = 60f, t = 2f;
        colliders.Box(BoundaryName, new Vector3(0, 10f, l + t / 2), new Vector3(2 * l + 2 * t, h, t));
        colliders.Box(BoundaryName, new Vector3(0, 10f, -l - t / 2), new Vector3(2 * l + 2 * t, h, t));
        colliders.Box(BoundaryName, new Vector3(l + t / 2, 10f, 0), new Vector3(t, h, 2 * l));
        colliders.Box(BoundaryName, new Vector3(-l - t / 2, 10f, 0), new Vector3(t, h, 2 * l));
    }

    private static GameObject Point(World world, string name, Vector2 spot, float yaw, float lift)
    {
        var go = world.CreateObject(name);
        go.Transform.Position = new Vector3(spot.X, MapTerrain.Height(spot.X, spot.Y) + lift, spot.Y);
        go.Transform.Rotation = Mathx.Euler(0, yaw, 0);
        return go;
    }
}
