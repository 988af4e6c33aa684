/*
 * Checks the looks for day, dusk and night as plain data, then checks that a map built with a
 * stored time of day carries the matching look into its render settings. The lighting test builds
 * a stage of its own for each case instead of sharing one, since the time of day is handed over
 * when the stage is made.
 */
using Wobblepot.Content.Map;
using Wobblepot.Game.Tests.Support;
using Wobblepot.Platform.Mathematics;
using Wobblepot.Platform.Rendering;

namespace Wobblepot.Game.Tests.Map;

/// <summary>The farm at day, dusk and night.</summary>
public sealed class MapLooksTests
{
    [Fact]
    public void The_three_times_of_day_look_clearly_different()
    {
        var looks = MapLooks.All;
        Assert.Equal(3, looks.Count);
        for (var i = 0; i < looks.Count; i++)
            for (var j = i + 1; j < looks.Count; j++)
            {
                Assert.True(Distance(looks[i].FogColor, looks[j].FogColor) > 0.2f, $"{looks[i].Name} and {looks[j].Name} share a fog");
                // Colour times intensity compares the light that arrives, so two suns of one
                // colour still differ if one is much stronger.
                Assert.True(Distance(looks[i].SunColor * looks[i].SunIntensity, looks[j].SunColor * looks[j].SunIntensity) > 0.2f);
            }
        // Night is the darkest by far, and only there is the torch needed.
        Assert.True(Brightness(MapLooks.Night.FogColor) < 0.1f);
        Assert.True(Brightness(MapLooks.Dusk.FogColor) < Brightness(MapLooks.Day.FogColor));
        Assert.True(MapLooks.Dusk.FogColor.R > MapLooks.Dusk.FogColor.B * 2f, "dusk is not orange-red");
        Assert.True(MapLooks.Day.FogColor.B >= MapLooks.Day.FogColor.R, "day is not grey-blue");
        // This also fixes the order of the list: night, the one look with a torch, has to come
        // last.
        Assert.Equal(new[] { false, false, true }, looks.Select(l => l.Torch));
        // Every look hides the far side of the farm: the fog ends well within it.
        Assert.All(looks, l => Assert.InRange(Culling.FogReach(l.FogDensity), 30f, 70f));
    }

    /// <summary>
    /// Indices outside 0 to 2 fall back to day. The -1 case tells this from wrapping round, which
    /// would give night.
    /// </summary>
    [Theory]
    [InlineData(-1, "Day")]
    [InlineData(0, "Day")]
    [InlineData(1, "Dusk")]
    [InlineData(2, "Night")]
    [InlineData(3, "Day")]
    public void A_time_of_day_index_picks_its_look(int index, string name) => Assert.Equal(name, MapLooks.For(index).Name);

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void The_map_is_lit_by_the_stored_time_of_day(int timeOfDay)
    {
        using var stage = new MapStage(graphicMode: 0, timeOfDay);
        var look = MapLooks.For(timeOfDay);
        var render = stage.World.Render;
        Assert.True(render.Fog);
        Assert.Equal(look.FogColor, render.FogColor);
        Assert.Equal(look.Ambient, render.AmbientLight);
        var sky = Assert.IsType<SkyMaterial>(render.Skybox);
        Assert.Equal(look.SkyTop, sky.Top);
        var sun = render.Sun!;
        Assert.Equal(look.SunColor, sun.Color);
        Assert.Equal(look.SunIntensity, sun.Intensity);
        // The sun shines down onto the farm.
        Assert.True(sun.Direction.Y < -0.1f);
    }

    /// <summary>
    /// Straight-line distance in RGB, with alpha ignored. A difference of 0.1 in all three channels
    /// gives about 0.17, still short of the 0.2 asked for above.
    /// </summary>
    private static float Distance(Color a, Color b) =>
        MathF.Sqrt((a.R - b.R) * (a.R - b.R) + (a.G - b.G) * (a.G - b.G) + (a.B - b.B) * (a.B - b.B));

    /// <summary>
    /// A plain mean of the channels, not weighted for how bright each looks to the eye.
    /// </summary>
    private static float Brightness(Color c) => (c.R + c.G + c.B) / 3f;
}
