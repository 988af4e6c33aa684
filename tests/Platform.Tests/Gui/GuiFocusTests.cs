/*
 * Drives the GUI's focus with scripted keys, gamepad buttons and mouse, and checks where it lands,
 * what it presses and what it scrolls. A test registers drawing code on a GuiRig, runs two frames
 * so the focus has settled, then changes the input held for the next frame and steps the world.
 * Results are read from the GUI (focus rectangle, ring, keyboard state) and from locals the
 * drawing code writes to, such as press counts, field text and scroll offsets. Held input stays
 * down until a test removes it, so the helpers pair a press with a release.
 */
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Gui;
using Wobblepot.Platform.Input;
using Wobblepot.Platform.Mathematics;
using Wobblepot.Platform.RetainedUi;

namespace Wobblepot.Platform.Tests.Gui;

/// <summary>The focus that moves between controls from the keyboard and the gamepad, its ring and the on-screen keyboard.</summary>
public class GuiFocusTests
{
    // A grid of two rows of three buttons, drawn out of reading order.
    private static readonly Rect[] Grid =
    {
        new(500, 300, 100, 40), new(100, 100, 100, 40), new(300, 300, 100, 40),
        new(300, 100, 100, 40), new(500, 100, 100, 40), new(100, 300, 100, 40),
    };

    /// <summary>
    /// Indices are positions in Grid, whose reading order is 1, 3, 4, 5, 2, 0. The default of -1
    /// matches no index, so that mark is left out. The returned array is the one the drawing code
    /// counts into, so it stays current as the test goes on.
    /// </summary>
    private static (GuiRig Rig, int[] Presses) GridScreen(int main = -1, int back = -1)
    {
        var rig = new GuiRig();
        var presses = new int[Grid.Length];
        rig.Add((_, gui) =>
        {
            for (var i = 0; i < Grid.Length; i++)
            {
                // The mark applies to the control drawn next, so it has to come before the
                // button's own call.
                if (i == main) gui.MainAction();
                if (i == back) gui.WayBack();
                if (gui.Button(Grid[i], "b" + i)) presses[i]++;
            }
        });
        rig.Frames(2);
        return (rig, presses);
    }

    /// <summary>
    /// Takes two frames: one with the key down and one with it up. Without the release the key
    /// would still be held, and a second tap would not be a new press.
    /// </summary>
    private static void Tap(GuiRig rig, Key key)
    {
        rig.Key(key, true);
        rig.Frame();
        rig.Key(key, false);
        rig.Frame();
    }

    private static void TapPad(GuiRig rig, GamepadButton button)
    {
        rig.Input.Next.GamepadHeld.Add(button);
        rig.Frame();
        rig.Input.Next.GamepadHeld.Remove(button);
        rig.Frame();
    }

    /// <summary>
    /// Finds the button by comparing rectangles, so it gives -1 for a control outside the grid and
    /// throws when nothing has the focus.
    /// </summary>
    private static int Focused(GuiRig rig) => Array.IndexOf(Grid, rig.Gui.FocusRect!.Value);

    [Fact]
    public void The_focus_starts_on_the_main_action_or_else_the_first_control_in_reading_order_and_is_ringed()
    {
        var (marked, _) = GridScreen(main: 2);
        Assert.Equal(2, Focused(marked));
        Assert.True(marked.Gui.FocusRingVisible);
        // The ring is drawn around the button, so one of its commands must start above and to the
        // left of the button's corner at 300, 300.
        Assert.Contains(marked.Gui.Commands, c => c.Color == marked.Gui.FocusRingColor && c.Rect.Y < Grid[2].Y && c.Rect.X < Grid[2].X);

        var (plain, _) = GridScreen();
        // Top-left first, though it was drawn second.
        Assert.Equal(1, Focused(plain));
    }

