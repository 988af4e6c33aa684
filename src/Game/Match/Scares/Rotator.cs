using System.Numerics;
using Wobblepot.Platform.Core;

namespace Wobblepot.Game.Match.Scares;

/// <summary>Spins its object about its own axes at a constant speed (windmill sails, weather vanes).</summary>
public sealed class Rotator : Component
{
    /// <summary>Degrees per second about the object's own x, y and z axes.</summary>
    public Vector3 eulersPerSecond = new(0f, 0f, 1f);
#pragma warning disable IDE1006 // the game's own name for it
    // Kept so the transform is not looked up every frame.
    private Transform? myTransform;
#pragma warning restore IDE1006

    protected override void Start() => myTransform = Transform;

    protected override void Update() => myTransform!.Rotate(eulersPerSecond * World.Time.DeltaTime, Space.Self);
}
