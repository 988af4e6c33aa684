/*
 * Checks which sinks hear which log lines, and what logging costs during play. Until startup ends,
 * the log keeps its lines and replays them to each sink that is added; afterwards a new sink hears
 * only new lines. Startup ends with the first frame of a world, or by EndStartup when a log is
 * used alone.
 */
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

        // The first line reached this sink by replay, the second as it was written; the later sink
        // got both by replay, in order and with their levels.
        Assert.Equal(new[] { "said while starting", "also while starting" }, early);
        Assert.Equal(new[] { (LogLevel.Warning, "said while starting"), (LogLevel.Debug, "also while starting") }, late);

        // Once the first frame has begun, a new sink hears only what comes after it.
        world.Step(1f / 60f);
        var afterStart = new List<string>();
        world.Log.AddSink((_, line) => afterStart.Add(line));
        world.Log.Debug("during play");
        Assert.Equal(new[] { "during play" }, afterStart);
        // Two startup lines and "during play": adding the other sinks repeated nothing to this
        // one.
        Assert.Equal(3, early.Count);
    }

    [Fact]
    public void A_sink_that_adds_or_removes_sinks_while_hearing_a_line_changes_only_who_hears_the_next()
    {
        var log = new GameLog();
        var heard = new List<string>();
        void Second(LogLevel _, string line) => heard.Add("second: " + line);
        void First(LogLevel _, string line)
        {
            heard.Add("first: " + line);
            log.RemoveSink(First);
            log.AddSink(Second);
        }
        log.AddSink(First);
        // With startup over, adding Second while "one" is being handed out does not replay that
        // line to it.
        log.EndStartup();

        log.Debug("one");
        log.Debug("two");

        Assert.Equal(new[] { "first: one", "second: two" }, heard);
    }

    [Fact]
    public void Once_the_recent_lines_are_full_a_line_of_play_costs_no_garbage_and_the_newest_are_kept()
    {
        var log = new GameLog { RecentCapacity = 3 };
        var count = 0;
        log.AddSink((_, _) => count++);
        log.EndStartup();
        // Five lines fill the three places and begin replacing old ones, so the measured lines
        // meet a log that has finished growing.
        for (var i = 0; i < 5; i++) log.Debug("warming up");

        var before = GC.GetAllocatedBytesForCurrentThread();
        log.Debug("a");
        log.Debug("b");
        log.Debug("c");
        // Read before the asserts, which may allocate themselves.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(new[] { "a", "b", "c" }, log.Recent);
        // Five warm-up lines and three measured ones.
        Assert.Equal(8, count);
    }
}
