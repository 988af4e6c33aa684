using System.Numerics;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Mathematics;

namespace Wobblepot.Platform.Physics;

/// <summary>
/// Walks and jumps the <see cref="CharacterController"/> on its object from the inputs the game
/// writes each frame: a move direction, a jump request and the control switch. The walking speed
/// is capped by the forward, sideways and backwards top speeds measured against the object's facing.
/// </summary>
public sealed class CharacterMotor : Component
{
    /// <summary>A request that arrives this long before landing still jumps on landing, seconds.</summary>
    private const float JumpBuffer = 0.2f;

    /// <summary>When false the motor ignores the inputs; gravity still applies.</summary>
    public bool canControl = true;
    /// <summary>World-space direction to walk, length 0 to 1 (fractions walk slower).</summary>
    public Vector3 inputMoveDirection;
    /// <summary>The jump request: a jump starts when it turns on while the character can jump.</summary>
    public bool inputJump;

    public CharacterMotorMovement movement = new();
    public CharacterMotorJumping jumping = new();

    /// <summary>Standing on walkable ground after the last move.</summary>
    public bool grounded;
    /// <summary>Normal of the ground stood on.</summary>
    public Vector3 groundNormal = Vector3.UnitY;

    private CharacterController? _controller;
    private bool _warned;
    private bool _requestWasOn;
    /// <summary>Upward speed of the last take-off, world units per second.</summary>
    private float _takeOffSpeed;

    public CharacterController? Controller => _controller;

    protected internal override void Awake() => _controller = GetComponent<CharacterController>();

    protected internal override void Update()
    {
        _controller ??= GetComponent<CharacterController>();
        if (_controller is null)
        {
            if (!_warned) World.Log.Warning($"{this}: no CharacterController on the object; it cannot move.");
            _warned = true;
            return;
        }
        var dt = World.Time.DeltaTime;
        if (dt <= 0f) return;
        var now = World.Time.Time;
        var v = movement.velocity;

        // Walking speed eases towards the wanted one.
        var desired = canControl ? DesiredHorizontalVelocity() : Vector3.Zero;
        var accel = grounded ? movement.maxGroundAcceleration : movement.maxAirAcceleration;
        var walk = Mathx.MoveTowards(new Vector3(v.X, 0f, v.Z), desired, accel * dt);

        // A request counts from the frame it turns on; holding it does not jump again.
        var requestOn = inputJump && canControl;
        if (!requestOn)
        {
            jumping.holdingJumpButton = false;
            jumping.lastButtonDownTime = -100f;
        }
        else if (!_requestWasOn) jumping.lastButtonDownTime = now;
        _requestWasOn = requestOn;

        float fromY = 0f, toY = 0f;
        var airborne = !grounded;
        if (grounded)
        {
            if (jumping.enabled && canControl && now - jumping.lastButtonDownTime < JumpBuffer)
            {
                grounded = false;
                jumping.jumping = true;
                jumping.holdingJumpButton = true;
                jumping.lastStartTime = now;
                jumping.lastButtonDownTime = -100f;
                var lean = Vector3.Lerp(Vector3.UnitY, groundNormal, jumping.perpAmount);
                jumping.jumpDir = lean.LengthSquared() > 1e-8f ? Vector3.Normalize(lean) : Vector3.UnitY;
                var speed = CalculateJumpVerticalSpeed(jumping.baseHeight);
                walk += new Vector3(jumping.jumpDir.X, 0f, jumping.jumpDir.Z) * speed;
                // The take-off frame is already the first frame of the arc.
                v.Y = speed * jumping.jumpDir.Y;
                _takeOffSpeed = v.Y;
                airborne = true;
            }
        }
        if (airborne)
        {
            fromY = v.Y;
            // While a held jump is in its extra phase it climbs at its take-off speed, for as many
            // frames after the take-off frame as that speed needs to cover the extra height.
            var extraTime = jumping.extraHeight / MathF.Max(1e-4f, CalculateJumpVerticalSpeed(jumping.baseHeight));
            var sinceTakeOff = now - jumping.lastStartTime;
            var rising = jumping.jumping && jumping.holdingJumpButton && sinceTakeOff > 0f && sinceTakeOff + dt * 0.5f <= extraTime;
            toY = rising ? MathF.Max(v.Y, _takeOffSpeed) : MathF.Max(v.Y - movement.gravity * dt, -movement.maxFallSpeed);
        }

        // The mean of the old and new vertical speed gives the exact height of an even arc.
        var flags = _controller.Move(new Vector3(walk.X * dt, (fromY + toY) * 0.5f * dt, walk.Z * dt));
        movement.collisionFlags = flags;

        var moved = _controller.Velocity;
        if ((flags & CollisionFlags.Above) != 0 && toY > 0f)
        {
            toY = 0f;
            jumping.holdingJumpButton = false;
        }
        var wasGrounded = grounded;
        grounded = _controller.IsGrounded;
        if (grounded)
        {
            groundNormal = _controller.GroundNormal;
            toY = 0f;
            if (jumping.jumping && !wasGrounded && now > jumping.lastStartTime) jumping.jumping = false;
        }
        else groundNormal = Vector3.UnitY;
        // Walls take away the speed they stop.
        movement.velocity = new Vector3(moved.X, toY, moved.Z);
    }

    /// <summary>The walking velocity the inputs ask for, flat on the ground, world units per second.</summary>
    public Vector3 DesiredHorizontalVelocity()
    {
        var dir = new Vector3(inputMoveDirection.X, 0f, inputMoveDirection.Z);
        var amount = MathF.Min(1f, dir.Length());
        if (amount < 1e-6f) return Vector3.Zero;
        return dir / dir.Length() * (amount * MaxSpeedInDirection(dir));
    }

    /// <summary>
    /// Top speed for a world direction: the forward, sideways and backwards top speeds form an
    /// ellipse around the character, turned with its facing.
    /// </summary>
    public float MaxSpeedInDirection(Vector3 direction)
    {
        var local = Transform.InverseTransformDirection(new Vector3(direction.X, 0f, direction.Z));
        local.Y = 0f;
        var len = local.Length();
        if (len < 1e-6f) return 0f;
        local /= len;
        var side = movement.maxSidewaysSpeed;
        var front = local.Z >= 0f ? movement.maxForwardSpeed : movement.maxBackwardsSpeed;
        if (side <= 0f || front <= 0f)
        {
            // A zero cap allows no movement along its axis at all.
            if (MathF.Abs(local.X) > 1e-4f && side <= 0f) return 0f;
            if (MathF.Abs(local.Z) > 1e-4f && front <= 0f) return 0f;
            return MathF.Abs(local.X) > MathF.Abs(local.Z) ? side : front;
        }
        var sx = local.X / side;
        var sz = local.Z / front;
        return 1f / MathF.Sqrt(sx * sx + sz * sz);
    }

    /// <summary>Take-off speed that reaches <paramref name="targetHeight"/> world units under this motor's gravity.</summary>
    public float CalculateJumpVerticalSpeed(float targetHeight) =>
        MathF.Sqrt(2f * MathF.Max(0f, targetHeight) * MathF.Max(0f, movement.gravity));

    public bool IsJumping() => jumping.jumping;

    public bool IsGrounded() => grounded;

    public bool IsTouchingCeiling() => (movement.collisionFlags & CollisionFlags.Above) != 0;

    /// <summary>Sets the velocity outright (a push, a launch); the character counts as airborne.</summary>
    public void SetVelocity(Vector3 velocity)
    {
        grounded = false;
        movement.velocity = velocity;
    }
}
