using System.Numerics;

namespace Wobblepot.Game.Match;

/// <summary>
/// A box of a building as it is drawn, turned any way: its placement (scale 1) and its size,
/// world units. Only the death camera asks it anything; it is no collider.
/// </summary>
public readonly struct ShellBox
{
    private readonly Matrix4x4 _toLocal;
    private readonly Vector3 _half;

    public ShellBox(Matrix4x4 placement, Vector3 centre, Vector3 size)
    {
        Matrix4x4.Invert(Matrix4x4.CreateTranslation(centre) * placement, out _toLocal);
        _half = size * 0.5f;
    }

    /// <summary>Whether <paramref name="p"/> lies in the box grown by <paramref name="margin"/> on every side (shrunk where it is negative).</summary>
    public bool Contains(Vector3 p, float margin = 0f)
    {
        var q = Vector3.Transform(p, _toLocal);
        return MathF.Abs(q.X) <= _half.X + margin && MathF.Abs(q.Y) <= _half.Y + margin && MathF.Abs(q.Z) <= _half.Z + margin;
    }

    /// <summary>
    /// Where the segment from <paramref name="from"/> along <paramref name="along"/> (its whole length)
    /// first crosses the box's surface, as a share 0 to 1 of it: going in from outside, or out from
    /// inside. False when it crosses none.
    /// </summary>
    public bool Crosses(Vector3 from, Vector3 along, out float share)
    {
        share = 1f;
        var o = Vector3.Transform(from, _toLocal);
        var d = Vector3.TransformNormal(along, _toLocal);
        float enter = float.NegativeInfinity, leave = float.PositiveInfinity;
        for (var axis = 0; axis < 3; axis++)
        {
            float oa = o[axis], da = d[axis], h = _half[axis];
            if (MathF.Abs(da) < 1e-9f)
            {
                if (MathF.Abs(oa) > h) return false;
                continue;
            }
            float t0 = (-h - oa) / da, t1 = (h - oa) / da;
            if (t0 > t1) (t0, t1) = (t1, t0);
            enter = MathF.Max(enter, t0);
            leave = MathF.Min(leave, t1);
        }
        if (enter > leave) return false;
        // Inside at the start: the way out; outside: the way in.
        var t = enter <= 0f ? leave : enter;
        if (t < 0f || t > 1f) return false;
        share = t;
        return true;
    }
}
