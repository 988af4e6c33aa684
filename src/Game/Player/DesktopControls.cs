using System.Collections;
using Wobblepot.Game.Focus;
using Wobblepot.Game.Settings;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Gui;
using Wobblepot.Platform.Input;
using Wobblepot.Platform.Mathematics;
using Wobblepot.Platform.Routines;

namespace Wobblepot.Game.Player;

/// <summary>
/// The keyboard, mouse and gamepad of a desktop player, working the same toggles as the on-screen
/// buttons of <see cref="FPSInputController"/>: Left Shift or the left shoulder flips run mode (or
/// runs while held, when the player chose that), Left Ctrl or East flips the crouch, Space or
/// South jumps while held; each of these, and the walking keys, may be moved to another key or
/// button in the settings panel. During play the cursor is locked for looking around; Tab or
/// Left Alt frees it to click the buttons, and a click on the view (not on a button) locks it
/// again. C (the custard counter) and Escape (leave) belong to the match.
/// </summary>
public sealed class DesktopControls : Component
{
    public const Key FreeCursorKey = Key.Tab;
    public const Key FreeCursorKeyAlt = Key.LeftAlt;
    /// <summary>GUI depth of the click-to-lock area: below every other control, so buttons get their presses first.</summary>
    public const int ViewDepth = 1000;

    /// <summary>Template: the on-screen controls whose toggles the keys work.</summary>
    public FPSInputController fpsi = null!;

    private readonly GuiStyle _invisible = new() { Name = "view" };
    private readonly GuiContent _nothing = new();
    private bool _holdsCursor;

    protected override void Start()
    {
        KeyBindings.ApplyTo(World.Input, World.Prefs);
        LockCursor();
        StartCoroutine(JumpAfterButtons());
    }

    protected override void Update()
    {
        var input = World.Input;
        // Playing, the keys and the pad's buttons are the avatar's, not a focus's on the buttons.
        World.Gui.HoldNavigation();
        // The walking keys the player chose, for the movement axes read from the next frame on.
        KeyBindings.ApplyTo(input, World.Prefs);
        // Keys typed into a text field (the chat), or the overlay's keys, are not moves.
        if (!FocusStack.Of(World).SceneHasKeys) return;
        if (input.GetKeyDown(FreeCursorKey) || input.GetKeyDown(FreeCursorKeyAlt)) FreeCursor();
        var prefs = World.Prefs;
        var run = KeyBindings.Get(prefs, BoundAction.Run);
        // Held to run, as many desktop players expect, or the toggle the on-screen button works.
        // The pad's buttons work the same toggles as the keys.
        if (GameSettings.HoldToRun.Read(prefs)) fpsi.isrunning = input.GetKey(run) || PadBindings.Held(input, prefs, BoundAction.Run);
        else if (input.GetKeyDown(run) || PadBindings.Down(input, prefs, BoundAction.Run)) fpsi.isrunning = !fpsi.isrunning;
        if (input.GetKeyDown(KeyBindings.Get(prefs, BoundAction.Crouch)) || PadBindings.Down(input, prefs, BoundAction.Crouch))
            fpsi.iscrouching = !fpsi.iscrouching;
    }

    protected override void OnGUI()
    {
        if (World.Screen.CursorLocked) return;
        var gui = World.Gui;
        gui.Depth = ViewDepth;
        if (gui.Button(new Rect(0f, 0f, World.Screen.Width, World.Screen.Height), _nothing, _invisible)) LockCursor();
    }

    // A caught avatar or a scene change must not leave the next screen without a cursor.
    protected override void OnDisable()
    {
        if (_holdsCursor) FreeCursor();
    }

    public void LockCursor()
    {
        World.Screen.CursorLocked = true;
        World.Screen.CursorVisible = false;
        _holdsCursor = true;
    }

    public void FreeCursor()
    {
        World.Screen.CursorLocked = false;
        World.Screen.CursorVisible = true;
        _holdsCursor = false;
    }

    /// <summary>
    /// The jump button writes the motor's jump request in every GUI pass (held or not), so the
    /// key is added once the GUI is done, at the end of each frame: the request is on while the
    /// button or the key is held, and neither can switch off the other.
    /// </summary>
    private IEnumerator JumpAfterButtons()
    {
        while (true)
        {
            yield return WaitForEndOfFrame.Instance;
            var held = IsActiveAndEnabled && FocusStack.Of(World).SceneHasKeys
                && (World.Input.GetKey(KeyBindings.Get(World.Prefs, BoundAction.Jump)) || PadBindings.Held(World.Input, World.Prefs, BoundAction.Jump));
            // The jump button glows while the key or the pad's button holds it.
            fpsi.jumpHeld = held;
            if (held) fpsi.motor.inputJump = true;
        }
    }
}
