using Wobblepot.Platform.Mathematics;

namespace Wobblepot.Platform.Rendering;

/// <summary>Scene-wide look: fog, ambient light, sky, sun. A scene load starts from these defaults.</summary>
public sealed class RenderSettings
{
    public bool Fog { get; set; }
    /// <summary>Exponential-squared fog density per world unit: a surface x units away keeps exp(-(density·x)²) of its colour.</summary>
    public float FogDensity { get; set; } = 0.01f;
    public Color FogColor { get; set; } = Color.Gray;
    /// <summary>Light that reaches every lit surface from all round.</summary>
    public Color AmbientLight { get; set; } = new(0.2f, 0.2f, 0.2f);
    /// <summary>Light that catches the edges of lit surfaces as seen from the eye (a moonlit outline); black for none. Drawn only with the fog on.</summary>
    public Color RimLight { get; set; } = Color.Black;
    /// <summary>What cameras clearing to the sky paint: a <see cref="SkyMaterial"/> gradient, or a plain material's colour. Null paints the camera's background colour.</summary>
    public Material? Skybox { get; set; }
    /// <summary>The directional light that acts as the sun; null takes the brightest enabled directional light.</summary>
    public Light? Sun { get; set; }

    /// <summary>World units beyond which the fog hides everything; infinite with the fog off.</summary>
    public float FogReach => Fog ? Culling.FogReach(FogDensity) : float.PositiveInfinity;
}
