namespace Wobblepot.Game.Frontend;

/// <summary>
/// Every key the game keeps in the preference store. Keys are exact, case-sensitive texts, and
/// each is always used with the one kind named here; a missing key reads as that kind's empty value.
/// These are not the room property keys, even where they look alike ("mapID" is not "MapName").
/// </summary>
public static class PreferenceKeys
{
    /// <summary>Int, absent 0: the language index; exactly 1 picks the Spanish texts, anything else the default texts.</summary>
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

    // ---- Custom skins: the skin screen's own settings ----
    /// <summary>Int, absent 0: exactly 1 stops this game from downloading other players' skin pictures (they keep the plain look).</summary>
    public const string IgnoreOtherSkins = "SkinsIgnoreOthers";
    /// <summary>Int, absent 0: exactly 1 lets other players' skin addresses reach hosts on this machine or the local network.</summary>
    public const string SkinsFromLocalHosts = "SkinsLocalHosts";
}
