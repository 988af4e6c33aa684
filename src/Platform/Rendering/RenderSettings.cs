using Wobblepot.Platform.Mathematics;

namespace Wobblepot.Platform.Rendering;

/// <summary>Scene-wide look: fog, ambient light, sky.</summary>
public sealed class RenderSettings
{
    public bool Fog { get; set; }
    /// <summary>Exponential-squared fog density per world unit.</summary>
    public float FogDensity { get; set; } = 0.01f;
    public Color FogColor { get; set; } = Color.Gray;
    public Color AmbientLight { get; set; } = new(0.2f, 0.2f, 0.2f);
}
