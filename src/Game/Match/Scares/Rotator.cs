using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Wobblepot.Platform.Core;

namespace Wobblepot.Game.Match.Scares;

/// <summary>Spins its object about its own axes at a constant speed (windmill sails, weather vanes).</summary>
public sealed class Rotator : Component
{
    /// <summary>Degrees per second about the object's own x, y and z axes.</summary>
    public Vector3 eulersPerSecond = new(0f, 0f, 1f);
    // Kept so the transform is not looked up every frame.
    [SuppressMessage("Style", "IDE1006", Justification = "The game's own name for it")]
    private Transform? myTransform;

    protected override void Start() => myTransform = Transform;

    protected override void Update() => myTransform!.Rotate(eulersPerSecond * World.Time.DeltaTime, Space.Self);
}
