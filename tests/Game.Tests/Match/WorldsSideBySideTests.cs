using Wobblepot.Game.Tests.Monster;
using Wobblepot.Testing.Play;

namespace Wobblepot.Game.Tests.Match;

/// <summary>
/// Worlds share nothing that changes: seeded headless matches played at once on threads of one
/// process come out exactly as each does alone, frame by frame.
/// </summary>
[Collection(MonsterCollection.Name)]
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
        var together = new BotMatchResult[Matches.Length];
        var threads = Matches.Select((m, i) => new Thread(() => together[i] = BotMatch.Play(m.T, m.Time, m.Seed, Seconds))).ToList();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();
        for (var i = 0; i < Matches.Length; i++)
        {
            Assert.Equal(alone[i], together[i]);
            Assert.Equal(alone[i].Fingerprint, together[i].Fingerprint);
        }
    }
}
