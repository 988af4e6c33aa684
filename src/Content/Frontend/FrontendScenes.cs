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
}
