using Wobblepot.Platform.Core;
using Wobblepot.Platform.Diagnostics;

namespace Wobblepot.Platform.Tests.Core;

public class GameLogTests
{
    [Fact]
    public void Lines_of_the_start_reach_sinks_added_later_and_later_lines_reach_sinks_once()
    {
        var world = new World();
        world.Log.Warning("said while starting");
        var early = new List<string>();
        world.Log.AddSink((_, line) => early.Add(line));
        world.Log.Debug("also while starting");
        var late = new List<(LogLevel, string)>();
        world.Log.AddSink((level, line) => late.Add((level, line)));

        Assert.Equal(new[] { "said while starting", "also while starting" }, early);
        Assert.Equal(new[] { (LogLevel.Warning, "said while starting"), (LogLevel.Debug, "also while starting") }, late);

        // Once the first frame has begun, a new sink hears only what comes after it.
        world.Step(1f / 60f);
        var afterStart = new List<string>();
        world.Log.AddSink((_, line) => afterStart.Add(line));
        world.Log.Debug("during play");
        Assert.Equal(new[] { "during play" }, afterStart);
        Assert.Equal(3, early.Count);
    }
}
