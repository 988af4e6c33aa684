/*
 * Runs the game with its real content and checks what a player sees and hears on the map and in
 * the menu. OpenMap stores the settings first, opens the single-player start scene and steps until
 * the map has replaced it; the tests then look objects up by name and compare them with the shared
 * tables in TimeOfDayLooks, MapScares and MapProps. The menu and online tests build their own
 * worlds instead. Changing a preference or pressing a key only shows after a stepped frame.
 */
using System.Numerics;
using Wobblepot.Content.Map;
using Wobblepot.Content.Presentation;
using Wobblepot.Content.Scares;
using Wobblepot.Game.Frontend;
using Wobblepot.Game.Match;
using Wobblepot.Game.Match.Scares;
using Wobblepot.Game.Presentation;
using Wobblepot.Game.Tests.Monster;
using Wobblepot.Game.Tests.Player;
using Wobblepot.Game.Tests.Support;
using Wobblepot.Platform.Audio;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Input;
using Wobblepot.Platform.Mathematics;
using Wobblepot.Platform.Physics;
using Wobblepot.Platform.Rendering;

namespace Wobblepot.Game.Tests.Presentation;

/// <summary>
/// The game's own map, menu and avatar as the player gets them: the time of day and graphics mode
/// on the avatar's eyes, the scares and turning props, the terrain's two materials, the menu camera.
/// The map's monster shares its target class-wide, so these run apart from the monster tests.
/// </summary>
[Collection(MonsterCollection.Name)]
public class MapPresentationTests
{
    /// <summary>Single player from its start scene, with the given stored settings, a few frames into the map.</summary>
    private static GameWorld OpenMap(int mapId, int graphicMode, int? directXMode = null)
    {
        var g = new GameWorld();
        // Settings are stored before any scene opens, so the map's components find them on their
        // first read.
        g.Prefs.SetInt(PreferenceKeys.MapId, mapId);
        g.Prefs.SetInt(PreferenceKeys.GraphicMode, graphicMode);
        if (directXMode is { } d) g.Prefs.SetInt(PreferenceKeys.DirectXMode, d);
        g.Open(SceneNames.SinglePlayer);
        g.StepUntil(() => g.SceneName == SceneNames.Map, 10, "the map");
        // The scene name changes before its components have all had their first frames, so a few
        // more are stepped before anything is checked.
        g.Step(3);
        return g;
    }

    /// <summary>
    /// Compares red, green and blue with a small tolerance for float rounding; alpha is ignored.
    /// </summary>
    private static bool Near(Color a, Color b) =>
        MathF.Abs(a.R - b.R) < 1e-5f && MathF.Abs(a.G - b.G) < 1e-5f && MathF.Abs(a.B - b.B) < 1e-5f;

    /// <summary>
    /// Goes through the maps root to its child, which finds a set even while it is hidden; a
    /// missing root or set fails the test at once.
    /// </summary>
    private static GameObject Set(World w, string name) => w.Find(ObjectNames.Maps)!.Transform.Find(name)!.GameObject;

