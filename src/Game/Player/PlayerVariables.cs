using System.Diagnostics.CodeAnalysis;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Mathematics;
using Wobblepot.Platform.Rendering;

namespace Wobblepot.Game.Player;

/// <summary>
/// Four player colours with their names, and tinted copies of a material, by player number:
/// 1 red, 2 green, 3 cyan, 4 yellow, 5 red again and so on; 0 or less is no player (white).
/// </summary>
public static class PlayerVariables
{
    [SuppressMessage("Style", "IDE1006", Justification = "The game's own name for it")]
    public static readonly Color[] playerColors =
    {
        Color.FromBytes(255, 235, 4, 255),
        new(1f, 0f, 0f, 1f),
        new(0f, 1f, 0f, 1f),
        new(0f, 1f, 1f, 1f),
    };

    [SuppressMessage("Style", "IDE1006", Justification = "The game's own name for it")]
    public static readonly string[] playerColorNames = { "yellow", "red", "green", "cyan" };

    /// <summary>
    /// The tinted copies made for a game with no world at hand, one set per game loop (a game runs
    /// on one thread). A world's own copies come from <see cref="GetMaterial(World, Material, int)"/>
    /// and are never shared with another world, even one run later on the same thread.
    /// </summary>
    [SuppressMessage("Style", "IDE1006", Justification = "The game's own name for it")]
    public static Material?[] playerMaterials => (_loopSet ??= new Tints()).Slots;

    [ThreadStatic] private static Tints? _loopSet;

    /// <summary>One tinted copy per colour slot and one white copy for numbers below 0, made on first demand.</summary>
    private sealed class Tints
    {
        public readonly Material?[] Slots = new Material?[4];
        // Numbers below 0 have no slot of their own; they share one white copy.
        public Material? NoPlayer;

        public Material Get(Material original, int playerId) =>
            playerId < 0 ? NoPlayer ??= Tinted(original, playerId) : Slots[playerId % Slots.Length] ??= Tinted(original, playerId);
    }

    public static Color GetColor(int playerId) => playerId <= 0 ? Color.White : playerColors[playerId % playerColors.Length];

    public static string GetColorName(int playerId) => playerId < 1 ? "none" : playerColorNames[playerId % playerColorNames.Length];

    /// <summary>
    /// The tinted copy of <paramref name="original"/> for the player's slot (number mod 4), made
    /// from the first base material asked for in that slot. A negative number gets a white copy.
    /// </summary>
    public static Material GetMaterial(Material original, int playerId) => (_loopSet ??= new Tints()).Get(original, playerId);

    /// <summary>As <see cref="GetMaterial(Material, int)"/>, from the copies kept by <paramref name="world"/> for its life.</summary>
    public static Material GetMaterial(World world, Material original, int playerId)
    {
        var tints = world.Services.Find<Tints>();
        if (tints is null) world.Services.Set(tints = new Tints());
        return tints.Get(original, playerId);
    }

    private static Material Tinted(Material original, int playerId) => new(original) { Color = GetColor(playerId) };
}
