using Wobblepot.Platform.Mathematics;
using Wobblepot.Platform.Rendering;

namespace Wobblepot.Content.Presentation;

/// <summary>
/// The fog, ambient light and sky of each time of day, indexed like the game's time of day (0 day,
/// 1 dusk, 2 night). The camera clears to the fog colour, so each fog colour is also the horizon:
/// a dead grey-blue overcast by day, a sick orange-red haze at dusk, a moonlit deep blue at night
/// where the torch, the porch lamp and a lit window show the way. All three keep the far side of the farm hidden.
/// </summary>
public static class TimeOfDayLooks
{
    /// <summary>Fog colour per time of day; also what the camera clears to.</summary>
    public static readonly Color[] FogColors =
    {
        new(0.44f, 0.48f, 0.53f),
        new(0.41f, 0.16f, 0.09f),
        new(0.035f, 0.048f, 0.09f),
    };

    /// <summary>Ambient sky colour per time of day: what reaches a surface from all round.</summary>
    public static readonly Color[] AmbientColors =
    {
        new(0.36f, 0.39f, 0.44f),
        new(0.33f, 0.17f, 0.14f),
        new(0.1f, 0.12f, 0.19f),
    };

    /// <summary>Colour overhead per time of day; the sky melts into the fog at the horizon.</summary>
    public static readonly Color[] SkyTops =
    {
        new(0.36f, 0.40f, 0.46f),
        new(0.20f, 0.06f, 0.07f),
        new(0.012f, 0.018f, 0.04f),
    };

    public static readonly string[] Names = { "Day", "Dusk", "Night" };

    /// <summary>A fresh set of sky materials, one per time of day, horizon and ground in the fog colour.</summary>
    public static Material[] CreateSkies()
    {
        var skies = new Material[FogColors.Length];
        for (var i = 0; i < skies.Length; i++)
            skies[i] = new SkyMaterial($"{Names[i]} sky", top: SkyTops[i], horizon: FogColors[i], bottom: FogColors[i]);
        return skies;
    }
}
