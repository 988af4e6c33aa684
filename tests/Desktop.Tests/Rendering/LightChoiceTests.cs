using System.Numerics;
using Wobblepot.Desktop.Rendering;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Rendering;

namespace Wobblepot.Desktop.Tests.Rendering;

public class LightChoiceTests
{
    /// <summary>A 2-unit box round the origin.</summary>
    private static readonly Bounds Box = Bounds.FromCenterSize(Vector3.Zero, new Vector3(2f));

    /// <summary>Point lights along +X, at the given distances from the origin, each with its range.</summary>
    private static List<Light> LightsAt(params (float X, float Range)[] lights)
    {
        var world = new World(new WorldOptions());
        var list = new List<Light>();
        foreach (var (x, range) in lights)
        {
            var go = world.CreateObject("Lamp");
            go.Transform.Position = new Vector3(x, 0f, 0f);
            list.Add(go.AddComponent<Light>(l => l.Range = range));
        }
        return list;
    }

    private static int[] Chosen(LightChoice c) => Enumerable.Range(0, c.Count).Select(i => c[i]).ToArray();

    // The box's face is at x = 1, so a light at x has the box (x - 1) units away.
    public static TheoryData<float, float, bool> Reach => new()
    {
        { 0f, 0.5f, true },     // inside the box
        { 5f, 4.5f, true },     // 4 units away, reach 4.5
        { 5f, 4f, false },      // exactly at the edge of its reach: it adds nothing there
        { 5f, 3f, false },
        { -20f, 30f, true },    // from the other side
    };

    [Theory]
    [MemberData(nameof(Reach))]
    public void A_light_is_chosen_only_if_its_reach_touches_the_box(float x, float range, bool chosen)
    {
        var choice = LightChoice.For(LightsAt((x, range)), Box);

        Assert.Equal(chosen ? 1 : 0, choice.Count);
    }

    /// <summary>The lights-quality setting: each level keeps half as many, the nearest that reach, at least one.</summary>
    [Theory]
    [InlineData(0, new[] { 1, 2, 4, 6 })]
    [InlineData(1, new[] { 1, 2 })]
    [InlineData(2, new[] { 1 })]
    [InlineData(7, new[] { 1 })]
    public void A_lower_lights_quality_keeps_fewer_of_the_nearest(int quality, int[] places)
    {
        var lights = LightsAt((9f, 20f), (2f, 20f), (3f, 20f), (1.5f, 0.1f), (4f, 20f), (8f, 20f), (5f, 20f));

        var choice = LightChoice.For(lights, Box, RaylibRenderer.LightsPerSurface(quality));

        Assert.Equal(places, Chosen(choice));
    }

    [Fact]
    public void Of_many_lights_the_nearest_that_reach_are_kept()
    {
        // Places 0..6; place 3 cannot reach; the four nearest reaching are places 1, 2, 4, 6.
        var lights = LightsAt((9f, 20f), (2f, 20f), (3f, 20f), (1.5f, 0.1f), (4f, 20f), (8f, 20f), (5f, 20f));

        var choice = LightChoice.For(lights, Box);

        Assert.Equal(LightChoice.Max, choice.Count);
        Assert.Equal([1, 2, 4, 6], Chosen(choice));
    }

    [Fact]
    public void The_same_lights_make_the_same_key_and_other_lights_another()
    {
        var lights = LightsAt((3f, 5f), (-3f, 5f), (30f, 5f));
        var elsewhere = Bounds.FromCenterSize(new Vector3(30f, 0f, 0f), new Vector3(2f));

        var here = LightChoice.For(lights, Box);
        var nearby = LightChoice.For(lights, Bounds.FromCenterSize(new Vector3(0f, 0.5f, 0f), new Vector3(2f)));
        var there = LightChoice.For(lights, elsewhere);

        Assert.Equal(here.Key, nearby.Key);
        Assert.NotEqual(here.Key, there.Key);
        Assert.Equal([2], Chosen(there));
        // No lights is a key of its own, not the key of the first light alone.
        var firstAlone = LightChoice.For(lights, Bounds.FromCenterSize(new Vector3(6f, 0f, 0f), new Vector3(2f)));
        var none = LightChoice.For(lights, Bounds.FromCenterSize(new Vector3(0f, 100f, 0f), Vector3.One));
        Assert.Equal([0], Chosen(firstAlone));
        Assert.Equal(0, none.Count);
        Assert.NotEqual(none.Key, firstAlone.Key);
    }

    /// <summary>A torch at the origin shining along +Z, its cone 50° across (25° each side), reaching 46 units.</summary>
    private static List<Light> Torch()
    {
        var world = new World(new WorldOptions());
        var go = world.CreateObject("Torch");
        return [go.AddComponent<Light>(l => { l.Type = LightType.Spot; l.SpotAngle = 50f; l.Range = 46f; })];
    }

    // Boxes 2 units across (bounding sphere radius 1.73) round these centres.
    public static TheoryData<float, float, float, bool> Cone => new()
    {
        { 0f, 0f, 10f, true },     // straight ahead
        { 0f, 0f, 0f, true },      // round the torch itself
        { 0f, 0f, -10f, false },   // behind it
        { 0f, 0f, -1.5f, true },   // just behind, but the box holds the torch
        { 10f, 0f, 1f, false },    // off to the side
        { 5.5f, 0f, 10f, true },   // its centre 29° off the axis, but the box reaches into the cone
        { 8f, 0f, 10f, false },    // 39° off the axis: wholly outside
        { 0f, -8f, 10f, false },   // below the cone, the same on every side
        { 0f, 0f, 44f, true },     // far ahead, still within reach
    };

    [Theory]
    [MemberData(nameof(Cone))]
    public void A_spot_light_is_chosen_only_where_its_cone_reaches(float x, float y, float z, bool chosen)
    {
        var box = Bounds.FromCenterSize(new Vector3(x, y, z), new Vector3(2f));

        Assert.Equal(chosen ? 1 : 0, LightChoice.For(Torch(), box).Count);
    }

    [Fact]
    public void A_point_light_shines_all_round_whatever_its_spot_angle()
    {
        var lamp = LightsAt((0f, 46f));
        lamp[0].SpotAngle = 10f;

        Assert.Equal(1, LightChoice.For(lamp, Bounds.FromCenterSize(new Vector3(0f, 0f, -10f), new Vector3(2f))).Count);
    }

    [Theory]
    [InlineData(179f)]
    [InlineData(400f)] // drawn as 179°, as the shader takes it
    public void The_widest_cone_reaches_beside_the_light_but_not_behind_it(float angle)
    {
        var torch = Torch();
        torch[0].SpotAngle = angle;

        Assert.Equal(1, LightChoice.For(torch, Bounds.FromCenterSize(new Vector3(10f, 0f, -0.5f), new Vector3(2f))).Count);
        Assert.Equal(0, LightChoice.For(torch, Bounds.FromCenterSize(new Vector3(0f, 0f, -10f), new Vector3(2f))).Count);
    }
}
