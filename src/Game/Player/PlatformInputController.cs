using System.Numerics;
using Wobblepot.Game.Settings;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Input;
using Wobblepot.Platform.Mathematics;
using Wobblepot.Platform.Physics;
using Wobblepot.Platform.Rendering;

namespace Wobblepot.Game.Player;

/// <summary>
/// Movement input for a character watched through a camera rather than seen through its eyes:
/// the stick moves it relative to the main camera's view, it turns toward the way it moves, and
/// the jump is charged - the longer "Jump" is held, the higher the jump on release.
/// </summary>
public sealed class PlatformInputController : Component
{
    /// <summary>Jump height charged per second of holding "Jump", world units.</summary>
    public const float ChargeRate = 3f;
    /// <summary>Jump height a press starts the charge at, world units.</summary>
    public const float ChargeStart = 1f;
    /// <summary>Squared move length above which the character turns toward its movement.</summary>
    public const float TurnThreshold = 0.01f;

    /// <summary>Template: turn the character toward its movement.</summary>
    public bool autoRotate = true;
    /// <summary>Template: turning speed, degrees per second.</summary>
    public float maxRotationSpeed = 360f;
    /// <summary>The character motor on this object; looked up at creation.</summary>
    public CharacterMotor motor = null!;
    /// <summary>The jump height charged so far, world units.</summary>
    public float jumpDis;
    /// <summary>The charge stops growing once it has reached this height, world units.</summary>
    public readonly float maxJump = 20f;

    protected override void Awake() => motor = GetComponent<CharacterMotor>()!;

    protected override void Update()
    {
        var input = World.Input;
        var direction = new Vector3(input.GetAxis(AxisNames.Horizontal), input.GetAxis(AxisNames.Vertical), 0f);
        if (direction.LengthSquared() >= 1e-10f)
        {
            var length = direction.Length();
            direction /= length;
            var scale = MathF.Min(1f, length);
            direction *= scale * scale;
        }

        // The stick lies in the camera's screen plane; tip that plane onto the character's ground,
        // so pushing up walks away from a camera that looks at the character.
        var up = Transform.Up;
        if (Camera.GetMain(World) is { } camera)
        {
            direction = Vector3.Transform(direction, camera.Transform.Rotation);
            direction = Vector3.Transform(direction, FromToRotation(-camera.Transform.Forward, up));
        }
        motor.inputMoveDirection = direction;

        if (input.GetButtonDown(ButtonNames.Jump))
        {
            motor.inputJump = false;
            jumpDis = ChargeStart;
        }
        if (input.GetButton(ButtonNames.Jump) && jumpDis < maxJump) jumpDis += ChargeRate * World.Time.DeltaTime;
        if (input.GetButtonUp(ButtonNames.Jump))
        {
            motor.jumping.baseHeight = jumpDis;
            motor.inputJump = true;
        }

        if (autoRotate && direction.LengthSquared() > TurnThreshold)
        {
            var facing = ConstantSlerp(Transform.Forward, direction, maxRotationSpeed * World.Time.DeltaTime);
            facing = ProjectOntoPlane(facing, up);
            Transform.Rotation = Mathx.LookRotation(facing, up);
        }
    }

    /// <summary>Turns <paramref name="from"/> toward <paramref name="to"/> by at most <paramref name="angle"/> degrees; coinciding directions give <paramref name="to"/>.</summary>
    public static Vector3 ConstantSlerp(Vector3 from, Vector3 to, float angle)
    {
        var between = Mathx.Angle(from, to);
        if (between <= 0f) return to;
        var t = MathF.Min(1f, angle / between);
        return Slerp(from, to, t);
    }

    /// <summary>The part of <paramref name="v"/> that lies in the plane perpendicular to <paramref name="normal"/>.</summary>
    public static Vector3 ProjectOntoPlane(Vector3 v, Vector3 normal) =>
        v - Vector3.Dot(v, normal) * normal / MathF.Max(normal.LengthSquared(), 1e-15f);

    /// <summary>Spherical interpolation of two directions: the angle and the length both move by <paramref name="t"/>.</summary>
    public static Vector3 Slerp(Vector3 from, Vector3 to, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        var fromLength = from.Length();
        var toLength = to.Length();
        if (fromLength < 1e-9f || toLength < 1e-9f) return Vector3.Lerp(from, to, t);
        var a = from / fromLength;
        var b = to / toLength;
        var theta = MathF.Acos(Math.Clamp(Vector3.Dot(a, b), -1f, 1f));
        var axis = Vector3.Cross(a, b);
        if (axis.LengthSquared() < 1e-12f)
        {
            if (Vector3.Dot(a, b) > 0f) return Vector3.Lerp(from, to, t);
            // Opposite directions: any perpendicular axis turns one onto the other.
            axis = Vector3.Cross(a, MathF.Abs(a.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
        }
        var turned = Vector3.Transform(a, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), theta * t));
        return turned * (fromLength + (toLength - fromLength) * t);
    }

    /// <summary>The shortest rotation that turns direction <paramref name="from"/> onto direction <paramref name="to"/>.</summary>
    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        if (from.LengthSquared() < 1e-12f || to.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var a = Vector3.Normalize(from);
        var b = Vector3.Normalize(to);
        var dot = Vector3.Dot(a, b);
        if (dot > 0.999999f) return Quaternion.Identity;
        if (dot < -0.999999f)
        {
            var axis = Vector3.Cross(a, MathF.Abs(a.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var cross = Vector3.Cross(a, b);
        return Quaternion.Normalize(new Quaternion(cross, 1f + dot));
    }
}
