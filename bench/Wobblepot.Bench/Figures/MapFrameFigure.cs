using System.Diagnostics;
using System.Globalization;
using Wobblepot.Bench.Walk;
using Wobblepot.Platform.Core;

namespace Wobblepot.Bench.Figures;

/// <summary>
/// A headless frame of the night map in single player with the avatar walking the loop round the
/// farmhouse and the monster hunting it (put back by the harness whenever it comes close),
/// against a bare step of the same map: the same objects with the game's behaviours switched off,
/// so only the engine's own work is left. Rounds alternate between the two worlds.
/// </summary>
public sealed class MapFrameFigure : IBenchFigure
{
    public const double MaxRatio = 2.0;
    private const int Rounds = 7;
    private static readonly TimeSpan WarmupTime = TimeSpan.FromSeconds(1.5);

    public string Name => "map-frame";

    public IEnumerable<string> Run(BenchSettings settings)
    {
        var hunting = MapSession.Open();
        var bare = MapSession.Open();
        var switchedOff = bare.SwitchOffGameBehaviours();

        var warm = Stopwatch.StartNew();
        while (warm.Elapsed < WarmupTime)
        {
            hunting.World.Step(MapSession.FrameTime);
            bare.World.Step(MapSession.FrameTime);
        }
        var frames = Math.Max(30, settings.MeasuredFrames / Rounds);
        var values = new List<double>();
        var baselines = new List<double>();
        long allocated = 0;
        var sentBefore = hunting.Leash.SentBack;
        var stopsBefore = hunting.Walker.StopsReached;
        for (var r = 0; r < Rounds; r++)
        {
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            values.Add(Time(hunting.World, frames));
            allocated += GC.GetAllocatedBytesForCurrentThread() - bytes;
            baselines.Add(Time(bare.World, frames));
        }
        var perFrame = (double)allocated / (Rounds * frames);
        foreach (var line in Lines(values, baselines, perFrame, Rounds * frames)) yield return line;
        yield return $"  ({hunting.World.Objects.Count} objects, {switchedOff} game behaviours switched off for the bare step; over {Rounds * frames} frames the avatar passed "
                     + $"{hunting.Walker.StopsReached - stopsBefore} loop stops and walked {hunting.Walker.Walked:0} units in all, the monster was put back "
                     + $"{hunting.Leash.SentBack - sentBefore} times and closed in on the avatar in {100.0 * hunting.Leash.FramesHunting / Math.Max(1, hunting.Leash.FramesSeen):0}% of frames; "
                     + $"{(hunting.Hunting ? "still on the map and hunting at the end" : "NOT hunting at the end")})";
        yield return $"  (first map frame {hunting.FirstMapFrameSeconds:0.000} s after \"SinglePlayer\" started, in this warm process)";
    }

    /// <summary>The judged lines, from each round's frame and bare step and the bytes a frame allocated on average.</summary>
    public static IEnumerable<string> Lines(IReadOnlyList<double> values, IReadOnlyList<double> baselines, double bytesPerFrame, int frames)
    {
        yield return new RatioLine("headless night MAP frame, avatar walking round the house, monster hunting (held off by the harness)",
            values, baselines, "ms", "a bare step of the same map", MaxRatio).ToString();
        // Under one byte a frame on average is the odd allocation of the runtime's own, not the game's.
        yield return string.Create(CultureInfo.InvariantCulture,
            $"bytes allocated per headless map frame, one player: {bytesPerFrame:0.#} bytes over {frames} frames (absolute, no baseline; target 0 bytes: {BenchLine.Verdict(bytesPerFrame < 1)})");
    }

    private static double Time(World world, int frames)
    {
        var start = Stopwatch.GetTimestamp();
        for (var i = 0; i < frames; i++) world.Step(MapSession.FrameTime);
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds / frames;
    }
}
