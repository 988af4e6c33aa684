/*
 * Checks that a world's RenderRegistry lists just the lights and renderers that are switched on at
 * the moment. Components enter and leave the list as they, or an object above them, are enabled,
 * disabled or destroyed, and as scenes are loaded. Destruction and scene loads are checked after a
 * world step.
 */
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Rendering;

namespace Wobblepot.Platform.Tests.Rendering;

public class RenderRegistryTests
{
    [Fact]
    public void Lights_come_and_go_with_their_switch_and_their_object()
    {
        var world = new World();
        var holder = world.CreateObject("CAM");
        var spot = world.CreateObject("Spotlight", holder.Transform).AddComponent<Light>(l => l.Type = LightType.Spot);
        // Fetched once and read after each change, so the test also relies on this being a live
        // list and not a snapshot.
        var lights = RenderRegistry.Of(world).Lights;
        Assert.Contains(spot, lights);
        spot.Enabled = false;
        Assert.DoesNotContain(spot, lights);
        spot.Enabled = true;
        holder.SetActive(false);
        Assert.DoesNotContain(spot, lights);
        Assert.False(spot.IsOn);
        holder.SetActive(true);
        Assert.True(spot.IsOn);
        world.Destroy(holder);
        world.Step(1f / 60f);
        Assert.Empty(lights);
    }

    [Fact]
    public void Parts_made_inside_a_scene_build_are_registered_once_they_wake()
    {
        var world = new World();
        world.Scenes.Register("S", w =>
        {
            var go = w.CreateObject("thing");
            go.AddComponent<MeshFilter>(f => f.Mesh = MeshFactory.Box(1));
            go.AddComponent<MeshRenderer>(r => r.SharedMaterial = new Material());
        });
        world.Scenes.LoadScene("S");
        world.Step(1f / 60f);
        Assert.Single(RenderRegistry.Of(world).Renderers);
        // Loading the scene again must take the old renderer out as the new one comes in;
        // otherwise two would be listed.
        world.Scenes.LoadScene("S");
        world.Step(1f / 60f);
        Assert.Single(RenderRegistry.Of(world).Renderers);
    }
}
