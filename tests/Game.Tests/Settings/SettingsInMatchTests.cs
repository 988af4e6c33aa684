/*
 * Applies stored settings in an offline match and checks what they do to the avatar, the camera
 * and the drawing. Match gives each test its own in-memory preferences, which a test fills through
 * the callback or changes in mid-match, stepping on before it looks at the result. Does turns a
 * bound action into a yes or no by trying a key and watching the state that action changes. The
 * rebinding test calls it for the default key, the new key, the default again and the default
 * after a reset.
 */
using Wobblepot.Game.Frontend;
using Wobblepot.Game.Match;
using Wobblepot.Game.Player;
using Wobblepot.Game.Settings;
using Wobblepot.Game.Tests.Player;
using Wobblepot.Game.Tests.Support;
using Wobblepot.Platform.Input;
using Wobblepot.Platform.Mathematics;
using Wobblepot.Platform.Rendering;

namespace Wobblepot.Game.Tests.Settings;

/// <summary>The panel's settings at work in a real single-player match with the game's own avatar.</summary>
public class SettingsInMatchTests
{
    /// <summary>
    /// A fresh store for each match keeps a binding or value written by one test from reaching the
    /// next.
    /// </summary>
    private static GameWorld Match(Action<GameWorld>? before = null)
    {
        var prefs = new Wobblepot.Platform.Preferences.MemoryPreferenceStore();
        var g = AvatarPlay.Offline(prefs: prefs);
        before?.Invoke(g);
        // The graphics switch finds the place's sets at the end of its first frame.
        g.Step(3);
        return g;
    }

    /// <summary>Whether the action happened while <paramref name="key"/> was held for a frame (or tapped, for the toggles).</summary>
    private static bool Does(GameWorld g, BoundAction action, Key key)
    {
        var avatar = g.Own();
        var controls = avatar.Controls();
        switch (action)
        {
            // The axes are read while the key is held, then the release gets two frames so that
            // the next call starts from rest. Forward must push vertical above 0.5 and back below
            // -0.5; left and right do the same on horizontal.
            case BoundAction.Forward or BoundAction.Back or BoundAction.Left or BoundAction.Right:
            {
                g.Input.Press(key);
                g.Step(2);
                var (h, v) = (controls.horizontal, controls.vertical);
                g.Input.Release(key);
                g.Step(2);
                return action switch
                {
                    BoundAction.Forward => v > 0.5f,
                    BoundAction.Back => v < -0.5f,
                    BoundAction.Left => h < -0.5f,
                    _ => h > 0.5f,
                };
            }
            case BoundAction.Jump:
            {
                // The motor's jump input is read before the release, because it is the held key
                // that is being observed.
                g.Input.Press(key);
                g.Step();
                var jumping = avatar.Motor().inputJump;
                g.Input.Release(key);
                g.Step();
                return jumping;
            }
            case BoundAction.Run:
            {
                // Run is a toggle here, so a flip in either direction counts. Comparing with true
                // would fail when an earlier call had left the avatar running.
                var before = controls.isrunning;
                g.Tap(key);
                return controls.isrunning != before;
            }
            case BoundAction.Crouch:
            {
                var before = controls.iscrouching;
                g.Tap(key);
                return controls.iscrouching != before;
            }
            case BoundAction.CustardsLeft:
            {
                // An earlier display runs its time out first.
                g.StepUntil(() => !g.World.Counter().isshowing, 300, "the counter to go");
                // The counter has to be hidden before this tap, or a leftover display would pass
                // for success with a key that does nothing.
                g.Tap(key);
                g.Step();
                return g.World.Counter().isshowing;
            }
            default:
            {
                // The tests reach this arm with LookToggle. Its effect is read from the stored
                // graphics mode, not from the avatar.
                var before = g.Prefs.GetInt(PreferenceKeys.GraphicMode);
                g.Tap(key);
                return g.Prefs.GetInt(PreferenceKeys.GraphicMode) != before;
            }
        }
    }

    /// <summary>
    /// A new row needs a key other than the action's default, since the test expects the bound key
    /// to work and the default to be dead at the same time.
    /// </summary>
    public static TheoryData<BoundAction, Key> Rebindings() => new()
    {
        // An AZERTY player's walking keys, and other keys for the rest.
        { BoundAction.Forward, Key.Z },
        { BoundAction.Back, Key.K },
        { BoundAction.Left, Key.Q },
        { BoundAction.Right, Key.L },
        { BoundAction.Jump, Key.J },
        { BoundAction.Run, Key.R },
        { BoundAction.Crouch, Key.X },
        { BoundAction.CustardsLeft, Key.N },
        { BoundAction.LookToggle, Key.B },
    };

    [Theory]
    [MemberData(nameof(Rebindings))]
    public void A_bound_key_does_the_action_and_the_default_key_no_longer_does(BoundAction action, Key bound)
    {
        using var g = Match();
        Assert.True(Does(g, action, KeyBindings.Default(action)), $"the default key of {action} does nothing");

        // Set reports whether the binding was accepted, so a refused key fails here and not as an
        // action that does not respond.
        Assert.True(KeyBindings.Set(g.Prefs, action, bound));
        g.Step();
        Assert.True(Does(g, action, bound), $"{bound} does not {action}");
        Assert.False(Does(g, action, KeyBindings.Default(action)), $"{KeyBindings.Default(action)} still does {action}");

        KeyBindings.ResetAll(g.Prefs);
        g.Step();
        Assert.True(Does(g, action, KeyBindings.Default(action)), $"the reset key of {action} does nothing");
    }

