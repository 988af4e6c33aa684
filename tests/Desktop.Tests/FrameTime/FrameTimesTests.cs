/*
 * Checks the frame-time record and the overlay that shows it. Most tests fill a FrameTimes through
 * With, oldest frame first, then read the last value or a percentile; the final one switches the
 * overlay through a World's screen setting and the publisher services.
 */
using Wobblepot.Desktop.FrameTime;
using Wobblepot.Desktop.Publisher;
using Wobblepot.Platform.Core;
using Wobblepot.Game.Texts;

namespace Wobblepot.Desktop.Tests.FrameTime;

public class FrameTimesTests
{
    private static FrameTimes With(IEnumerable<double> ms)
    {
        var times = new FrameTimes();
        foreach (var m in ms) times.Add(m);
        return times;
    }

    [Fact]
    public void Nothing_measured_reads_as_zero()
    {
        var times = new FrameTimes();
        Assert.Equal(0, times.LastMilliseconds);
        Assert.Equal(0, times.Percentile(99));
    }

    [Fact]
    public void One_hitch_in_a_hundred_frames_is_the_99th_percentile_only_once_two_are_in()
    {
        // 99 steady frames and one hitch: the 99th percentile is still a steady frame...
        var times = With(Enumerable.Repeat(5.0, 99).Append(40.0));
        // With 100 frames the 99th percentile is the 99th smallest, here the last of the 5.0s.
        Assert.Equal(5.0, times.Percentile(99));
        Assert.Equal(40.0, times.Percentile(100));
        // ...two hitches in a hundred frames reach it.
        times = With(Enumerable.Repeat(5.0, 98).Append(40.0).Append(30.0));
        // Sorted, the frames end in 5, 30, 40, so the 99th is 30. It is also the last value, being
        // the newest and not the largest.
        Assert.Equal(30.0, times.Percentile(99));
        Assert.Equal(30.0, times.LastMilliseconds);
    }

    [Fact]
    public void Only_the_last_frames_count_so_an_old_hitch_goes()
    {
        // One frame more than Capacity, so the first one, the hitch, has to drop out.
        var times = With(new[] { 100.0 }.Concat(Enumerable.Repeat(4.0, FrameTimes.Capacity)));

        Assert.Equal(FrameTimes.Capacity, times.Count);
        // Percentile 100 is the largest value, so the hitch would show here if it were still held.
        Assert.Equal(4.0, times.Percentile(100));
    }

    [Fact]
    public void Reading_it_every_frame_makes_no_garbage()
    {
        var times = With(Enumerable.Range(0, 500).Select(i => (double)(i % 17)));
        // A first call outside the measurement keeps one-time set-up out of the count.
        // FrameStarted gets no such call, so even its first use must allocate nothing.
        times.Percentile(99);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            times.FrameStarted();
            times.Percentile(99);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Theory]
    [InlineData(TextLanguage.English, "Frame 6.5 ms · p99 12.0 ms")]
    [InlineData(TextLanguage.Spanish, "Fotograma 6.5 ms · p99 12.0 ms")]
    [InlineData(TextLanguage.Chinese, "帧时间 6.5 毫秒 · p99 12.0 毫秒")]
    public void The_display_shows_the_last_frame_and_the_99th_percentile_in_the_players_language(TextLanguage language, string shown)
    {
        // Sorted, this is 97 times 5.0, then 6.5, 12.0, 12.0: the 99th is 12.0, while the newest
        // is 6.5.
        var times = With(Enumerable.Repeat(5.0, 97).Append(12.0).Append(12.0).Append(6.5));

        Assert.Equal(shown, FrameTimeOverlay.Line(GameTexts.For(language), times));
    }

    [Fact]
    public void The_display_shows_with_its_setting_or_with_the_log_overlay_and_not_otherwise()
    {
        var world = new World(new WorldOptions());
        var services = new DesktopPublisherServices();
        // The overlay is given the services and not the world, so the world must be attached for
        // its setting to count.
        services.Attach(world);
        var display = new FrameTimeOverlay(services, new FrameTimes());

        Assert.False(display.Visible);
        world.Screen.ShowFrameTime = true;
        Assert.True(display.Visible);
        // Switched off again so that the log overlay alone can explain the next result.
        world.Screen.ShowFrameTime = false;
        services.LogOverlayVisible = true;
        Assert.True(display.Visible);
    }
}
