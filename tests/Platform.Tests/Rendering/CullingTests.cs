using System.Numerics;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Mathematics;
using Wobblepot.Platform.Rendering;

namespace Wobblepot.Platform.Tests.Rendering;

public class CullingTests
{
    [Theory]
    [InlineData(0.04f, 58.85f)]
    [InlineData(0.05f, 47.08f)]
    [InlineData(0.01f, 235.4f)]
    public void Fog_reach_is_where_exp2_fog_leaves_less_than_one_step_of_colour(float density, float reach)
    {
        var r = Culling.FogReach(density);
        Assert.Equal(reach, r, 0.1f);
        var left = MathF.Exp(-MathF.Pow(density * r, 2));
        Assert.Equal(1f / 255f, left, 1e-5f);
    }

    [Fact]
    public void No_fog_reaches_forever_and_the_far_plane_bounds_the_view()
    {
        Assert.Equal(float.PositiveInfinity, Culling.FogReach(0));
        var settings = new RenderSettings { Fog = false, FogDensity = 0.05f };
        Assert.Equal(300, Culling.ViewDistance(300, settings));
        settings.Fog = true;
        Assert.Equal(47.08f, Culling.ViewDistance(300, settings), 0.1f);
        Assert.Equal(20, Culling.ViewDistance(20, settings));
    }

    private static (Frustum Frustum, Vector3 Eye) CameraAt(Vector3 position, float yaw)
    {
        var world = new World();
        var cam = world.CreateObject("cam").AddComponent<Camera>(c => { c.FieldOfView = 60; c.NearClip = 0.3f; c.FarClip = 500; });
        cam.Transform.Position = position;
        cam.Transform.Rotation = Mathx.Euler(0, yaw, 0);
        return (cam.GetFrustum(), position);
    }

    // Camera at (0, 1, 0) looking along +Z, 16:9, 60 degrees tall (about 91 wide), fog reach 47.
    [Theory]
    [InlineData(0, 1, 10, true)]        // straight ahead
    [InlineData(0, 1, -10, false)]      // behind
    [InlineData(30, 1, 10, false)]      // far to the right, outside the side plane
    [InlineData(9, 1, 10, true)]        // inside the right edge
    [InlineData(0, 40, 10, false)]      // high above the view
    [InlineData(0, 1, 45, true)]        // inside the fog's reach
    [InlineData(0, 1, 49, false)]       // beyond it
    [InlineData(0, 1, 0.1f, true)]      // the box around the eye
    [InlineData(0, 1, 600, false)]      // past the far plane, fog aside
    public void Boxes_are_kept_only_inside_the_view_and_the_fog(float x, float y, float z, bool visible)
    {
        var (frustum, eye) = CameraAt(new Vector3(0, 1, 0), 0);
        var box = Bounds.FromCenterSize(new Vector3(x, y, z), new Vector3(1, 1, 1));
        var settings = new RenderSettings { Fog = true, FogDensity = 0.05f };
        var distance = x == 0 && z == 600 ? 500 : Culling.ViewDistance(500, settings);
        Assert.Equal(visible, Culling.IsVisible(frustum, box, eye, distance));
    }

    [Fact]
    public void A_large_box_reaching_into_the_view_from_outside_is_kept()
    {
        var (frustum, eye) = CameraAt(Vector3.Zero, 0);
        // Centre far to the left, but it stretches across the view.
        var wide = new Bounds(new Vector3(-100, -1, 5), new Vector3(1, 1, 6));
        Assert.True(Culling.IsVisible(frustum, wide, eye, 1000));
    }

    [Theory]
    [InlineData(90, 10, 0, true)]     // turned right: +X ahead
    [InlineData(90, 0, 10, false)]    // and +Z is now out to the left
    [InlineData(180, 0, -10, true)]
    public void The_view_turns_with_the_camera(float yaw, float x, float z, bool visible)
    {
        var (frustum, eye) = CameraAt(Vector3.Zero, yaw);
        Assert.Equal(visible, frustum.Intersects(Bounds.FromCenterSize(new Vector3(x, 0, z), Vector3.One)));
    }

    [Fact]
    public void Taking_the_view_volume_and_culling_with_it_allocates_nothing()
    {
        var world = new World();
        var cam = world.CreateObject("cam").AddComponent<Camera>(c => c.FarClip = 500);
        var box = Bounds.FromCenterSize(new Vector3(0, 0, 10), Vector3.One);
        var seen = 0;
        // The renderer does this every frame; the first round compiles what it calls.
        for (var round = 0; round < 2; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 100; i++)
            {
                cam.Transform.Rotation = Mathx.Euler(0, i, 0);
                var frustum = cam.GetFrustum();
                if (Culling.IsVisible(frustum, box, Vector3.Zero, 100)) seen++;
            }
            if (round == 1) Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.True(seen > 0);
    }
}
