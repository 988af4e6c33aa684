using System.Numerics;

namespace Wobblepot.Platform.Animation;

/// <summary>A keyframed local position at a time in a clip (seconds).</summary>
public readonly record struct PositionKey(float Time, Vector3 Value);
