/*
 * Checks on a bare World, without a host, that SceneLoadCollector runs one garbage collection per
 * scene built. Each load is followed by a Step before the results are read.
 */
using System.Runtime.CompilerServices;
using Wobblepot.Desktop.Host;
using Wobblepot.Platform.Core;

namespace Wobblepot.Desktop.Tests.Host;

public class SceneLoadCollectorTests
{
    /// <summary>What the build of the "Big" scene made and dropped: a large working array, as a bake leaves.</summary>
    private WeakReference? _leftByBuild;

    /// <summary>
    /// Kept out of line so that the array's local variable dies with this call; inlined, a leftover
    /// stack slot could keep the array alive.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void BuildBig(World world)
    {
        world.CreateObject("Ground");
        // About 4 MB, so it lands on the large object heap, which only a full collection clears.
        var scratch = new float[1 << 20];
        scratch[^1] = 1f;
        _leftByBuild = new WeakReference(scratch);
    }

    [Fact]
    public void What_a_scene_build_left_behind_is_gone_when_the_scene_starts()
    {
        var world = new World();
        world.Scenes.Register("Big", BuildBig);
        using var collector = new SceneLoadCollector(world);

        world.Scenes.LoadScene("Big");
        world.Step(1f / 60f);

        Assert.Equal("Big", world.Scenes.ActiveScene?.Name);
        Assert.NotNull(_leftByBuild);
        Assert.False(_leftByBuild.IsAlive, "the build's working array outlived the load");
        Assert.Equal(1, collector.Collections);
    }

    [Fact]
    public void One_collection_per_scene_built_and_none_once_disposed()
    {
        var world = new World();
        world.Scenes.Register("A", w => w.CreateObject("a"));
        world.Scenes.Register("B", w => w.CreateObject("b"));
        var collector = new SceneLoadCollector(world);

        world.Scenes.LoadScene("A");
        world.Step(1f / 60f);
        // A second step with no load in between must add nothing, or the total below would be 3.
        world.Step(1f / 60f);
        world.Scenes.LoadScene("B");
        world.Step(1f / 60f);
        Assert.Equal(2, collector.Collections);

        collector.Dispose();
        world.Scenes.LoadScene("A");
        world.Step(1f / 60f);
        Assert.Equal(2, collector.Collections);
    }
}
