using System.Numerics;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Mathematics;

namespace Wobblepot.Game.Match;

/// <summary>
/// Shows the custard arrow as a dial in the picture: the drawn arrow stands upright facing the
/// eyes and leans by the pot's bearing, straight up for a pot ahead, over to the side for one to
/// the side and straight down for one behind. The pot is the one <see cref="W_Arrows"/> on this
/// object turns it towards; with none left the dial keeps to the arrow's last direction. A flat arrow seen from above at arm's
/// length leaned far more than the pot was off, so players turned too far.
/// </summary>
public sealed class ArrowDial : Component
{
    /// <summary>Template data: the drawn arrow (pointing along its own +Z, flat in its X/Z), and the eyes.</summary>
    public Transform? face;
    public Transform? eyes;

    /// <summary>Degrees from straight ahead to the pot, seen from above: positive to the right, ±180 behind.</summary>
    public float Bearing { get; private set; }

    private W_Arrows? _arrows;

    protected override void Start() => _arrows = GetComponent<W_Arrows>();

    protected override void LateUpdate()
    {
        if (face is null || eyes is null) return;
        // Taken from the eyes, not from the arrow an arm's length ahead of them: a pot close by
        // to the side would read as half behind.
        var pointing = _arrows is { Targets.Count: > 0 } a && !a.Targets[0].IsDestroyed
            ? a.Targets[0].Transform.Position - eyes.Position
            : Transform.Forward;
        Bearing = BearingOf(pointing, eyes.Forward, eyes.Up);
        face.Rotation = FaceRotation(Bearing, eyes.Rotation);
    }

    /// <summary>
    /// The signed bearing of <paramref name="pointing"/> against where the eyes look, both taken
    /// level; looking straight down, the top of the picture counts as ahead.
    /// </summary>
    public static float BearingOf(Vector3 pointing, Vector3 eyesForward, Vector3 eyesUp)
    {
        var ahead = new Vector2(eyesForward.X, eyesForward.Z);
        if (ahead.LengthSquared() < 1e-6f) ahead = new Vector2(eyesUp.X, eyesUp.Z);
        var to = new Vector2(pointing.X, pointing.Z);
        if (ahead.LengthSquared() < 1e-8f || to.LengthSquared() < 1e-8f) return 0f;
        var a = MathF.Atan2(ahead.X, ahead.Y) * 180f / MathF.PI;
        var b = MathF.Atan2(to.X, to.Y) * 180f / MathF.PI;
        return Mathx.DeltaAngle(a, b);
    }

    /// <summary>The drawn arrow's rotation: facing the eyes, its tip leaning <paramref name="bearing"/> degrees clockwise from the top of the picture.</summary>
    public static Quaternion FaceRotation(float bearing, Quaternion eyes)
    {
        var r = bearing * MathF.PI / 180f;
        var tip = Mathx.Up(eyes) * MathF.Cos(r) + Mathx.Right(eyes) * MathF.Sin(r);
        return Mathx.LookRotation(tip, -Mathx.Forward(eyes));
    }

    /// <summary>
    /// The lean of a drawn tip on the picture, degrees clockwise from the top: what a player reads
    /// off the screen.
    /// </summary>
    public static float ScreenLean(Vector3 tip, Quaternion eyes) =>
        MathF.Atan2(Vector3.Dot(tip, Mathx.Right(eyes)), Vector3.Dot(tip, Mathx.Up(eyes))) * 180f / MathF.PI;
}
