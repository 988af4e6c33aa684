/*
 * Drives GUI controls through a scripted rig and checks the values they hand back. The controls
 * are immediate: a callback draws the control with the current value, takes the returned one and
 * passes it in again next time, so the value lives in the test's closure. Move, Down, Up, Key and
 * Type only queue input, which a following Frame feeds to the callback; Click runs its own frames.
 * Assertions therefore come after a Frame or a Click.
 */
using Wobblepot.Platform.Gui;
using Wobblepot.Platform.Input;
using Wobblepot.Platform.Mathematics;

namespace Wobblepot.Platform.Tests.Gui;

public class GuiValueControlTests
{
    [Fact]
    public void A_toggle_flips_once_per_click_and_not_when_the_press_is_dragged_off()
    {
        var rig = new GuiRig();
        var on = false;
        var seen = new List<bool>();
        rig.Add((p, gui) =>
        {
            on = gui.Toggle(new Rect(10, 10, 150, 24), on, "Private");
            // The callback runs for other passes too. Sampling at Repaint alone records what the
            // user would see drawn.
            if (gui.Pass == GuiPass.Repaint) seen.Add(on);
        });

        rig.Click(20, 20);
        Assert.True(on);
        // x 100 lies on the label, still inside the control, which spans x 10 to 160: the whole
        // rectangle is clickable.
        rig.Click(100, 20);
        Assert.False(on);

        rig.Move(20, 20).Frame();
        rig.Down().Frame();
        // The press began inside, but the release comes at a point outside the rectangle, so it
        // must not count as a click. The samples then run false, true, false, which makes the two
        // changes counted below.
        rig.Move(400, 400).Up().Frame();
        Assert.False(on);
        // It never flips back and forth within one click.
        Assert.Equal(2, seen.Zip(seen.Skip(1)).Count(t => t.First != t.Second));
    }

    [Theory]
    [InlineData(5f, 0f, 1f, 1f)]
    [InlineData(-1f, 0f, 1f, 0f)]
    [InlineData(0.25f, 0f, 1f, 0.25f)]
    [InlineData(0.5f, -0.7f, 0f, 0f)]       // ends given low to high
    [InlineData(-1f, -0.7f, 0f, -0.7f)]
    [InlineData(3f, 1f, -1f, 1f)]           // ends given high to low
    [InlineData(float.NaN, -0.7f, 0f, -0.7f)]
    public void A_slider_keeps_its_value_between_its_ends(float value, float left, float right, float expected)
    {
        var rig = new GuiRig();
        var results = new List<float>();
        // The result is not written back, so the slider gets the same out-of-range value in each
        // pass and has to clamp it each time. NaN compares with nothing, yet must come out as the
        // low end.
        rig.Add((p, gui) => results.Add(gui.HorizontalSlider(new Rect(10, 10, 200, 20), value, left, right)));
        rig.Frame();
        Assert.All(results, r => Assert.Equal(expected, r, 5));
    }

    [Theory]
    // mouse x as a fraction of the thumb's travel (may lie beyond the ends), slider ends, value expected
    [InlineData(0.25f, 0f, 1f, 0.25f)]
    [InlineData(1.5f, 0f, 1f, 1f)]
    [InlineData(-0.5f, 0f, 1f, 0f)]
    [InlineData(0f, -0.7f, 0f, -0.7f)]
    [InlineData(0.5f, 10f, 20f, 15f)]
    public void Dragging_a_slider_follows_the_mouse_and_stops_at_the_ends(float along, float left, float right, float expected)
    {
        var rig = new GuiRig();
        // The default thumb is 12 pixels wide, so its middle travels from x 106 to x 294.
        const float start = 106f, travel = 188f;
        // Halfway between the ends puts the thumb's middle at 106 + 0.5 * 188 = 200, where the
        // press lands. The grab then has no offset that would shift the expected values.
        var value = (left + right) / 2f;
        rig.Add((p, gui) => value = gui.HorizontalSlider(new Rect(100, 100, 200, 20), value, left, right));
        rig.Move(200, 110).Frame();
        rig.Down().Frame();
        // y 300 is far below the slider, so the drag must go on after the mouse leaves it. For
        // 0.25 the mouse is at 106 + 47 = 153; for 1.5 it is at 388, beyond the travel, and the
        // value stays at the right end.
        rig.Move(start + along * travel, 300).Frame();
        Assert.Equal(expected, value, 4);
        // Release and move reach the slider in one frame. Were x 150 taken as a last drag step,
        // the first case would read 44 / 188 = 0.234 instead of 0.25.
        rig.Up().Move(150, 110).Frame();
        Assert.Equal(expected, value, 4);
    }

