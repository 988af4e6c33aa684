using System.Collections;
using System.Numerics;
using Wobblepot.Game.Settings;
using Wobblepot.Platform.Audio;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Gui;
using Wobblepot.Platform.Input;
using Wobblepot.Platform.Mathematics;
using Wobblepot.Platform.Physics;
using Wobblepot.Platform.Rendering;
using Wobblepot.Platform.Routines;

namespace Wobblepot.Game.Player;

/// <summary>
/// Turns the stick (or keyboard) and the three on-screen buttons into requests for the avatar's
/// character motor: walking relative to the avatar's facing, run mode, jump and the crouch toggle
/// that <see cref="PlayerHandler"/> reads. It keeps the footstep sound going while the avatar is
/// asked to move. It never turns the avatar.
/// </summary>
public sealed class FPSInputController : Component
{
    /// <summary>Top forward and sideways speeds in run mode and in walk mode, world units per second.</summary>
    public const float RunSpeed = 12f, WalkSpeed = 6f;
    /// <summary>Footstep playback rate in run mode and in walk mode.</summary>
    public const float RunPitch = 1.21f, WalkPitch = 1f;
    /// <summary>The forward axis counts as pushed beyond this deflection either way.</summary>
    public const float PushedThreshold = 0.1f;
    /// <summary>A press held this long (seconds, as counted) is a hold, not the first half of a double tap.</summary>
    public const float DoubleTapMaxHold = 0.24f;
    /// <summary>Seconds after a short press at whose end a pushed axis counts as the second tap.</summary>
    public const float DoubleTapWait = 0.25f;
    public const string DoubleTapLine = "Double tap";
    // Kept: a wait holds only its length, and the check starts at every new press.
    private static readonly WaitForSeconds DoubleTapPause = new(DoubleTapWait);

    /// <summary>Pixels from the right edge to the buttons' left side, their size, and their tops (pixels from the top).</summary>
    public const float ButtonInset = 150f, ButtonSize = 80f, RunButtonTop = 275f, JumpButtonTop = 400f, CrouchButtonTop = 530f;

    /// <summary>The character motor on this object; looked up at creation.</summary>
    public CharacterMotor motor = null!;
    /// <summary>Template: faces of the run-mode, jump and crouch buttons.</summary>
    public Texture? runIcon;
    public Texture? jumpIcon;
    public Texture? crouchIcon;
    /// <summary>Template: the skin the three buttons are drawn with.</summary>
    public GuiSkin? guiSkin;
    /// <summary>The crouch toggle; flipped by the crouch button, read by <see cref="PlayerHandler"/>.</summary>
    public bool iscrouching;
    /// <summary>This frame's sideways and forward readings, each in [-1, 1].</summary>
    public float horizontal;
    public float vertical;
    /// <summary>Run mode; on for every new avatar.</summary>
    public bool isrunning;
    /// <summary>The jump key or the pad's jump button was held last frame: the jump button glows as if pressed.</summary>
    public bool jumpHeld;
    /// <summary>True while a double-tap check runs.</summary>
    public bool checkvertical;

    private AudioSource _footsteps = null!;
    private Routine? _doubleTapWatch;

    /// <summary>The footstep sound on this object.</summary>
    public AudioSource Footsteps => _footsteps;

    private bool VerticalPushed => vertical > PushedThreshold || vertical < -PushedThreshold;

    protected override void Awake()
    {
        isrunning = true;
        motor = GetComponent<CharacterMotor>()!;
        _footsteps = GetComponent<AudioSource>()!;
    }

    protected override void Update()
    {
        horizontal = TouchJoystick.GetAxisRaw(World, AxisNames.Horizontal);
        vertical = TouchJoystick.GetAxisRaw(World, AxisNames.Vertical);

        var direction = new Vector3(horizontal, 0f, vertical);
        if (!Mathx.Same(direction, Vector3.Zero))
        {
            var length = direction.Length();
            direction /= length;
            // Squared, so small stick deflections give finer control; a full diagonal stays at length 1.
            var scale = MathF.Min(1f, length);
            direction *= scale * scale;
            if (!_footsteps.IsPlaying) _footsteps.Play();
        }
        else if (_footsteps.IsPlaying) _footsteps.Stop();

        motor.inputMoveDirection = Vector3.Transform(direction, Transform.Rotation);

        var speed = isrunning ? RunSpeed : WalkSpeed;
        motor.movement.maxForwardSpeed = speed;
        motor.movement.maxSidewaysSpeed = speed;
        _footsteps.Pitch = isrunning ? RunPitch : WalkPitch;
    }

    // One watch for the controller's whole life (started again only if a deactivation stopped
    // it), so pressing forward again starts nothing new: a press is a moment of play, not garbage.
    protected override void OnEnable()
    {
        if (_doubleTapWatch is { IsDone: false }) return;
        checkvertical = false;
        _doubleTapWatch = StartCoroutine(DoubleTapVertical());
    }

    protected override void OnGUI()
    {
        // Keyboard and mouse players may put the on-screen buttons away; the keys work the same toggles.
        if (GameSettings.HideTouchButtons.Read(World.Prefs)) return;
        var gui = World.Gui;
        var left = World.Screen.Width - ButtonInset;
        gui.Skin = guiSkin;

        // Each toggle's decision and tint come from its value at the start of the pass.
        var running = isrunning;
        if (running) gui.Color = Color.Red;
        if (gui.Button(new Rect(left, RunButtonTop, ButtonSize, ButtonSize), runIcon)) isrunning = !running;

        gui.Color = jumpHeld ? Color.Red : Color.White;
        motor.inputJump = gui.RepeatButton(new Rect(left, JumpButtonTop, ButtonSize, ButtonSize), jumpIcon);

        var crouching = iscrouching;
        gui.Color = crouching ? Color.Red : Color.White;
        if (gui.Button(new Rect(left, CrouchButtonTop, ButtonSize, ButtonSize), crouchIcon)) iscrouching = !crouching;
    }

    /// <summary>
    /// Watches the forward/back presses, one check at a time: each frame's updates over, a
    /// pushed axis with no check under way starts one. A short press followed by the axis being
    /// pushed again when the wait ends logs a double tap. The frame a check starts in is counted
    /// twice (once at once, once at its end), later frames once each. A check that ends lets the
    /// next start on the following frame at the earliest.
    /// </summary>
    public IEnumerator DoubleTapVertical()
    {
        while (true)
        {
            // Read after a frame's update, never a reading left from before the watch (re)started;
            // a switched-off controller reads no stick.
            yield return null;
            if (IsActiveAndEnabled && VerticalPushed)
            {
                checkvertical = true;
                var checkHold = 0f;
                while (VerticalPushed)
                {
                    checkHold += World.Time.DeltaTime;
                    yield return WaitForEndOfFrame.Instance;
                }
                if (checkHold < DoubleTapMaxHold)
                {
                    yield return DoubleTapPause;
                    if (VerticalPushed) World.Log.Debug(DoubleTapLine);
                }
                checkvertical = false;
            }
        }
    }
}
