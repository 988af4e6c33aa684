using Wobblepot.Platform.Gui;
using Wobblepot.Platform.Input;
using Wobblepot.Platform.Mathematics;

namespace Wobblepot.Game.Tests.Support;

/// <summary>A player with only a gamepad (or only a keyboard): presses, focus moves, and typing on the on-screen keyboard.</summary>
public static class PadDriver
{
    /// <summary>A pad button pressed for one frame and released on the next.</summary>
    public static void TapPad(this GameWorld g, GamepadButton button)
    {
        g.Input.PressPad(button);
        g.Step();
        g.Input.ReleasePad(button);
        g.Step();
    }

    /// <summary>Shift+Tab.</summary>
    public static void TapBackTab(this GameWorld g)
    {
        g.Input.Press(Key.LeftShift);
        g.Tap(Key.Tab);
        g.Input.Release(Key.LeftShift);
    }

    public static Rect Focus(this GameWorld g) => g.World.Gui.FocusRect ?? throw new Xunit.Sdk.XunitException("nothing has the focus");

    public static void AssertFocus(this GameWorld g, Rect expected) => Frontend.GuiProbe.AssertRect(expected, g.Focus(), 0.5f);

    /// <summary>Types a text on the open on-screen keyboard: the d-pad walks to each key, South presses it, LB shifts a capital.</summary>
    public static void TypeOnKeyboard(this GameWorld g, string text)
    {
        var gui = g.World.Gui;
        Assert.True(gui.KeyboardOpen, "the on-screen keyboard is not open");
        foreach (var c in text)
        {
            var (row, index) = c == ' ' ? OnScreenKeyboardLayout.Find(OnScreenKeyKind.Space) : OnScreenKeyboardLayout.Find(OnScreenKeyKind.Character, c);
            Assert.True(row >= 0, $"no key for '{c}'");
            if (char.IsUpper(c) != gui.KeyboardShift) g.TapPad(GamepadButton.LeftShoulder);
            for (var moves = 0; gui.KeyboardSelection.Row != row; moves++)
            {
                Assert.True(moves < 10, "the keyboard's rows do not lead there");
                g.TapPad(row > gui.KeyboardSelection.Row ? GamepadButton.DPadDown : GamepadButton.DPadUp);
            }
            for (var moves = 0; gui.KeyboardSelection.Index != index; moves++)
            {
                Assert.True(moves < 20, "the keyboard's keys do not lead there");
                g.TapPad(index > gui.KeyboardSelection.Index ? GamepadButton.DPadRight : GamepadButton.DPadLeft);
            }
            g.TapPad(GamepadButton.South);
        }
    }

    /// <summary>Walks to a key of the on-screen keyboard that is not a character (done, paste, backspace) and presses it.</summary>
    public static void TypeOnKeyboardKey(this GameWorld g, OnScreenKeyKind kind)
    {
        var gui = g.World.Gui;
        var (row, index) = OnScreenKeyboardLayout.Find(kind);
        while (gui.KeyboardSelection.Row != row) g.TapPad(row > gui.KeyboardSelection.Row ? GamepadButton.DPadDown : GamepadButton.DPadUp);
        while (gui.KeyboardSelection.Index != index) g.TapPad(index > gui.KeyboardSelection.Index ? GamepadButton.DPadRight : GamepadButton.DPadLeft);
        g.TapPad(GamepadButton.South);
    }

    /// <summary>West, the on-screen keyboard's backspace, <paramref name="count"/> times.</summary>
    public static void EraseOnKeyboard(this GameWorld g, int count)
    {
        for (var i = 0; i < count; i++) g.TapPad(GamepadButton.West);
    }

    /// <summary>Presses a direction until the focus stands on a rectangle; fails after a few presses.</summary>
    public static void MoveFocusTo(this GameWorld g, Rect target, GamepadButton direction, int most = 8)
    {
        for (var i = 0; i < most; i++)
        {
            if (Near(g.Focus(), target)) return;
            g.TapPad(direction);
        }
        g.AssertFocus(target);
    }

    /// <summary>Presses a direction until the focus stands on a text field or control that passes the test.</summary>
    public static void MoveFocusUntil(this GameWorld g, Func<Rect, bool> test, Action press, int most = 12)
    {
        for (var i = 0; i < most; i++)
        {
            if (test(g.Focus())) return;
            press();
        }
        Assert.True(test(g.Focus()), $"the focus stopped at {g.Focus()}");
    }

    private static bool Near(Rect a, Rect b) => MathF.Abs(a.X - b.X) < 0.5f && MathF.Abs(a.Y - b.Y) < 0.5f && MathF.Abs(a.Width - b.Width) < 0.5f;
}
