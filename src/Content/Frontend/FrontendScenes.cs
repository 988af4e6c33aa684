using Wobblepot.Game.Frontend;
using Wobblepot.Platform.Core;

namespace Wobblepot.Content.Frontend;

/// <summary>What every front-end scene sets up the same way.</summary>
internal static class FrontendScenes
{
    /// <summary>These screens are used with the mouse: the cursor is free and shown, whatever the last scene left.</summary>
    public static void FreeCursor(World world)
    {
        world.Screen.CursorLocked = false;
        world.Screen.CursorVisible = true;
    }

    /// <summary>Our own texts in the scenes follow the stored language index, as the screens' texts do.</summary>
    public static bool Spanish(World world) => GameLanguage.IsSpanish(world.Prefs);

    public static string Pick(World world, string chinese, string spanish) => Spanish(world) ? spanish : chinese;
}