    [Fact]
    public void Hold_to_run_runs_while_the_key_is_held_and_walks_when_it_is_let_go()
    {
        using var g = Match(g => GameSettings.HoldToRun.Write(g.Prefs, true));
        var controls = g.Own().Controls();
        g.Step();
        Assert.False(controls.isrunning);
        g.Input.Press(Key.LeftShift);
        g.Step(3);
        Assert.True(controls.isrunning);
        // The flag alone would not prove that the avatar gets faster, so the speed is also checked
        // where it is used, in the motor.
        Assert.Equal(FPSInputController.RunSpeed, g.Own().Motor().movement.maxForwardSpeed);
        g.Input.Release(Key.LeftShift);
        g.Step(2);
        Assert.False(controls.isrunning);
        Assert.Equal(FPSInputController.WalkSpeed, g.Own().Motor().movement.maxForwardSpeed);

        // Back to the toggle: a tap flips run mode and it stays.
        GameSettings.HoldToRun.Write(g.Prefs, false);
        // A tap includes the release, so run mode that is still on three frames later cannot come
        // from a held key.
        g.Tap(Key.LeftShift);
        g.Step(3);
        Assert.True(controls.isrunning);
    }

    /// <summary>
    /// Five textures are looked for, but four are expected when nothing is hidden: the run, jump
    /// and crouch icons and one of the two look pictures.
    /// </summary>
    [Theory]
    [InlineData(false, 4)]
    [InlineData(true, 0)]
    public void The_on_screen_buttons_and_the_look_picture_hide_only_when_asked(bool hide, int pictures)
    {
        using var g = Match(g => GameSettings.HideTouchButtons.Write(g.Prefs, hide));
        g.Step();
        var controls = g.Own().Controls();
        var look = g.Own().Cam().GameObject.GetComponent<Wobblepot.Game.Presentation.ToggleMode>()!;
        // Textures are matched by reference, so an equal-looking picture from elsewhere is not
        // counted, and commands without a texture are skipped.
        var drawn = g.World.Gui.Commands.Count(c => c.Texture is { } t
            && new[] { controls.runIcon, controls.jumpIcon, controls.crouchIcon, look.hd, look.ld }.Any(p => ReferenceEquals(p, t)));
        Assert.Equal(pictures, drawn);
        // The keys still work the toggles with the buttons away.
        g.Tap(Key.LeftControl);
        Assert.True(controls.iscrouching);
    }

    /// <summary>
    /// With nothing stored, 100 units of mouse travel turn 15 degrees. Sensitivity 3 gives 30,
    /// which puts the default at 1.5. Invert 1 flips the vertical sign, hence -30. In the last row
    /// NaN and 7 are not usable values, so both settings act as their defaults and the result is 15
    /// again.
    /// </summary>
    [Theory]
    [InlineData(null, null, 100f, 0f, 15f)]
    [InlineData(3f, null, 100f, 0f, 30f)]
    [InlineData(3f, 1, 0f, 100f, -30f)]
    [InlineData(float.NaN, 7, 0f, 100f, 15f)]
    public void Sensitivity_and_invert_y_from_the_panel_turn_the_look(float? sensitivity, int? invert, float dx, float dy, float degrees)
    {
        using var g = Match(g =>
        {
            if (sensitivity is { } s) g.Prefs.SetFloat(GameSettings.MouseSensitivity.Key, s);
            if (invert is { } i) g.Prefs.SetInt(GameSettings.InvertY.Key, i);
        });
        var avatar = g.Own();
        var yaw = avatar.Transform.EulerAngles.Y;
        g.Input.MoveMouseBy(dx, dy);
        g.Step();
        // A sideways turn is measured as a difference, and DeltaAngle copes with the wrap at 360
        // degrees. Pitch is read directly, which relies on the look starting level.
        var turned = dx != 0f ? Mathx.DeltaAngle(yaw, avatar.Transform.EulerAngles.Y) : avatar.Look().pitch;
        Assert.Equal(degrees, turned, 3);
    }

    [Fact]
    public void The_right_stick_turns_at_the_pad_look_speed()
    {
        using var g = Match(g => g.Prefs.SetFloat(GameSettings.PadLookSpeed.Key, 2f));
        var avatar = g.Own();
        var yaw = avatar.Transform.EulerAngles.Y;
        g.Input.SetRightStick(1f, 0f);
        // No mouse sensitivity is stored, so its default of 1.5 applies: 1 × 1.5 × 2 gives 3
        // degrees for this one frame.
        g.Step();
        // Full deflection is one unit, times the mouse sensitivity, times the pad speed.
        Assert.Equal(3f, Mathx.DeltaAngle(yaw, avatar.Transform.EulerAngles.Y), 3);
    }

    /// <summary>
    /// Null stores nothing and leaves the default of 70. Finite values are held to the range, so
    /// 150 becomes 100 and 10 becomes 60. Infinity is not cut to 100 as a large number would be: it
    /// gives the default.
    /// </summary>
    [Theory]
    [InlineData(null, 70f)]
    [InlineData(90f, 90f)]
    [InlineData(150f, 100f)]
    [InlineData(10f, 60f)]
    [InlineData(float.PositiveInfinity, 70f)]
    public void The_field_of_view_follows_the_panel_within_sixty_to_a_hundred_degrees(float? stored, float expected)
    {
        using var g = Match();
        var camera = g.Own().Cam().GameObject.GetComponent<Camera>()!;
        // Checked before anything is stored, so a different angle afterwards comes from the
        // preference and shows that it takes effect in mid-match.
        Assert.Equal(70f, camera.FieldOfView);
        if (stored is { } s) g.Prefs.SetFloat(GameSettings.FieldOfView.Key, s);
        g.Step();
        Assert.Equal(expected, camera.FieldOfView);
    }
}
