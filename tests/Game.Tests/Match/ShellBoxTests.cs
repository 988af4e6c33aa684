using System.Numerics;
using Wobblepot.Game.Match;
using Wobblepot.Platform.Mathematics;

namespace Wobblepot.Game.Tests.Match;

public class ShellBoxTests
{
    // A board 4 long (X), 0.2 thick (Y), 2 deep (Z), centred 1 above the origin and tilted 30 degrees about X.
    private static readonly ShellBox Tilted = new(Matrix4x4.CreateFromQuaternion(Mathx.Euler(30f, 0f, 0f)) * Matrix4x4.CreateTranslation(0f, 1f, 0f), Vector3.Zero, new Vector3(4f, 0.2f, 2f));

    [Theory]
    // from, along, crosses, share
    [InlineData(0f, 0f, 0f, 0f, 2f, 0f, true, 0.5f - 0.1f / 0.866f / 2f)] // from under the board's middle straight up: in at its underside
    [InlineData(0f, 1f, 0f, 0f, 2f, 0f, true, 0.1f / 0.866f / 2f)] // from inside: out at its top
    [InlineData(0f, 0f, 0f, 0f, 0.5f, 0f, false, 1f)] // stops short of it
    [InlineData(3f, 0f, 0f, 0f, 2f, 0f, false, 1f)] // beside it
    [InlineData(0f, 3f, 0f, 0f, 2f, 0f, false, 1f)] // going away above it
    public void A_segment_is_stopped_where_it_first_crosses_the_boards_surface(float fx, float fy, float fz, float ax, float ay, float az, bool crosses, float share)
    {
        Assert.Equal(crosses, Tilted.Crosses(new Vector3(fx, fy, fz), new Vector3(ax, ay, az), out var at));
        Assert.Equal(share, at, 3);
    }

    [Theory]
    [InlineData(0f, 1f, 0f, 0f, true)]
    [InlineData(0f, 1.15f, 0f, 0f, false)] // just over the middle: out of the board
    [InlineData(0f, 1.15f, 0f, 0.1f, true)] // within a margin of it
    [InlineData(0f, 1.5f, -0.866f, 0f, true)] // up the slope, on the board
    [InlineData(0f, 1f, -0.866f, 0f, false)] // under the raised end
    public void A_point_is_in_the_turned_board_or_within_a_margin_of_it(float x, float y, float z, float margin, bool inside) =>
        Assert.Equal(inside, Tilted.Contains(new Vector3(x, y, z), margin));
}
