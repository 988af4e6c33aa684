using GameColor = Wobblepot.Platform.Mathematics.Color;

namespace Wobblepot.Desktop.Rendering;

/// <summary>The player's brightness: every colour of the 3D view raised to 1/gamma, in the shaders and in the cleared background alike.</summary>
internal static class Gamma
{
    public const float Min = 0.25f, Max = 4f;

    /// <summary>A usable gamma: not finite or not positive is 1, the rest kept within reason.</summary>
    public static float Checked(float gamma) => float.IsFinite(gamma) && gamma > 0f ? Math.Clamp(gamma, Min, Max) : 1f;

    public static GameColor Apply(GameColor c, float gamma)
    {
        if (gamma == 1f) return c;
        var k = 1f / gamma;
        return new GameColor(MathF.Pow(Math.Clamp(c.R, 0f, 1f), k), MathF.Pow(Math.Clamp(c.G, 0f, 1f), k), MathF.Pow(Math.Clamp(c.B, 0f, 1f), k), c.A);
    }
}
