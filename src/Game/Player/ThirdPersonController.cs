using System.Numerics;
using Wobblepot.Game.Settings;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Input;
using Wobblepot.Platform.Mathematics;
using Wobblepot.Platform.Physics;
using Wobblepot.Platform.Rendering;

namespace Wobblepot.Game.Player;

/// <summary>
/// A plain third-person walker: the smoothed axes move the character controller on this object
/// relative to the main camera's view on the ground, the character turns toward where it walks,
/// gravity pulls it down and "Jump" hops it while it stands on the ground.
/// </summary>
public class ThirdPersonController : Component
{
    /// <summary>Walking speed, world units per second.</summary>
    public float walkSpeed = 4f;
    /// <summary>Turning speed toward the walking direction, degrees per second.</summary>
    public float rotateSpeed = 500f;
    /// <summary>Downward acceleration, world units per second per second.</summary>
    public float gravity = 20f;
    /// <summary>Height of a hop, world units.</summary>
    public float jumpHeight = 0.5f;

    /// <summary>Vertical speed, world units per second (positive up).</summary>
    public float verticalSpeed;

    private CharacterController? _controller;

    public CharacterController? Controller => _controller;

    protected override void Awake() => _controller = GetComponent<CharacterController>();

    protected override void Update()
    {
        if (_controller is null) return;
        var dt = World.Time.DeltaTime;
        var input = World.Input;

        // The camera's forward and right flattened onto the ground; without a camera, the world's.
        var forward = Vector3.UnitZ;
        var right = Vector3.UnitX;
        if (Camera.GetMain(World) is { } camera)
        {
            var f = camera.Transform.Forward with { Y = 0f };
            if (f.LengthSquared() > 1e-8f)
            {
                forward = Vector3.Normalize(f);
                right = new Vector3(forward.Z, 0f, -forward.X);
            }
        }
        var move = Mathx.ClampMagnitude(right * input.GetAxis(AxisNames.Horizontal) + forward * input.GetAxis(AxisNames.Vertical), 1f);

        if (move.LengthSquared() > 1e-6f)
            Transform.Rotation = Mathx.RotateTowards(Transform.Rotation, Mathx.LookRotation(move), rotateSpeed * dt);

        if (_controller.IsGrounded)
        {
            verticalSpeed = MathF.Min(verticalSpeed, 0f);
            if (input.GetButtonDown(ButtonNames.Jump)) verticalSpeed = MathF.Sqrt(2f * jumpHeight * gravity);
        }
        verticalSpeed -= gravity * dt;

        _controller.Move((move * walkSpeed + Vector3.UnitY * verticalSpeed) * dt);
    }
}
