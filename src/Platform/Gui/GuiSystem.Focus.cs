namespace Wobblepot.Platform.Gui;

public sealed partial class GuiSystem
{
    private bool _focusNextTextField;

    /// <summary>
    /// Gives the keyboard to the next text field drawn (a field opened by a key, such as a chat
    /// line, takes the keyboard without a click). The key that opened it is not typed into it,
    /// nor does it let the keyboard go again, in the frame the field takes the keyboard.
    /// </summary>
    public void FocusNextTextField() => _focusNextTextField = true;

    /// <summary>True in the draw pass when a pending focus request goes to this field.</summary>
    private bool TakeFocusRequest(GuiControlKey key)
    {
        if (!_focusNextTextField || Pass != GuiPass.Repaint || !Enabled || _skipDraw) return false;
        _focusNextTextField = false;
        _keyboard = key;
        return true;
    }
}
