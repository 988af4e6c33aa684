/*
 * Checks that DirectXMode puts one of two materials on a terrain according to a stored integer: an
 * absent or zero value gives the dirx11 material, the non-zero values tried give dirx9.
 * OpenTerrain builds a game without its own content, stores the preference, registers a one-object
 * scene and opens it, so a test begins with the first choice already made. Later changes go
 * through the same preference followed by a stepped frame.
 */
using Wobblepot.Game.Frontend;
using Wobblepot.Game.Presentation;
using Wobblepot.Game.Tests.Support;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Rendering;

namespace Wobblepot.Game.Tests.Presentation;

public class DirectXModeTests
{
    private const string Scene = "TerrainStage";
    private static readonly Material Dirx9 = new("terrain dx9");
    private static readonly Material Dirx11 = new("terrain dx11");
    /// <summary>
    /// Distinct from both switch materials, so a component that assigned nothing at start would
    /// fail the reference checks.
    /// </summary>
    private static readonly Material Authored = new("terrain as built");

    /// <summary>A game with one terrain carrying the switch; <paramref name="stored"/> null leaves the key absent.</summary>
    private static GameWorld OpenTerrain(int? stored)
    {
        var g = new GameWorld(content: false);
        // The value must be stored before the scene opens, because the tests read the chosen
        // material straight after opening, without stepping a frame.
        if (stored is { } v) g.Prefs.SetInt(PreferenceKeys.DirectXMode, v);
        g.World.Scenes.Register(Scene, w =>
        {
            var terrain = w.CreateObject("Terrain");
            terrain.AddComponent<MeshFilter>(f => f.Mesh = MeshFactory.Plane(10f, 10f));
            terrain.AddComponent<MeshRenderer>(r => r.SharedMaterial = Authored);
            terrain.AddComponent<DirectXMode>(d => { d.dirx9 = Dirx9; d.dirx11 = Dirx11; });
        });
        g.Open(Scene);
        return g;
    }

    private static MeshRenderer Terrain(World w) => w.Find("Terrain")!.GetComponent<MeshRenderer>()!;

    [Theory]
    [InlineData(null, false)]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(9, true)]
    [InlineData(-1, true)]
    public void The_stored_mode_picks_the_terrain_material(int? stored, bool dirx9)
    {
        using var g = OpenTerrain(stored);
        Assert.Same(dirx9 ? Dirx9 : Dirx11, Terrain(g.World).SharedMaterial);
        // The component keeps the raw number: 9 stays 9 and -1 stays -1, while an absent key reads
        // as 0.
        Assert.Equal(stored ?? 0, g.World.Find("Terrain")!.GetComponent<DirectXMode>()!.mode);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(2, 0)]
    public void A_changed_store_swaps_the_material_in_the_next_frame(int before, int after)
    {
        using var g = OpenTerrain(before);
        var renderer = Terrain(g.World);
        Assert.Same(before != 0 ? Dirx9 : Dirx11, renderer.SharedMaterial);

        g.Prefs.SetInt(PreferenceKeys.DirectXMode, after);
        g.Step();
        Assert.Same(after != 0 ? Dirx9 : Dirx11, renderer.SharedMaterial);
    }

    [Fact]
    public void An_unchanged_mode_leaves_the_renderer_alone()
    {
        using var g = OpenTerrain(0);
        var renderer = Terrain(g.World);
        var materials = renderer.SharedMaterials;
        g.Step(3);
        // Assigning would have replaced the renderer's material array.
        Assert.Same(materials, renderer.SharedMaterials);
    }
}
