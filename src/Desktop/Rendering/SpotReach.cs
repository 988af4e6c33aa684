using System.Numerics;
using Wobblepot.Platform.Rendering;

namespace Wobblepot.Desktop.Rendering;

/// <summary>
/// Whether a spot light's cone can touch a box at all. Outside its cone a spot adds nothing (the
/// shader's cone factor is zero there), so a piece the cone misses is drawn without that light,
/// which looks the same and is cheaper: with a room of six, five other torches shine across the yard
/// and would otherwise be counted for every piece within their reach. It also keeps the few lights a
/// piece may have for those that light it: each player's body stands right behind its own torch,
/// and while that torch counted as the nearest light, the torch of a player looking at the body
/// from further off was the one left out, and the body showed black in that player's beam.
/// </summary>
public static class SpotReach
{
    /// <summary>False only when <paramref name="light"/> is a spot whose cone misses the sphere round <paramref name="box"/>.</summary>
    public static bool Touches(Light light, in Bounds box)
    {
        if (light.Type != LightType.Spot) return true;
        var toBox = box.Center - light.Position;
        var distance = toBox.Length();
        var radius = box.Extents.Length();
        if (distance <= radius) return true;
        // The same half angle as the shader's cone.
        var half = Math.Clamp(light.SpotAngle, 1f, 179f) * 0.5f * MathF.PI / 180f;
        var offAxis = MathF.Acos(Math.Clamp(Vector3.Dot(toBox / distance, Vector3.Normalize(light.Direction)), -1f, 1f));
        var spread = MathF.Asin(Math.Clamp(radius / distance, 0f, 1f));
        return offAxis - spread < half;
    }
}
