using Wobblepot.Platform.Mathematics;

namespace Wobblepot.Platform.Rendering;

/// <summary>A sky drawn as a gradient: <see cref="Top"/> overhead, <see cref="Horizon"/> level, <see cref="Bottom"/> below.</summary>
public sealed class SkyMaterial : Material
{
    public SkyMaterial(string name = "Sky") : base(name) => Lit = false;

    public SkyMaterial(string name, Color top, Color horizon, Color bottom) : this(name)
    {
        Top = top;
        Horizon = horizon;
        Bottom = bottom;
    }

    public override Material Clone() => new SkyMaterial(Name + " (Instance)", Top, Horizon, Bottom) { Color = Color, Texture = Texture };

    public Color Top { get; set; } = new(0.35f, 0.55f, 0.85f);
    public Color Horizon { get; set; } = new(0.75f, 0.82f, 0.9f);
    public Color Bottom { get; set; } = new(0.3f, 0.3f, 0.3f);

    /// <summary>
    /// The sky's colour in a direction whose height is <paramref name="y"/> (-1 straight down, 0
    /// level, 1 straight up). The gradient bends toward the horizon colour near the horizon.
    /// </summary>
    public Color Sample(float y)
    {
        y = Math.Clamp(y, -1f, 1f);
        return y >= 0 ? Color.Lerp(Horizon, Top, MathF.Sqrt(y)) : Color.Lerp(Horizon, Bottom, MathF.Sqrt(-y));
    }
}
