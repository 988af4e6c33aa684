using Wobblepot.Game.Frontend;

namespace Wobblepot.Game.Settings;

/// <summary>
/// Every setting of the second settings panel with its default, its range and its step. The
/// screens and the avatar read them through these, so a missing or bad stored value is always
/// the same default.
/// </summary>
public static class GameSettings
{
    // ---- The game's first settings ----

    /// <summary>Which texts the screens speak: 0 the default (Chinese), 1 Spanish, 2 English; anything else reads as 0. <see cref="GameLanguage"/> turns it into a language.</summary>
    public static readonly ChoiceSetting Language = new(PreferenceKeys.Language, GameLanguage.DefaultIndex, 3);
    /// <summary>
    /// Time of day of the next single-player match or room (0 day, 1 dusk, 2 night). The lobby writes
    /// its map list's position; a stored number outside the three plays as the nearest of them.
    /// </summary>
    public static readonly IndexSetting MapId = new(PreferenceKeys.MapId, 0, 2);
    /// <summary>On: the classic look (the "OLD" sets and models); off: high detail. The look switch keeps it.</summary>
    public static readonly FlagSetting ClassicLook = new(PreferenceKeys.GraphicMode);
    /// <summary>The terrain's material: any number but 0 picks "dirx9", 0 (or nothing stored) "dirx11".</summary>
    public static readonly NumberSetting DirectXMode = new(PreferenceKeys.DirectXMode);
    /// <summary>Exactly 1 switches the in-room chat off.</summary>
    public static readonly ExactSetting DisableChat = new(PreferenceKeys.DisableChat, 1);
    /// <summary>
    /// The game mode of the last room this client made ("TDM" or "DM"), "TDM" after single player.
    /// Nothing in the game reads it; it is still written, as the game always has, for whatever keeps
    /// or reads a player's stored settings.
    /// </summary>
    public static readonly TextSetting LastGameMode = new(PreferenceKeys.GameMode);
    /// <summary>
    /// The custards chosen for the last room this client made (5 to 25), or 10 when a single-player
    /// match starts. Single play now places every pot of the tour, more than 10, but the number it
    /// stores stays the 10 it always stored: nothing in the game reads it (a room's own pot count
    /// travels as a room property), and a stored file keeps meaning what it meant.
    /// </summary>
    public static readonly NumberSetting LastCustardAmount = new(PreferenceKeys.CustardAmount);
    /// <summary>The player's name as last typed in the lobby.</summary>
    public static readonly TextSetting PlayerName = new(PreferenceKeys.PlayerName);

    // ---- Custom skins ----

    /// <summary>Exactly 2 dresses the own avatar in the five stored pictures.</summary>
    public static readonly ExactSetting CustomSkins = new(PreferenceKeys.CustomSkin, Player.ChangeSkin.CustomSkinsOn);
    public static readonly TextSetting HatUrl = new(PreferenceKeys.HatUrl);
    public static readonly TextSetting HeadUrl = new(PreferenceKeys.HeadUrl);
    public static readonly TextSetting BodyUrl = new(PreferenceKeys.BodyUrl);
    public static readonly TextSetting ArmsUrl = new(PreferenceKeys.ArmsUrl);
    public static readonly TextSetting LegsUrl = new(PreferenceKeys.LegsUrl);
    /// <summary>Exactly 1 keeps other players' skin pictures from being fetched.</summary>
    public static readonly ExactSetting IgnoreOtherSkins = new(PreferenceKeys.IgnoreOtherSkins, 1);
    /// <summary>Exactly 1 lets other players' skin addresses reach this machine and the local network.</summary>
    public static readonly ExactSetting SkinsFromLocalHosts = new(PreferenceKeys.SkinsFromLocalHosts, 1);

    // ---- The second settings panel ----

    public static readonly FloatSetting MasterVolume = new(PreferenceKeys.MasterVolume, 1f, 0f, 1f, 0.1f);
    public static readonly FloatSetting EffectsVolume = new(PreferenceKeys.EffectsVolume, 1f, 0f, 1f, 0.1f);
    public static readonly FloatSetting MonsterVolume = new(PreferenceKeys.MonsterVolume, 1f, 0f, 1f, 0.1f);

    /// <summary>Degrees per unit of mouse motion; the default is the avatar's own.</summary>
    public static readonly FloatSetting MouseSensitivity = new(PreferenceKeys.MouseSensitivity, 1.5f, 0.2f, 6f, 0.1f);
    public static readonly ToggleSetting InvertY = new(PreferenceKeys.InvertY, false);
    /// <summary>Times the rate the stick turns the view at by default.</summary>
    public static readonly FloatSetting PadLookSpeed = new(PreferenceKeys.PadLookSpeed, 1f, 0.25f, 4f, 0.25f);
    /// <summary>Vertical degrees; the default is the avatar's own.</summary>
    public static readonly FloatSetting FieldOfView = new(PreferenceKeys.FieldOfView, 70f, 60f, 100f, 5f);

    public static readonly ToggleSetting Fullscreen = new(PreferenceKeys.Fullscreen, false);
    public static readonly IReadOnlyList<(int Width, int Height)> WindowSizes = new[] { (1280, 720), (1600, 900), (1920, 1080), (2560, 1440) };
    public static readonly ChoiceSetting WindowSize = new(PreferenceKeys.WindowSize, 0, WindowSizes.Count);
    public static readonly ToggleSetting VSync = new(PreferenceKeys.VSync, false);
    /// <summary>Frames per second; 0 is unlimited.</summary>
    public static readonly IReadOnlyList<int> FrameCaps = new[] { 30, 60, 120, 144, 0 };
    public static readonly ChoiceSetting FrameCap = new(PreferenceKeys.FrameCap, 1, FrameCaps.Count);
    /// <summary>1 leaves the picture as drawn; above 1 lifts the darks, below 1 deepens them.</summary>
    public static readonly FloatSetting Gamma = new(PreferenceKeys.Gamma, 1f, 0.5f, 2f, 0.1f);
    /// <summary>1 draws the 3D view at the window's size; 0.5 at half across and down (a quarter of the pixels), for a weak machine.</summary>
    public static readonly FloatSetting RenderScale = new(PreferenceKeys.RenderScale, 1f, 0.5f, 1f, 0.1f);
    /// <summary>0 high (every light that reaches a surface, up to the renderer's most), 1 medium, 2 low (the nearest one).</summary>
    public static readonly ChoiceSetting LightQuality = new(PreferenceKeys.LightQuality, 0, 3);
    public static readonly ToggleSetting ShowFrameTime = new(PreferenceKeys.ShowFrameTime, false);

    /// <summary>On for a new player, so the monster's sounds are told on screen from the first match; a stored choice wins.</summary>
    public static readonly ToggleSetting Captions = new(PreferenceKeys.Captions, true);
    public static readonly ToggleSetting HoldToRun = new(PreferenceKeys.HoldToRun, false);
    public static readonly ToggleSetting HideTouchButtons = new(PreferenceKeys.HideTouchButtons, false);
}