    /// <summary>
    /// Draws a single text field and returns a reader for its text. The reader is a function
    /// because the closure replaces the string as the field is edited; returning the string would
    /// freeze the initial one. A maxLength of -1 sets no limit.
    /// </summary>
    private static (GuiRig Rig, Func<string> Text) Field(string initial, int maxLength)
    {
        var rig = new GuiRig();
        var text = initial;
        rig.Add((p, gui) => text = gui.TextField(new Rect(10, 10, 200, 24), text, maxLength));
        return (rig, () => text);
    }

    [Fact]
    public void A_text_field_takes_typing_only_after_a_click_and_lets_go_on_enter()
    {
        var (rig, text) = Field("ab", 20);
        // Typing without focus is dropped, not saved up: the x does not turn up after the click
        // either.
        rig.Type("x");
        rig.Frame();
        Assert.Equal("ab", text());

        rig.Click(50, 20);
        Assert.True(rig.Gui.HasKeyboardFocus);
        rig.Type("cd");
        rig.Frame();
        Assert.Equal("abcd", text());

        rig.Key(Key.Enter, true);
        rig.Frame();
        rig.Key(Key.Enter, false);
        Assert.False(rig.Gui.HasKeyboardFocus);
        rig.Type("z");
        rig.Frame();
        Assert.Equal("abcd", text());
    }

    [Fact]
    public void A_field_asked_to_take_the_keyboard_gets_it_without_a_click_and_the_opening_key_is_neither_typed_nor_a_submit()
    {
        var open = false;
        var text = "";
        var rig = new GuiRig();
        rig.Add((p, gui) =>
        {
            if (!open) return;
            text = gui.TextField(new Rect(10, 10, 200, 24), text, 20);
        });

        // The key that opens the field arrives as text and as Enter in the same frame.
        open = true;
        // The request is made before the field has ever been drawn, so it has to wait for the next
        // text field that is. In that first frame the field takes focus but ignores both the Enter
        // and the t.
        rig.Gui.FocusNextTextField();
        rig.Key(Key.Enter, true);
        rig.Type("t");
        rig.Frame();
        // Enter must be let go here, or the later Enter would not be a new press and could not
        // submit.
        rig.Key(Key.Enter, false);
        Assert.True(rig.Gui.HasKeyboardFocus);
        Assert.Equal("", text);

        rig.Type("hi");
        rig.Frame();
        Assert.Equal("hi", text);

        rig.Key(Key.Enter, true);
        rig.Frame();
        rig.Key(Key.Enter, false);
        Assert.False(rig.Gui.HasKeyboardFocus);
    }

    [Fact]
    public void Clicking_elsewhere_takes_the_keyboard_away_from_a_text_field()
    {
        var (rig, text) = Field("", -1);
        rig.Click(50, 20);
        rig.Click(500, 500);
        rig.Type("q");
        rig.Frame();
        Assert.Equal("", text());
        Assert.False(rig.Gui.HasKeyboardFocus);
    }

    [Theory]
    [InlineData("Player 123", 20, "abcdefghijklmnop", "Player 123abcdefghij")]
    [InlineData("", 3, "hello", "hel")]
    [InlineData("123456789012345678901234", 20, "", "12345678901234567890")]   // too long already: cut
    [InlineData("房间", 4, "名称二", "房间名称")]
    public void A_text_field_never_holds_more_than_its_limit(string initial, int max, string typed, string expected)
    {
        var (rig, text) = Field(initial, max);
        rig.Click(50, 20);
        // With nothing typed, the 24-character text is still cut to 20, so the limit applies to
        // the text passed in as well as to typing.
        rig.Type(typed);
        rig.Frame();
        Assert.Equal(expected, text());
    }

