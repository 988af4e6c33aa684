/*
 * Pins down when ScaledView.SizeFor yields a smaller size and when it yields null, as for a scale
 * of 1 or more, NaN or a zero width.
 */
using Wobblepot.Desktop.Rendering;

namespace Wobblepot.Desktop.Tests.Rendering;

public class ScaledViewTests
{
    [Theory]
    [InlineData(1280, 720, 1f, null, null)]
    [InlineData(1280, 720, 1.5f, null, null)]
    [InlineData(1280, 720, float.NaN, null, null)]
    [InlineData(1280, 720, 0.5f, 640, 360)]
    [InlineData(1280, 720, 0.7f, 896, 504)]
    [InlineData(1920, 1080, 0.2f, 960, 540)] // held to 50%
    [InlineData(0, 720, 0.5f, null, null)]   // a minimised window draws nothing smaller
    public void The_view_is_drawn_at_the_scale_held_to_half_and_whole(int w, int h, float scale, int? expectedW, int? expectedH)
    {
        var size = ScaledView.SizeFor(w, h, scale);

        // The ?. turns a null size into null on both sides, matching the null rows; 0.7 must give
        // 896 by 504.
        Assert.Equal(expectedW, size?.Width);
        Assert.Equal(expectedH, size?.Height);
    }
}
