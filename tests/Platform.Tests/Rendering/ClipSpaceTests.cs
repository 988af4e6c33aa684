/*
 * Checks the conversion from the left-handed world, where +Z is ahead, to OpenGL's right-handed
 * space, where -Z is ahead. Its parts depend on each other: positions, rotations and matrices are
 * mirrored in Z, triangle corners are reordered because a mirror flips their winding, and the
 * projection has to expect the mirrored depth. Where two routes should lead to the same point, the
 * tests take both and compare within a small tolerance.
 */
using System.Numerics;
using Wobblepot.Platform.Mathematics;
using Wobblepot.Platform.Rendering;

namespace Wobblepot.Platform.Tests.Rendering;

public class ClipSpaceTests
{
    [Theory]
    [InlineData(0, 90, 0)]
    [InlineData(30, 0, 0)]
    [InlineData(0, 0, 45)]
    [InlineData(25, 140, -60)]
    public void Mirroring_a_rotation_matches_mirroring_what_it_rotates(float x, float y, float z)
    {
        var q = Mathx.Euler(x, y, z);
        var v = new Vector3(0.3f, -1.2f, 2.5f);
        var worldThenMirror = ClipSpace.ToGl(Vector3.Transform(v, q));
        var mirrorThenRotate = Vector3.Transform(ClipSpace.ToGl(v), ClipSpace.ToGl(q));
        Assert.Equal(worldThenMirror, mirrorThenRotate, new Vec3Comparer(1e-5f));

        // Row vectors make the left factor act first: the point is turned, then moved by (1, 2,
        // 3). The mirrored matrix must therefore move it by -3 in Z.
        var m = Matrix4x4.CreateFromQuaternion(q) * Matrix4x4.CreateTranslation(1, 2, 3);
        Assert.Equal(ClipSpace.ToGl(Vector3.Transform(v, m)), Vector3.Transform(ClipSpace.ToGl(v), ClipSpace.ToGl(m)), new Vec3Comparer(1e-5f));
    }

    [Fact]
    public void Reversing_the_winding_swaps_the_last_two_corners_of_each_triangle()
    {
        var idx = new[] { 0, 1, 2, 3, 4, 5 };
        ClipSpace.ReverseWinding(idx);
        Assert.Equal(new[] { 0, 2, 1, 3, 5, 4 }, idx);
    }

    [Fact]
    public void A_mirrored_triangle_with_reversed_corners_keeps_its_front_toward_the_same_viewer()
    {
        // Facing a viewer at -Z in the world (clockwise from there).
        Vector3 a = new(0, 0, 0), b = new(0, 1, 0), c = new(1, 0, 0);
        // cross((0, 1, 0), (1, 0, 0)) is (0, 0, -1), toward the viewer. Mirrored and taken in the
        // order a, c, b, the corners give (0, 0, 1), which is that normal's mirror image.
        var worldFront = Vector3.Cross(b - a, c - a);
        Assert.True(worldFront.Z < 0);
        var idx = new[] { 0, 1, 2 };
        ClipSpace.ReverseWinding(idx);
        var p = new[] { a, b, c }.Select(ClipSpace.ToGl).ToArray();
        // OpenGL's front is anticlockwise: its normal is cross(b - a, c - a) with the reordered corners.
        var glFront = Vector3.Cross(p[idx[1]] - p[idx[0]], p[idx[2]] - p[idx[0]]);
        Assert.Equal(ClipSpace.ToGl(Vector3.Normalize(worldFront)), Vector3.Normalize(glFront), new Vec3Comparer(1e-6f));
    }

    [Theory]
    [InlineData(0.3f, -1)]
    [InlineData(100f, 1)]
    public void Depth_runs_from_minus_one_at_near_to_one_at_far(float distance, float ndcZ)
    {
        var p = ClipSpace.Perspective(60, 16f / 9f, 0.3f, 100f);
        var clip = Vector4.Transform(new Vector4(0, 0, distance, 1), p);
        // Dividing by W gives the depth in the -1 to 1 range, and W itself must equal the distance
        // ahead.
        Assert.Equal(ndcZ, clip.Z / clip.W, 4);
        Assert.Equal(distance, clip.W, 4);
    }

    [Fact]
    public void The_mirrored_projection_is_what_opengl_sees_after_the_mirror()
    {
        var lh = ClipSpace.Perspective(50, 1.5f, 0.5f, 80f);
        var gl = ClipSpace.GlPerspective(50, 1.5f, 0.5f, 80f);
        var v = new Vector4(2, -1, 7, 1);
        Assert.Equal(Vector4.Transform(v, lh), Vector4.Transform(new Vector4(2, -1, -7, 1), gl));
    }
}
