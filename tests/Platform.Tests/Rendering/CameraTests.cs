/*
 * Checks how a Camera is chosen, ordered and projected. The first tests build a World with a few
 * cameras and ask which one is main and in what order they draw. The later ones place a single
 * camera and compare WorldToScreenPoint with positions worked out by hand on a 1280 x 720 screen,
 * whose centre is (640, 360). The last test sends a projected point back through ScreenPointToRay,
 * so the two conversions must agree.
 */
using System.Numerics;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Mathematics;
using Wobblepot.Platform.Rendering;

namespace Wobblepot.Platform.Tests.Rendering;

public class CameraTests
{
    private static Camera AddCamera(World world, string name, string tag = GameObject.Untagged, float depth = 0)
    {
        var go = world.CreateObject(name);
        go.Tag = tag;
        return go.AddComponent<Camera>(c => c.Depth = depth);
    }

    [Fact]
    public void Main_camera_is_the_tagged_one_even_when_others_draw_later()
    {
        var world = new World();
        AddCamera(world, "high", depth: 5);
        // Has the lowest depth of the three, so only its tag can make it the main camera.
        var tagged = AddCamera(world, "tagged", Camera.MainCameraTag, depth: -1);
        AddCamera(world, "other", depth: 3);
        Assert.Same(tagged, Camera.GetMain(world));
    }

    [Theory]
    [InlineData("disable")]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    public void Without_a_usable_tagged_camera_the_highest_depth_wins(string how)
    {
        var world = new World();
        var low = AddCamera(world, "low", depth: 1);
        var high = AddCamera(world, "high", depth: 2);
        var tagged = AddCamera(world, "tagged", Camera.MainCameraTag);
        switch (how)
        {
            case "disable": tagged.Enabled = false; break;
            case "deactivate": tagged.GameObject.SetActive(false); break;
            // Destroying is followed by one step before the check, while the other two ways must
            // take effect at once.
            case "destroy": world.Destroy(tagged.GameObject); world.Step(1f / 60f); break;
        }
        Assert.Same(high, Camera.GetMain(world));
        // With the best fallback switched off, the next highest depth takes over, so disabled
        // cameras are left out of the fallback as well.
        high.Enabled = false;
        Assert.Same(low, Camera.GetMain(world));
    }

    [Fact]
    public void No_camera_means_no_main_camera()
    {
        var world = new World();
        Assert.Null(Camera.GetMain(world));
        // A lone disabled camera must give null, not be returned for want of a better one.
        AddCamera(world, "c").Enabled = false;
        Assert.Null(Camera.GetMain(world));
    }

    [Fact]
    public void Cameras_draw_lowest_depth_first_and_keep_order_on_ties()
    {
        var world = new World();
        var a = AddCamera(world, "a", depth: 1);
        var b = AddCamera(world, "b", depth: -1);
        var c = AddCamera(world, "c", depth: 1);
        // b has depth -1 and comes first; a and c tie at 1 and stay in the order they were added.
        Assert.Equal(new[] { b, a, c }, Camera.InDrawOrder(world));
    }

    [Fact]
    public void Each_world_has_its_own_cameras()
    {
        var one = new World();
        var two = new World();
        AddCamera(one, "c", Camera.MainCameraTag);
        Assert.Null(Camera.GetMain(two));
    }

    // Camera at the origin, level, turned by yaw degrees; screen 1280 x 720.
    [Theory]
    [InlineData(0, 1, 0, 10, "right")]      // +X is on the right when looking along +Z
    [InlineData(0, -1, 0, 10, "left")]
    [InlineData(90, 10, 0, 5, "left")]      // turned right to look along +X, +Z lies to the left
    [InlineData(90, 10, 0, -5, "right")]
    [InlineData(0, 0, 0, 10, "centre")]
    public void Points_land_on_the_expected_side_of_the_screen(float yaw, float x, float y, float z, string side)
    {
        var world = new World();
        var cam = AddCamera(world, "cam");
        cam.Transform.Rotation = Mathx.Euler(0, yaw, 0);
        var p = cam.WorldToScreenPoint(new Vector3(x, y, z));
        // Z is positive for points in front of the camera, so the side checks below are not fooled
        // by a point behind it.
        Assert.True(p.Z > 0);
        switch (side)
        {
            // The margin of 10 pixels keeps a point that merely sits near the centre from passing
            // as left or right.
            case "right": Assert.True(p.X > 640 + 10, $"x = {p.X}"); break;
            case "left": Assert.True(p.X < 640 - 10, $"x = {p.X}"); break;
            default: Assert.Equal(640, p.X, 2); Assert.Equal(360, p.Y, 2); break;
        }
    }

    [Fact]
    public void Screen_points_count_from_the_bottom_left_and_carry_the_distance_in_front()
    {
        var world = new World();
        var cam = AddCamera(world, "cam");
        cam.Transform.Position = new Vector3(0, 1, -5);
        var above = cam.WorldToScreenPoint(new Vector3(0, 3, 5));
        Assert.True(above.Y > 360);
        // Z is the depth along the view direction, 5 - (-5) = 10, and not the straight-line
        // distance, which would be about 10.2 because the point is also 2 units higher.
        Assert.Equal(10, above.Z, 4);
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 1, -8)).Z < 0);
    }

    [Fact]
    public void Edge_of_the_field_of_view_is_the_edge_of_the_screen()
    {
        var world = new World();
        var cam = AddCamera(world, "cam");
        cam.FieldOfView = 90;
        // Half of 90 degrees up: tan 45 = 1, so (0, d, d) lies on the top edge.
        Assert.Equal(720, cam.WorldToScreenPoint(new Vector3(0, 4, 4)).Y, 2);
        var aspect = 1280f / 720f;
        // The field of view is vertical, so the half width at distance 4 is 4 times the aspect of
        // about 1.78, or 7.11 units.
        Assert.Equal(1280, cam.WorldToScreenPoint(new Vector3(4 * aspect, 0, 4)).X, 2);
    }

    [Fact]
    public void A_ray_through_a_screen_point_passes_through_what_is_drawn_there()
    {
        var world = new World();
        var cam = AddCamera(world, "cam");
        // The camera is both moved and turned, so an error in either part of the transform would
        // make the two conversions disagree.
        cam.Transform.Position = new Vector3(1, 2, 3);
        cam.Transform.Rotation = Mathx.Euler(20, 30, 0);
        var target = new Vector3(4, 1, 12);
        var screen = cam.WorldToScreenPoint(target);
        var (origin, dir) = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        var toTarget = Vector3.Normalize(target - origin);
        // For unit vectors, a dot product above 0.99999 means they are less than about 0.26
        // degrees apart, which leaves room for float rounding.
        Assert.True(Vector3.Dot(dir, toTarget) > 0.99999f);
    }
}