    [Theory]
    [InlineData("abc", "", 1, -1, "ab")]
    [InlineData("abc", "", 5, -1, "")]
    [InlineData("a😀", "", 1, -1, "a")]          // a surrogate pair goes as one character
    [InlineData("", "😀😀", 0, 3, "😀")]          // and is never split by the limit
    [InlineData("ab", "c\u0001\nd\t", 0, -1, "abcd")] // control characters are not typed
    [InlineData("ab", "cd", 1, 3, "acd")]          // Backspace comes before the frame's typing
    public void Editing_removes_and_adds_whole_characters(string text, string typed, int backspaces, int max, string expected)
    {
        // Order matters: with "ab", "cd", one Backspace and a limit of 3, removing first gives
        // "a", then "acd". Typing first would give "abc", then "ab". An emoji takes two UTF-16
        // units, so under a limit of 3 the second one would need 4 and is dropped whole.
        Assert.Equal(expected, GuiSystem.Edit(text, typed, backspaces, max));
    }

    [Theory]
    [InlineData(1, 9)]    // a tap removes one character
    [InlineData(30, 9)]   // held less than half a second: still one
    [InlineData(39, 6)]   // held 0.63 s: one, then a repeat every 0.05 s after the first half second
    public void Holding_backspace_repeats_after_half_a_second(int framesHeld, int lengthLeft)
    {
        var (rig, text) = Field("0123456789", -1);
        rig.Click(50, 20);
        rig.Key(Key.Backspace, true);
        // The press frame counts as time zero, so 39 frames end 38 / 60 = 0.63 s after it. One
        // character goes at the press and one each at 0.5, 0.55 and 0.6 s: 10 - 4 = 6. After 30
        // frames only 0.48 s have passed.
        rig.Frames(framesHeld);
        Assert.Equal(lengthLeft, text().Length);
    }

    /// <summary>
    /// Presses the chord for exactly one frame; the field must already have focus. Both releases
    /// are queued after that frame and reach the GUI with the caller's next one.
    /// </summary>
    private static void SelectAll(GuiRig rig, Key control = Key.LeftControl)
    {
        rig.Key(control, true);
        rig.Key(Key.A, true);
        rig.Frame();
        rig.Key(Key.A, false);
        rig.Key(control, false);
    }

    [Theory]
    [InlineData("Player 123", "Ann", 0, 20, "Ann")]        // typing replaces the whole text
    [InlineData("Player 123", "", 1, 20, "")]             // Backspace clears it
    [InlineData("Player 123", "", 40, 20, "")]            // a held Backspace has nothing more to take
    [InlineData("房间", "名称二号", 0, 3, "名称二")]          // the replacement keeps the limit
    [InlineData("", "x", 0, 20, "x")]
    public void Ctrl_a_selects_the_whole_text_for_the_next_edit(string initial, string typed, int backspaceFrames, int max, string expected)
    {
        var (rig, text) = Field(initial, max);
        rig.Click(50, 20);
        SelectAll(rig);
        // Selecting alone must leave the text as it was.
        Assert.Equal(initial, text());
        if (backspaceFrames > 0)
        {
            rig.Key(Key.Backspace, true);
            rig.Frames(backspaceFrames);
            rig.Key(Key.Backspace, false);
        }
        rig.Type(typed);
        rig.Frame();
        Assert.Equal(expected, text());

        // The selection went with that edit: more typing adds at the end again (while there is room).
        rig.Type("!");
        rig.Frame();
        // "Ann" has room and becomes "Ann!", while "名称二" already fills its limit of 3 and stays. A
        // selection that was still alive would leave just "!".
        Assert.Equal(expected.Length < max ? expected + "!" : expected, text());
    }

