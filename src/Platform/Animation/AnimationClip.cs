using System.Numerics;
using Wobblepot.Platform.Core;

namespace Wobblepot.Platform.Animation;

/// <summary>
/// A named motion of a rig: keyframed local rotations and positions of bones found by their
/// path below the object that plays it.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<BoneCurve> _curves = new();

    public AnimationClip(string name, float length, WrapMode wrapMode = WrapMode.Loop)
    {
        Name = name;
        Length = MathF.Max(0f, length);
        WrapMode = wrapMode;
    }

    public string Name { get; }
    /// <summary>Duration, seconds.</summary>
    public float Length { get; }
    public WrapMode WrapMode { get; set; }
    public ListView<BoneCurve> Curves => new(_curves);

    /// <summary>The curve of a bone path, made on first use.</summary>
    public BoneCurve Curve(string path)
    {
        foreach (var c in _curves)
            if (c.Path == path) return c;
        var curve = new BoneCurve(path);
        _curves.Add(curve);
        return curve;
    }

    /// <summary>Keys the local rotation of the bone at <paramref name="path"/>.</summary>
    public AnimationClip Rotate(string path, params RotationKey[] keys)
    {
        Curve(path).SetRotations(keys);
        return this;
    }

    /// <summary>Keys the local position of the bone at <paramref name="path"/>.</summary>
    public AnimationClip Move(string path, params PositionKey[] keys)
    {
        Curve(path).SetPositions(keys);
        return this;
    }

    /// <summary>Keys the local rotation of the bone at <paramref name="path"/> from (time, Euler angles in degrees) pairs.</summary>
    public AnimationClip RotateEuler(string path, params (float Time, Vector3 Degrees)[] keys)
    {
        Curve(path).SetRotations(keys.Select(k => new RotationKey(k.Time, Mathematics.Mathx.Euler(k.Degrees))));
        return this;
    }
}
