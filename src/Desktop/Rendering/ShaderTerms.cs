using Wobblepot.Platform.Rendering;

namespace Wobblepot.Desktop.Rendering;

/// <summary>
/// The lit shader's per-draw numbers, worked out once on the CPU so each pixel does the least:
/// a spot's cone as a slope and an offset on the cosine, the fog's falloff for exp2.
/// </summary>
public static class ShaderTerms
{
    /// <summary>Where a spot's cone is full, as a share of its half angle; it fades from there to nothing at its edge.</summary>
    public const float FullConeShare = 0.8f;

    /// <summary>
    /// A light's cone as the shader takes it: smoothstep(edge, full, cosine) is worked out from
    /// t = cosine × slope + offset, clamped to 0..1. A point light (slope 0, offset 1) is full all round.
    /// </summary>
    public static (float Slope, float Offset) Cone(Light light)
    {
        if (light.Type != LightType.Spot) return (0f, 1f);
        var half = Math.Clamp(light.SpotAngle, 1f, 179f) * 0.5f * MathF.PI / 180f;
        var edge = MathF.Cos(half);
        var full = MathF.Cos(half * FullConeShare);
        var slope = 1f / (full - edge);
        return (slope, -edge * slope);
    }

    /// <summary>exp(-(density × distance)²) = exp2(-falloff × distance²); no fog for a density that is not a number.</summary>
    public static float FogFalloff(float density) => float.IsFinite(density) ? density * density * MathF.Log2(MathF.E) : 0f;
}
