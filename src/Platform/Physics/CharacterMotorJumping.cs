using System.Numerics;

namespace Wobblepot.Platform.Physics;

/// <summary>Jump settings and state of a <see cref="CharacterMotor"/>. Heights in world units, times in seconds of game time.</summary>
public sealed class CharacterMotorJumping
{
    /// <summary>Whether the character can jump at all.</summary>
    public bool enabled = true;
    /// <summary>Height a tapped jump reaches.</summary>
    public float baseHeight = 1f;
    /// <summary>Height added on top while the jump request stays held.</summary>
    public float extraHeight = 4.1f;
    /// <summary>How much a jump leans away from the ground it starts on (0 straight up, 1 along the ground's normal).</summary>
    public float perpAmount;
    /// <summary>The same lean for ground steeper than the controller's slope limit.</summary>
    public float steepPerpAmount = 0.5f;

    /// <summary>True from take-off until the character lands again.</summary>
    public bool jumping;
    /// <summary>True while the request that started the current jump is still held.</summary>
    public bool holdingJumpButton;
    /// <summary>Game time of the last take-off.</summary>
    public float lastStartTime;
    /// <summary>Game time the current jump request began; negative while there is none.</summary>
    public float lastButtonDownTime = -100f;
    /// <summary>Direction of the last take-off.</summary>
    public Vector3 jumpDir = Vector3.UnitY;
}
