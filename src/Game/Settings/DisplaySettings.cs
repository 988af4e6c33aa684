using Wobblepot.Platform.Core;

namespace Wobblepot.Game.Settings;

/// <summary>
/// Hands the stored display choices to the screen, where the desktop host picks them up: full
/// screen, the window size, vertical sync or a frame cap, the gamma, the render scale, the lights
/// quality and the frame-time display. A size or cap that was
/// never stored leaves the host's own (the command line's) choice alone.
/// </summary>
public static class DisplaySettings
{
    public static void Apply(World world)
    {
        var prefs = world.Prefs;
        var screen = world.Screen;
        if (prefs.HasKey(GameSettings.Fullscreen.Key)) screen.Fullscreen = GameSettings.Fullscreen.Read(prefs);
        if (prefs.HasKey(GameSettings.WindowSize.Key))
            (screen.WindowedWidth, screen.WindowedHeight) = GameSettings.WindowSizes[GameSettings.WindowSize.Read(prefs)];
        screen.VSync = GameSettings.VSync.Read(prefs);
        if (prefs.HasKey(GameSettings.FrameCap.Key)) screen.FrameCap = GameSettings.FrameCaps[GameSettings.FrameCap.Read(prefs)];
        screen.Gamma = GameSettings.Gamma.Read(prefs);
        screen.RenderScale = GameSettings.RenderScale.Read(prefs);
        screen.LightQuality = GameSettings.LightQuality.Read(prefs);
        screen.ShowFrameTime = GameSettings.ShowFrameTime.Read(prefs);
    }

    /// <summary>What the brightness test picture shows for a grey level 0..1 at a gamma: the same curve the renderer applies.</summary>
    public static float Corrected(float level, float gamma) => MathF.Pow(Math.Clamp(level, 0f, 1f), 1f / gamma);
}
