using System.Numerics;
using Wobblepot.Content.Map;
using Wobblepot.Game.Frontend;
using Wobblepot.Game.Match;
using Wobblepot.Game.Monster;
using Wobblepot.Game.Rooms;
using Wobblepot.Game.Tests.Support;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Preferences;
using Wobblepot.Testing.Play;
using Xunit.Abstractions;

namespace Wobblepot.Game.Tests.Match;

/// <summary>
/// The levers of a match's pace on the real map, headless: the pots in the order of a tour, the
/// monster's wait in its den and the howl that ends it, the sting of it closing in unseen, the
/// running speed that follows the custards left, and the player-like bot that plays the whole of it.
/// </summary>
public class MatchPaceTests(ITestOutputHelper output)
{
    private static GameWorld Match(int timeOfDay)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(PreferenceKeys.MapId, timeOfDay);
        var g = new GameWorld(prefs);
        g.Open(SceneNames.SinglePlayer);
        g.StepUntil(() => g.SceneName == SceneNames.Map, 10, "the map scene");
        g.Step();
        return g;
    }

    private static GameObject Monster(World w) => w.Objects.Single(o => o.Name == RoomProtocol.MonsterTemplate + "(Clone)" && !o.IsDestroyed);

    private static float Length(IEnumerable<Vector2> points)
    {
        var total = 0f;
        Vector2? last = null;
        foreach (var p in points)
        {
            if (last is { } l) total += Vector2.Distance(l, p);
            last = p;
        }
        return total;
    }

    // ---- The tour ----

    [Fact]
    public void The_arrow_leads_along_the_map_s_tour_in_the_order_the_map_declares_it()
    {
        using var g = Match(0);
        // The tag search, and so the arrow, finds the pots in tour order, the preset ones among them.
        var found = g.World.Custards().Select(c => new Vector2(c.Transform.Position.X, c.Transform.Position.Z)).ToList();
        Assert.Equal(MapLayout.Tour.Select(p => p.Spot), found);
        var arrows = g.World.Avatar()!.GetComponentInChildren<W_Arrows>()!;
        Assert.Same(g.World.Custards()[0], arrows.Targets[0]);
    }

    /// <summary>Degrees round the start point, clockwise from north, of a spot.</summary>
    private static float Bearing(Vector2 spot)
    {
        var d = spot - MapLayout.StartPoint;
        return MathF.Atan2(d.X, d.Y) * 180f / MathF.PI;
    }

    [Fact]
    public void The_tour_winds_outwards_round_the_farm_one_way_and_never_turns_back()
    {
        var spots = MapLayout.Tour.Select(p => p.Spot).ToList();
        var start = MapLayout.StartPoint;
        // Round the start one way only: each pot lies further round than the last, or hardly
        // back (the pots round the house stand nearly in one line from the start). A tour that
        // doubled back would send a player back the way the monster follows.
        var winding = 0f;
        for (var i = 1; i < spots.Count; i++)
        {
            var step = (Bearing(spots[i]) - Bearing(spots[i - 1]) + 540f) % 360f - 180f;
            Assert.True(step > -15f, $"from the {MapLayout.Tour[i - 1].Place} to the {MapLayout.Tour[i].Place} the tour turns back {-step:0} degrees round the farm");
            winding += step;
        }
        output.WriteLine($"the tour winds {winding / 360f:0.0} times round the start");
        Assert.True(winding > 2f * 360f, $"it winds only {winding:0} degrees round the farm");
        // No leg turns back on the one before it.
        for (var i = 1; i < spots.Count; i++)
        {
            var before = spots[i - 1] - (i >= 2 ? spots[i - 2] : start);
            var leg = spots[i] - spots[i - 1];
            var cos = Vector2.Dot(before, leg) / (before.Length() * leg.Length());
            Assert.True(cos > MathF.Cos(150f * MathF.PI / 180f), $"the way to the {MapLayout.Tour[i].Place} turns straight back");
        }
        // The rounds grow wider: the first pots a few steps apart round the yard, so a new player
        // finds several before the monster is out; the last ones far apart in the boundary woods.
        Assert.True(Vector2.Distance(start, spots[0]) < 20f);
        Assert.True(Length(spots.Take(6).Prepend(start)) < 150f, "the yard's pots are too far apart");
        float Out(IEnumerable<Vector2> s) => s.Average(p => Vector2.Distance(p, start));
        Assert.True(Out(spots.Take(8)) < Out(spots.Skip(8).Take(12)) && Out(spots.Skip(8).Take(12)) < Out(spots.Skip(20)), "the rounds do not grow wider");
        var tour = Length(spots.Prepend(start));
        output.WriteLine($"the tour is {tour:0} units in straight legs");
        Assert.True(tour > 1500f, $"the tour is only {tour:0} units: a running player is done in no time");
    }

    [Fact]
    public void Online_only_the_loose_pots_count_and_they_keep_the_tour_s_order()
    {
        var loose = MapLayout.Tour.Where(p => !p.OfflineOnly).Select(p => p.Place);
        Assert.Equal(loose, MapLayout.Custards.Select(c => c.Place));
        Assert.Equal(MapLayout.Tour.Where(p => p.OfflineOnly).Select(p => p.Place), MapLayout.PresetCustards.Select(c => c.Place));
    }

    // ---- The wait in the den and the howl ----

    public static TheoryData<int> TimesOfDay() => new() { 0, 1, 2 };

    [Theory]
    [MemberData(nameof(TimesOfDay))]
    public void The_monster_waits_in_its_den_for_the_grace_of_the_time_of_day_then_howls_from_its_direction_and_hunts(int timeOfDay)
    {
        using var g = Match(timeOfDay);
        var monster = Monster(g.World);
        var wake = monster.GetComponent<MonsterWake>()!;
        var den = monster.Transform.Position;
        var grace = g.World.FindObjectOfType<MonsterDen>()!.PaceFor(timeOfDay).GraceSeconds;
        Assert.Equal(grace, wake.graceseconds);
        var call = wake.call!;

        g.StepSeconds(grace - 1f);
        Assert.False(wake.Hunting);
        Assert.False(call.IsPlaying);
        Assert.True(Vector3.Distance(den, monster.Transform.Position) < 0.5f, "the monster left its den early");
        Assert.DoesNotContain(g.World.FindObjectOfType<SoundCaptions>()!.Lines, l => l.Kind == CaptionKind.MonsterHowl);

        g.StepSeconds(1.1f);
        Assert.True(wake.Hunting);
        Assert.True(call.IsPlaying, "no howl as the hunt starts");
        // Told on screen for a new player, with where it came from.
        var line = Assert.Single(g.World.FindObjectOfType<SoundCaptions>()!.Lines, l => l.Kind == CaptionKind.MonsterHowl);
        var ears = g.World.Audio.Listener!.Transform;
        Assert.Equal(SoundCaptions.DirectionOf(call.Transform.Position - ears.Position, ears.Forward, ears.Right), line.Direction);
        Assert.NotEqual(CaptionDirection.AllAround, line.Direction);
        g.StepSeconds(3f);
        Assert.True(Vector3.Distance(den, monster.Transform.Position) > 10f, "the monster did not set off");
    }

    [Fact]
    public void Night_gives_less_grace_and_a_faster_monster_than_day_and_a_player_by_the_den_wakes_it_early()
    {
        Assert.True(HuntPace.Night.GraceSeconds < HuntPace.Day.GraceSeconds);
        Assert.True(HuntPace.Night.RunBonus > HuntPace.Day.RunBonus);

        using var g = Match(2);
        var monster = Monster(g.World);
        var wake = monster.GetComponent<MonsterWake>()!;
        var controller = monster.GetComponent<GrimbleTankMovement>()!;
        Assert.Equal(GrimbleTankMovement.RunSpeedFor(MapLayout.Tour.Length) + HuntPace.Night.RunBonus, controller.runspeed);
        g.World.Teleport(monster.Transform.Position + new Vector3(12f, 0f, -12f));
        g.Step(3);
        Assert.True(wake.Hunting, "a player beside the den did not wake the monster");
    }

    // ---- The sting ----

    [Fact]
    public void A_monster_closing_in_unseen_sounds_the_sting_once_from_behind_and_one_seen_coming_does_not()
    {
        using var g = Match(0);
        var avatar = g.World.Avatar()!;
        var sting = avatar.GetComponentInChildren<ApproachSting>()!;
        var monster = Monster(g.World);
        monster.GetComponent<MonsterWake>()!.WakeNow();
        var eyes = sting.eyes!.Transform;
        var back = new Vector3(-eyes.Forward.X, 0f, -eyes.Forward.Z);
        // Behind the player, out of sight, and close.
        Place(g, monster, avatar.Transform.Position + Vector3.Normalize(back) * 25f);
        g.Step(2);
        Assert.Equal(1, sting.Stings);
        Assert.True(sting.voice!.IsPlaying);
        var line = Assert.Single(g.World.FindObjectOfType<SoundCaptions>()!.Lines, l => l.Kind == CaptionKind.MonsterClose);
        Assert.Equal(CaptionDirection.Behind, line.Direction);
        g.Step(30);
        Assert.Equal(1, sting.Stings);

        // Far off again and then back, this time where the player looks: seen, so no sting.
        Place(g, monster, avatar.Transform.Position + Vector3.Normalize(back) * 80f);
        g.Step(2);
        var ahead = avatar.Transform.Position + new Vector3(eyes.Forward.X, 0f, eyes.Forward.Z) * 8f;
        Place(g, monster, ahead);
        g.Step(2);
        Assert.True(MatchSight.Sees(sting.eyes, monster.Transform.Position + new Vector3(0f, 1.6f, 0f)), "the test's monster is not in view");
        Assert.Equal(1, sting.Stings);
    }

    // ---- Louder as the pots go ----

    [Fact]
    public void As_the_pots_go_the_monster_sounds_louder_and_further_and_howls_at_each_of_the_last_ones()
    {
        using var g = Match(0);
        var monster = Monster(g.World);
        var dread = monster.GetComponent<MonsterDread>()!;
        var wake = monster.GetComponent<MonsterWake>()!;
        var drone = dread.voice!;
        var feet = dread.feet!;
        var (droneVolume, droneReach, feetReach) = (drone.Volume, drone.MaxDistance, feet.MaxDistance);
        wake.WakeNow();
        g.StepSeconds(6f);
        Assert.False(wake.call!.IsPlaying);
        var pots = g.World.Custards();
        var total = pots.Count;

        // Halfway through: louder and heard further, but no howl yet.
        void TakeUntil(int left)
        {
            foreach (var pot in g.World.Custards().Take(g.World.Custards().Count - left)) g.World.Destroy(pot);
            g.Step(2);
        }
        TakeUntil(total / 2);
        Assert.True(drone.Volume > droneVolume && drone.Volume < droneVolume * MonsterDread.MostLouder);
        Assert.True(feet.MaxDistance > feetReach && drone.MaxDistance > droneReach);
        TakeUntil(MonsterDread.HowlingPots);
        Assert.Equal(0, dread.Howls);
        Assert.False(wake.call.IsPlaying);

        // Each of the last pots taken makes it howl, told on screen with where it is.
        TakeUntil(MonsterDread.HowlingPots - 1);
        Assert.Equal(1, dread.Howls);
        Assert.True(wake.call.IsPlaying);
        Assert.Contains(g.World.FindObjectOfType<SoundCaptions>()!.Lines, l => l.Kind == CaptionKind.MonsterHowl);
        for (var left = MonsterDread.HowlingPots - 2; left >= 1; left--)
        {
            g.StepSeconds(4f);
            TakeUntil(left);
        }
        Assert.Equal(MonsterDread.HowlingPots - 1, dread.Howls);
        // With one pot left it is as loud and carries as far as it ever does.
        Assert.Equal(MathF.Min(1f, droneVolume * MonsterDread.MostLouder), drone.Volume, 3);
        Assert.Equal(feetReach * MonsterDread.MostFurther, feet.MaxDistance, 3);
    }

    private static void Place(GameWorld g, GameObject monster, Vector3 at)
    {
        monster.GetComponent<Platform.Navigation.NavMeshAgent>()!.Enabled = false;
        g.World.Navigation.SamplePosition(at, 10f, out var ground);
        monster.Transform.Position = ground;
    }

    // ---- The whole match, played as a player plays it ----

    [Fact]
    public void Played_by_the_player_like_bot_standing_still_is_caught_only_after_the_grace_and_a_new_walker_gets_going()
    {
        var still = BotMatch.Play(Temperament.StandingStill, 0, 1, maxSeconds: 150f);
        output.WriteLine(still.ToString());
        Assert.True(still.Caught);
        Assert.InRange(still.Seconds, 40f, 120f);

        var walker = BotMatch.Play(Temperament.NewWalker, 0, 1, maxSeconds: 150f);
        output.WriteLine(walker.ToString());
        Assert.True(walker.Seconds >= 60f, $"the new walker lasted {walker.Seconds:0} s");
        Assert.True(walker.Pots >= 5, $"the new walker took {walker.Pots} pots");
        Assert.True(!walker.Caught || walker.WarnedBeforeCatch, "caught without a warning");
    }
}
