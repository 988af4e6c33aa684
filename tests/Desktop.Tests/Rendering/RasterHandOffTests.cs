using Wobblepot.Desktop.Rendering;

namespace Wobblepot.Desktop.Tests.Rendering;

public class RasterHandOffTests
{
    /// <summary>Flushes in a camera's solid pass of so many draws: the rasteriser starts early, and a crowded frame pays for only a few.</summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(3, 2)]
    [InlineData(8, 4)]
    [InlineData(31, 5)]
    [InlineData(62, 6)]
    [InlineData(5000, 6)]
    public void A_solid_pass_is_flushed_after_its_first_draw_and_then_ever_more_rarely(int draws, int flushes)
    {
        var flushedAfter = Enumerable.Range(1, draws).Where(RasterHandOff.FlushAfter).ToList();

        Assert.Equal(flushes, flushedAfter.Count);
        if (draws > 0) Assert.Equal(1, flushedAfter[0]);
        Assert.All(flushedAfter, n => Assert.InRange(n, 1, RasterHandOff.LastFlushedDraw));
        // Each stretch between flushes at least as long as the one before: the nearest, biggest surfaces go first.
        for (var i = 2; i < flushedAfter.Count; i++)
            Assert.True(flushedAfter[i] - flushedAfter[i - 1] >= flushedAfter[i - 1] - flushedAfter[i - 2]);
    }
}
