using System.Numerics;

namespace Wobblepot.Platform.Physics;

/// <summary>
/// Ground made of a <see cref="HeightField"/>. The field is placed at the object's position (its
/// rotation and scale are not used), so world X/Z = object position + field coordinates. Terrain
/// blocks character controllers and rays; it takes no part in triggers. Outside its X/Z extent
/// there is no ground.
/// </summary>
public sealed class TerrainCollider : Collider
{
    private HeightField? _data;
    private long _dataBase;

    /// <summary>The heights; null leaves the collider without ground.</summary>
    public HeightField? Data
    {
        get => _data;
        set
        {
            if (ReferenceEquals(_data, value)) return;
            // Keep the combined version growing even if the new field has a smaller version.
            _dataBase += (_data?.Version ?? 0) + 1 - (value?.Version ?? 0);
            _data = value;
            ShapeChanged();
        }
    }

    private protected override long DataVersion => _dataBase + (_data?.Version ?? 0);

    /// <summary>World offset of the field: the object's position.</summary>
    public Vector3 Offset => Transform.Position;

    /// <summary>True when world (x, z) lies over the field.</summary>
    public bool Contains(float x, float z)
    {
        if (_data is null) return false;
        var o = Offset;
        return _data.Contains(x - o.X, z - o.Z);
    }

    /// <summary>Ground Y at world (x, z); the nearest edge outside the field, 0 without data.</summary>
    public float SampleHeight(float x, float z)
    {
        if (_data is null) return 0f;
        var o = Offset;
        return o.Y + _data.SampleHeight(x - o.X, z - o.Z);
    }

    /// <summary>Unit ground normal at world (x, z).</summary>
    public Vector3 SampleNormal(float x, float z)
    {
        if (_data is null) return Vector3.UnitY;
        var o = Offset;
        return _data.SampleNormal(x - o.X, z - o.Z);
    }

    /// <summary>Steepness at world (x, z), degrees from flat.</summary>
    public float GetSlopeDegrees(float x, float z)
    {
        if (_data is null) return 0f;
        var o = Offset;
        return _data.GetSlopeDegrees(x - o.X, z - o.Z);
    }

    internal override WorldShape ComputeShape() => WorldShape.Terrain;

    internal override Aabb ComputeBounds(in WorldShape shape)
    {
        if (_data is null) return new Aabb(Offset, Offset);
        var o = Offset + _data.Origin;
        return new Aabb(new Vector3(o.X, Offset.Y + _data.MinY, o.Z), new Vector3(o.X + _data.SizeX, Offset.Y + _data.MaxY, o.Z + _data.SizeZ));
    }

    /// <summary>
    /// Push-out of a ball from the ground, against the ground's tangent plane under the ball's
    /// centre: exact on even slopes, close on gently curved ground.
    /// </summary>
    internal bool SpherePenetration(Vector3 center, float radius, out Vector3 normal, out float depth)
    {
        normal = Vector3.UnitY;
        depth = 0f;
        if (!Contains(center.X, center.Z)) return false;
        var h = SampleHeight(center.X, center.Z);
        // Quick out: well above the highest possible contact.
        if (center.Y - h > radius * 2f + 1f) return false;
        normal = SampleNormal(center.X, center.Z);
        var d = Vector3.Dot(center - new Vector3(center.X, h, center.Z), normal);
        if (d >= radius) return false;
        depth = radius - d;
        return true;
    }

    /// <summary>Whether a ball reaches down to the ground under its centre, or is below it.</summary>
    internal bool SphereTouches(Vector3 center, float radius) =>
        center.Y - radius <= SampleHeight(center.X, center.Z) || SpherePenetration(center, radius, out _, out _);

    /// <summary>First point where a ray (unit direction) coming from above meets the ground.</summary>
    internal bool Raycast(Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.UnitY;
        if (_data is null) return false;
        var bounds = Bounds.Expanded(0.001f);
        if (!bounds.RayRange(origin, dir, out var t0, out var t1)) return false;
        t0 = MathF.Max(t0, 0f);
        t1 = MathF.Min(t1, maxDistance);
        if (t0 > t1) return false;
        var step = 0.5f * MathF.Min(_data.CellSizeX, _data.CellSizeZ);
        float Above(float t)
        {
            var p = origin + dir * t;
            return p.Y - SampleHeight(p.X, p.Z);
        }
        var prevT = t0;
        if (Above(t0) <= 0f) return false; // starts under the ground: the ground is one-sided
        while (prevT < t1)
        {
            var t = MathF.Min(prevT + step, t1);
            var f = Above(t);
            if (f <= 0f)
            {
                float lo = prevT, hi = t;
                for (var i = 0; i < 24; i++)
                {
                    var mid = (lo + hi) * 0.5f;
                    if (Above(mid) > 0f) lo = mid;
                    else hi = mid;
                }
                distance = hi;
                var p = origin + dir * hi;
                normal = SampleNormal(p.X, p.Z);
                return true;
            }
            prevT = t;
        }
        return false;
    }
}
