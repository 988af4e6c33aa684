using System.Numerics;

namespace Wobblepot.Platform.Rendering;

/// <summary>What is worth drawing: inside the view and nearer than the fog makes things vanish.</summary>
public static class Culling
{
    /// <summary>A fogged surface this faint (out of 255) is lost in the fog colour.</summary>
    public const float InvisibleFraction = 1f / 255f;

    /// <summary>
    /// World units beyond which exponential-squared fog of <paramref name="density"/> (per world
    /// unit) leaves less than 1/255 of a surface: exp(-(d·x)²) &lt; 1/255 where x &gt; sqrt(ln 255) / d.
    /// Infinite for no fog.
    /// </summary>
    public static float FogReach(float density) =>
        density > 0f ? MathF.Sqrt(MathF.Log(1f / InvisibleFraction)) / density : float.PositiveInfinity;

    /// <summary>How far a camera sees: its far plane, or less where the fog hides everything sooner.</summary>
    public static float ViewDistance(float farClip, RenderSettings settings) =>
        settings.Fog ? MathF.Min(farClip, FogReach(settings.FogDensity)) : farClip;

    public static bool IsVisible(in Frustum frustum, Bounds bounds, Vector3 eye, float viewDistance) =>
        !bounds.IsEmpty && bounds.DistanceSquared(eye) <= viewDistance * viewDistance && frustum.Intersects(bounds);
}
