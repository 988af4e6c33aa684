using Wobblepot.Platform.Core;

namespace Wobblepot.Platform.Tests.Timing;

/// <summary>A stopped clock (a paused match): frames go on, no time passes; a bad scale runs the clock as usual.</summary>
public class TimeScaleTests
{
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 0.1f)]
    [InlineData(0.5f, 0.05f)]
    [InlineData(float.NaN, 0.1f)]
    [InlineData(-3f, 0f)]
    [InlineData(7f, 0.1f)]
    public void The_time_scale_stops_or_runs_the_clock_between_still_and_the_hosts_pace(float scale, float seconds)
    {
        var world = new World(new WorldOptions());
        world.Time.TimeScale = scale;
        world.Run(10, 0.01f);
        Assert.Equal(10, world.Time.FrameCount);
        Assert.Equal(seconds, world.Time.Time, 4);
    }
}
