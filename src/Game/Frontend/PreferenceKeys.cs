namespace Wobblepot.Game.Frontend;

/// <summary>
/// Every key the game keeps in the preference store. Keys are exact, case-sensitive texts, and
/// each is always used with the one kind named here; a missing key reads as that kind's empty value.
/// These are not the room property keys, even where they look alike ("mapID" is not "MapName").
/// </summary>
public static class PreferenceKeys
{
    /// <summary>Int, absent 0: the language index; exactly 1 picks the Spanish texts, exactly 2 the English ones, anything else the default texts.</summary>
    public const string Language = "language";
    /// <summary>Float, absent 0.0: offset added to every scream's volume; the menu slider keeps it in [-0.7, 0].</summary>
    public const string ScreamVolume = "ScreamVolume";
    /// <summary>Int, absent 0: time of day of the map to play (0 day, 1 dusk, 2 night); the lobby stores its map list position.</summary>
    public const string MapId = "mapID";
    /// <summary>String, absent "": game mode of the last room this client created ("TDM" or "DM"), "TDM" after single player.</summary>
    public const string GameMode = "gamemode";
    /// <summary>Int, absent 0: custards chosen for the last match (5 to 25 from the lobby, 10 offline).</summary>
    public const string CustardAmount = "custardamount";
    /// <summary>String, absent "" and then never read: the player's name as last typed in the lobby.</summary>
    public const string PlayerName = "PlayerName";
    /// <summary>Int, absent 0: graphics mode, 0 high detail, any other value classic; the game writes 0 and 1.</summary>
    public const string GraphicMode = "GraphicMode";
    /// <summary>Int, absent 0: terrain material, non-zero picks "dirx9", zero "dirx11".</summary>
    public const string DirectXMode = "DirectXMode";
    /// <summary>Int, absent 0: exactly 1 switches the in-room chat off.</summary>
    public const string DisableChat = "DisableChat";
    /// <summary>Int, absent 0: skin source; exactly 2 dresses the own avatar from the five stored picture addresses.</summary>
    public const string CustomSkin = "CS";
    /// <summary>String, absent "": web address of the hat picture of the own avatar's skin.</summary>
    public const string HatUrl = "haturl";
    /// <summary>String, absent "": web address of the head picture of the own avatar's skin.</summary>
    public const string HeadUrl = "headurl";
    /// <summary>String, absent "": web address of the body picture of the own avatar's skin.</summary>
    public const string BodyUrl = "bodyurl";
    /// <summary>String, absent "": web address of the arms picture of the own avatar's skin.</summary>
    public const string ArmsUrl = "armsurl";
    /// <summary>String, absent "": web address of the legs picture of the own avatar's skin.</summary>
    public const string LegsUrl = "legsurl";

    // ---- The second settings panel (sound, look, display, key bindings, captions, desktop running) ----
    // Namespaced apart from the keys above. A missing or bad value reads as its default; the ranges
    // and defaults live with each setting in Wobblepot.Game.Settings.GameSettings.

