/*
 * Checks how Mathx turns Euler angles in degrees into rotations, and rotations into directions or
 * back into angles. An unturned object looks along +Z, with +Y up. Comparisons allow for rounding
 * in the trigonometry.
 */
using System.Numerics;
using Wobblepot.Platform.Mathematics;

namespace Wobblepot.Platform.Tests.Mathematics;

public class EulerTests
{
    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]      // yaw right looks along +X
    [InlineData(90, 0, 0, 0, -1, 0)]     // positive pitch looks down
    [InlineData(0, 180, 0, 0, 0, -1)]
    [InlineData(-30, 0, 0, 0, 0.5, 0.8660254)]
    public void Euler_angles_turn_forward_the_expected_way(float x, float y, float z, float fx, float fy, float fz)
    {
        // For a pitch of -30 the forward vector is (0, sin 30, cos 30) = (0, 0.5, 0.866): negative
        // pitch looks up.
        var f = Mathx.Forward(Mathx.Euler(x, y, z));
        Assert.Equal(fx, f.X, 4);
        Assert.Equal(fy, f.Y, 4);
        Assert.Equal(fz, f.Z, 4);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 45, 0)]
    [InlineData(0, 359.5f, 0)]
    [InlineData(80, 270, 10)]
    [InlineData(0, 0, 0)]
    public void Euler_round_trips_and_stays_in_0_to_360(float x, float y, float z)
    {
        var e = Mathx.ToEuler(Mathx.Euler(x, y, z));
        Assert.Equal(x, e.X, 2);
        Assert.Equal(y, e.Y, 2);
        Assert.Equal(z, e.Z, 2);
    }

    [Fact]
    public void Negative_angles_read_back_in_0_to_360()
    {
        // Adding a full turn gives the expected values: -10 + 360 = 350 and -90 + 360 = 270.
        var e = Mathx.ToEuler(Mathx.Euler(-10, -90, 0));
        Assert.Equal(350, e.X, 2);
        Assert.Equal(270, e.Y, 2);
    }

    [Fact]
    public void Look_rotation_faces_the_direction()
    {
        var dir = Vector3.Normalize(new Vector3(1, -1, 2));
        var f = Mathx.Forward(Mathx.LookRotation(dir));
        Assert.True(Mathx.Same(dir, f) || Vector3.Distance(dir, f) < 1e-4f, $"{f}");
        // The direction has length 5, so LookRotation has to cope with vectors that are not
        // normalised.
        var up = Mathx.Up(Mathx.LookRotation(new Vector3(0, 0, 5)));
        Assert.Equal(1f, up.Y, 4);
    }
}