    // How a quick chord reaches the game: a script's (or a fast hand's) Ctrl can be let go in the
    // frame A shows, or both keys go down and up between two frames.
    [Theory]
    [InlineData("ctrl let go as a goes down")]
    [InlineData("both tapped inside one frame")]
    public void A_quick_ctrl_a_chord_still_selects(string timing)
    {
        var (rig, text) = Field("abc", 20);
        rig.Click(50, 20);
        if (timing == "ctrl let go as a goes down")
        {
            rig.Key(Key.LeftControl, true);
            rig.Frame();
            rig.Key(Key.LeftControl, false);
            // Ctrl is already up in the frame where A goes down, so a check for Ctrl being held at
            // that moment would miss the chord.
            rig.Key(Key.A, true);
            rig.Frame();
            rig.Key(Key.A, false);
        }
        else
        {
            // KeysPressed without KeysHeld describes a tap: the key went down in this frame but
            // never reads as held.
            rig.Input.Next.KeysPressed.Add(Key.LeftControl);
            rig.Input.Next.KeysPressed.Add(Key.A);
            rig.Frame();
        }
        // Replacing proves the selection: without one the result would be "abcd".
        rig.Type("d");
        rig.Frame();
        Assert.Equal("d", text());
    }

    [Theory]
    [InlineData("click in the field")]
    [InlineData("enter")]
    [InlineData("a without ctrl")]
    public void A_selection_lasts_until_the_next_edit_a_click_or_the_field_lets_go(string what)
    {
        var (rig, text) = Field("abc", 20);
        rig.Click(50, 20);
        if (what == "a without ctrl")
        {
            // This case never selects. The key press brings no text of its own, since typed text
            // is fed separately through Type.
            rig.Key(Key.A, true);
            rig.Frame();
            rig.Key(Key.A, false);
        }
        else SelectAll(rig, Key.RightControl);
        // Frames without typing keep it.
        rig.Frames(5);
        switch (what)
        {
            case "click in the field":
                rig.Click(60, 20);
                break;
            case "enter":
                rig.Key(Key.Enter, true);
                rig.Frame();
                rig.Key(Key.Enter, false);
                // Enter gave up the focus, so the field needs a click before it can take the d.
                rig.Click(50, 20);
                break;
        }
        Assert.True(rig.Gui.HasKeyboardFocus);
        rig.Type("d");
        rig.Frame();
        Assert.Equal("abcd", text());
    }

    [Fact]
    public void The_selection_shows_as_a_highlight_behind_the_text_and_only_while_selected()
    {
        var (rig, text) = Field("Player 123", 20);
        rig.Click(50, 20);
        var highlight = rig.Gui.Skin.SelectionColor;
        // Reads the draw commands anew at each call, so it answers for the latest frame. The
        // skin's selection colour is what tells the highlight from other quads.
        bool Highlighted() => rig.Gui.Commands.Any(c => c.Kind == GuiDrawKind.Quad && c.Color == highlight);
        Assert.False(Highlighted());

        SelectAll(rig);
        Assert.True(Highlighted());
        var quad = rig.Gui.Commands.Single(c => c.Kind == GuiDrawKind.Quad && c.Color == highlight);
        var words = Assert.Single(rig.Texts("Player 123"));
        // Commands are painted in list order, so a lower index lies behind.
        Assert.True(rig.Gui.Commands.ToList().IndexOf(quad) < rig.Gui.Commands.ToList().IndexOf(words), "the highlight is drawn over the text");

        rig.Type("x");
        rig.Frame();
        Assert.Equal("x", text());
        Assert.False(Highlighted());
    }

    [Fact]
    public void A_password_field_shows_only_the_mask()
    {
        var rig = new GuiRig();
        var secret = "hunter";
        rig.Add((p, gui) => secret = gui.PasswordField(new Rect(10, 10, 200, 24), secret, '*'));
        rig.Frame();
        Assert.Empty(rig.Texts("hunter"));
        // One mask character per character of the secret, drawn once.
        Assert.Single(rig.Texts("******"));
    }
}
