using System.Numerics;
using Wobblepot.Desktop.Rendering;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Rendering;

namespace Wobblepot.Desktop.Tests.Rendering;

public class CornerShadingTests
{
    /// <summary>A 1-unit box round the origin: a small piece of the ground.</summary>
    private static readonly Bounds Box = Bounds.FromCenterSize(Vector3.Zero, Vector3.One);

    /// <summary>Lights along +X (a spot when flagged), each reaching far enough to touch the box.</summary>
    private static List<Light> LightsAt(params (float X, bool Spot)[] lights)
    {
        var world = new World(new WorldOptions());
        var list = new List<Light>();
        foreach (var (x, spot) in lights)
        {
            var go = world.CreateObject("Lamp");
            go.Transform.Position = new Vector3(x, 0f, 0f);
            list.Add(go.AddComponent<Light>(l =>
            {
                l.Type = spot ? LightType.Spot : LightType.Point;
                l.Range = 100f;
                l.SpotAngle = 179f;
            }));
        }
        return list;
    }

    [Fact]
    public void The_longest_edge_is_found_over_every_triangle()
    {
        var mesh = new Mesh("Two")
        {
            Vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY, new(10f, 0f, 0f), new(10f, 3f, 0f), new(14f, 0f, 0f) },
            Indices = new[] { 0, 1, 2, 3, 4, 5 },
        };

        // The second triangle's slanted side: 3-4-5.
        Assert.Equal(5f, CornerShading.LongestEdge(mesh), 1e-4f);
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(2f, 2f)]
    [InlineData(0.5f, 3f)]
    public void The_stretch_is_the_longest_axis_of_the_model_matrix(float x, float z)
    {
        var model = Matrix4x4.CreateScale(x, 1f, z) * Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateTranslation(5f, 2f, 1f);

        Assert.Equal(MathF.Max(1f, MathF.Max(x, z)), CornerShading.Stretch(model), 1e-4f);
        Assert.Equal(2f * CornerShading.Stretch(model), CornerShading.WorldEdge(2f, model), 1e-4f);
    }

    // A piece's longest edge in the world, whether it is two-sided, and where its lights go.
    public static TheoryData<float, bool, bool> Pieces => new()
    {
        { 0.5f, false, true },
        { CornerShading.MaxEdge, false, true },   // the ground's cells
        { CornerShading.MaxEdge + 0.1f, false, false }, // a wall seen from near keeps its fog per pixel
        { 0.5f, true, false },                    // a corner cannot tell which side is seen
    };

    [Theory]
    [MemberData(nameof(Pieces))]
    public void Only_small_one_sided_triangles_are_shaded_at_their_corners(float edge, bool doubleSided, bool corners)
    {
        var lights = LightsAt((50f, false), (2f, true));
        var chosen = LightChoice.For(lights, Box);

        var split = CornerShading.Split(lights, chosen, edge, doubleSided, Box);

        Assert.Equal(corners, split.Corners);
        if (!corners) Assert.Equal(LightSplit.PerPixel(2), split);
    }

    [Fact]
    public void Spots_stay_per_pixel_and_point_lights_go_to_the_corners_only_when_far_for_the_triangles_size()
    {
        // The box's face is at x = 0.5: a spot, a lamp 2.5 units away, one 9.5 units away.
        var lights = LightsAt((2f, true), (3f, false), (10f, false));
        var chosen = LightChoice.For(lights, Box);

        var fine = CornerShading.Split(lights, chosen, 0.5f, false, Box);
        var coarse = CornerShading.Split(lights, chosen, 3f, false, Box);

        // 0.5-unit triangles: both lamps are at least 4 edges (2 units) away.
        Assert.Equal(new LightSplit(true, 1, 0, 2, 0b110), fine);
        // 3-unit triangles: neither lamp is 4 edges (12 units) away.
        Assert.Equal(new LightSplit(true, 1, 2, 0, 0), coarse);
        Assert.Equal(3, coarse.PixelLights);
    }

    [Theory]
    [InlineData(1f, 4f, true)]
    [InlineData(1f, 3.9f, false)]
    [InlineData(2f, 8f, true)]
    [InlineData(2f, 0f, false)]
    public void A_point_light_is_at_the_corners_from_four_edges_away(float edge, float distance, bool corners) =>
        Assert.Equal(corners, CornerShading.PointSuits(edge, distance * distance));
}
