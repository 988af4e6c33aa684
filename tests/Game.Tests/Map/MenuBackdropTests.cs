using Wobblepot.Content.Map;
using Wobblepot.Game.Match;
using Wobblepot.Game.Tests.Support;
using Wobblepot.Platform.Rendering;

namespace Wobblepot.Game.Tests.Map;

/// <summary>The slice of the farm that stands behind the main menu.</summary>
public sealed class MenuBackdropTests
{
    private const string Scene = "Backdrop probe";

    [Fact]
    public void The_backdrop_is_the_farmyard_in_both_sets_without_a_match()
    {
        using var g = new GameWorld();
        MapBuilder.MapObjects? built = null;
        g.World.Scenes.Register(Scene, w => built = MapBuilder.BuildMenuBackdrop(w, MapLooks.DuskIndex));
        g.Open(Scene);
        g.Step(2);

        var maps = g.World.Find(ObjectNames.Maps)!;
        var detailed = maps.Transform.Find(ObjectNames.HighDetailSet)!;
        var classic = maps.Transform.Find(ObjectNames.ClassicSet)!;
        Assert.NotNull(built);
        Assert.True(built.DetailedMerge.CombinedObjects.Count > 0);
        Assert.True(built.ClassicMerge.CombinedObjects.Count > 0);
        // The farmhouse stands in both sets.
        Assert.NotNull(detailed.Find("Farmhouse"));
        Assert.NotNull(classic.Find("Farmhouse"));
        // Some trees, but only those round the yard.
        var trees = built.Colliders.Transform.Children.Count(c => c.GameObject.Name == "Tree");
        var all = MapForest.Trees.Count;
        Assert.InRange(trees, 3, all / 3);
        Assert.Equal(MapLooks.Dusk.FogColor, g.World.Render.FogColor);
        // Nothing of the match.
        Assert.Null(g.World.Find(ObjectNames.Mechanics));
        Assert.Empty(g.World.FindGameObjectsWithTag(GameTags.Custard));
        // The camera spot looks at open ground, above it.
        var eye = MapBuilder.BackdropCameraPosition;
        Assert.True(eye.Y > MapTerrain.Height(eye.X, eye.Z) + 1f);
        Assert.NotNull(g.World.Find(MapTerrain.ObjectName)!.GetComponent<MeshRenderer>());
    }
}
