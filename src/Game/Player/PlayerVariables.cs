using Wobblepot.Platform.Mathematics;
using Wobblepot.Platform.Rendering;

namespace Wobblepot.Game.Player;

/// <summary>
/// Four player colours with their names, and tinted copies of a material, by player number:
/// 1 red, 2 green, 3 cyan, 4 yellow, 5 red again and so on; 0 or less is no player (white).
/// </summary>
public static class PlayerVariables
{
    public static readonly Color[] playerColors =
    {
        Color.FromBytes(255, 235, 4, 255),
        new(1f, 0f, 0f, 1f),
        new(0f, 1f, 0f, 1f),
        new(0f, 1f, 1f, 1f),
    };

    public static readonly string[] playerColorNames = { "yellow", "red", "green", "cyan" };

    /// <summary>
    /// One tinted material per colour, made on first demand and kept for the game's life. One set
    /// per game loop (a game runs on one thread), so games side by side do not share copies.
    /// </summary>
    public static Material?[] playerMaterials => _materials ??= new Material?[4];

    [ThreadStatic] private static Material?[]? _materials;
    // Numbers below 0 have no slot of their own; they share one white copy.
    [ThreadStatic] private static Material? _noPlayerMaterial;

    public static Color GetColor(int playerId) => playerId <= 0 ? Color.White : playerColors[playerId % playerColors.Length];

    public static string GetColorName(int playerId) => playerId < 1 ? "none" : playerColorNames[playerId % playerColorNames.Length];

    /// <summary>
    /// The tinted copy of <paramref name="original"/> for the player's slot (number mod 4), made
    /// from the first base material asked for in that slot. A negative number gets a white copy.
    /// </summary>
    public static Material GetMaterial(Material original, int playerId)
    {
        if (playerId < 0) return _noPlayerMaterial ??= Tinted(original, playerId);
        var slots = playerMaterials;
        var slot = playerId % slots.Length;
        return slots[slot] ??= Tinted(original, playerId);
    }

    private static Material Tinted(Material original, int playerId) => new(original) { Color = GetColor(playerId) };
}