    [Fact]
    public void Tab_and_shift_tab_walk_the_controls_in_reading_order_round_to_the_start()
    {
        var (rig, _) = GridScreen();
        var order = new List<int> { Focused(rig) };
        for (var i = 0; i < 6; i++)
        {
            Tap(rig, Key.Tab);
            order.Add(Focused(rig));
        }
        // Six steps through six buttons end where they began, on button 1.
        Assert.Equal(new[] { 1, 3, 4, 5, 2, 0, 1 }, order);
        // Shift stays held through the tap, so Tab steps backwards: from button 1, the first in
        // order, round to button 0, the last.
        rig.Key(Key.LeftShift, true);
        Tap(rig, Key.Tab);
        Assert.Equal(0, Focused(rig));
    }

    [Theory]
    [InlineData(Key.Right, GamepadButton.DPadRight, 3)]
    [InlineData(Key.Down, GamepadButton.DPadDown, 5)]
    [InlineData(Key.Left, GamepadButton.DPadLeft, 1)]
    [InlineData(Key.Up, GamepadButton.DPadUp, 1)]
    public void Arrows_and_the_d_pad_move_to_the_nearest_control_in_line_and_stop_at_the_edge(Key key, GamepadButton pad, int expected)
    {
        // Keys and pad get a screen each, so both start from button 1 at the top left. Right leads
        // to 3 and down to 5; left and up have nothing beyond them and leave the focus on 1.
        var (keys, _) = GridScreen();
        Tap(keys, key);
        Assert.Equal(expected, Focused(keys));
        var (buttons, _) = GridScreen();
        TapPad(buttons, pad);
        Assert.Equal(expected, Focused(buttons));
    }

