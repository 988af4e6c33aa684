/*
 * Checks the verdicts of the bench's figures without measuring anything. Each entry of Cases turns
 * one number into a figure's printed lines, through helpers that build a full set of plausible
 * results and let that number replace a single default. The first theory renders a case at its
 * inside and past values and reads the verdict on the line of that name; the second scans the
 * other lines the same call gives. The expected names are the printed text itself, so rewording a
 * figure's line means changing its case here.
 */
using Wobblepot.Bench.Figures;

namespace Wobblepot.Bench.Tests;

/// <summary>
/// Every judged figure of the bench can fail: its lines, built from made-up measurements, say "ok"
/// with the measured value inside the target and "MISSED" with it put past the target, and no
/// line of the figure prints a target it does not judge.
/// </summary>
public class FigureCheckTests
{
    /// <summary>A figure's line by name, its lines as a function of the one value judged, a value inside the target and one past it.</summary>
    private sealed record Case(string Line, Func<double, IEnumerable<string>> Lines, double Inside, double Past);

    /// <summary>
    /// Sizes the lists from Rounded and the numbered keys of NightRun, which also reports it under
    /// "rounds"; the two must agree or a reader of the results would look for keys that are not
    /// there.
    /// </summary>
    private const int Rounds = 6;

    /// <summary>Rounds of a baseline wobbling a little, and the figure at <paramref name="ratio"/> times each.</summary>
    private static (List<double> Values, List<double> Baselines) Rounded(double ratio, double baseline = 1.0)
    {
        // The factors run 1.00, 1.02, 1.04 and then repeat, so the rounds differ as real ones do.
        // With a baseline of 0.8 they are 0.8, 0.816 and 0.832.
        var baselines = Enumerable.Range(0, Rounds).Select(i => baseline * (1 + 0.02 * (i % 3))).ToList();
        // Each value is its own round's baseline times the ratio, so the ratio comes out the same
        // per round, between means or between medians, apart from rounding.
        return (baselines.Select(b => b * ratio).ToList(), baselines);
    }

    /// <summary>
    /// Lets a figure that returns a single line fit Case.Lines, which takes a sequence.
    /// </summary>
    private static IEnumerable<string> One(string line) => new[] { line };

    /// <summary>
    /// Results of a night MAP run as a dictionary of named numbers, the form
    /// MapNightFpsFigure.Lines takes. Each parameter moves one judged ratio, or the first frame's
    /// seconds, and leaves the rest at their defaults. The classic cases other than the map frame's
    /// own pass a mapRatio of 2.5, the value that case uses as its inside one.
    /// </summary>
    private static Dictionary<string, double> NightRun(double mapRatio = 3.0, double overlayRatio = 1.02, double peakRatio = 2.2, double firstFrame = 0.6,
        double shadingRatio = 1.1, double cpuRatio = 4.0, double p99Ratio = 1.2, double slowestRatio = 2.0)
    {
        // Peak memory is given as a multiple of the window's 120 MB: a ratio of 2.3 is 276 MB and
        // one of 2.8 is 336 MB.
        var r = new Dictionary<string, double> { ["rounds"] = Rounds, ["window-peak-mb"] = 120, ["peak-mb"] = 120 * peakRatio, ["first-map-frame-s"] = firstFrame };
        // Adds the walk's frame times under keys such as "walk-p99-ms". They are multiples of the
        // 4 ms median, so a p99Ratio of 1.6 is a 6.4 ms frame.
        foreach (var (key, value) in Hitches("walk-", p99Ratio, slowestRatio)) r[key] = value;
        for (var i = 0; i < Rounds; i++)
        {
            // Each pair of keys below repeats one base expression, plain for the reference and
            // multiplied for the judged side. Change both together, or the ratio is no longer the
            // one the case asked for. In round 2 the empty frame is 0.87 ms and the map frame, at
            // 3.0, is 2.61 ms.
            r[$"empty-ms-{i}"] = 0.85 + 0.01 * i;
            r[$"map-ms-{i}"] = (0.85 + 0.01 * i) * mapRatio;
            r[$"overlay-off-ms-{i}"] = 3.5 + 0.05 * i;
            r[$"overlay-on-ms-{i}"] = (3.5 + 0.05 * i) * overlayRatio;
            r[$"flat-ms-{i}"] = 2.4 + 0.05 * i;
            r[$"lit-ms-{i}"] = (2.4 + 0.05 * i) * shadingRatio;
            r[$"empty-cpu-ms-{i}"] = 3.6 + 0.1 * i;
            r[$"map-cpu-ms-{i}"] = (3.6 + 0.1 * i) * cpuRatio;
        }
        return r;
    }

