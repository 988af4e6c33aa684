using Wobblepot.Content.Map;
using Wobblepot.Content.Presentation;
using Wobblepot.Content.Study;
using Wobblepot.Game.Frontend;
using Wobblepot.Game.Match;
using Wobblepot.Game.Presentation;
using Wobblepot.Game.Tests.Monster;
using Wobblepot.Game.Tests.Player;
using Wobblepot.Game.Tests.Support;
using Wobblepot.Platform.Mathematics;

namespace Wobblepot.Game.Tests.Presentation;

/// <summary>
/// A stored time of day outside the three is played as the nearest of them in the map and in the
/// study scenes alike: the map's builder decides once, and the sun, the eyes' fog and the match
/// controller all hold that one answer.
/// </summary>
[Collection(MonsterCollection.Name)]
public class MatchTimeOfDayTests
{
    private static bool Near(Color a, Color b) =>
        MathF.Abs(a.R - b.R) < 1e-5f && MathF.Abs(a.G - b.G) < 1e-5f && MathF.Abs(a.B - b.B) < 1e-5f;

    [Theory]
    // stored mapID, time of day played
    [InlineData(5, TimeOfDay.Night)]
    [InlineData(-3, TimeOfDay.Day)]
    [InlineData(1, TimeOfDay.Dusk)]
    public void The_map_decides_once_and_the_controller_keeps_the_stored_number(int stored, int played)
    {
        using var g = new GameWorld();
        g.Prefs.SetInt(PreferenceKeys.MapId, stored);
        g.Open(SceneNames.SinglePlayer);
        g.StepUntil(() => g.SceneName == SceneNames.Map, 10, "the map");
        g.Step(3);

        var mechanics = g.World.Find(ObjectNames.Mechanics)!.GetComponent<Mechanics>()!;
        Assert.Equal(stored, mechanics.mapID);
        Assert.Equal(played, mechanics.MatchTimeOfDay);
        Assert.Equal(played, g.Own().Cam().GameObject.GetComponent<ToggleMode>()!.mapID);
        Assert.True(Near(TimeOfDayLooks.FogColors[played], g.World.Render.FogColor));
        // The sun was set by the same answer when the map was built.
        Assert.Equal(MapLooks.For(played).SunIntensity, g.World.Render.Sun!.Intensity);
        Assert.True(Near(MapLooks.For(played).SunColor, g.World.Render.Sun.Color));
    }

    [Theory]
    [InlineData(MonsterStudyScene.Name, 5, TimeOfDay.Night)]
    [InlineData(CrowdStudyScene.Name, 5, TimeOfDay.Night)]
    [InlineData(MonsterStudyScene.Name, -1, TimeOfDay.Day)]
    [InlineData(CrowdStudyScene.Name, 2, TimeOfDay.Night)]
    public void A_study_plays_the_time_of_day_a_match_would(string scene, int stored, int played)
    {
        using var g = new GameWorld();
        g.Prefs.SetInt(PreferenceKeys.MapId, stored);
        g.Open(scene);
        g.Step(3);

        var eyes = g.World.Find("Eyes")!.GetComponent<ToggleMode>()!;
        Assert.Equal(played, eyes.mapID);
        Assert.True(Near(TimeOfDayLooks.FogColors[played], g.World.Render.FogColor));
        Assert.True(Near(TimeOfDayLooks.AmbientColors[played], g.World.Render.AmbientLight));
        Assert.True(Near(MapLooks.For(played).SunColor, g.World.Render.Sun!.Color));
    }
}
