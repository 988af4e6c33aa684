using System.Collections;
using System.Numerics;
using Wobblepot.Game.Focus;
using Wobblepot.Game.Frontend;
using Wobblepot.Game.Settings;
using Wobblepot.Game.Match;
using Wobblepot.Game.Rooms;
using Wobblepot.Network;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Gui;
using Wobblepot.Platform.Input;
using Wobblepot.Platform.Mathematics;
using Wobblepot.Platform.Rendering;
using Wobblepot.Platform.Routines;

namespace Wobblepot.Game.Presentation;

/// <summary>
/// On a camera: shows the high-detail ("NEW") or the classic ("OLD") set of the place, sets the
/// fog, sky and ambient colour of the time of day being played, and keeps the chosen mode under
/// "GraphicMode" so the avatars follow it. The player switches modes with V or the picture toggle.
/// The camera always clears to the fog colour, so the land melts into the horizon.
/// </summary>
public sealed class ToggleMode : NetBehaviour
{
    /// <summary>Fog density in each mode, per world unit (exponential-squared).</summary>
    public const float ClassicFogDensity = 0.04f;
    public const float HighDetailFogDensity = 0.05f;

    /// <summary>The fog density a match is played in: the look decides it, not the time of day.</summary>
    public static float FogDensityFor(bool classic) => classic ? ClassicFogDensity : HighDetailFogDensity;
    /// <summary>Where the camera sits in the map scene, above its parent's origin, world units.</summary>
    public static readonly Vector3 MapCameraPosition = new(0f, 0.9f, 0f);

    /// <summary>Root of the high-detail objects (taken from "&lt;MAPS&gt;" by the start routine).</summary>
    public GameObject? NEW;
    /// <summary>Root of the classic objects (taken from "&lt;MAPS&gt;" by the start routine).</summary>
    public GameObject? OLD;
    /// <summary>Scene data: true on the main menu's camera; no fog, sky or ambient change and no toggle.</summary>
    public bool isMenu;
    /// <summary>Scene data: true turns the fog off in every frame.</summary>
    public bool disableFog;
    /// <summary>Scene data: sky material per time of day.</summary>
    public Material[] skyboxes = Array.Empty<Material>();
    /// <summary>Scene data: fog colour per time of day.</summary>
    public Color[] fogcolor = Array.Empty<Color>();
    /// <summary>Scene data: ambient sky colour per time of day.</summary>
    public Color[] suncolor = Array.Empty<Color>();
    /// <summary>Time of day being played: 0 day, 1 dusk, 2 night.</summary>
    public int mapID;
    /// <summary>Scene data: made current in every GUI pass.</summary>
    public GuiSkin? guiSkin;
    /// <summary>Scene data: the toggle's picture while high detail is in force.</summary>
    public Texture? hd;
    /// <summary>Scene data: the toggle's picture while classic is in force.</summary>
    public Texture? ld;
    /// <summary>The toggle's idea of the mode in force: true classic, false high detail.</summary>
    public bool isClassic;

    /// <summary>The toggle, pixels from the top-left of a screen <paramref name="h"/> pixels high.</summary>
    public static Rect ToggleRect(float h) => new(10f, h * 0.5f - 300f, 120f, 120f);

    protected override void Start() => StartCoroutine(StartNow());

    private IEnumerator StartNow()
    {
        if (World.Scenes.ActiveScene?.Name == SceneNames.Map) Transform.LocalPosition = MapCameraPosition;
        yield return WaitForEndOfFrame.Instance;

        // Every place the game builds has its two sets and, in a map, its match controller. A
        // scene without them (a test yard, a showroom) keeps what the component already holds.
        var maps = World.Find(ObjectNames.Maps)?.Transform;
        if (maps is not null)
        {
            NEW = maps.Find(ObjectNames.HighDetailSet)?.GameObject;
            OLD = maps.Find(ObjectNames.ClassicSet)?.GameObject;
        }

        if (!isMenu)
        {
            // A match decided its time of day once, when its map was built. A scene without a match
            // holds the decision it was given (the studies), or the room's map when it is in one.
            mapID = World.Find(ObjectNames.Mechanics)?.GetComponent<Mechanics>() is { } mechanics
                ? mechanics.MatchTimeOfDay
                : TimeOfDay.Decide(Rooms, mapID);
        }

        if (GameSettings.ClassicLook.Read(World.Prefs))
        {
            isClassic = true;
            ToClassic();
        }
        else
        {
            ToHD();
        }
        yield return WaitForEndOfFrame.Instance;
    }

    /// <summary>Shows the classic set with the time of day's look and stores classic mode (1).</summary>
    public void ToClassic() => Apply(classic: true);

    /// <summary>Shows the high-detail set with the time of day's look and stores high-detail mode (0).</summary>
    public void ToHD() => Apply(classic: false);

    private void Apply(bool classic)
    {
        OLD?.SetActive(classic);
        NEW?.SetActive(!classic);

        var render = World.Render;
        if (!isMenu)
        {
            render.FogDensity = FogDensityFor(classic);
            render.FogColor = fogcolor[mapID];
            render.Skybox = skyboxes[mapID];
            render.AmbientLight = suncolor[mapID];
        }

        var camera = GetComponent<Camera>();
        if (camera is not null)
        {
            camera.ClearFlags = CameraClearFlags.SolidColor;
            camera.BackgroundColor = render.FogColor;
        }

        GameSettings.ClassicLook.Write(World.Prefs, classic);

        // The torch is for the night: day and dusk put it away (a negative index counts as large).
        if ((uint)mapID <= 1u)
            Transform.Find(ObjectNames.Spotlight)?.GameObject.SetActive(false);
    }

    protected override void Update()
    {
        // Before the start routine has found the sets there is nothing to switch yet; the key is the match's only while nothing over it (the chat, the pause overlay) has the keys.
        if ((World.Input.GetKeyDown(KeyBindings.Get(World.Prefs, BoundAction.LookToggle)) || PadBindings.Down(World.Input, World.Prefs, BoundAction.LookToggle))
            && NEW is not null && FocusStack.Of(World).SceneHasKeys)
        {
            // The toggle's picture follows the key, so it never claims the look that is not shown.
            isClassic = NEW.ActiveSelf;
            if (isClassic) ToClassic();
            else ToHD();
        }
        World.Render.Fog = !disableFog;
    }

    protected override void OnGUI()
    {
        var gui = World.Gui;
        gui.Skin = guiSkin;
        if (isMenu) return;
        // Keyboard and mouse players may put the picture away; the look key still switches.
        if (GameSettings.HideTouchButtons.Read(World.Prefs)) return;
        var rect = ToggleRect(World.Screen.Height);
        if (isClassic)
        {
            if (gui.Button(rect, ld))
            {
                isClassic = false;
                ToHD();
            }
        }
        else if (gui.Button(rect, hd))
        {
            isClassic = true;
            ToClassic();
        }
    }
}
