/*
 * Carries settings into World's constructor, which replaces a null Preferences, Renderer or
 * Pictures with a default of its own.
 */
using Wobblepot.Platform.Downloads;
using Wobblepot.Platform.Input;
using Wobblepot.Platform.Preferences;
using Wobblepot.Platform.Rendering;

namespace Wobblepot.Platform.Core;

/// <summary>How a world is put together: the backends it talks to.</summary>
public sealed class WorldOptions
{
    public IPreferenceStore? Preferences { get; init; }
    public IRenderer? Renderer { get; init; }
    /// <summary>
    /// Null stays null, and Step then feeds Input an empty snapshot.
    /// </summary>
    public IInputDevice? InputDevice { get; init; }
    public IPictureDownloader? Pictures { get; init; }
    /// <summary>
    /// Null gives GameRandom an unseeded Random, so runs differ.
    /// </summary>
    public int? Seed { get; init; }
    public bool IsMobilePlatform { get; init; }
    public int ScreenWidth { get; init; } = 1280;
    public int ScreenHeight { get; init; } = 720;
}
