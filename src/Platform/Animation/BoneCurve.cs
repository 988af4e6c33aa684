using System.Numerics;

namespace Wobblepot.Platform.Animation;

/// <summary>
/// The keys of one bone: its local rotation (slerped between keys) and/or its local position
/// (lerped). Before the first key the first value holds, after the last key the last one.
/// </summary>
public sealed class BoneCurve
{
    private RotationKey[] _rotations = Array.Empty<RotationKey>();
    private float[] _rotationTimes = Array.Empty<float>();
    private PositionKey[] _positions = Array.Empty<PositionKey>();
    private float[] _positionTimes = Array.Empty<float>();

    public BoneCurve(string path) => Path = path;

    /// <summary>Path of the bone below the object playing the clip, as in "Bip001/Bip001 Pelvis"; empty for that object itself.</summary>
    public string Path { get; }
    public IReadOnlyList<RotationKey> Rotations => _rotations;
    public IReadOnlyList<PositionKey> Positions => _positions;
    public bool HasRotation => _rotations.Length > 0;
    public bool HasPosition => _positions.Length > 0;

    /// <summary>Time of the last key, seconds.</summary>
    public float EndTime => MathF.Max(_rotations.Length > 0 ? _rotations[^1].Time : 0f, _positions.Length > 0 ? _positions[^1].Time : 0f);

    public void SetRotations(IEnumerable<RotationKey> keys)
    {
        _rotations = keys.Select(k => k with { Value = Quaternion.Normalize(k.Value) }).OrderBy(k => k.Time).ToArray();
        _rotationTimes = _rotations.Select(k => k.Time).ToArray();
    }

    public void SetPositions(IEnumerable<PositionKey> keys)
    {
        _positions = keys.OrderBy(k => k.Time).ToArray();
        _positionTimes = _positions.Select(k => k.Time).ToArray();
    }

    public Quaternion SampleRotation(float time)
    {
        var keys = _rotations;
        if (keys.Length == 0) return Quaternion.Identity;
        var i = Segment(_rotationTimes, time, out var t);
        if (t <= 0f) return keys[i].Value;
        return Quaternion.Slerp(keys[i].Value, keys[i + 1].Value, t);
    }

    public Vector3 SamplePosition(float time)
    {
        var keys = _positions;
        if (keys.Length == 0) return Vector3.Zero;
        var i = Segment(_positionTimes, time, out var t);
        if (t <= 0f) return keys[i].Value;
        return Vector3.Lerp(keys[i].Value, keys[i + 1].Value, t);
    }

    // The key at or before the time, and how far (0..1) the time is towards the next key.
    private static int Segment(float[] times, float time, out float t)
    {
        t = 0f;
        if (time <= times[0]) return 0;
        if (time >= times[^1]) return times.Length - 1;
        int lo = 0, hi = times.Length - 1;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (times[mid] <= time) lo = mid;
            else hi = mid;
        }
        var span = times[hi] - times[lo];
        t = span > 0f ? (time - times[lo]) / span : 0f;
        return lo;
    }
}
