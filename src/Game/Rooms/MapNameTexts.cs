using Wobblepot.Game.Presentation;
using Wobblepot.Game.Texts;

namespace Wobblepot.Game.Rooms;

/// <summary>
/// What a player sees of a room's "MapName": the value travels between players in Chinese and
/// stays so; a name the game knows is shown in the player's language, any other as it came.
/// </summary>
public static class MapNameTexts
{
    private static readonly string[] KeysByTimeOfDay = { TextKeys.Maps.Day, TextKeys.Maps.Dusk, TextKeys.Maps.Night };

    public static string Shown(TextTable texts, string? mapName)
    {
        var index = TimeOfDay.IndexOfMapName(mapName);
        return index >= 0 && index < KeysByTimeOfDay.Length ? texts.Get(KeysByTimeOfDay[index]) : mapName ?? "";
    }
}
