/*
 * Checks the mip chain built from RGBA pixels at four bytes each: its levels and total length, how
 * a smaller level is averaged, and which inputs are refused. The pictures are tiny or blank, so
 * the expected bytes can be worked out by hand.
 */
using Wobblepot.Desktop.Rendering;

namespace Wobblepot.Desktop.Tests.Rendering;

public class MipChainTests
{
    // Width, height, the levels' sizes down to one pixel (as the window library walks them).
    public static TheoryData<int, int, int[]> Sizes => new()
    {
        { 1, 1, new[] { 1, 1 } },
        { 256, 256, new[] { 256, 256, 128, 128, 64, 64, 32, 32, 16, 16, 8, 8, 4, 4, 2, 2, 1, 1 } },
        { 8, 2, new[] { 8, 2, 4, 1, 2, 1, 1, 1 } },
        { 5, 3, new[] { 5, 3, 2, 1, 1, 1 } },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Every_level_down_to_one_pixel_follows_the_picture_in_one_array(int width, int height, int[] sizes)
    {
        var chain = MipChain.Build(new byte[width * height * 4], width, height);

        Assert.Equal(sizes.Length / 2, MipChain.LevelCount(width, height));
        var expected = 0;
        // Sizes come in width and height pairs; 5x3 gives (15 + 2 + 1) * 4 = 72 bytes.
        for (var l = 0; l < sizes.Length; l += 2) expected += sizes[l] * sizes[l + 1] * 4;
        Assert.Equal(expected, chain.Length);
    }

    [Fact]
    public void Each_pixel_of_a_level_is_the_rounded_mean_of_the_two_by_two_it_covers()
    {
        // A 2x2 picture: red ramps, green is flat, blue has one bright corner, alpha is opaque.
        byte[] picture =
        {
            0, 10, 255, 255,   100, 10, 0, 255,
            200, 10, 0, 255,   255, 10, 0, 255,
        };

        var chain = MipChain.Build(picture, 2, 2);

        Assert.Equal(picture, chain[..16]);
        // Red is (0 + 100 + 200 + 255) / 4 = 138.75, so 139, and blue is 255 / 4 = 63.75, so 64;
        // truncating would give 138 and 63.
        Assert.Equal(new byte[] { 139, 10, 64, 255 }, chain[16..]);
    }

    [Fact]
    public void Pixels_that_do_not_make_the_picture_are_refused()
    {
        Assert.Throws<ArgumentException>(() => MipChain.Build(new byte[15], 2, 2));
        // An empty array does match 0 * 0 * 4 bytes, so the zero size itself has to be refused.
        Assert.Throws<ArgumentException>(() => MipChain.Build(Array.Empty<byte>(), 0, 0));
    }
}
