/*
 * Covers how the map is drawn and how that stays apart from what is solid: two interchangeable
 * sets of merged meshes, terrain patches that follow the renderer mode, and turning parts kept out
 * of the sets. Tests walk the object tree under the maps object or the terrain and inspect
 * renderers and colliders. They share one stage built in high detail, so a test that switches a
 * set or a preference has to switch it back before it ends.
 */
using System.Numerics;
using Wobblepot.Content.Map;
using Wobblepot.Game.Match;
using Wobblepot.Game.Presentation;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Physics;
using Wobblepot.Platform.Rendering;

namespace Wobblepot.Game.Tests.Map;

/// <summary>The two drawn sets under "&lt;MAPS&gt;", the ground with its two materials, and the parts that turn.</summary>
public sealed class MapSetsTests(MapStage stage) : IClassFixture<MapStage>
{
    private GameObject Maps => stage.World.Find(ObjectNames.Maps)!;

    [Fact]
    public void Both_sets_exist_under_MAPS_and_the_stored_mode_shows_one()
    {
        var maps = Maps;
        var detailed = maps.Transform.Find(ObjectNames.HighDetailSet);
        var classic = maps.Transform.Find(ObjectNames.ClassicSet);
        Assert.NotNull(detailed);
        Assert.NotNull(classic);
        // The stage stores "GraphicMode" 0: high detail.
        Assert.True(detailed.GameObject.ActiveSelf);
        // ActiveSelf reads the set's own switch, so the result does not depend on whether a parent
        // is active.
        Assert.False(classic.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(ObjectNames.HighDetailSet)]
    [InlineData(ObjectNames.ClassicSet)]
    public void Each_set_is_drawn_from_merged_meshes_only(string set)
    {
        var root = Maps.Transform.Find(set)!;
        var renderers = root.Descendants().SelectMany(t => t.GameObject.GetComponents<MeshRenderer>()).ToList();
        // Merging leaves the source pieces in the tree with their renderers off, so Enabled
        // separates what is drawn from what was only an ingredient.
        var drawing = renderers.Where(r => r.Enabled).ToList();
        Assert.NotEmpty(drawing);
        // Every piece left switched on is a merged one (or a transparent piece, which the set has none of).
        Assert.All(drawing, r => Assert.True(r.IsCombined, $"{r.GameObject.Name} under {set} is drawn on its own"));
        // The merge pays off: far fewer draws than pieces.
        Assert.True(drawing.Count * 4 < renderers.Count - drawing.Count, $"{drawing.Count} merged draws for {renderers.Count - drawing.Count} pieces");
    }

    [Theory]
    [InlineData(ObjectNames.HighDetailSet)]
    [InlineData(ObjectNames.ClassicSet)]
    public void Pieces_merged_into_a_set_let_go_of_their_own_meshes(string set)
    {
        var pieces = Maps.Transform.Find(set)!.Descendants()
            .SelectMany(t => t.GameObject.GetComponents<MeshRenderer>()).Where(r => !r.IsCombined).ToList();
        // The two checks below would pass on an empty list, so there must be pieces to look at.
        Assert.NotEmpty(pieces);
        // Drawn by the merged meshes only, so a second copy of every prop would be dead weight.
        Assert.All(pieces, r => Assert.Null(r.Mesh));
        // With its mesh gone, a piece can be traced only through these parts, which name the
        // merged renderer and the range of vertices that came from it.
        Assert.All(pieces, r => Assert.NotEmpty(r.CombinedParts));
    }

    [Fact]
    public void The_detailed_set_has_more_to_draw_than_the_classic_one()
    {
        // Counting only merged renderers does two things: it leaves out pieces that are no longer
        // drawn, and it avoids their Mesh, which is null after merging.
        int Triangles(string set) => Maps.Transform.Find(set)!.Descendants()
            .SelectMany(t => t.GameObject.GetComponents<MeshRenderer>()).Where(r => r.IsCombined).Sum(r => r.Mesh!.TriangleCount);
        var detailed = Triangles(ObjectNames.HighDetailSet);
        var classic = Triangles(ObjectNames.ClassicSet);
        // The margin is half as much again: with 10,000 triangles in the classic set, the detailed
        // one needs more than 15,000.
        Assert.True(detailed > classic * 1.5, $"detailed {detailed} triangles, classic {classic}");
    }

    [Fact]
    public void No_collider_lives_in_a_drawn_set()
    {
        // Colliders kept under a set would come and go with it, so the solid shapes have to live
        // elsewhere in the scene.
        var inSets = Maps.Transform.Descendants().SelectMany(t => t.GameObject.GetComponents<Collider>()).ToList();
        Assert.Empty(inSets);
    }

    [Fact]
    public void Switching_the_shown_set_leaves_every_collider_in_place()
    {
        var physics = stage.World.Physics;
        var before = Snapshot(physics);
        var detailed = Maps.Transform.Find(ObjectNames.HighDetailSet)!.GameObject;
        var classic = Maps.Transform.Find(ObjectNames.ClassicSet)!.GameObject;
        // The sets are swapped as a pair and a frame is run, so that physics has a chance to react
        // before the second snapshot.
        detailed.SetActive(false);
        classic.SetActive(true);
        stage.Game.Step();
        var after = Snapshot(physics);
        // The swap is undone before the assertion, so a failure here still leaves the shared stage
        // in high detail for the other tests.
        detailed.SetActive(true);
        classic.SetActive(false);
        stage.Game.Step();
        Assert.Equal(before, after);
    }

    [Fact]
    public void A_map_built_in_classic_mode_has_exactly_the_same_colliders()
    {
        var highDetail = Snapshot(stage.World.Physics);
        // A second stage is needed because this is about the build itself, not about switching
        // afterwards. The time of day is set here too, so the comparison also shows that night
        // adds or removes no solid shape.
        using var classicStage = new MapStage(graphicMode: 1, timeOfDay: 2);
        Assert.True(classicStage.World.Find(ObjectNames.Maps)!.Transform.Find(ObjectNames.ClassicSet)!.GameObject.ActiveSelf);
        // Snapshots are sorted lists of name and bounds, so the order in which colliders were
        // created doesn't matter, while a doubled collider still shows as an extra entry.
        Assert.Equal(highDetail, Snapshot(classicStage.World.Physics));
    }

    /// <summary>The solid shapes of the map (not what was spawned into it), as rounded boxes.</summary>
    private static List<string> Snapshot(PhysicsWorld physics) =>
        physics.Colliders
            .Where(c => c is not CharacterController && !c.IsTrigger && !Root(c.Transform).Name.EndsWith("(Clone)"))
            .Select(c => $"{c.GameObject.Name} {Round(c.Bounds.Min)} {Round(c.Bounds.Max)}")
            .OrderBy(s => s, StringComparer.Ordinal)
            .ToList();

    /// <summary>
    /// Climbs to the topmost parent, because a spawned object carries "(Clone)" on its root while
    /// its colliders may sit on children with ordinary names.
    /// </summary>
    private static GameObject Root(Transform t) => t.Parent is null ? t.GameObject : Root(t.Parent);

    /// <summary>
    /// Two decimals hide tiny float differences: 1.001 and 1.004 both become 1.00. A shift of a
    /// hundredth or more still shows.
    /// </summary>
    private static string Round(Vector3 v) => $"({v.X:0.00}, {v.Y:0.00}, {v.Z:0.00})";

    [Fact]
    public void The_terrain_offers_both_materials_and_draws_in_small_patches()
    {
        var terrain = stage.World.Find(MapTerrain.ObjectName)!;
        var mode = terrain.GetComponent<DirectXMode>();
        Assert.NotNull(mode);
        Assert.Equal("dirx11", mode.dirx11!.Name);
        Assert.Equal("dirx9", mode.dirx9!.Name);
        var renderer = terrain.GetComponent<MeshRenderer>()!;
        Assert.False(renderer.IsStatic);
        Assert.Same(mode.dirx11, renderer.SharedMaterial);

        var patches = terrain.GetComponent<TerrainPatches>()!.Patches;
        Assert.True(patches.Count >= 16, $"{patches.Count} patches");
        // Compared by reference: the patches have to hold the very material of the terrain's own
        // renderer, not an equal copy.
        Assert.All(patches, p => Assert.Same(renderer.SharedMaterial, p.SharedMaterial));
        var triangles = patches.Sum(p => p.Mesh!.TriangleCount);
        // The range guards both ends: too few triangles would make the ground coarse, too many
        // would make it costly to draw.
        Assert.InRange(triangles, 8000, 16200);
        // Every patch is small beside the fog's reach, so the far ones are skipped.
        Assert.All(patches, p => Assert.True(p.WorldBounds.Size.X <= 51f && p.WorldBounds.Size.Z <= 51f));
    }

    [Fact]
    public void The_renderer_mode_reaches_the_patches_in_the_same_frame()
    {
        var terrain = stage.World.Find(MapTerrain.ObjectName)!;
        var mode = terrain.GetComponent<DirectXMode>()!;
        var patches = terrain.GetComponent<TerrainPatches>()!.Patches;
        stage.World.Prefs.SetInt(Wobblepot.Game.Frontend.PreferenceKeys.DirectXMode, 1);
        // A single step is the point of the test: the mode component and the patches must both
        // take up the new preference within one frame.
        stage.Game.Step();
        Assert.All(patches, p => Assert.Same(mode.dirx9, p.SharedMaterial));
        // Going back to 0 tests the other direction and also restores the material that the
        // terrain test above expects on the shared stage.
        stage.World.Prefs.SetInt(Wobblepot.Game.Frontend.PreferenceKeys.DirectXMode, 0);
        stage.Game.Step();
        Assert.All(patches, p => Assert.Same(mode.dirx11, p.SharedMaterial));
    }

    [Fact]
    public void The_ground_collider_covers_the_whole_walkable_square()
    {
        var ground = stage.World.Find(MapTerrain.ObjectName)!.GetComponent<TerrainCollider>()!;
        const float l = MapLayout.WalkLimit;
        // The four corners are the furthest points of the square, so ground at each of them and in
        // the middle means the collider reaches the walking limit on all sides.
        foreach (var (x, z) in new[] { (-l, -l), (l, -l), (-l, l), (l, l), (0f, 0f) })
            Assert.True(ground.Contains(x, z), $"no ground at ({x}, {z})");
    }

    [Theory]
    [InlineData(MapProps.WindmillBlades)]
    [InlineData(MapProps.WeatherVane)]
    public void Turning_parts_stand_outside_the_sets_and_turn(string name)
    {
        var part = stage.World.Find(name);
        Assert.NotNull(part);
        // None of the part's renderers may be marked static, as a static piece is not expected to
        // move after the map is built.
        Assert.DoesNotContain(part.Transform.Descendants(), t => t.GameObject.GetComponent<MeshRenderer>() is { IsStatic: true });
        Assert.DoesNotContain(Maps.Transform.Descendants(), t => t == part.Transform);
        var before = part.Transform.Rotation;
        // Thirty frames are half a second, in which the part has to turn by more than the 1 asked
        // for below, well above rounding noise.
        stage.Game.Step(30);
        Assert.True(Platform.Mathematics.Mathx.Angle(before, part.Transform.Rotation) > 1f, $"{name} does not turn");
    }
}
