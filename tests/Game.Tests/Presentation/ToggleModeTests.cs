/*
 * Drives the ToggleMode camera component with stored preferences, keys, clicks and pad buttons,
 * and checks its effect on the two prop sets, fog, ambient light, sky, camera background and
 * torch. Offline tests share one path: PresentationStage.NewGame registers the stage and lets a
 * callback store preferences, OpenOffline makes the offline room, loads a scene and steps a frame,
 * and the assertions read the world. Preferences have to be stored before the scene opens, because
 * that first frame already applies them. The online test goes through OnlineMatch instead, since
 * there the room's map name can override the stored time of day.
 */
using System.Numerics;
using Wobblepot.Game.Frontend;
using Wobblepot.Game.Presentation;
using Wobblepot.Game.Rooms;
using Wobblepot.Game.Tests.Support;
using Wobblepot.Network;
using Wobblepot.Platform.Input;
using Wobblepot.Platform.Mathematics;
using Wobblepot.Platform.Rendering;

namespace Wobblepot.Game.Tests.Presentation;

public class ToggleModeTests
{
    /// <summary>
    /// Compares red, green and blue with a tolerance of one millionth, so float rounding does not
    /// fail a test. Alpha is not compared.
    /// </summary>
    private static bool Near(Color a, Color b) =>
        MathF.Abs(a.R - b.R) < 1e-6f && MathF.Abs(a.G - b.G) < 1e-6f && MathF.Abs(a.B - b.B) < 1e-6f;

    /// <summary>
    /// Asks the component itself for the rectangle at the current screen height, so the clicks
    /// follow the toggle if its layout changes.
    /// </summary>
    private static (float X, float Y) ToggleCentre(GameWorld g)
    {
        var r = ToggleMode.ToggleRect(g.World.Screen.Height);
        return (r.X + r.Width / 2f, r.Y + r.Height / 2f);
    }

    /// <summary>The picture the toggle drew in the last frame: hd, ld or none.</summary>
    private static Texture? ToggleShows(GameWorld g) =>
        g.World.Gui.Commands.Select(c => c.Texture).FirstOrDefault(t => t == PresentationStage.HdPicture || t == PresentationStage.LdPicture);

    /// <summary>
    /// Crosses the three times of day with both modes. The mode alone picks the set and the fog
    /// density, and mapID alone picks the colours, the sky and the torch: for (2, 1) that means
    /// classic props, density 0.04, FogColors[2], Skies[2] and a lit torch.
    /// </summary>
    [Theory]
    // stored mapID, stored GraphicMode, classic set shown, fog density, torch stays on
    [InlineData(0, 0, false, 0.05f, false)]
    [InlineData(1, 0, false, 0.05f, false)]
    [InlineData(2, 0, false, 0.05f, true)]
    [InlineData(0, 1, true, 0.04f, false)]
    [InlineData(1, 1, true, 0.04f, false)]
    [InlineData(2, 1, true, 0.04f, true)]
    public void The_first_frame_applies_the_time_of_day_and_the_stored_mode(int mapId, int graphicMode, bool classic, float density, bool torchOn)
    {
        using var g = PresentationStage.NewGame(g =>
        {
            g.Prefs.SetInt(PreferenceKeys.MapId, mapId);
            g.Prefs.SetInt(PreferenceKeys.GraphicMode, graphicMode);
        });
        g.OpenOffline();
        var w = g.World;

        Assert.Equal(mapId, w.Toggle().mapID);
        Assert.Equal(classic, w.ClassicShown());
        Assert.Equal(!classic, w.HighDetailShown());
        Assert.Equal(density, w.Render.FogDensity, 6);
        Assert.True(Near(PresentationStage.FogColors[mapId], w.Render.FogColor));
        Assert.True(Near(PresentationStage.AmbientColors[mapId], w.Render.AmbientLight));
        Assert.Same(PresentationStage.Skies[mapId], w.Render.Skybox);
        Assert.True(w.Render.Fog);
        var camera = w.CameraObject().GetComponent<Camera>()!;
        // The stage builds this camera with the Skybox clear flag, so finding SolidColor here
        // proves that the component changed it.
        Assert.Equal(CameraClearFlags.SolidColor, camera.ClearFlags);
        Assert.True(Near(PresentationStage.FogColors[mapId], camera.BackgroundColor));
        Assert.Equal(torchOn, w.Torch().ActiveSelf);
        Assert.Equal(classic ? 1 : 0, g.Prefs.GetInt(PreferenceKeys.GraphicMode));
    }

