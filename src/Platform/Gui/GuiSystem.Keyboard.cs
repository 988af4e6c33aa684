using System.Numerics;
using Wobblepot.Platform.Input;
using Wobblepot.Platform.Mathematics;

namespace Wobblepot.Platform.Gui;

/// <summary>
/// The on-screen keyboard: opened on a text field from the gamepad (South on a focused field, or
/// a field a screen opens from the pad), it types into that field. The d-pad or the left stick
/// picks a key, South presses it; West is backspace, North a space, the left shoulder shift,
/// Start done (as Enter), East puts it away (as Escape). The mouse may press its keys too, and a real keyboard types as ever. The
/// field's text shows above the keys, as the keyboard may cover the field itself.
/// </summary>
public sealed partial class GuiSystem
{
    /// <summary>Pixels: a key's size and the gap between keys.</summary>
    public const float KeyWidth = 58f, KeyHeight = 50f, KeyGap = 6f;
    private const int KeyboardDepth = int.MinValue / 2;
    private const int KeyFontSize = 24;

    private GuiControlKey _oskField;
    private int _oskRow = 1, _oskIndex;
    private bool _oskShift;
    private string _oskText = "";
    private bool _oskMasked;

    /// <summary>The on-screen keyboard is up.</summary>
    public bool KeyboardOpen => !_oskField.IsNone;

    /// <summary>The key the on-screen keyboard has chosen: row from the top, index in the row.</summary>
    public (int Row, int Index) KeyboardSelection => (_oskRow, _oskIndex);

    /// <summary>Shift is on: the next letter is a capital.</summary>
    public bool KeyboardShift => _oskShift;

    private void OpenOnScreenKeyboard(GuiControlKey field)
    {
        _oskField = field;
        _oskRow = 1;
        _oskIndex = 0;
        _oskShift = false;
    }

    private void CloseOnScreenKeyboard() => _oskField = default;

    /// <summary>Screen pixels of the keyboard's panel.</summary>
    public Rect KeyboardPanelRect()
    {
        var width = OnScreenKeyboardLayout.Columns * (KeyWidth + KeyGap) + KeyGap + 24f;
        var height = 48f + OnScreenKeyboardLayout.Rows.Count * (KeyHeight + KeyGap) + KeyGap + 34f;
        return new Rect((_world.Screen.Width - width) / 2f, _world.Screen.Height - height - 12f, width, height);
    }

    /// <summary>Screen pixels of a key.</summary>
    public Rect KeyRect(int row, int index)
    {
        var panel = KeyboardPanelRect();
        var key = OnScreenKeyboardLayout.Rows[row][index];
        var col = OnScreenKeyboardLayout.ColumnOf(row, index);
        var x = panel.X + 12f + KeyGap + col * (KeyWidth + KeyGap);
        var y = panel.Y + 48f + KeyGap + row * (KeyHeight + KeyGap);
        return new Rect(x, y, key.Span * (KeyWidth + KeyGap) - KeyGap, KeyHeight);
    }

    /// <summary>Frame step 7, after the input is read: the keyboard's keys become the field's typing.</summary>
    /// <param name="typingBefore">The field that had the keyboard before this frame's press.</param>
    private void HandleOnScreenKeyboard(GuiControlKey typingBefore)
    {
        if (!KeyboardOpen) return;
        var input = _world.Input;
        if (_pressedNow && KeyboardPanelRect().Contains(_mouse))
        {
            // A press on the keyboard is not a press on what lies beneath it.
            _keyboard = typingBefore;
            _active = default;
            _selectedAll = default;
            for (var r = 0; r < OnScreenKeyboardLayout.Rows.Count; r++)
                for (var i = 0; i < OnScreenKeyboardLayout.Rows[r].Count; i++)
                    if (KeyRect(r, i).Contains(_mouse))
                    {
                        _oskRow = r;
                        _oskIndex = i;
                        Press(OnScreenKeyboardLayout.Rows[r][i]);
                    }
        }
        if (_keyboard != _oskField)
        {
            // The field let the keyboard go (Enter, a click elsewhere) or is gone.
            CloseOnScreenKeyboard();
            return;
        }

        var nav = input.Navigation;
        var rows = OnScreenKeyboardLayout.Rows;
        if (nav.Left) _oskIndex = (_oskIndex - 1 + rows[_oskRow].Count) % rows[_oskRow].Count;
        if (nav.Right) _oskIndex = (_oskIndex + 1) % rows[_oskRow].Count;
        if (nav.Up || nav.Down)
        {
            var column = OnScreenKeyboardLayout.ColumnOf(_oskRow, _oskIndex) + rows[_oskRow][_oskIndex].Span / 2;
            _oskRow = (_oskRow + (nav.Up ? -1 : 1) + rows.Count) % rows.Count;
            _oskIndex = OnScreenKeyboardLayout.KeyAt(_oskRow, column);
        }
        if (input.GetGamepadButtonDown(GamepadButton.South)) Press(rows[_oskRow][_oskIndex]);
        if (input.GetGamepadButtonDown(GamepadButton.West)) _backspaces++;
        if (input.GetGamepadButtonDown(GamepadButton.North)) Type(' ');
        if (input.GetGamepadButtonDown(GamepadButton.LeftShoulder)) _oskShift = !_oskShift;
        // Start is done; East puts the keyboard away as Escape does (the chat line is not sent).
        if (input.GetGamepadButtonDown(GamepadButton.Start)) Press(new OnScreenKey("", OnScreenKeyKind.Done, '\0', 1));
        else if (input.GetGamepadButtonDown(GamepadButton.East)) _submit = true;
    }

