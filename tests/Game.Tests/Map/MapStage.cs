using Wobblepot.Content.Map;
using Wobblepot.Game.Frontend;
using Wobblepot.Game.Match;
using Wobblepot.Game.Tests.Support;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Preferences;

namespace Wobblepot.Game.Tests.Map;

/// <summary>
/// The real map, reached the way single play reaches it (the offline room, then "MAP"), built
/// once and shared by the tests of a class; they only read it, or step it on.
/// </summary>
public sealed class MapStage : IDisposable
{
    public MapStage() : this(graphicMode: 0, timeOfDay: 2) { }

    internal MapStage(int graphicMode, int timeOfDay)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(PreferenceKeys.GraphicMode, graphicMode);
        prefs.SetInt(PreferenceKeys.MapId, timeOfDay);
        Game = new GameWorld(prefs);
        Game.Open(SceneNames.SinglePlayer);
        Game.StepUntil(() => Game.SceneName == SceneNames.Map, 10, "the map scene");
    }

    public GameWorld Game { get; }
    public World World => Game.World;

    public GameObject Mechanics => World.Find(ObjectNames.Mechanics) ?? throw new InvalidOperationException("no Mechanics");

    public void Dispose() => Game.Dispose();
}
