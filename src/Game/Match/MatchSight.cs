using System.Numerics;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Rendering;

namespace Wobblepot.Game.Match;

/// <summary>
/// What a player can see: a point inside the picture of their camera, nearer than the fog lets
/// anything be made out, with nothing solid (a wall, a hill, another body) in between.
/// </summary>
public static class MatchSight
{
    /// <summary>Share of a thing's colour the fog may take before it is lost in it.</summary>
    public const float LostInFog = 0.75f;

    /// <summary>How far a thing can be made out through the scene's fog, world units (unlimited without fog).</summary>
    public static float SightDistance(RenderSettings render) =>
        render.Fog && render.FogDensity > 0f ? MathF.Sqrt(MathF.Log(1f / (1f - LostInFog))) / render.FogDensity : float.PositiveInfinity;

    /// <summary>Whether the camera <paramref name="eyes"/> sees <paramref name="point"/> now.</summary>
    public static bool Sees(Camera? eyes, Vector3 point)
    {
        if (eyes is null || !eyes.IsActiveAndEnabled) return false;
        var world = eyes.World;
        var from = eyes.Transform.Position;
        var to = point - from;
        var distance = to.Length();
        if (distance < 1e-4f) return true;
        if (distance > MathF.Min(SightDistance(world.Render), eyes.FarClip)) return false;
        var screen = eyes.WorldToScreenPoint(point);
        if (screen.Z <= 0f || screen.X < 0f || screen.Y < 0f || screen.X > world.Screen.Width || screen.Y > world.Screen.Height) return false;
        // Half a unit short of the point, so the thing's own body does not hide it.
        return !world.Physics.Raycast(from, to, distance - 0.5f, out _);
    }
}