    /// <summary>
    /// The mode counts as a flag: 7 and -3 both start classic and are written back as 1, so later
    /// readers find only 0 or 1 in these cases. The null row leaves the key unset and starts in
    /// high detail.
    /// </summary>
    [Theory]
    // stored GraphicMode (null absent), classic, isClassic afterwards, stored afterwards
    [InlineData(null, false, false, 0)]
    [InlineData(0, false, false, 0)]
    [InlineData(1, true, true, 1)]
    [InlineData(7, true, true, 1)]
    [InlineData(-3, true, true, 1)]
    public void A_non_zero_graphic_mode_starts_classic_and_is_stored_as_one(int? stored, bool classic, bool isClassic, int storedAfter)
    {
        using var g = PresentationStage.NewGame(g =>
        {
            if (stored is { } v) g.Prefs.SetInt(PreferenceKeys.GraphicMode, v);
        });
        g.OpenOffline();

        Assert.Equal(classic, g.World.ClassicShown());
        Assert.Equal(isClassic, g.World.Toggle().isClassic);
        Assert.Equal(storedAfter, g.Prefs.GetInt(PreferenceKeys.GraphicMode));
    }

    [Fact]
    public void V_switches_sets_and_the_toggle_picture_follows_it()
    {
        // No GraphicMode is stored, so the run begins in high detail. Key and click are then mixed
        // on purpose: both must flip the same state, or a press after the other kind of switch
        // would appear to do nothing.
        using var g = PresentationStage.NewGame();
        g.OpenOffline();
        var w = g.World;
        var toggle = w.Toggle();
        Assert.True(w.HighDetailShown());
        Assert.Same(PresentationStage.HdPicture, ToggleShows(g));

        g.Tap(Key.V);
        Assert.True(w.ClassicShown());
        Assert.Equal(1, g.Prefs.GetInt(PreferenceKeys.GraphicMode));
        Assert.True(toggle.isClassic);
        Assert.Same(PresentationStage.LdPicture, ToggleShows(g));

        // The toggle knows classic is shown, so one press brings high detail back...
        var (x, y) = ToggleCentre(g);
        g.Click(x, y);
        Assert.True(w.HighDetailShown());
        Assert.False(toggle.isClassic);
        Assert.Equal(0, g.Prefs.GetInt(PreferenceKeys.GraphicMode));
        // ToggleShows reads the GUI commands of the last frame, so one more frame is stepped after
        // the click to have the new picture drawn.
        g.Step();
        Assert.Same(PresentationStage.HdPicture, ToggleShows(g));

        // ...and the next goes to classic again, as does V after it is undone.
        g.Click(x, y);
        Assert.True(w.ClassicShown());
        Assert.True(toggle.isClassic);
        g.Tap(Key.V);
        Assert.True(w.HighDetailShown());
        Assert.False(toggle.isClassic);
        g.Tap(Key.V);
        Assert.True(w.ClassicShown());
        Assert.Same(PresentationStage.LdPicture, ToggleShows(g));
    }

    [Fact]
    public void The_pads_look_button_switches_the_sets_as_v_does()
    {
        using var g = PresentationStage.NewGame();
        g.OpenOffline();
        var w = g.World;
        g.TapPad(Platform.Input.GamepadButton.Back);
        Assert.True(w.ClassicShown());
        Assert.True(w.Toggle().isClassic);
        g.TapPad(Platform.Input.GamepadButton.Back);
        Assert.True(w.HighDetailShown());
    }

