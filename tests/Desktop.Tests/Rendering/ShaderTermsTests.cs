/*
 * Checks the numbers worked out on the CPU for the lighting shader: a spot's slope and offset, and
 * the fog falloff. The shader's remaining arithmetic is repeated here in C#, so the tests judge
 * the light or fog that results and not the raw terms. A change to the shader's formula has to be
 * made in these helpers too.
 */
using Wobblepot.Desktop.Rendering;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Rendering;

namespace Wobblepot.Desktop.Tests.Rendering;

public class ShaderTermsTests
{
    private static Light Spot(float angle)
    {
        var world = new World(new WorldOptions());
        return world.CreateObject("Torch").AddComponent<Light>(l => { l.Type = LightType.Spot; l.SpotAngle = angle; });
    }

    /// <summary>The shader's cone term for a cosine: the clamped multiply-add, then the smoothstep's curve.</summary>
    private static float ConeAt(Light light, float cosine)
    {
        // For a 50° spot the line runs from 0 at cos 25° = 0.906 to 1 at cos 20° = 0.940. At 22.5°
        // the cosine 0.924 gives t of about 0.53, and the curve turns that into 0.54.
        var (slope, offset) = ShaderTerms.Cone(light);
        var t = Math.Clamp(cosine * slope + offset, 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    private static float Cos(float degrees) => MathF.Cos(degrees * MathF.PI / 180f);

    // Degrees off the axis of a 50° spot (25° each side, full inside 20°) and the light it gives there.
    public static TheoryData<float, float> SpotCone => new()
    {
        { 0f, 1f },
        { 19.9f, 1f },
        { 22.5f, 0.54f }, // halfway by angle: a little over half, as the fade is even in the cosine
        { 25f, 0f },
        { 40f, 0f },
        { 170f, 0f },
    };

    [Theory]
    [MemberData(nameof(SpotCone))]
    public void A_spot_is_full_inside_its_cone_and_fades_to_nothing_at_the_edge(float degrees, float expected)
    {
        Assert.Equal(expected, ConeAt(Spot(50f), Cos(degrees)), 0.03f);
    }

    [Fact]
    public void The_cone_fades_smoothly_from_full_to_its_edge()
    {
        var spot = Spot(50f);
        var previous = 1f;
        for (var degrees = 20f; degrees <= 25f; degrees += 0.25f)
        {
            var now = ConeAt(spot, Cos(degrees));
            // The last value is the upper bound, so any rise on the way out fails.
            Assert.InRange(now, 0f, previous);
            previous = now;
        }
        Assert.Equal(0f, previous, 1e-4f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(1f)]
    public void A_point_light_is_full_all_round(float cosine)
    {
        var world = new World(new WorldOptions());
        // The narrow spot angle would darken the side and back if the light's type were ignored.
        var lamp = world.CreateObject("Lamp").AddComponent<Light>(l => { l.Type = LightType.Point; l.SpotAngle = 10f; });

        Assert.Equal(1f, ConeAt(lamp, cosine), 1e-6f);
    }

    [Theory]
    [InlineData(0.055f, 10f)]
    [InlineData(0.045f, 30f)]
    [InlineData(0f, 5f)]
    public void The_fog_through_exp2_is_the_fog_of_exp_squared(float density, float distance)
    {
        // Since e^-x equals 2^(-x / ln 2), the falloff has to carry the squared density divided by
        // ln 2.
        var viaExp2 = MathF.Pow(2f, -ShaderTerms.FogFalloff(density) * distance * distance);

        Assert.Equal(MathF.Exp(-(density * distance) * (density * distance)), viaExp2, 1e-5f);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_fog_density_that_is_not_a_number_gives_no_fog(float density)
    {
        Assert.Equal(0f, ShaderTerms.FogFalloff(density));
    }
}