    /// <summary>Float 0..1, absent 1: loudness of every sound.</summary>
    public const string MasterVolume = "wp.settings.masterVolume";
    /// <summary>Float 0..1, absent 1: loudness of every sound that is not the monster's.</summary>
    public const string EffectsVolume = "wp.settings.effectsVolume";
    /// <summary>Float 0..1, absent 1: loudness of the monster's steps and voice.</summary>
    public const string MonsterVolume = "wp.settings.monsterVolume";
    /// <summary>Float 0.2..6, absent: the avatar's own 1.5 degrees per unit of mouse motion.</summary>
    public const string MouseSensitivity = "wp.settings.mouseSensitivity";
    /// <summary>Int 0/1, absent: the avatar's own choice (off): moving the mouse up looks down.</summary>
    public const string InvertY = "wp.settings.invertY";
    /// <summary>Float 0.25..4, absent 1: how fast the gamepad's right stick turns the view, times the mouse's rate.</summary>
    public const string PadLookSpeed = "wp.settings.padLookSpeed";
    /// <summary>Float 60..100, absent: the avatar's own 70: vertical field of view in degrees.</summary>
    public const string FieldOfView = "wp.settings.fov";
    /// <summary>Int 0/1, absent 0: the window covers the whole monitor.</summary>
    public const string Fullscreen = "wp.settings.fullscreen";
    /// <summary>Int index into the window sizes (1280x720, 1600x900, 1920x1080, 2560x1440), absent 0.</summary>
    public const string WindowSize = "wp.settings.windowSize";
    /// <summary>Int 0/1, absent 0: wait for the monitor's refresh.</summary>
    public const string VSync = "wp.settings.vsync";
    /// <summary>Int index into the frame caps (30, 60, 120, 144, unlimited), absent 1 (60).</summary>
    public const string FrameCap = "wp.settings.frameCap";
    /// <summary>Float 0.5..2, absent 1: the gamma the renderer applies to the 3D view.</summary>
    public const string Gamma = "wp.settings.gamma";
    /// <summary>Float 0.5..1, absent 1: the share of the window's pixels the 3D view is drawn at, scaled up to fill it.</summary>
    public const string RenderScale = "wp.settings.renderScale";
    /// <summary>Int 0..2, absent 0: how many lights may reach one surface (0 all, 1 half, 2 one).</summary>
    public const string LightQuality = "wp.settings.lightQuality";
    /// <summary>Int 0/1, absent 0: the corner shows the frame time and its 99th percentile.</summary>
    public const string ShowFrameTime = "wp.settings.showFrameTime";
    /// <summary>Int 0/1, absent 0: a caption line for screams, scares and the monster's steps.</summary>
    public const string Captions = "wp.settings.captions";
    /// <summary>Int 0/1, absent 0: the run key runs while held instead of flipping run mode.</summary>
    public const string HoldToRun = "wp.settings.holdToRun";
    /// <summary>Int 0/1, absent 0: hides the on-screen run, jump and crouch buttons and the look toggle picture.</summary>
    public const string HideTouchButtons = "wp.settings.hideTouchButtons";

    /// <summary>Strings naming a key (as <c>Wobblepot.Platform.Input.Key</c> spells it); absent or unknown: the default key.</summary>
    public const string KeyForward = "wp.keys.forward";
    public const string KeyBack = "wp.keys.back";
    public const string KeyLeft = "wp.keys.left";
    public const string KeyRight = "wp.keys.right";
    public const string KeyJump = "wp.keys.jump";
    public const string KeyRun = "wp.keys.run";
    public const string KeyCrouch = "wp.keys.crouch";
    public const string KeyCustardsLeft = "wp.keys.custardsLeft";
    public const string KeyLookToggle = "wp.keys.lookToggle";
    public const string KeyChat = "wp.keys.chat";

    /// <summary>Strings naming a gamepad button (as <c>Wobblepot.Platform.Input.GamepadButton</c> spells it); absent or unknown: the default button.</summary>
    public const string PadJump = "wp.pad.jump";
    public const string PadRun = "wp.pad.run";
    public const string PadCrouch = "wp.pad.crouch";
    public const string PadCustardsLeft = "wp.pad.custardsLeft";
    public const string PadLookToggle = "wp.pad.lookToggle";
    public const string PadChat = "wp.pad.chat";

    // ---- Custom skins: the skin screen's own settings ----
    /// <summary>Int, absent 0: exactly 1 stops this game from downloading other players' skin pictures (they keep the plain look).</summary>
    public const string IgnoreOtherSkins = "SkinsIgnoreOthers";
    /// <summary>Int, absent 0: exactly 1 lets other players' skin addresses reach hosts on this machine or the local network.</summary>
    public const string SkinsFromLocalHosts = "SkinsLocalHosts";
}
