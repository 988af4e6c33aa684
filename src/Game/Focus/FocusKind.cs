namespace Wobblepot.Game.Focus;

/// <summary>
/// What can hold the keys, from the bottom up. A layer of a higher kind always stands above one of
/// a lower kind, whichever opened first: the chat's line over a paused match, the settings panel
/// over the pause overlay. Layers of one kind stand in the order they opened.
/// </summary>
public enum FocusKind
{
    /// <summary>
    /// The scene itself, under everything: the match in a map (Escape leaves it), the screen's own
    /// controls elsewhere. Never opened: it has the keys when nothing is open over it.
    /// </summary>
    Scene,
    /// <summary>The pause overlay. It hands Escape on to the match below, which leaves.</summary>
    Pause,
    /// <summary>A settings panel: its keys, Escape closes it.</summary>
    Settings,
    /// <summary>The chat's line: Enter sends, Escape closes it; the field it types in is its own.</summary>
    Chat,
    /// <summary>
    /// Another text field has the keyboard (or the on-screen keyboard is up on it): the keys are
    /// its text, and its Enter and Escape let it go. Never opened: the GUI tells.
    /// </summary>
    TextField,
}
