/*
 * Pins down the transform hierarchy: Euler angles, child lookup, parented positions and rotations,
 * reparenting, aiming, turning and moving. Each test builds a small World, sets a pose through one
 * property or method and reads it back through others, so world and local views are checked
 * against each other. The expected numbers rest on one convention: forward is +Z, a yaw of 90
 * turns it to +X and right to -Z, and a positive pitch looks down. Position checks go through
 * Near, which allows for rounding.
 */
using System.Numerics;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Mathematics;

namespace Wobblepot.Platform.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Compares by the straight-line distance between the points, not axis by axis, so small errors
    /// on several axes add up against the one tolerance.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Columns are the angles set, then the angles expected back. Negative and over-full turns wrap
    /// by 360, as with -45 to 315 and 450 to 90. The float nearest to 359.99999 is 360 itself, so
    /// that row must read back as 0.
    /// </summary>
    [Theory]
    [InlineData(-90, 0, 0, 270, 0, 0)]
    [InlineData(0, -45, 0, 0, 315, 0)]
    [InlineData(0, 720, 0, 0, 0, 0)]
    [InlineData(0, 450, 0, 0, 90, 0)]
    [InlineData(30, -360, 0, 30, 0, 0)]
    [InlineData(0, 359.99999f, 0, 0, 0, 0)]
    [InlineData(10, 370, -5, 10, 10, 355)]
    public void Euler_angles_read_back_in_0_to_360(float x, float y, float z, float ex, float ey, float ez)
    {
        var world = new World();
        var parent = world.CreateObject("P");
        // With the parent unrotated, the child's world and local angles must agree, which lets the
        // loop below hold both to the same expected values.
        parent.Transform.EulerAngles = new Vector3(0, 0, 0);
        var t = world.CreateObject("T", parent.Transform).Transform;
        t.EulerAngles = new Vector3(x, y, z);

        foreach (var e in new[] { t.EulerAngles, t.LocalEulerAngles })
        {
            // The upper bound shuts out 360 itself, which a plain wrap of a tiny negative angle
            // could round up to.
            Assert.InRange(e.X, 0f, 359.9999f);
            Assert.InRange(e.Y, 0f, 359.9999f);
            Assert.InRange(e.Z, 0f, 359.9999f);
            Assert.Equal(ex, e.X, 2);
            Assert.Equal(ey, e.Y, 2);
            Assert.Equal(ez, e.Z, 2);
        }
    }

    [Fact]
    public void Children_are_found_by_name_by_path_and_by_position_inactive_ones_too()
    {
        var world = new World();
        var root = world.CreateObject("Player");
        var cam = world.CreateObject("CAM", root.Transform);
        var light = world.CreateObject("Spotlight", cam.Transform);
        var body = world.CreateObject("Body", root.Transform);
        cam.SetActive(false);

        Assert.Same(cam.Transform, root.Transform.Find("CAM"));
        Assert.Same(light.Transform, root.Transform.Find("CAM/Spotlight"));
        // Find matches one level for each path segment, so a grandchild needs "CAM/Spotlight";
        // FindDeep further down reaches it by its bare name.
        Assert.Null(root.Transform.Find("Spotlight"));
        Assert.Null(root.Transform.Find("CAM/Nothing"));
        Assert.Same(light.Transform, root.Transform.FindDeep("Spotlight"));
        Assert.Same(cam.Transform, root.Transform.GetChild(0));
        Assert.Same(body.Transform, root.Transform.GetChild(1));
        Assert.Equal(2, root.Transform.ChildCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => root.Transform.GetChild(2));
        // The world's search is for active objects only.
        Assert.Null(world.Find("Player/CAM/Spotlight"));
        // Spotlight was never switched off itself. It was hidden from the world's search only by
        // its inactive parent, so turning CAM back on is enough to bring it back.
        cam.SetActive(true);
        Assert.Same(light, world.Find("Player/CAM/Spotlight"));
    }

    /// <summary>
    /// World position is the local point scaled, then turned, then shifted by the parent's
    /// position. In the 180 degree row, (1, 1, 1) scales to (3, 3, 3), turns to (-3, 3, -3) and,
    /// raised by 5, lands at (-3, 8, -3).
    /// </summary>
    public static TheoryData<Vector3, float, float, Vector3, Vector3> ParentedPoints => new()
    {
        // parent position, parent yaw (degrees), parent uniform scale, child local position, child world position
        { new Vector3(10, 0, 0), 0, 1, new Vector3(1, 2, 3), new Vector3(11, 2, 3) },
        { new Vector3(10, 0, 0), 90, 1, new Vector3(0, 0, 1), new Vector3(11, 0, 0) },   // yaw right: forward becomes +X
        { new Vector3(10, 0, 0), 90, 2, new Vector3(1, 0, 0), new Vector3(10, 0, -2) },  // right becomes -Z, scaled
        { new Vector3(0, 5, 0), 180, 3, new Vector3(1, 1, 1), new Vector3(-3, 8, -3) },
        { new Vector3(0, 0, 0), -90, 0.5f, new Vector3(0, 0, 4), new Vector3(-2, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(ParentedPoints))]
    public void A_childs_world_position_follows_its_parents_rotation_and_scale(Vector3 parentPos, float yaw, float scale, Vector3 local, Vector3 expectedWorld)
    {
        var world = new World();
        var parent = world.CreateObject("P").Transform;
        parent.Position = parentPos;
        parent.EulerAngles = new Vector3(0, yaw, 0);
        parent.LocalScale = new Vector3(scale);
        var child = world.CreateObject("C", parent).Transform;
        child.LocalPosition = local;

        Near(expectedWorld, child.Position);
        // Sending the origin through the matrix leaves only its translation, so this checks that
        // LocalToWorld agrees with Position.
        Near(expectedWorld, Vector3.Transform(Vector3.Zero, child.LocalToWorld));
        Near(expectedWorld, parent.TransformPoint(local));
        Near(local, parent.InverseTransformPoint(expectedWorld));

        // Setting the world position goes back through the parent.
        child.Position = expectedWorld + new Vector3(0, 1, 0);
        Near(expectedWorld + new Vector3(0, 1, 0), child.Position);
        // The yaw leaves Y alone, so only the scale matters: a world lift of 1 is a local lift of
        // 0.5 under scale 2, and of 2 under scale 0.5.
        Near(local + new Vector3(0, 1f / scale, 0), child.LocalPosition);
    }

    [Fact]
    public void A_childs_world_rotation_is_its_parents_turned_by_its_own()
    {
        var world = new World();
        var parent = world.CreateObject("P").Transform;
        parent.EulerAngles = new Vector3(0, 90, 0);
        var child = world.CreateObject("C", parent).Transform;
        child.LocalEulerAngles = new Vector3(0, 45, 0);

        // Yaws about the same axis add up: 90 from the parent plus 45 of its own gives 135.
        Assert.Equal(135f, child.EulerAngles.Y, 2);
        child.EulerAngles = new Vector3(0, 30, 0);
        // Setting the world yaw to 30 under a parent at 90 needs a local yaw of -60, which reads
        // back as 300.
        Assert.Equal(300f, child.LocalEulerAngles.Y, 2);
        // A pitch on the child is about its own right axis, which the parent's yaw has turned to -Z.
        child.LocalEulerAngles = new Vector3(90, 0, 0);
        Near(new Vector3(0, -1, 0), child.Forward);
        Near(new Vector3(0, 0, -1), child.Right);
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_unless_told_not_to()
    {
        var world = new World();
        var parent = world.CreateObject("P").Transform;
        parent.Position = new Vector3(5, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        var a = world.CreateObject("A").Transform;
        a.Position = new Vector3(1, 1, 1);
        var b = world.CreateObject("B").Transform;
        b.Position = new Vector3(1, 1, 1);

        // Keeping the world pose is the default. A therefore has to take on new local values that
        // cancel the parent's shift and quarter turn, while B keeps its local numbers and moves in
        // the world.
        a.SetParent(parent);
        b.SetParent(parent, keepWorld: false);

        Near(new Vector3(1, 1, 1), a.Position);
        Assert.Equal(0f, a.EulerAngles.Y, 2);
        Near(new Vector3(1, 1, 1), b.LocalPosition);
        // The parent's yaw turns local (1, 1, 1) into (1, 1, -1), and its position adds 5 on X.
        Near(new Vector3(6, 1, -1), b.Position);
        // A is already a child of this parent, so the call would close a loop in the hierarchy; it
        // must throw instead.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(a));
    }

    [Theory]
    [InlineData(10, 0, 0, 0, 90)]       // to the right: yaw 90
    [InlineData(0, 0, -10, 0, 180)]     // behind
    [InlineData(-10, 0, 0, 0, 270)]
    [InlineData(0, -10, 10, 45, 0)]     // down and ahead: positive pitch
    [InlineData(0, 10, 10, 315, 0)]     // up and ahead
    public void LookAt_turns_forward_to_the_target(float x, float y, float z, float pitch, float yaw)
    {
        var world = new World();
        var t = world.CreateObject("Eye").Transform;
        t.Position = new Vector3(1, 1, 1);
        // The row gives an offset from the eye, which stands at (1, 1, 1) and not at the origin,
        // so aiming along the raw target coordinates would give a wrong direction.
        var target = new Vector3(1 + x, 1 + y, 1 + z);
        t.LookAt(target);

        Near(Vector3.Normalize(target - t.Position), t.Forward);
        Assert.Equal(pitch, t.EulerAngles.X, 1);
        Assert.Equal(yaw, t.EulerAngles.Y, 1);
        Assert.Equal(0f, t.EulerAngles.Z, 1);
        // No roll: right stays level and up stays above the horizon.
        Assert.Equal(0f, t.Right.Y, 4);
        // A level right axis alone would also fit an object hanging upside down; a positive Up.Y
        // rules that out.
        Assert.True(t.Up.Y > 0f);
    }

    [Fact]
    public void LookAt_of_a_child_works_in_world_space()
    {
        var world = new World();
        var parent = world.CreateObject("P").Transform;
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.Position = new Vector3(0, 0, 10);
        var eye = world.CreateObject("Eye", parent).Transform;
        // The eye sits at its parent's position (0, 0, 10), so the target is straight along world
        // +Z. World yaw must be 0, and to undo the parent's 90 the local yaw becomes -90, read as
        // 270.
        eye.LookAt(new Vector3(0, 0, 20));
        Near(Vector3.UnitZ, eye.Forward);
        Assert.Equal(0f, eye.EulerAngles.Y, 2);
        Assert.Equal(270f, eye.LocalEulerAngles.Y, 2);
    }

    /// <summary>
    /// In the Self row the forward axis tips from +X by 30 degrees, giving (cos 30, -sin 30, 0), or
    /// about (0.866, -0.5, 0).
    /// </summary>
    public static TheoryData<Space, Vector3> PitchAfterYaw => new()
    {
        // Yawed right by 90 (forward +X), then pitched down 30 degrees:
        { Space.Self, new Vector3(0.8660254f, -0.5f, 0) },   // about its own right axis: looks down
        { Space.World, new Vector3(1, 0, 0) },                 // about the world's X axis, which it faces along: forward stays
    };

    [Theory]
    [MemberData(nameof(PitchAfterYaw))]
    public void Rotate_turns_about_the_objects_own_axes_or_the_worlds(Space space, Vector3 expectedForward)
    {
        var world = new World();
        var a = world.CreateObject("A").Transform;
        a.EulerAngles = new Vector3(0, 90, 0);
        a.Rotate(new Vector3(30, 0, 0), space);
        Near(expectedForward, a.Forward);

        var b = world.CreateObject("B").Transform;
        b.EulerAngles = new Vector3(0, 90, 0);
        // The axis-and-angle overload must give the same result as the Euler one above for the
        // same turn, in either space.
        b.Rotate(Vector3.UnitX, 30, space);
        Near(expectedForward, b.Forward);
    }

    [Fact]
    public void Translate_moves_along_own_axes_by_default()
    {
        var world = new World();
        var t = world.CreateObject("A").Transform;
        t.EulerAngles = new Vector3(0, 90, 0);
        // Own forward is +X after the yaw, so this step moves along X; the later world-space step
        // adds 2 on Z whatever the rotation.
        t.Translate(new Vector3(0, 0, 2));
        Near(new Vector3(2, 0, 0), t.Position);
        t.Translate(new Vector3(0, 0, 2), Space.World);
        Near(new Vector3(2, 0, 2), t.Position);
    }

    [Fact]
    public void A_change_to_a_parent_shows_in_its_childs_version()
    {
        var world = new World();
        var parent = world.CreateObject("P").Transform;
        var child = world.CreateObject("C", parent).Transform;
        var before = child.Version;
        parent.Position = new Vector3(1, 0, 0);
        // Only a difference is required, not a step of one. It lets a holder of the child's
        // version notice a parent's move without watching the parent.
        Assert.NotEqual(before, child.Version);
    }
}
