using System.Numerics;
using Wobblepot.Platform.Mathematics;
using Wobblepot.Platform.Rendering;

namespace Wobblepot.Content.Map;

/// <summary>
/// How the farm looks at one time of day: the fog (colour, exponential-squared density per world
/// unit), the ambient light, the sky's gradient (top, horizon, below), the sun or moon (colour,
/// intensity, and its direction as Euler angles in degrees: pitch down from level, yaw from north),
/// whether the player's torch is on, and the rim light that outlines shapes against the dark.
/// </summary>
public sealed record MapLook(
    string Name,
    Color FogColor,
    float FogDensity,
    Color Ambient,
    Color SkyTop,
    Color SkyHorizon,
    Color SkyBottom,
    Color SunColor,
    float SunIntensity,
    Vector3 SunAngles,
    bool Torch,
    Color Rim = default)
{
    /// <summary>A fresh sky material with this look's gradient.</summary>
    public SkyMaterial CreateSky() => new($"{Name} sky", SkyTop, SkyHorizon, SkyBottom);
}