    /// <summary>A stretch's frame-time results as a child prints them (<see cref="FrameLog.Report"/>), its median 4 ms.</summary>
    private static Dictionary<string, double> Hitches(string prefix, double p99Ratio = 1.2, double slowestRatio = 2.0) => new()
    {
        [$"{prefix}p50-ms"] = 4, [$"{prefix}p99-ms"] = 4 * p99Ratio, [$"{prefix}max-ms"] = 4 * slowestRatio, [$"{prefix}frames"] = 600,
        [$"{prefix}spikes"] = 1, [$"{prefix}spikes-collection"] = 1, [$"{prefix}worst-0-ms"] = 4 * slowestRatio, [$"{prefix}worst-0-cause"] = FrameLog.Gen0,
    };

    /// <summary>
    /// Handed to HitchLines as the start of its lines and used to build the names of the two crowd
    /// cases, so that LineOf finds them.
    /// </summary>
    private const string Crowd = "night MAP with the room's crowd in view";

    /// <summary>The crowd child's results on what it measured: 600 frames, a remote avatar's body model of 7388 triangles.</summary>
    private static Dictionary<string, double> Crowded(double onMap = 600, double avatarTriangles = 7328) => new()
    {
        ["measured-frames"] = 600, ["on-map-frames"] = onMap, ["avatar-triangles"] = avatarTriangles, ["avatar-model-triangles"] = 7388,
    };

    /// <summary>
    /// Room server results in which four equal samples stand for each of CPU and the two latencies,
    /// so their mean or median is the value passed in. The second count falls by whatever is
    /// dropped: one lost update gives 299,999 and 1, and that single loss must already miss.
    /// </summary>
    private static RoomServerFigure.LoadFigures Load(double cores = 0.25, double p50 = 0.8, double p99 = 1.7, long dropped = 0, long wrong = 0, long twice = 0,
        int served = RoomServerFigure.Players, double memory = 40) =>
        new(Enumerable.Repeat(cores, 4).ToList(), Enumerable.Repeat(p50, 4).ToList(), Enumerable.Repeat(p99, 4).ToList(),
            300_000, 300_000 - dropped, dropped, wrong, twice, served, memory);

    /// <summary>
    /// Lines for a server measured against the defaults of Load. A case scales one default by x, so
    /// x is the ratio to the reference: CPU at 2.5 is 0.625 cores against 0.25.
    /// </summary>
    private static IEnumerable<string> Room(RoomServerFigure.LoadFigures server, double inRatio = 1.2, double outRatio = 1.2)
    {
        var payload = Figures.RoomLoad.LoadRun.PayloadBytesPerPlayerSecond;
        // The 5 that multiplies the outgoing payload is also passed as the last argument; keep the
        // two equal, or outRatio stops being the ratio that the egress line judges.
        return RoomServerFigure.Lines(new RoomServerFigure.Measured(server, Load(), payload * inRatio, payload * 5 * outRatio, 5));
    }