    [Theory]
    // stored mapID, stored GraphicMode
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 0)]
    [InlineData(2, 1)]
    public void The_avatars_eyes_show_the_stored_time_of_day_and_mode(int mapId, int graphicMode)
    {
        using var g = OpenMap(mapId, graphicMode);
        var w = g.World;
        var cam = g.Own().Cam();
        var toggle = cam.GameObject.GetComponent<ToggleMode>()!;

        Assert.Equal(mapId, toggle.mapID);
        // On the real map the eyes end at 0.9 above their parent, whatever height the avatar was
        // built with.
        Assert.True(Mathx.Same(new Vector3(0f, 0.9f, 0f), cam.LocalPosition));
        // Both sets are checked, so showing both or hiding both fails: mode 0 shows high detail
        // only, mode 1 classic only.
        Assert.Equal(graphicMode == 0, Set(w, ObjectNames.HighDetailSet).ActiveSelf);
        Assert.Equal(graphicMode != 0, Set(w, ObjectNames.ClassicSet).ActiveSelf);
        Assert.True(Near(TimeOfDayLooks.FogColors[mapId], w.Render.FogColor));
        Assert.True(Near(TimeOfDayLooks.AmbientColors[mapId], w.Render.AmbientLight));
        var camera = cam.GameObject.GetComponent<Camera>()!;
        Assert.Equal(CameraClearFlags.SolidColor, camera.ClearFlags);
        Assert.True(Near(TimeOfDayLooks.FogColors[mapId], camera.BackgroundColor));
        // The torch only comes out at night.
        Assert.Equal(mapId == 2, cam.Find(ObjectNames.Spotlight)!.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_three_times_of_day_look_clearly_different()
    {
        // Far enough apart in colour that nobody mistakes one for another, and night the darkest.
        var fog = TimeOfDayLooks.FogColors;
        // Straight-line distance in RGB space. Channels run from 0 to 1, so the required 0.25 is
        // well clear of rounding noise.
        static float Distance(Color a, Color b) => MathF.Sqrt((a.R - b.R) * (a.R - b.R) + (a.G - b.G) * (a.G - b.G) + (a.B - b.B) * (a.B - b.B));
        // Weighted brightness with green counting most; the weights add up to 1, so white gives 1
        // and black 0.
        static float Brightness(Color c) => 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;
        // Starting j after i compares each pair once: with three colours that is 0-1, 0-2 and 1-2.
        for (var i = 0; i < fog.Length; i++)
            for (var j = i + 1; j < fog.Length; j++)
                Assert.True(Distance(fog[i], fog[j]) > 0.25f, $"{TimeOfDayLooks.Names[i]} and {TimeOfDayLooks.Names[j]} fog are too alike");
        Assert.True(Brightness(fog[2]) < 0.05f, "night is not dark");
        Assert.True(fog[1].R > fog[1].G * 2f, "dusk is not red");
        Assert.True(fog[0].B > fog[0].R, "day is not grey-blue");
        // The tables are indexed by mapID, which runs from 0 to 2, so skies and ambient colours
        // need three entries to match.
        Assert.Equal(3, TimeOfDayLooks.CreateSkies().Length);
        Assert.Equal(3, TimeOfDayLooks.AmbientColors.Length);
    }

    [Fact]
    public void V_on_the_map_switches_the_sets_and_the_avatar_models_follow()
    {
        using var g = OpenMap(2, 0);
        var w = g.World;
        // The map opened in mode 0, so one press must end in classic, and the new mode must be
        // written back to the preferences as 1.
        g.Tap(Key.V);
        Assert.True(Set(w, ObjectNames.ClassicSet).ActiveSelf);
        Assert.False(Set(w, ObjectNames.HighDetailSet).ActiveSelf);
        Assert.Equal(1, g.Prefs.GetInt(PreferenceKeys.GraphicMode));
        Assert.Equal(ToggleMode.ClassicFogDensity, w.Render.FogDensity, 6);
        // The avatar's own low-detail model has to change along with the scenery, although it
        // lives on a different object.
        Assert.True(g.Own().Handler().lowmodel.ActiveSelf);
    }

    [Theory]
    [InlineData(null, "dirx11")]
    [InlineData(1, "dirx9")]
    public void The_terrain_wears_the_stored_renderer_mode_and_follows_a_change(int? stored, string material)
    {
        using var g = OpenMap(0, 0, stored);
        var terrain = g.World.Find(MapTerrain.ObjectName)!.GetComponent<MeshRenderer>()!;
        Assert.Equal(material, terrain.SharedMaterial!.Name);

        // Each row moves to the other side. An absent key starts on dirx11 and 3 takes it to
        // dirx9; a stored 1 starts on dirx9 and 0 takes it to dirx11.
        g.Prefs.SetInt(PreferenceKeys.DirectXMode, stored is null ? 3 : 0);
        g.Step();
        Assert.Equal(stored is null ? "dirx9" : "dirx11", terrain.SharedMaterial!.Name);
    }

    [Fact]
    public void The_farm_has_its_scares_and_turning_props()
    {
        using var g = OpenMap(1, 0);
        var w = g.World;
        var scares = w.Find(MapScares.RootName)!.Transform;

        foreach (var spot in MapScares.Spots)
        {
            var volume = scares.Find(spot.Name)!.GameObject;
            // The box has to be a trigger, or it would block the player instead of noticing them.
            Assert.True(volume.GetComponent<BoxCollider>()!.IsTrigger);
            Assert.NotNull(volume.GetComponent<AudioSource>()!.Clip);
            Assert.NotNull(volume.GetComponent<NewScream>());
            // It stands where a player walks: the ground lies inside the box.
            var ground = MapTerrain.Height(volume.Transform.Position.X, volume.Transform.Position.Z);
            // Size.Y is the full height, so the box reaches half of it above and below its centre.
            // A box floating over or buried under the terrain would never be touched.
            Assert.InRange(ground, volume.Transform.Position.Y - spot.Size.Y / 2f, volume.Transform.Position.Y + spot.Size.Y / 2f);
        }
        var random = scares.Find(MapScares.RandomScareName)!.GameObject;
        Assert.NotNull(random.GetComponent<AudioSource>()!.Clip);
        Assert.True(random.GetComponent<RandomPopups>()!.isplaying);

        var sails = w.Find(MapProps.MovingRoot)!.Transform.FindDeep(MapProps.WindmillBlades)!;
        var vane = w.Find(MapProps.MovingRoot)!.Transform.FindDeep(MapProps.WeatherVane)!;
        Assert.NotNull(sails.GameObject.GetComponent<Rotator>());
        Assert.NotNull(vane.GameObject.GetComponent<SimpleRotation>());
        // Rotations are captured before the second passes, since the transforms themselves keep
        // turning and can't serve as the starting point.
        var (sails0, vane0) = (sails.Rotation, vane.Rotation);
        g.StepSeconds(1f);
        Assert.True(Mathx.Angle(sails0, sails.Rotation) > 5f, "the sails stand still");
        Assert.True(Mathx.Angle(vane0, vane.Rotation) > 5f, "the vane stands still");
    }

    [Fact]
    public void Walking_into_the_farmhouse_door_screams_once()
    {
        using var g = OpenMap(2, 0);
        var w = g.World;
        var spot = MapScares.Spots[0];
        var source = w.Find(MapScares.RootName)!.Transform.Find(spot.Name)!.GameObject.GetComponent<AudioSource>()!;
        // Silence is confirmed first, so the later check shows that entering the box started the
        // sound.
        Assert.False(source.IsPlaying);

        var avatar = g.Own();
        // Centre is a ground position, so its Y is used as world Z. The avatar is placed a little
        // above the terrain height there, which puts it inside the box without simulating the
        // walk.
        avatar.Transform.Position = new Vector3(spot.Centre.X, MapTerrain.Height(spot.Centre.X, spot.Centre.Y) + 1.1f, spot.Centre.Y);
        g.Step(2);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void The_torch_switch_is_on_the_avatar_and_stays_inert()
    {
        using var g = OpenMap(2, 0);
        var torch = g.Own().Cam().Find(ObjectNames.Spotlight)!.GameObject;
        // The switch component is disabled, so F must leave the light on. Night is used because
        // the torch object is inactive at other times of day.
        Assert.False(torch.GetComponent<toggleLight>()!.Enabled);

        g.Tap(Key.F);
        Assert.True(torch.GetComponent<Light>()!.Enabled);
    }

    [Fact]
    public void The_menu_camera_follows_the_stored_mode_but_keeps_the_menu_fog()
    {
        using var g = new GameWorld();
        g.Prefs.SetInt(PreferenceKeys.MapId, 2);
        g.Prefs.SetInt(PreferenceKeys.GraphicMode, 7);
        g.Open(SceneNames.Menu);
        // Fog is captured before the next two frames, so a menu camera that applied the stored
        // night look during them would be caught.
        var fog = g.World.Render.FogColor;
        var density = g.World.Render.FogDensity;
        g.Step(2);

        var toggle = g.World.FindObjectsOfType<ToggleMode>().Single();
        Assert.True(toggle.isMenu);
        // Night is stored as 2, yet the menu keeps mapID at 0; the graphics mode is still read,
        // and 7 is written back as 1.
        Assert.Equal(0, toggle.mapID);
        Assert.Equal(1, g.Prefs.GetInt(PreferenceKeys.GraphicMode));
        Assert.True(Near(fog, g.World.Render.FogColor));
        Assert.Equal(density, g.World.Render.FogDensity);
        var camera = toggle.GameObject.GetComponent<Camera>()!;
        Assert.Equal(CameraClearFlags.SolidColor, camera.ClearFlags);
        Assert.True(Near(fog, camera.BackgroundColor));
        // The backdrop's own two sets follow the stored mode: classic shown, detail hidden.
        var maps = g.World.Find(ObjectNames.Maps)!.Transform;
        Assert.True(maps.Find(ObjectNames.ClassicSet)!.GameObject.ActiveSelf);
        Assert.False(maps.Find(ObjectNames.HighDetailSet)!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Another_players_avatar_keeps_its_graphics_switch_off()
    {
        using var match = new OnlineMatch();
        var ann = match.EnterWithAvatar("Ann");
        var bob = match.EnterWithAvatar("Bob");
        match.Settle();

        var toggles = ann.World.FindObjectsOfType<ToggleMode>();
        // Ann's world holds two avatars, her own and the networked copy of Bob's, and each carries
        // a switch.
        Assert.Equal(2, toggles.Count);
        // Only Ann's own eyes answer V and set the look; Bob's copy would switch everything back.
        Assert.Single(toggles, t => t.Enabled);
        Assert.Same(ann.Own().Cam().GameObject, toggles.Single(t => t.Enabled).GameObject);
    }
}
