using Wobblepot.Game.Player;
using Wobblepot.Platform.Core;

namespace Wobblepot.Content.Avatar;

public static partial class AvatarTemplate
{
    /// <summary>The owner's name over every other player's copy; the owner's own copy has no label.</summary>
    private static void AddNameLabel(GameObject root, PlayerHandler handler)
    {
        var label = root.AddComponent<PlayerName>();
        handler.localScriptsToDeactivate.Add(label);
    }
}
