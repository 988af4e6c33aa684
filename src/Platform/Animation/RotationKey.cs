using System.Numerics;

namespace Wobblepot.Platform.Animation;

/// <summary>A keyframed local rotation at a time in a clip (seconds).</summary>
public readonly record struct RotationKey(float Time, Quaternion Value);
