using Wobblepot.Platform.Mathematics;

namespace Wobblepot.Platform.Navigation;

/// <summary>
/// The ground the grid is baked over: its height at a point and, optionally, its slope there.
/// A height of NaN means there is no ground at that point, so nothing can walk there. A bake
/// asks for rows of the grid on several threads at once, so both must only read.
/// </summary>
public sealed class NavGround
{
    /// <param name="height">Ground height at (x, z), in world units; NaN where there is no ground.</param>
    /// <param name="slope">Ground slope at (x, z), in degrees from flat; measured from the heights when left out.</param>
    public NavGround(Func<float, float, float> height, Func<float, float, float>? slope = null)
    {
        Height = height;
        Slope = slope;
    }

    public Func<float, float, float> Height { get; }
    public Func<float, float, float>? Slope { get; }

    /// <summary>Level ground at <paramref name="height"/> everywhere.</summary>
    public static NavGround Flat(float height = 0f) => new((_, _) => height, (_, _) => 0f);

    /// <summary>The slope at (x, z) in degrees, measured over <paramref name="span"/> world units when no sampler is given.</summary>
    internal float SlopeAt(float x, float z, float span)
    {
        if (Slope is not null) return Slope(x, z);
        var e = span * 0.5f;
        var h0 = Height(x, z);
        var dx = Difference(Height(x + e, z), h0, Height(x - e, z), e);
        var dz = Difference(Height(x, z + e), h0, Height(x, z - e), e);
        return MathF.Atan(MathF.Sqrt(dx * dx + dz * dz)) * Mathx.Rad2Deg;
    }

    // Central difference where both sides have ground, one-sided at the edge of the ground.
    private static float Difference(float plus, float centre, float minus, float e)
    {
        var hasPlus = !float.IsNaN(plus);
        var hasMinus = !float.IsNaN(minus);
        if (hasPlus && hasMinus) return (plus - minus) / (2f * e);
        if (hasPlus) return (plus - centre) / e;
        if (hasMinus) return (centre - minus) / e;
        return 0f;
    }
}
