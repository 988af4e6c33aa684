using System.Numerics;
using Wobblepot.Network.Protocol;

namespace Wobblepot.Network.Authority;

/// <summary>Whether a position or rotation a client sends can be one of the game's at all.</summary>
public static class Placement
{
    public static bool OnMap(Vector3 p) =>
        float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z)
        && MathF.Abs(p.X) <= GameWire.MapBound && MathF.Abs(p.Y) <= GameWire.MapBound && MathF.Abs(p.Z) <= GameWire.MapBound;

    /// <summary>Finite and not near zero (a zero quaternion turns every copy's rotation into NaN).</summary>
    public static bool IsRotation(Quaternion q) =>
        float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W)
        && q.LengthSquared() is > 1e-6f and < 1e6f;
}
