using Wobblepot.Platform.RetainedUi;

namespace Wobblepot.Game.Match;

/// <summary>
/// Showing and hiding a retained text element. Hiding switches the element off rather than its
/// object, so a text that sits on the same object as the component driving it does not take
/// that component (and its running display routine) down with it.
/// </summary>
public static class ShownText
{
    public static void Show(UiText text)
    {
        if (!text.GameObject.ActiveSelf) text.GameObject.SetActive(true);
        text.Enabled = true;
    }

    public static void Hide(UiText text) => text.Enabled = false;

    /// <summary>Whether the element is on screen: switched on, on an active object.</summary>
    public static bool IsShown(UiText text) => text.IsActiveAndEnabled;
}
