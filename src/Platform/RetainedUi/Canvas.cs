using System.Numerics;
using Wobblepot.Platform.Core;

namespace Wobblepot.Platform.RetainedUi;

/// <summary>
/// The root of a retained UI: a layer over the whole screen, drawn after the immediate GUI.
/// Its child objects carry the elements (<see cref="UiImage"/>, <see cref="UiText"/>,
/// <see cref="UiButton"/>), placed by their <see cref="UiRect"/>.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>Canvases with a higher order draw on top and get clicks first.</summary>
    public int SortOrder { get; set; }

    /// <summary>
    /// The screen size, in pixels, the layout was made for; the canvas scales with the real screen.
    /// Null: one canvas unit is one pixel.
    /// </summary>
    public Vector2? ReferenceResolution { get; set; }

    /// <summary>With a reference resolution: 0 scales by the width ratio, 1 by the height ratio, between mixes them.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>Screen pixels per canvas unit, as of the last layout.</summary>
    public float ScaleFactor { get; internal set; } = 1f;

    internal float ComputeScale(int screenWidth, int screenHeight)
    {
        if (ReferenceResolution is not { } reference || reference.X <= 0f || reference.Y <= 0f) return 1f;
        var logW = MathF.Log2(screenWidth / reference.X);
        var logH = MathF.Log2(screenHeight / reference.Y);
        var m = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2f, logW + (logH - logW) * m);
    }
}