    [Fact]
    public void Switching_modes_at_night_changes_only_the_fog_density_and_keeps_the_torch()
    {
        // Night is the one time of day that leaves the torch on, so only here could a switch
        // wrongly put it out.
        using var g = PresentationStage.NewGame(g => g.Prefs.SetInt(PreferenceKeys.MapId, 2));
        g.OpenOffline();
        var w = g.World;

        g.Tap(Key.V);
        Assert.Equal(ToggleMode.ClassicFogDensity, w.Render.FogDensity, 6);
        Assert.True(Near(PresentationStage.FogColors[2], w.Render.FogColor));
        Assert.True(w.Torch().ActiveSelf);
        g.Tap(Key.V);
        Assert.Equal(ToggleMode.HighDetailFogDensity, w.Render.FogDensity, 6);
        Assert.True(w.Torch().ActiveSelf);
    }

    [Fact]
    public void A_torch_switched_off_by_day_stays_off_through_later_switches()
    {
        using var g = PresentationStage.NewGame();
        g.OpenOffline();
        var w = g.World;
        Assert.False(w.Torch().ActiveSelf);

        // Two presses pass through classic and back to high detail, so a switch in either
        // direction that lit the torch again would be caught.
        g.Tap(Key.V);
        g.Tap(Key.V);
        Assert.False(w.Torch().ActiveSelf);
    }

    /// <summary>
    /// The flag is changed after the scene has already run a frame, and the fog is then set to the
    /// opposite of what is expected. The assertion can only hold if the component writes the fog
    /// again in the next frame.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Fog_follows_disableFog_in_every_frame(bool disableFog, bool fogOn)
    {
        using var g = PresentationStage.NewGame();
        g.OpenOffline();
        var w = g.World;
        w.Toggle().disableFog = disableFog;

        // Whatever else sets the fog, the next frame puts it back.
        w.Render.Fog = !fogOn;
        g.Step();
        Assert.Equal(fogOn, w.Render.Fog);
    }

    /// <summary>
    /// Both names build the same objects, because NewGame leaves out the game's own scenes and
    /// Register then gives the map's name to BuildMatch too. Only the scene name differs, and it
    /// alone lowers the camera from a local height of 1.7 to 0.9.
    /// </summary>
    [Theory]
    // scene, where the camera ends up (local to its rig)
    [InlineData(PresentationStage.Name, false)]
    [InlineData("MAP", true)]
    public void In_the_map_scene_the_camera_sits_just_above_its_parent(string scene, bool moved)
    {
        using var g = PresentationStage.NewGame();
        g.OpenOffline(scene);

        var expected = moved ? new Vector3(0f, 0.9f, 0f) : PresentationStage.CameraStartPosition;
        Assert.True(Mathx.Same(expected, g.World.CameraObject().Transform.LocalPosition));
    }

