namespace Wobblepot.Game.Frontend;

/// <summary>Scene names, as scenes load each other by them. The build order is in Content.</summary>
public static class SceneNames
{
    /// <summary>Build position 0: the first screen; reached by position only.</summary>
    public const string Language = "Language";
    /// <summary>The publisher's privacy screen, right after the language screen.</summary>
    public const string Privacy = "InGamePrivacy";
    /// <summary>The main menu, right after the privacy screen.</summary>
    public const string Menu = "MENU";
    /// <summary>Opens the offline room and loads the map.</summary>
    public const string SinglePlayer = "SinglePlayer";
    /// <summary>The map where a match is played.</summary>
    public const string Map = "MAP";
    public const string Win = "Win";
    /// <summary>Online rooms: connect, list, create, join.</summary>
    public const string Lobby = "Lobby";
    /// <summary>The skin screen: the five picture addresses, the skin switches and a preview. Reached from the main menu.</summary>
    public const string Skins = "Skins";
}
