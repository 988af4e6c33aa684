/*
 * Feeds FairnessFigure.Targets a made-up set of bot matches and checks which of the returned lines
 * count as misses. Fair builds a set that meets every target; the theory then changes one kind of
 * match in a fresh copy, and the one line that misses must contain the row's second string. No
 * match is played, so the numbers here must stay on their intended sides of the figure's targets.
 */
using Wobblepot.Bench.Figures;
using Wobblepot.Testing.Play;

namespace Wobblepot.Bench.Tests;

/// <summary>The fairness figure's targets, judged on made-up matches: all met, then each missed in turn.</summary>
public class FairnessCheckTests
{
    /// <summary>Ten seeds at each time of day that meet every target.</summary>
    private static List<BotMatchResult> Fair()
    {
        var all = new List<BotMatchResult>();
        for (var time = 0; time < 3; time++)
        {
            all.Add(new(Temperament.StandingStill, time, 1, false, true, 70f, 0, true, null));
            for (var seed = 1; seed <= 10; seed++)
            {
                all.Add(new(Temperament.NewWalker, time, seed, false, true, 75f, 7, true, 70f));
                all.Add(new(Temperament.NewRunner, time, seed, seed <= 5, seed > 5, 120f, seed <= 5 ? 20 : 15, true, 90f));
                // Night (time 2) is won 6 times in 10 and takes 300 s instead of 240 s. Over the
                // three times of day that makes 9 + 9 + 6 = 24 wins of 30.
                var carefulWins = time == 2 ? 6 : 9;
                all.Add(new(Temperament.Careful, time, seed, seed <= carefulWins, seed > carefulWins, time == 2 ? 300f : 240f, 20, true, 60f));
            }
        }
        return all;
    }

    private static List<string> Missed(IReadOnlyList<BotMatchResult> all) => FairnessFigure.Targets(all).Where(BenchLine.IsMiss).ToList();

    [Fact]
    public void Matches_that_meet_every_target_miss_none()
    {
        var lines = FairnessFigure.Targets(Fair()).ToList();
        Assert.Equal(7, lines.Count);
        Assert.DoesNotContain(lines, BenchLine.IsMiss);
    }

    public static TheoryData<string, string> Misses() => new()
    {
        { "standing still", "standing still" },
        { "walker", "new walker" },
        { "runner", "new runner" },
        { "careful wins", "careful player: wins" },
        { "careful time", "careful player: median win time" },
        { "warnings", "catches with a warning" },
        { "night", "night against day" },
    };

    [Theory]
    [MemberData(nameof(Misses))]
    public void Each_target_says_missed_when_its_matches_fall_short(string change, string line)
    {
        // Matches that no guard picks pass through the last arm unchanged, so a name in Misses
        // that no arm spells the same way leaves the set fair and the test fails.
        var all = Fair().Select(r => change switch
        {
            "standing still" when r.Temperament == Temperament.StandingStill => r with { Seconds = 30f },
            "walker" when r.Temperament == Temperament.NewWalker => r with { Pots = 3 },
            "runner" when r.Temperament == Temperament.NewRunner => r with { Won = true, Caught = false },
            "careful wins" when r.Temperament == Temperament.Careful && r.TimeOfDay == 0 => r with { Won = r.Seed <= 5, Caught = r.Seed > 5 },
            "careful time" when r.Temperament == Temperament.Careful => r with { Seconds = 100f },
            "warnings" when r.Caught => r with { WarnedBeforeCatch = false },
            "night" when r.Temperament == Temperament.Careful && r.TimeOfDay == 2 => r with { Won = r.Seed <= 9, Caught = r.Seed > 9, Seconds = 200f },
            _ => r,
        }).ToList();
        // Single fails on two misses as well as on none, so a change must not tip a neighbouring
        // target too.
        var missed = Assert.Single(Missed(all));
        Assert.Contains(line, missed);
    }
}