    [Fact]
    public void A_held_stick_moves_once_then_repeats_after_a_pause()
    {
        var (rig, _) = GridScreen();
        // The stick is never let go, so all later moves come from the repeat.
        rig.Input.Next.GamepadLeftStick = new System.Numerics.Vector2(1f, 0f);
        rig.Frame();
        Assert.Equal(3, Focused(rig));
        // Stops just short of the repeat delay, counted in frames; the three frames after it carry
        // the hold past the delay, and the focus goes on from 3 to 4.
        rig.Frames((int)(NavigationInput.RepeatDelay / GuiRig.Dt) - 2);
        Assert.Equal(3, Focused(rig));
        rig.Frames(3);
        Assert.Equal(4, Focused(rig));
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    public void Enter_space_and_south_press_the_focused_control_once_wherever_the_mouse_is(Key key)
    {
        var (rig, presses) = GridScreen(main: 4);
        Tap(rig, key);
        TapPad(rig, GamepadButton.South);
        // One press from the key and one from South, though each was held for a whole frame and
        // followed by another.
        Assert.Equal(new[] { 0, 0, 0, 0, 2, 0 }, presses);
    }

    [Fact]
    public void Escape_and_east_press_the_screens_way_back_and_nothing_where_it_has_none()
    {
        var (rig, presses) = GridScreen(main: 4, back: 5);
        // The focus is on button 4 throughout, yet both presses are counted on button 5, the one
        // marked as the way back.
        Tap(rig, Key.Escape);
        TapPad(rig, GamepadButton.East);
        Assert.Equal(new[] { 0, 0, 0, 0, 0, 2 }, presses);
        // The focus stays on the main action.
        Assert.Equal(4, Focused(rig));

        var (none, nothing) = GridScreen(main: 4);
        Tap(none, Key.Escape);
        Assert.All(nothing, n => Assert.Equal(0, n));
    }

    [Fact]
    public void A_backdrop_over_the_screen_keeps_the_focus_among_the_controls_above_it()
    {
        var rig = new GuiRig();
        var under = 0;
        var over = new int[2];
        rig.Add((_, gui) => { if (gui.Button(new Rect(10, 10, 100, 40), "under")) under++; });
        rig.Add((_, gui) =>
        {
            // The backdrop is itself a button, as large as the rig's 800 x 600 screen. At depth
            // -10 its layer lies above the first one, at depth 0, so "under" is covered.
            gui.Button(new Rect(0, 0, 800, 600), "");
            if (gui.Button(new Rect(300, 200, 100, 40), "a")) over[0]++;
            if (gui.Button(new Rect(300, 300, 100, 40), "b")) over[1]++;
        }, depth: -10);
        rig.Frames(2);
        Assert.Equal(new Rect(300, 200, 100, 40), rig.Gui.FocusRect);
        // With only "a" and "b" as stops, three tabs go b, a, b. A stop on the backdrop or on
        // "under" would end the walk elsewhere.
        for (var i = 0; i < 3; i++) Tap(rig, Key.Tab);
        Assert.Equal(new Rect(300, 300, 100, 40), rig.Gui.FocusRect);
        Tap(rig, Key.Enter);
        Assert.Equal((0, 0, 1), (under, over[0], over[1]));
    }

    [Fact]
    public void Moving_the_mouse_hides_the_ring_a_press_puts_the_focus_there_and_a_key_shows_it_again()
    {
        var (rig, presses) = GridScreen();
        // The point lies inside button 2. Moving there hides the ring only; it takes the press
        // below to bring the focus over from button 1.
        rig.Move(350, 320).Frame();
        Assert.False(rig.Gui.FocusRingVisible);
        Assert.DoesNotContain(rig.Gui.Commands, c => c.Color == rig.Gui.FocusRingColor);
        rig.Down().Frame();
        rig.Up().Frame();
        Assert.Equal(1, presses[2]);
        Assert.Equal(2, Focused(rig));
        Tap(rig, Key.Tab);
        Assert.True(rig.Gui.FocusRingVisible);
        // The walk goes on from the button the mouse pressed: 0 follows 2 in reading order.
        Assert.Equal(0, Focused(rig));
    }

    [Fact]
    public void Holding_the_navigation_stops_the_moves_the_presses_and_the_ring()
    {
        var (rig, presses) = GridScreen();
        var holder = rig.World.CreateObject("holder").AddComponent<Holder>();
        Tap(rig, Key.Tab);
        Tap(rig, Key.Enter);
        Assert.Equal(1, Focused(rig));
        Assert.All(presses, n => Assert.Equal(0, n));
        Assert.DoesNotContain(rig.Gui.Commands, c => c.Color == rig.Gui.FocusRingColor);
        // Once the component stops asking for the hold, navigation works again with no call to
        // release it. The focus was kept on button 1, so Tab leads to 3.
        holder.Enabled = false;
        Tap(rig, Key.Tab);
        Assert.Equal(3, Focused(rig));
    }

    /// <summary>
    /// Renews the hold in every update while it is enabled.
    /// </summary>
    private sealed class Holder : Component
    {
        protected internal override void Update() => World.Gui.HoldNavigation();
    }

    [Fact]
    public void Left_and_right_move_a_focused_slider_a_twentieth_of_its_range()
    {
        var rig = new GuiRig();
        var value = 5f;
        // The slider keeps no value of its own here: the result is stored and passed in again on
        // the next frame. A twentieth of 0 to 10 is 0.5, so one step right gives 5.5 and two left
        // give 4.5.
        rig.Add((_, gui) => value = gui.HorizontalSlider(new Rect(100, 100, 300, 20), value, 0f, 10f));
        rig.Frames(2);
        Tap(rig, Key.Right);
        Assert.Equal(5.5f, value, 4);
        TapPad(rig, GamepadButton.DPadLeft);
        TapPad(rig, GamepadButton.DPadLeft);
        Assert.Equal(4.5f, value, 4);
    }

    [Fact]
    public void The_focus_presses_retained_buttons_too_starting_on_the_main_one()
    {
        var rig = new GuiRig();
        var canvas = rig.World.CreateObject("canvas");
        canvas.AddComponent<Canvas>();
        var clicks = new List<string>();
        // Builds a 200 x 60 button centred at the given height on the canvas; its clicks are noted
        // by name, so the list shows their order too.
        UiButton Make(string name, float y, GuiFocusRole role)
        {
            var go = rig.World.CreateObject(name);
            go.Transform.SetParent(canvas.Transform);
            go.AddComponent<UiRect>(r => r.PlaceCentered(new System.Numerics.Vector2(0, y), new System.Numerics.Vector2(200, 60)));
            go.AddComponent<UiImage>();
            var b = go.AddComponent<UiButton>();
            b.FocusRole = role;
            b.OnClick.AddListener(() => clicks.Add(name));
            return b;
        }
        Make("first", -100, GuiFocusRole.None);
        var second = Make("second", 100, GuiFocusRole.MainAction);
        rig.Frames(2);
        Assert.Same(second, rig.Gui.FocusedButton);
        TapPad(rig, GamepadButton.South);
        // "first" was placed at -100 and "second" at 100, and the smaller value is the higher on
        // screen, so up leads from the second to the first.
        TapPad(rig, GamepadButton.DPadUp);
        Tap(rig, Key.Enter);
        Assert.Equal(new[] { "second", "first" }, clicks);
    }

    // ---- Text fields and the on-screen keyboard ----

    private sealed class Paste : IPasteSource
    {
        public int Asked;
        public void RequestPaste() => Asked++;
    }

    /// <summary>
    /// Hands back a function rather than a string, because the drawing code replaces the text every
    /// frame and a returned string would stay at the starting value. The field holds at most 12
    /// characters.
    /// </summary>
    private static (GuiRig Rig, Func<string> Text) FieldScreen(string start = "")
    {
        var rig = new GuiRig(1280, 720);
        var text = start;
        rig.Add((_, gui) =>
        {
            gui.Button(new Rect(100, 50, 100, 40), "before");
            text = gui.TextField(new Rect(100, 150, 300, 30), text, 12);
        });
        rig.Frames(2);
        return (rig, () => text);
    }

    [Fact]
    public void A_field_reached_from_the_keyboard_takes_the_typing_and_tab_leaves_it()
    {
        var (rig, text) = FieldScreen("ab");
        Tap(rig, Key.Tab);
        Assert.True(rig.Gui.FocusIsTextField);
        Assert.True(rig.Gui.HasKeyboardFocus);
        // Typed text lasts one frame only and goes in after the "ab" already there. The space is
        // part of the text and presses nothing.
        rig.Type("c d");
        rig.Frame();
        Assert.Equal("abc d", text());
        Tap(rig, Key.Tab);
        Assert.False(rig.Gui.HasKeyboardFocus);
        // There are only two stops, so Tab goes round from the field to the button before it.
        Assert.Equal(new Rect(100, 50, 100, 40), rig.Gui.FocusRect);
    }

    [Fact]
    public void South_on_a_field_opens_the_on_screen_keyboard_whose_keys_type_into_it()
    {
        var (rig, text) = FieldScreen("x");
        var paste = new Paste();
        rig.World.Services.Set<IPasteSource>(paste);
        TapPad(rig, GamepadButton.DPadDown);
        Assert.True(rig.Gui.FocusIsTextField);
        // Reached with the pad, the field has the focus but does not take typing yet, unlike one
        // reached with Tab.
        Assert.False(rig.Gui.HasKeyboardFocus);
        TapPad(rig, GamepadButton.South);
        Assert.True(rig.Gui.KeyboardOpen);
        // The South press that opens the keyboard must not also type the selected key.
        Assert.Equal("x", text());

        // The selection starts on "q": South types it, shift makes the next letter a capital only.
        TapPad(rig, GamepadButton.South);
        TapPad(rig, GamepadButton.LeftShoulder);
        TapPad(rig, GamepadButton.DPadRight);
        TapPad(rig, GamepadButton.South);
        TapPad(rig, GamepadButton.South);
        // Shift was spent on the first of the two presses on "w", giving "W" and then "w".
        Assert.Equal("xqWw", text());
        TapPad(rig, GamepadButton.North);
        TapPad(rig, GamepadButton.West);
        TapPad(rig, GamepadButton.West);
        // North adds one character and each West deletes one: "xqWw" plus one less two leaves
        // "xqW".
        Assert.Equal("xqW", text());
        // Up from the letters: the digits.
        TapPad(rig, GamepadButton.DPadUp);
        TapPad(rig, GamepadButton.South);
        Assert.Equal("xqW2", text());

        // The mouse presses keys too, and the paste key asks the device for the clipboard.
        var slash = rig.Gui.KeyCentre(OnScreenKeyKind.Character, '/');
        rig.Click(slash.X, slash.Y);
        Assert.Equal("xqW2/", text());
        Assert.True(rig.Gui.KeyboardOpen);
        var pasteKey = rig.Gui.KeyCentre(OnScreenKeyKind.Paste);
        rig.Click(pasteKey.X, pasteKey.Y);
        Assert.Equal(1, paste.Asked);

        // Start is done: the field lets go, as after Enter, and says it was sent.
        rig.Input.Next.GamepadHeld.Add(GamepadButton.Start);
        // Start stays down over two frames: the field has let go after the first, and the keyboard
        // is checked as gone after the second.
        rig.Frame();
        Assert.False(rig.Gui.HasKeyboardFocus);
        rig.Frame();
        Assert.False(rig.Gui.KeyboardOpen);
        rig.Input.Next.GamepadHeld.Remove(GamepadButton.Start);
        rig.Frame();
        Assert.Equal("xqW2/", text());
    }

    [Fact]
    public void East_puts_the_keyboard_away_without_sending_and_the_field_keeps_its_length_limit()
    {
        // Eleven characters in a field of twelve: of the three presses on "q" below, the first
        // fits and the other two are dropped.
        var (rig, text) = FieldScreen("0123456789a");
        var sent = false;
        // Has to be in place before the keyboard is used, so that a submit at any step would set
        // the flag.
        rig.World.CreateObject("reader").AddComponent<SubmitReader>(r => r.Seen = () => sent = true);
        TapPad(rig, GamepadButton.DPadDown);
        TapPad(rig, GamepadButton.South);
        for (var i = 0; i < 3; i++) TapPad(rig, GamepadButton.South);
        Assert.Equal("0123456789aq", text());
        TapPad(rig, GamepadButton.East);
        rig.Frame();
        Assert.False(rig.Gui.KeyboardOpen);
        Assert.False(rig.Gui.HasKeyboardFocus);
        Assert.False(sent);
        // The field stays focused: South opens the keyboard again.
        TapPad(rig, GamepadButton.South);
        Assert.True(rig.Gui.KeyboardOpen);
    }

    /// <summary>
    /// Looks at the submitted flag in every update, so the test watches all its frames and not only
    /// the last one.
    /// </summary>
    private sealed class SubmitReader : Component
    {
        public Action? Seen;
        protected internal override void Update()
        {
            if (World.Gui.Submitted) Seen?.Invoke();
        }
    }
}

/// <summary>The focus in a scroll view: controls scrolled out of sight are still stops, and reaching one scrolls it into view.</summary>
public class GuiFocusScrollTests
{
    [Fact]
    public void Stepping_down_a_long_list_scrolls_each_hidden_row_into_view_and_presses_it()
    {
        var rig = new GuiRig();
        var scroll = System.Numerics.Vector2.Zero;
        var pressed = -1;
        rig.Add((_, gui) =>
        {
            // The view's offset belongs to the caller: the returned value is passed in again, and
            // this is how a scroll caused by the focus lasts. Ten rows 50 apart make 500 of
            // content in a view 200 high.
            scroll = gui.BeginScrollView(new Rect(100, 100, 300, 200), scroll, new Rect(0, 0, 280, 10 * 50));
            for (var i = 0; i < 10; i++)
            {
                if (i == 0) gui.MainAction();
                if (gui.Button(new Rect(0, i * 50, 280, 40), "row " + i)) pressed = i;
            }
            gui.EndScrollView();
        });
        rig.Frames(2);
        // The focus starts on row 0, marked as the main action, so seven steps down reach row 7.
        for (var i = 0; i < 7; i++)
        {
            rig.Key(Key.Down, true);
            rig.Frame();
            rig.Key(Key.Down, false);
            rig.Frame();
        }
        // Row 7 (350..390 in the list) is shown at the view's bottom edge.
        Assert.True(Math.Abs(scroll.Y - 190f) < 0.5f, $"scroll {scroll} focus {rig.Gui.FocusRect}");
        // Row 7 ends at 390, so the 200-pixel view must scroll 190 to show it all. The focus
        // rectangle is in screen coordinates: 100 + 350 - 190 puts its top at 260.
        Assert.Equal(new Rect(100, 100 + 350 - 190, 280, 40), rig.Gui.FocusRect);
        rig.Key(Key.Enter, true);
        rig.Frame();
        rig.Key(Key.Enter, false);
        rig.Frame();
        Assert.Equal(7, pressed);
        // Back up to the first row: the list scrolls back to the top.
        for (var i = 0; i < 7; i++)
        {
            rig.Key(Key.Up, true);
            rig.Frame();
            rig.Key(Key.Up, false);
            rig.Frame();
        }
        Assert.Equal(0f, scroll.Y, 1);
    }
}

/// <summary>A list in a scroll view between other controls: the moves go through it in order and do not jump into its hidden part.</summary>
public class GuiFocusListTests
{
    [Fact]
    public void From_below_a_list_up_reaches_its_last_row_in_sight_and_down_from_there_goes_on_through_the_hidden_rows()
    {
        var rig = new GuiRig();
        var scroll = System.Numerics.Vector2.Zero;
        var below = new Rect(100, 320, 280, 40);
        rig.Add((_, gui) =>
        {
            scroll = gui.BeginScrollView(new Rect(100, 100, 300, 200), scroll, new Rect(0, 0, 280, 10 * 50));
            for (var i = 0; i < 10; i++) gui.Button(new Rect(0, i * 50, 280, 40), "row " + i);
            gui.EndScrollView();
            // Marks the control below the list, so the test starts outside the scroll view.
            gui.MainAction();
            gui.Button(below, "below");
        });
        rig.Frames(2);
        void Press(Key key)
        {
            rig.Key(key, true);
            rig.Frame();
            rig.Key(key, false);
            rig.Frame();
        }
        Assert.Equal(below, rig.Gui.FocusRect);
        // Down from the lowest control: nowhere (not into the list's hidden rows).
        Press(Key.Down);
        Assert.Equal(below, rig.Gui.FocusRect);
        // Up: row 3, the last one in sight, without scrolling.
        Press(Key.Up);
        // Row 3 ends at 190, inside the 200 in view, and shows at 100 + 150. Row 4 only starts at
        // 200, so it is out of sight.
        Assert.Equal(new Rect(100, 250, 280, 40), rig.Gui.FocusRect);
        Assert.Equal(0f, scroll.Y);
        // Down from it: row 4, scrolled into sight.
        Press(Key.Down);
        // Row 4 ends at 240, which takes a scroll of 40 and puts its top at 100 + 200 - 40 = 260.
        Assert.Equal(40f, scroll.Y, 1);
        Assert.Equal(new Rect(100, 260, 280, 40), rig.Gui.FocusRect);
        // Tab walks the rest of the list in order, the view following, then the control below it.
        for (var i = 5; i < 10; i++)
        {
            Press(Key.Tab);
            // The view moves just far enough to show the row's lower edge: 90 for row 5, up to 290
            // for row 9.
            Assert.Equal(i * 50 + 40 - 200, scroll.Y, 1);
        }
        Press(Key.Tab);
        Assert.Equal(below, rig.Gui.FocusRect);
    }
}
