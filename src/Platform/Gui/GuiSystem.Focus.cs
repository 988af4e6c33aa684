namespace Wobblepot.Platform.Gui;

public sealed partial class GuiSystem
{
    private bool _focusNextTextField;

    /// <summary>
    /// Gives the keyboard to the next text field drawn (a field opened by a key, such as a chat
    /// line, takes the keyboard without a click). The key that opened it is not typed into it,
    /// nor does it let the keyboard go again, in the frame the field takes the keyboard.
    /// </summary>
    /// <param name="onScreenKeyboard">Also open the on-screen keyboard on it (the field was opened from a gamepad).</param>
    public void FocusNextTextField(bool onScreenKeyboard = false)
    {
        _focusNextTextField = true;
        _keyboardRequestOpensPad = onScreenKeyboard;
    }

    /// <summary>True in the draw pass when a pending focus request goes to this field.</summary>
    private bool TakeFocusRequest(GuiControlKey key)
    {
        if (Pass != GuiPass.Repaint || !Enabled || _skipDraw) return false;
        if (_fieldRequest == key && !key.IsNone) _fieldRequest = default;
        else if (_focusNextTextField) _focusNextTextField = false;
        else return false;
        if (_keyboardRequestOpensPad)
        {
            _keyboardRequestOpensPad = false;
            OpenOnScreenKeyboard(key);
        }
        _keyboard = key;
        return true;
    }
}
