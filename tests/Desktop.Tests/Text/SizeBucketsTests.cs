/*
 * Checks that a text size maps to an atlas size by rounding up, with zero and negative sizes
 * giving 1 and a very large size giving the largest bucket.
 */
using Wobblepot.Desktop.Text;

namespace Wobblepot.Desktop.Tests.Text;

public class SizeBucketsTests
{
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(-5f, 1)]
    [InlineData(12f, 12)]
    [InlineData(12.2f, 13)]     // never scaled up: the next size
    [InlineData(32f, 32)]
    [InlineData(33f, 36)]
    [InlineData(36f, 36)]
    [InlineData(45f, 48)]
    [InlineData(65f, 72)]
    [InlineData(129f, 144)]
    [InlineData(1000f, SizeBuckets.Largest)]
    public void Sizes_round_up_to_their_atlas_size(float size, int bucket)
    {
        Assert.Equal(bucket, SizeBuckets.For(size));
    }

    [Fact]
    public void Large_sizes_share_atlases_and_none_is_smaller_than_its_text()
    {
        var buckets = Enumerable.Range(1, 200).Select(s => (Size: s, Bucket: SizeBuckets.For(s))).ToList();
        Assert.All(buckets, b => Assert.True(b.Bucket >= b.Size));
        // Fewer than 80 buckets for 200 sizes is possible only if many sizes share one.
        Assert.True(buckets.Select(b => b.Bucket).Distinct().Count() < 80);
    }
}
