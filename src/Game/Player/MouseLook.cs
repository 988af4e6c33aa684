using System.Numerics;
using Wobblepot.Game.Match;
using Wobblepot.Game.Settings;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Input;
using Wobblepot.Platform.Mathematics;

namespace Wobblepot.Game.Player;

/// <summary>
/// Looking around with the mouse on the desktop: sideways motion turns the avatar (so walking
/// follows the look), up and down motion pitches the camera holder "CAM" within a limit. It
/// reads the mouse only while the cursor is locked, so a freed cursor can reach the buttons.
/// </summary>
public sealed class MouseLook : Component
{
    /// <summary>Template: degrees turned per unit of "Mouse X" / "Mouse Y" (one unit is ten pixels of motion).</summary>
    public float sensitivity = 1.5f;
    /// <summary>Template: moving the mouse up looks down.</summary>
    public bool invertY;
    /// <summary>Template: the camera pitches at most this far up or down, degrees.</summary>
    public float maxPitch = 80f;
    /// <summary>The camera's pitch, degrees; positive looks down.</summary>
    public float pitch;

    /// <summary>Frames of a lock in which the mouse is not read: locking warps the pointer to the centre, and that jump is no look.</summary>
    public const int SettleFrames = 2;

    private Transform _camera = null!;
    private int _lockedFrames;

    protected override void Awake() => _camera = Transform.Find(ObjectNames.Camera)!;

    protected override void Start() => pitch = Math.Clamp(Mathx.DeltaAngle(0f, _camera.LocalEulerAngles.X), -maxPitch, maxPitch);

    protected override void Update()
    {
        if (!World.Screen.CursorLocked)
        {
            _lockedFrames = 0;
            return;
        }
        if (++_lockedFrames <= SettleFrames) return;
        // A stored choice from the settings panel wins over the template's, from the next frame on.
        var prefs = World.Prefs;
        sensitivity = GameSettings.MouseSensitivity.ReadOr(prefs, sensitivity);
        invertY = GameSettings.InvertY.ReadOr(prefs, invertY);
        var input = World.Input;
        // The look axes add the right stick to the mouse; the stick turns at its own speed.
        var stick = input.Current.GamepadRightStick * (GameSettings.PadLookSpeed.Read(prefs) - 1f);
        var yaw = (input.GetAxis(AxisNames.MouseX) + stick.X) * sensitivity;
        if (yaw != 0f) Transform.Rotate(Vector3.UnitY, yaw, Space.World);

        // "Mouse Y" grows upwards and a positive pitch looks down.
        var rise = (input.GetAxis(AxisNames.MouseY) + stick.Y) * sensitivity;
        pitch = Math.Clamp(pitch + (invertY ? rise : -rise), -maxPitch, maxPitch);
        _camera.LocalRotation = Mathx.Euler(pitch, 0f, 0f);
    }
}
