/*
 * Builds the real map through MapStage, runs 60 frames and writes timings, object count and the
 * first log lines to the test output; nothing is asserted, so only an exception fails it.
 */
using Wobblepot.Game.Frontend;
using Wobblepot.Game.Tests.Support;
using Xunit.Abstractions;

namespace Wobblepot.Game.Tests.Map;

public class ZzMapSmoke(ITestOutputHelper output)
{
    [Fact]
    public void Smoke()
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        using var stage = new MapStage();
        output.WriteLine($"built in {watch.ElapsedMilliseconds} ms; objects {stage.World.Objects.Count}");
        foreach (var l in stage.Game.Log.Take(40)) output.WriteLine(l);
        stage.Game.Step(60);
        output.WriteLine($"after 60 frames {watch.ElapsedMilliseconds} ms; scene {stage.Game.SceneName}");
    }
}
