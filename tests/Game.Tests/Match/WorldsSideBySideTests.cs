using Wobblepot.Testing.Play;

namespace Wobblepot.Game.Tests.Match;

/// <summary>
/// Worlds share nothing that changes: seeded headless matches played at once on threads of one
/// process come out exactly as each does alone, frame by frame.
/// </summary>
public class WorldsSideBySideTests
{
    private const float Seconds = 40f;

    private static readonly (Temperament T, int Time, int Seed)[] Matches =
    {
        (Temperament.NewRunner, 0, 3),
        (Temperament.Careful, 2, 5),
        (Temperament.NewWalker, 1, 7),
    };

    [Fact]
    public void Matches_run_at_once_on_threads_play_as_each_does_alone()
    {
        var alone = Matches.Select(m => BotMatch.Play(m.T, m.Time, m.Seed, Seconds)).ToArray();
        // The last thread plays a second match after its first, as a pooled thread would: a world
        // must not find what an earlier world on its thread left behind.
        var plays = new[] { new[] { 0 }, new[] { 1 }, new[] { 2, 0 } };
        var together = plays.Select(p => new BotMatchResult[p.Length]).ToArray();
        var threads = plays.Select((p, t) => new Thread(() =>
        {
            for (var k = 0; k < p.Length; k++)
            {
                var m = Matches[p[k]];
                together[t][k] = BotMatch.Play(m.T, m.Time, m.Seed, Seconds);
            }
        })).ToList();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();
        for (var t = 0; t < plays.Length; t++)
            for (var k = 0; k < plays[t].Length; k++)
            {
                var expected = alone[plays[t][k]];
                Assert.Equal(expected, together[t][k]);
                Assert.Equal(expected.Fingerprint, together[t][k].Fingerprint);
            }
    }
}
