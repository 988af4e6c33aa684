using Wobblepot.Desktop.Rendering;

namespace Wobblepot.Desktop.Tests.Rendering;

public class RasterHandOffTests
{
    /// <summary>
    /// The solid draws of a camera after which the drawing is flushed: none in a pass too short to
    /// gain from it, the same two however crowded the frame, so a busy frame never pays for more.
    /// </summary>
    [Theory]
    [InlineData(0, new int[0])]
    [InlineData(3, new int[0])]
    [InlineData(4, new[] { 4 })]
    [InlineData(15, new[] { 4 })]
    [InlineData(62, new[] { 4, 16 })]
    [InlineData(5000, new[] { 4, 16 })]
    public void A_solid_pass_is_flushed_early_and_only_twice(int draws, int[] flushedAfter)
    {
        Assert.Equal(flushedAfter, Enumerable.Range(1, draws).Where(RasterHandOff.FlushAfter).ToArray());
    }
}
