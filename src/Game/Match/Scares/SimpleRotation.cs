using System.Numerics;
using Wobblepot.Platform.Core;

namespace Wobblepot.Game.Match.Scares;

/// <summary>Spins its object about its own axes at a constant speed.</summary>
public sealed class SimpleRotation : Component
{
    /// <summary>Degrees per second about the object's own x, y and z axes.</summary>
    public Vector3 rotation = Vector3.Zero;

    protected override void Update() => Transform.Rotate(rotation * World.Time.DeltaTime, Space.Self);
}