    /// <summary>
    /// Each case gives the printed name, the lines as a function of x, then an inside and a past
    /// value. Past means the failing side, which is not always the larger: served players drop by
    /// one, frames on the map go from 600 to 599, and a remote avatar falls from 0.99 of its 7388
    /// triangles to 6. Names must be unique, since ToDictionary throws on a repeat and every test
    /// here would then fail. The lambdas run only when a test calls them.
    /// </summary>
    private static readonly Dictionary<string, Case> Cases = new[]
    {
        new Case("headless busy test world frame, mean", x => One(HeadlessFrameFigure.Line(Rounded(x, 0.8).Values, Rounded(x, 0.8).Baselines)), 0.05, 0.12),
        new Case("showcase frame, 1280x720", x => One(WindowFpsFigure.Line(Rounded(x, 0.8).Values, Rounded(x, 0.8).Baselines)), 3.6, 5.5),
        new Case("slowest of the monster's re-paths on MAP, best of three tries", x => RepathFigure.Lines(x, 1.05), 0.4, 1.2),
        new Case("longest path against the plain search's", x => RepathFigure.Lines(0.4, x), 1.07, 1.2),
        new Case("night MAP frame, high detail, 1280x720, walking round the house with the monster hunting (held off by the harness)",
            x => MapNightFpsFigure.Lines(0, NightRun(mapRatio: x), ":9"), 3.5, 4.5),
        new Case("night MAP frame, classic, 1280x720, walking round the house with the monster hunting (held off by the harness)",
            x => MapNightFpsFigure.Lines(1, NightRun(mapRatio: x), ":9"), 2.5, 3.5),
        new Case("night MAP frame, high detail, with the 2D overlay", x => MapNightFpsFigure.Lines(0, NightRun(overlayRatio: x), ":9"), 1.03, 1.2),
        new Case("night MAP frame, classic, with the 2D overlay", x => MapNightFpsFigure.Lines(1, NightRun(mapRatio: 2.5, overlayRatio: x), ":9"), 1.03, 1.2),
        new Case("night MAP frame, high detail, lit against flat-shaded", x => MapNightFpsFigure.Lines(0, NightRun(shadingRatio: x), ":9"), 1.25, 1.4),
        new Case("night MAP frame, classic, lit against flat-shaded", x => MapNightFpsFigure.Lines(1, NightRun(mapRatio: 2.5, shadingRatio: x), ":9"), 1.15, 1.25),
        new Case("night MAP frame, high detail, processor time a frame (all threads)", x => MapNightFpsFigure.Lines(0, NightRun(cpuRatio: x), ":9"), 4.5, 5.5),
        new Case("night MAP frame, high detail, on the walk, 99th percentile frame", x => MapNightFpsFigure.Lines(0, NightRun(p99Ratio: x), ":9"), 1.4, 1.6),
        new Case("night MAP frame, high detail, on the walk, slowest frame", x => MapNightFpsFigure.Lines(0, NightRun(slowestRatio: x), ":9"), 2.8, 3.2),
        new Case("night MAP frame, classic, on the walk, 99th percentile frame", x => MapNightFpsFigure.Lines(1, NightRun(mapRatio: 2.5, p99Ratio: x), ":9"), 1.4, 1.6),
        new Case("night MAP frame, classic, on the walk, slowest frame", x => MapNightFpsFigure.Lines(1, NightRun(mapRatio: 2.5, slowestRatio: x), ":9"), 2.8, 3.2),
        new Case($"{Crowd}, 99th percentile frame", x => MapNightFpsFigure.HitchLines(Crowd, Hitches("crowd-", p99Ratio: x), "crowd-"), 1.4, 1.6),
        new Case($"{Crowd}, slowest frame", x => MapNightFpsFigure.HitchLines(Crowd, Hitches("crowd-", slowestRatio: x), "crowd-"), 2.8, 3.2),
        new Case("peak memory playing the night MAP, high detail", x => MapNightFpsFigure.Lines(0, NightRun(peakRatio: x), ":9"), 2.3, 2.8),
        // The five headless clients' worlds (50 MB each here) are taken out of the process's peak before it is judged.
        new Case("peak memory playing the night MAP, high detail, six players in the room",
            x => CrowdNightFpsFigure.PeakLines(new Dictionary<string, double> { ["window-peak-mb"] = 120, ["other-world-mb"] = 50, ["peak-mb"] = 120 * x + CrowdNightFpsChild.Others * 50 }), 2.1, 2.4),
        new Case("first MAP frame after \"SinglePlayer\" starts, fresh process with a window", x => MapNightFpsFigure.Lines(0, NightRun(firstFrame: x), ":9"), 0.6, 1.8),
        new Case("headless night MAP frame, avatar walking round the house, monster hunting (held off by the harness)",
            x => MapFrameFigure.Lines(Rounded(x, 0.015).Values, Rounded(x, 0.015).Baselines, 0, 210), 1.2, 2.5),
        new Case("bytes allocated per headless map frame, one player", x => MapFrameFigure.Lines(Rounded(1.2).Values, Rounded(1.2).Baselines, x, 210), 0.5, 40),
        new Case("first MAP frame after \"SinglePlayer\" starts, fresh headless process, median", x => One(FirstMapFrameFigure.Line(x)), 0.65, 1.6),
        new Case("six clients' worlds in one room, per world per frame", x => One(SixClientsFigure.Line(Rounded(x, 0.024).Values, Rounded(x, 0.024).Baselines)), 2.2, 3.5),
        new Case("headless night MAP frame, 6 avatars and 6 monsters (a co-operative room of six in one process, five remote avatars walking "
                 + "and five remote monsters hunting through the in-memory room server; slowest world)",
            x => One(CrowdMapFrameFigure.Line(Rounded(x, 0.016).Values, Rounded(x, 0.016).Baselines)), 3.1, 5),
        new Case("night MAP, high detail, 1280x720, five remote avatars walking 6-9 units in front of the camera and six monsters coming on from about 20 units in front (put back there by the harness)",
            x => One(CrowdNightFpsFigure.Line(Rounded(x, 0.88).Values, Rounded(x, 0.88).Baselines)), 6.4, 9),
        // Frames after a catch draw the death screen; a copy drawn as a few triangles is not the crowd.
        new Case("crowd frames measured with the window's player on the map (not caught)",
            x => CrowdNightFpsFigure.CrowdLines(Crowded(onMap: x)), 600, 599),
        new Case("triangles a remote avatar draws in the crowd", x => CrowdNightFpsFigure.CrowdLines(Crowded(avatarTriangles: 7388 * x)), 0.99, 6.0 / 7388),
        new Case("room server CPU", x => Room(Load(cores: 0.25 * x)), 1.02, 2.5),
        new Case("room server memory peak during a join/leave flood", x => JoinFloodFigure.Lines(new(45, 11000, 26000), new(45 * x, 11500, 28000)), 1.1, 1.6),
        new Case("room server output during a join/leave flood", x => JoinFloodFigure.Lines(new(45, 11000, 26000), new(45, 11500, 26000 * x)), 1.1, 1.6),
        new Case("room server relay latency p50", x => Room(Load(p50: 0.8 * x)), 1.0, 2),
        new Case("room server relay latency p99", x => Room(Load(p99: 1.7 * x)), 1.0, 3),
        new Case("room server egress per player, by its own counters", x => Room(Load(), outRatio: x), 1.18, 1.8),
        new Case("room server ingress per player, by its own counters", x => Room(Load(), inRatio: x), 1.18, 1.8),
        new Case("relayed updates dropped, per sender and update", x => Room(Load(dropped: (long)x)), 0, 1),
        new Case("relayed updates delivered outside the sender's room", x => Room(Load(wrong: (long)x)), 0, 1),
        new Case("relayed updates delivered twice", x => Room(Load(twice: (long)x)), 0, 1),
        new Case("players served (at least 90% of their room-mates' updates arrived)", x => Room(Load(served: (int)x)), RoomServerFigure.Players, RoomServerFigure.Players - 1),
        new Case("server memory per room", x => Room(Load(memory: 40 * x)), 3.1, 6),
    }.ToDictionary(c => c.Line);

