// Template fields keep the lower-case names of the avatar's other components.
#pragma warning disable IDE1006

using System.Collections;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Gui;
using Wobblepot.Platform.Input;
using Wobblepot.Platform.Mathematics;
using Wobblepot.Platform.Routines;

namespace Wobblepot.Game.Player;

/// <summary>
/// The keyboard and mouse of a desktop player, working the same toggles as the on-screen
/// buttons of <see cref="FPSInputController"/>: Left Shift flips run mode, Left Ctrl flips the
/// crouch, Space jumps while held. During play the cursor is locked for looking around; Tab or
/// Left Alt frees it to click the buttons, and a click on the view (not on a button) locks it
/// again. C (the custard counter) and Escape (leave) belong to the match.
/// </summary>
public sealed class DesktopControls : Component
{
    public const Key RunKey = Key.LeftShift;
    public const Key CrouchKey = Key.LeftControl;
    public const Key JumpKey = Key.Space;
    public const Key FreeCursorKey = Key.Tab;
    public const Key FreeCursorKeyAlt = Key.LeftAlt;
    /// <summary>GUI depth of the click-to-lock area: below every other control, so buttons get their presses first.</summary>
    public const int ViewDepth = 1000;

    /// <summary>Template: the on-screen controls whose toggles the keys work.</summary>
    public FPSInputController fpsi = null!;

    private static readonly GuiStyle Invisible = new() { Name = "view" };
    private static readonly GuiContent Nothing = new();
    private bool _holdsCursor;

    protected override void Start()
    {
        LockCursor();
        StartCoroutine(JumpAfterButtons());
    }

    protected override void Update()
    {
        var input = World.Input;
        // Keys typed into a text field (the chat) are text, not moves.
        if (World.Gui.HasKeyboardFocus) return;
        if (input.GetKeyDown(FreeCursorKey) || input.GetKeyDown(FreeCursorKeyAlt)) FreeCursor();
        if (input.GetKeyDown(RunKey)) fpsi.isrunning = !fpsi.isrunning;
        if (input.GetKeyDown(CrouchKey)) fpsi.iscrouching = !fpsi.iscrouching;
    }

    protected override void OnGUI()
    {
        if (World.Screen.CursorLocked) return;
        var gui = World.Gui;
        gui.Depth = ViewDepth;
        if (gui.Button(new Rect(0f, 0f, World.Screen.Width, World.Screen.Height), Nothing, Invisible)) LockCursor();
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
            if (IsActiveAndEnabled && !World.Gui.HasKeyboardFocus && World.Input.GetKey(JumpKey)) fpsi.motor.inputJump = true;
        }
    }
}
