using System.Diagnostics;
using System.Globalization;
using Wobblepot.Testing.Play;

namespace Wobblepot.Bench.Figures;

/// <summary>
/// Whether a match is fair to a new player: single-player matches on the real map, headless at
/// 1/60 s, played by the player-like bot in each temperament at day, dusk and night, ten seeds
/// each (three with --quick). Prints the table of time alive, pots and wins, and holds the
/// outcomes to the targets of a match a new player survives, fears and can win.
/// </summary>
public sealed class FairnessFigure : IBenchFigure
{
    public string Name => "fairness";

    /// <summary>Longest a match is played, seconds: a careful win should come well inside it.</summary>
    public const float MaxSeconds = 600f;

    private static readonly string[] Times = { "day", "dusk", "night" };

    public IEnumerable<string> Run(BenchSettings settings)
    {
        var seeds = settings.Quick ? 3 : 10;
        var jobs = new List<(Temperament T, int Time, int Seed)>();
        foreach (var t in Enum.GetValues<Temperament>())
            for (var time = 0; time < 3; time++)
                for (var seed = 1; seed <= (t == Temperament.StandingStill ? 1 : seeds); seed++)
                    jobs.Add((t, time, seed));
        var results = new BotMatchResult[jobs.Count];
        var watch = Stopwatch.StartNew();
        // Side by side: worlds share nothing that changes, so each match plays exactly as it does
        // alone (the game tests hold this); half the cores leave room for the rest of the machine.
        var options = new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) };
        Parallel.For(0, jobs.Count, options, i => results[i] = BotMatch.Play(jobs[i].T, jobs[i].Time, jobs[i].Seed, MaxSeconds));
        var lines = new List<string>
        {
            $"fairness: {results.Length} matches ({seeds} seeds x 3 times of day per temperament; standing still once, it does not vary) in {watch.Elapsed.TotalSeconds:0} s",
            "fairness:   temperament    time   alive s (median, min-max)   pots (median)   wins   win time (median)   caught warned >= 3 s   first glimpse (median)",
        };
        foreach (var t in Enum.GetValues<Temperament>())
            for (var time = 0; time < 3; time++)
            {
                var set = results.Where(r => r.Temperament == t && r.TimeOfDay == time).ToList();
                var wins = set.Where(r => r.Won).ToList();
                var caught = set.Where(r => r.Caught).ToList();
                var glimpses = set.Where(r => r.FirstGlimpse is not null).Select(r => r.FirstGlimpse!.Value).ToList();
                lines.Add(Inv($"fairness:   {t,-13}  {Times[time],-5}  {Median(set.Select(r => r.Seconds)),7:0.0} ({set.Min(r => r.Seconds):0}-{set.Max(r => r.Seconds):0})")
                    + Inv($"        {Median(set.Select(r => (float)r.Pots)),5:0.#}          {wins.Count,2}/{set.Count,-2}  {(wins.Count > 0 ? Median(wins.Select(r => r.Seconds)).ToString("0", CultureInfo.InvariantCulture) + " s" : "-"),10}")
                    + Inv($"          {caught.Count(r => r.WarnedBeforeCatch)}/{caught.Count}              {(glimpses.Count > 0 ? Median(glimpses).ToString("0.0", CultureInfo.InvariantCulture) + " s" : "-")}"));
            }
        lines.AddRange(Targets(results));
        return lines;
    }

    /// <summary>The judged lines of the figure for a set of matches.</summary>
    public static IEnumerable<string> Targets(IReadOnlyList<BotMatchResult> all)
    {
        IEnumerable<BotMatchResult> Of(Temperament t, int? time = null) => all.Where(r => r.Temperament == t && (time is null || r.TimeOfDay == time));

        var still = Of(Temperament.StandingStill).ToList();
        yield return Check("standing still: caught after (every time of day)", Inv($"{still.Min(r => r.Seconds):0.0}-{still.Max(r => r.Seconds):0.0} s"),
            "caught between 40 s and 120 s", still.All(r => r.Caught && r.Seconds >= 40f && r.Seconds <= 120f));

        var walker = Of(Temperament.NewWalker).ToList();
        yield return Check("new walker: median alive, median pots", Inv($"{Median(walker.Select(r => r.Seconds)):0.0} s, {Median(walker.Select(r => (float)r.Pots)):0.#} pots"),
            ">= 60 s and >= 6 pots", Median(walker.Select(r => r.Seconds)) >= 60f && Median(walker.Select(r => (float)r.Pots)) >= 6f);

        var runner = Of(Temperament.NewRunner).ToList();
        var runnerWins = Enumerable.Range(0, 3).Select(time => Of(Temperament.NewRunner, time).Count(r => r.Won)).ToList();
        var perTime = Of(Temperament.NewRunner, 0).Count();
        yield return Check("new runner: median alive, wins day/dusk/night", Inv($"{Median(runner.Select(r => r.Seconds)):0.0} s, {string.Join("/", runnerWins)} of {perTime}"),
            ">= 90 s, wins in fewer than 7 of 10 at each time", Median(runner.Select(r => r.Seconds)) >= 90f && runnerWins.All(w => w < 0.7 * perTime));

        var dayWins = Of(Temperament.Careful, 0).Count(r => r.Won);
        var nightWins = Of(Temperament.Careful, 2).Count(r => r.Won);
        var carefulCount = Of(Temperament.Careful, 0).Count();
        yield return Check("careful player: wins by day, at night", $"{dayWins} and {nightWins} of {carefulCount}",
            ">= 8 of 10 by day, >= 5 of 10 at night", dayWins >= 0.8 * carefulCount && nightWins >= 0.5 * carefulCount);
        var carefulWins = Of(Temperament.Careful).Where(r => r.Won).Select(r => r.Seconds).ToList();
        var winTime = carefulWins.Count > 0 ? Median(carefulWins) : float.NaN;
        yield return Check("careful player: median win time", carefulWins.Count > 0 ? Inv($"{winTime / 60f:0.0} min") : "no win",
            "3-8 min", carefulWins.Count > 0 && winTime >= 180f && winTime <= 480f);

        var catches = all.Where(r => r.Caught).ToList();
        var warned = catches.Count(r => r.WarnedBeforeCatch);
        yield return Check("catches with a warning >= 3 s ahead (on screen, caption or sting)", $"{warned} of {catches.Count}",
            ">= 90%", catches.Count == 0 || warned >= 0.9 * catches.Count);

        var dayTime = Median(Of(Temperament.Careful, 0).Where(r => r.Won).Select(r => r.Seconds).DefaultIfEmpty(float.NaN));
        var nightTime = Median(Of(Temperament.Careful, 2).Where(r => r.Won).Select(r => r.Seconds).DefaultIfEmpty(float.NaN));
        yield return Check("careful player: night against day", Inv($"wins {nightWins} vs {dayWins}, median win {nightTime:0} s vs {dayTime:0} s"),
            "fewer wins or a longer time at night", nightWins < dayWins || nightTime > dayTime);
    }

    private static string Check(string what, string measured, string target, bool ok) =>
        $"fairness {what}: {measured} (target {target}: {BenchLine.Verdict(ok)})";

    private static float Median(IEnumerable<float> values)
    {
        var v = values.OrderBy(x => x).ToArray();
        if (v.Length == 0) return float.NaN;
        return v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2f;
    }

    private static string Inv(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