    private void Press(OnScreenKey key)
    {
        switch (key.Kind)
        {
            case OnScreenKeyKind.Character:
                Type(_oskShift ? char.ToUpperInvariant(key.Character) : key.Character);
                // Shift lasts one letter, as on a phone.
                if (char.IsLetter(key.Character)) _oskShift = false;
                break;
            case OnScreenKeyKind.Space:
                Type(' ');
                break;
            case OnScreenKeyKind.Shift:
                _oskShift = !_oskShift;
                break;
            case OnScreenKeyKind.Backspace:
                _backspaces++;
                break;
            case OnScreenKeyKind.Paste:
                _world.Services.Find<IPasteSource>()?.RequestPaste();
                break;
            case OnScreenKeyKind.Done:
                // As Enter: the field lets the keyboard go, keeping what was typed.
                _submit = true;
                _submitSends = true;
                break;
        }
    }

    private void Type(char c) => _typed += c;

    /// <summary>What the field under the keyboard holds, shown above the keys (masked for a password).</summary>
    private void ShowOnKeyboard(GuiControlKey key, string text, bool masked)
    {
        if (key != _oskField || Pass != GuiPass.Repaint) return;
        _oskText = text;
        _oskMasked = masked;
    }

    private void DrawOnScreenKeyboard()
    {
        if (!KeyboardOpen) return;
        var start = _writer.Commands.Count;
        var clip = ScreenRect;
        var panel = KeyboardPanelRect();
        _writer.Quad(panel, new Color(0.04f, 0.04f, 0.05f, 0.94f), null, GuiDrawCommand.FullUv, clip);
        Frame(_writer, panel, 2f, FocusRingColor with { A = 0.5f }, clip);

        var format = new TextFormat(_skin.Font ?? GuiFont.Default, KeyFontSize, false, false, false);
        var line = new Rect(panel.X + 18f, panel.Y + 8f, panel.Width - 36f, 38f);
        _writer.Quad(line, new Color(0.12f, 0.12f, 0.14f, 1f), null, GuiDrawCommand.FullUv, clip);
        var shown = _oskMasked ? new string('*', _oskText.Length) : _oskText;
        var block = LayOutText(shown + "|", format, 0f);
        // The end of a long text, where the typing goes, stays in view.
        var shift = MathF.Min(0f, line.Width - 16f - block.Width);
        _writer.Text(block, new Rect(line.X + 8f, line.Y, line.Width - 16f, line.Height), TextAnchor.MiddleLeft, Color.White, Color.White, line, shift);

        var rows = OnScreenKeyboardLayout.Rows;
        for (var r = 0; r < rows.Count; r++)
            for (var i = 0; i < rows[r].Count; i++)
            {
                var key = rows[r][i];
                var rect = KeyRect(r, i);
                var chosen = r == _oskRow && i == _oskIndex;
                var lit = key.Kind == OnScreenKeyKind.Shift && _oskShift;
                _writer.Quad(rect, chosen ? new Color(0.42f, 0.34f, 0.16f, 1f) : lit ? new Color(0.3f, 0.26f, 0.14f, 1f) : new Color(0.17f, 0.17f, 0.2f, 1f),
                    null, GuiDrawCommand.FullUv, clip);
                var label = key.Kind == OnScreenKeyKind.Character && _oskShift ? char.ToUpperInvariant(key.Character).ToString() : key.Label;
                _writer.Text(LayOutText(label, format, 0f), rect, TextAnchor.MiddleCenter, Color.White, Color.White, clip);
                if (chosen) Ring(_writer, rect, FocusRingColor, clip);
            }

        // Which pad button does what, by the buttons' own letters: the same in every language.
        var legend = new Rect(panel.X, panel.YMax - 32f, panel.Width, 28f);
        var small = format with { Size = 17 };
        _writer.Text(LayOutText("A ●   X ⌫   Y ␣   LB ⇧   Start ✓   B ✕", small, 0f), legend, TextAnchor.MiddleCenter,
            new Color(0.75f, 0.72f, 0.65f, 1f), Color.White, clip);
        for (var i = start; i < _writer.Commands.Count; i++) _writer.Commands[i] = _writer.Commands[i] with { Depth = KeyboardDepth };
    }

    /// <summary>For tests and tools: the middle of a key of the given kind (and character), in screen pixels.</summary>
    public Vector2 KeyCentre(OnScreenKeyKind kind, char character = '\0')
    {
        var (r, i) = OnScreenKeyboardLayout.Find(kind, character);
        return r < 0 ? Vector2.Zero : KeyRect(r, i).Center;
    }
}
