using Wobblepot.Desktop.Window;

namespace Wobblepot.Desktop.Tests.Window;

public class WindowSizeFitTests
{
    [Theory]
    // A choice that fits is kept.
    [InlineData(1600, 900, 1920, 1080, 1600, 900)]
    [InlineData(1280, 720, 1280, 720, 1280, 720)]
    // Larger than the monitor: cut to it, side by side.
    [InlineData(1600, 900, 1280, 720, 1280, 720)]
    [InlineData(2560, 1440, 1920, 1200, 1920, 1200)]
    [InlineData(1920, 1080, 2560, 1000, 1920, 1000)]
    // A monitor smaller than the menu's layout: the smallest window still.
    [InlineData(1600, 900, 1024, 600, 1200, 640)]
    // Monitor unknown: as asked.
    [InlineData(2560, 1440, 0, 0, 2560, 1440)]
    public void A_window_size_choice_fits_the_monitor_but_never_below_the_smallest_window(
        int width, int height, int monitorWidth, int monitorHeight, int fitWidth, int fitHeight)
    {
        Assert.Equal((fitWidth, fitHeight), WindowSizeFit.Fit(width, height, monitorWidth, monitorHeight));
    }
}
