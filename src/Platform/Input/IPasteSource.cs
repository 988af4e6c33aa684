namespace Wobblepot.Platform.Input;

/// <summary>
/// A device that can type the clipboard's text when asked (the on-screen keyboard's paste key):
/// the text arrives as the next frame's typing, so a recording keeps it like any other. Found in
/// the world's services; without one the paste key does nothing.
/// </summary>
public interface IPasteSource
{
    void RequestPaste();
}