    [Fact]
    public void The_menu_camera_leaves_the_scene_look_alone_but_follows_the_stored_mode()
    {
        using var g = PresentationStage.NewGame(g =>
        {
            // Night is stored to show that the menu ignores it: mapID must still be 0 below, while
            // the stored mode 7 is followed and normalised to 1.
            g.Prefs.SetInt(PreferenceKeys.MapId, 2);
            g.Prefs.SetInt(PreferenceKeys.GraphicMode, 7);
        });
        g.OpenOffline(PresentationStage.MenuName);
        var w = g.World;
        var toggle = w.Toggle();

        Assert.Equal(0, toggle.mapID);
        Assert.True(w.ClassicShown());
        Assert.Equal(1, g.Prefs.GetInt(PreferenceKeys.GraphicMode));
        Assert.Equal(PresentationStage.MenuFogDensity, w.Render.FogDensity, 6);
        Assert.True(Near(PresentationStage.MenuFog, w.Render.FogColor));
        Assert.True(Near(PresentationStage.MenuAmbient, w.Render.AmbientLight));
        Assert.Same(PresentationStage.MenuSky, w.Render.Skybox);
        var camera = w.CameraObject().GetComponent<Camera>()!;
        Assert.Equal(CameraClearFlags.SolidColor, camera.ClearFlags);
        Assert.True(Near(PresentationStage.MenuFog, camera.BackgroundColor));
        // mapID stays 0 on the menu, so a torch there goes out.
        Assert.False(w.Torch().ActiveSelf);
        // No toggle is drawn, and its place takes no clicks.
        Assert.Null(ToggleShows(g));
        var (x, y) = ToggleCentre(g);
        g.Click(x, y);
        Assert.True(w.ClassicShown());

        g.Tap(Key.V);
        Assert.True(w.HighDetailShown());
        Assert.Equal(0, g.Prefs.GetInt(PreferenceKeys.GraphicMode));
        // In a match this switch would set the density to the high detail value; on the menu the
        // scene's own 0.013 has to survive it.
        Assert.Equal(PresentationStage.MenuFogDensity, w.Render.FogDensity, 6);
    }

    [Fact]
    public void Pressing_V_before_the_sets_are_found_does_nothing()
    {
        using var g = PresentationStage.NewGame();
        // The key goes down before the scene opens, so the very first frame sees the press while
        // the sets are still unknown. That press must neither fail nor be remembered, which is why
        // another frame is checked after the release.
        g.Input.Press(Key.V);
        g.OpenOffline();
        // The start routine found the sets at the end of that first frame and showed high detail.
        Assert.True(g.World.HighDetailShown());
        g.Input.Release(Key.V);
        g.Step();
        Assert.True(g.World.HighDetailShown());
    }

    /// <summary>
    /// The three known map names win over the stored number, and those rows store a different
    /// number so that a fallback would fail them. An unknown name, an empty one and a missing one
    /// all fall back: the unknown name with 2 stored plays 2.
    /// </summary>
    [Theory]
    // room "MapName" (null: none), stored mapID, time of day played
    [InlineData(RoomProtocol.DuskMapName, 0, 1)]
    [InlineData(RoomProtocol.NightMapName, 0, 2)]
    [InlineData(RoomProtocol.DayMapName, 2, 0)]
    [InlineData("自定义地图", 2, 2)]
    [InlineData("", 1, 1)]
    [InlineData(null, 1, 1)]
    public void An_online_room_takes_the_time_of_day_from_its_map_name(string? mapName, int storedMapId, int expected)
    {
        using var match = new OnlineMatch();
        var g = match.Connect("Ann");
        PresentationStage.Register(g.World);
        g.Prefs.SetInt(PreferenceKeys.MapId, storedMapId);
        var rooms = g.World.Rooms();
        var options = new RoomOptions { MaxPlayers = RoomProtocol.OnlineMaxPlayers };
        // For null the property is left out altogether, which is a different case from the empty
        // name.
        if (mapName is not null) options.CustomRoomProperties[RoomProtocol.MapNameKey] = mapName;
        rooms.CreateRoom(OnlineMatch.RoomName, options);
        // Creating a room takes a round trip to the server, so the scene is loaded only once the
        // room is entered. The next wait also asks for a running message queue, since the scene
        // name alone does not show that loading is over.
        match.StepUntil(() => rooms.InRoom, "Ann to enter the room");
        rooms.LoadScene(PresentationStage.Name);
        match.StepUntil(() => g.SceneName == PresentationStage.Name && rooms.IsMessageQueueRunning, "the map to open");
        match.Step(2);

        var w = g.World;
        Assert.Equal(expected, w.Toggle().mapID);
        Assert.True(Near(PresentationStage.FogColors[expected], w.Render.FogColor));
        Assert.Same(PresentationStage.Skies[expected], w.Render.Skybox);
        Assert.Equal(expected == 2, w.Torch().ActiveSelf);
    }
}