    /// <summary>
    /// Rows carry just the name, a plain string the test runner can show and serialise; the case
    /// with its delegate is looked up again in the test.
    /// </summary>
    public static TheoryData<string> Names => new(Cases.Keys);

    /// <summary>
    /// The ": " after the name keeps a name that begins another from matching both, as with the
    /// high detail peak memory line and its "six players in the room" variant. No match or a second
    /// match fails the test.
    /// </summary>
    private static string LineOf(IEnumerable<string> lines, string name) =>
        Assert.Single(lines, l => l.StartsWith(name + ": ", StringComparison.Ordinal));

    [Theory]
    [MemberData(nameof(Names))]
    public void A_figure_passes_inside_its_target_and_misses_past_it(string name)
    {
        var c = Cases[name];
        var inside = LineOf(c.Lines(c.Inside), name);
        Assert.False(BenchLine.IsMiss(inside), inside);
        // Not being a miss is too little, as a line reading "n/a" would pass that check; the
        // verdict must be an explicit ok.
        Assert.EndsWith(": ok)", inside);
        var past = LineOf(c.Lines(c.Past), name);
        Assert.True(BenchLine.IsMiss(past), past);
    }

    /// <summary>
    /// Looks at all the lines the case's figure gives at its inside value, not only the named one,
    /// and skips those that print no target. Either verdict will do here; which one is right is the
    /// other theory's concern.
    /// </summary>
    [Theory]
    [MemberData(nameof(Names))]
    public void Every_line_of_a_figure_that_names_a_target_judges_it(string name)
    {
        // A line that prints a target must say ok or MISSED: "n/a" and "none" are figures that cannot fail.
        foreach (var line in Cases[name].Lines(Cases[name].Inside).Where(l => l.Contains("target ", StringComparison.Ordinal)))
            Assert.True(line.EndsWith(": ok)", StringComparison.Ordinal) || BenchLine.IsMiss(line), line);
    }
}
