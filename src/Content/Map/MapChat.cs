/*
 * Adds the chat component to the object it is given, with a skin that starts from the default and
 * overrides its font and text colours.
 */
using Wobblepot.Content.Frontend;
using Wobblepot.Game.Chat;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Gui;

namespace Wobblepot.Content.Map;

/// <summary>The room's chat on the map's "Mechanics", with a quiet dark input field.</summary>
public static class MapChat
{
    public static MultiplayerChat Add(GameObject mechanics) => mechanics.AddComponent<MultiplayerChat>(c => c.guiSkin = Skin());

    private static GuiSkin Skin()
    {
        var skin = GuiSkin.CreateDefault();
        skin.Name = "Chat";
        skin.Font = FrontendSkins.TextFont;
        skin.FontSize = MultiplayerChat.LineFontSize;
        skin.TextField.Normal.TextColor = FrontendPalette.Bone;
        // Matches the normal state, so the text keeps its colour when the field gains focus.
        skin.TextField.Focused.TextColor = FrontendPalette.Bone;
        return skin;
    }
}
