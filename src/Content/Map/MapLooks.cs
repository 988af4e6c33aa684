using System.Numerics;
using Wobblepot.Content.Presentation;
using Wobblepot.Game.Presentation;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Mathematics;
using Wobblepot.Platform.Rendering;

namespace Wobblepot.Content.Map;

/// <summary>
/// The farm's three times of day, indexed like the game's time of day (0 day, 1 dusk, 2 night).
/// Fog, ambient light and the sky's top come from <see cref="TimeOfDayLooks"/>, the table the
/// graphics-mode switch applies, so the map looks the same before and after it takes over; the
/// sun, the fog's thickness and the torch are the map's own. Day is a dead grey-blue overcast
/// under a weak white sun, dusk a sick orange-red haze lit low from the west, night deep blue
/// under a cold moon that picks out the shapes, the torch reaching far down the path.
/// </summary>
public static class MapLooks
{
    public const int DayIndex = TimeOfDay.Day, DuskIndex = TimeOfDay.Dusk, NightIndex = TimeOfDay.Night;
    /// <summary>The name of the scene's sun (or moon) object.</summary>
    public const string SunName = "Sun";

    /// <summary>Moonlight catching the edges of things at night: a cold blue outline on every silhouette (before the looks that use it).</summary>
    public static readonly Color NightRim = new(0.1f, 0.14f, 0.3f);

    public static MapLook Day { get; } = Look(DayIndex, 0.045f, new Color(0.82f, 0.85f, 0.9f), 0.55f, new Vector3(62f, 30f, 0f), torch: false);
    public static MapLook Dusk { get; } = Look(DuskIndex, 0.05f, new Color(1f, 0.45f, 0.22f), 0.85f, new Vector3(9f, 75f, 0f), torch: false);
    public static MapLook Night { get; } = Look(NightIndex, 0.055f, new Color(0.5f, 0.6f, 0.9f), 0.4f, new Vector3(32f, 200f, 0f), torch: true) with { Rim = NightRim };

    /// <summary>Day, dusk and night, in index order.</summary>
    public static IReadOnlyList<MapLook> All { get; } = new[] { Day, Dusk, Night };

    /// <summary>The look for a time-of-day index; anything outside 0..2 plays by day.</summary>
    public static MapLook For(int timeOfDay) => (uint)timeOfDay < (uint)All.Count ? All[timeOfDay] : Day;

    private static MapLook Look(int i, float density, Color sun, float intensity, Vector3 angles, bool torch)
    {
        var fog = TimeOfDayLooks.FogColors[i];
        // Below the horizon the sky is a shade darker than the fog, so the ground's edge never glows.
        return new MapLook(TimeOfDayLooks.Names[i], fog, density, TimeOfDayLooks.AmbientColors[i],
            TimeOfDayLooks.SkyTops[i], fog, fog * 0.8f, sun, intensity, angles, torch);
    }

    /// <summary>
    /// Puts <paramref name="look"/> on the scene: fog on with its colour and density, ambient
    /// light, sky, and the sun (made if the scene has none yet). Returns the sun.
    /// </summary>
    public static Light Apply(World world, MapLook look)
    {
        var render = world.Render;
        render.Fog = true;
        render.FogColor = look.FogColor;
        render.FogDensity = look.FogDensity;
        render.AmbientLight = look.Ambient;
        render.RimLight = look.Rim with { A = 1f };
        render.Skybox = look.CreateSky();
        var sun = render.Sun;
        if (sun is null || sun.IsDestroyed)
        {
            var go = world.CreateObject(SunName);
            sun = go.AddComponent<Light>(l => l.Type = LightType.Directional);
            render.Sun = sun;
        }
        sun.Transform.Rotation = Mathx.Euler(look.SunAngles);
        sun.Color = look.SunColor;
        sun.Intensity = look.SunIntensity;
        return sun;
    }
}
