/*
 * Exercises spawning from world templates, where a builder registered under a name is run by
 * Instantiate to make a fresh object tree. WorldWithRig supplies the shared tree: a root with a
 * Probe, an "Early" child holding a SiblingSeeker and a "Late" child holding another Probe. The
 * probes write their wake-up calls to the caller's journal, while the seeker records what it could
 * see of its sibling in Awake. Together they show the naming, the placing and the moment at which
 * components wake.
 */
using System.Numerics;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Mathematics;

namespace Wobblepot.Platform.Tests.Core;

public class TemplateTests
{
    /// <summary>Looks for its sibling's component when it wakes, as the game's avatar parts do.</summary>
    private sealed class SiblingSeeker : Component
    {
        public string? Found;
        /// <summary>
        /// Stays -1 if Awake has not run, and is set to -1 if the lookup breaks off at any step, so
        /// a 5 can only have come from Late's Probe.
        /// </summary>
        public int ValueAtAwake = -1;
        protected internal override void Awake()
        {
            Found = Transform.Parent?.Find("Late")?.GameObject.GetComponent<Probe>()?.Name;
            ValueAtAwake = Transform.Parent?.Find("Late")?.GameObject.GetComponent<Probe>()?.Value ?? -1;
        }
    }

    private static World WorldWithRig(List<string> journal)
    {
        var world = new World();
        world.Templates.Register("rig", w =>
        {
            var root = w.CreateObject("rig");
            root.AddComponent<Probe>(p => p.Journal = journal);
            // Early must be made before Late: if its Awake ran during the build, no sibling would
            // exist yet and Found would stay null.
            w.CreateObject("Early", root.Transform).AddComponent<SiblingSeeker>();
            w.CreateObject("Late", root.Transform).AddComponent<Probe>(p => { p.Journal = journal; p.Value = 5; });
            return root;
        });
        return world;
    }

    [Fact]
    public void A_spawned_copy_is_named_after_its_template_and_placed_where_asked()
    {
        var world = WorldWithRig(new List<string>());
        var rot = Mathx.Euler(0, 90, 0);
        var a = world.Instantiate("rig", new Vector3(1, 2, 3), rot);
        var b = world.Instantiate("rig", new Vector3(-4, 0, 0), Quaternion.Identity);

        Assert.Equal("rig(Clone)", a.Name);
        Assert.Equal("rig(Clone)", b.Name);
        Assert.NotSame(a, b);
        Assert.Equal(new Vector3(1, 2, 3), a.Transform.Position);
        Assert.True(Mathx.Angle(rot, a.Transform.Rotation) < 0.01f);
        Assert.Equal(new[] { "Early", "Late" }, a.Transform.Children.Select(c => c.GameObject.Name));
        // A child placed at the origin of its parent moves with the spawn point.
        Assert.Equal(new Vector3(-4, 0, 0), b.Transform.Find("Late")!.Position);
    }

    [Fact]
    public void Components_of_a_spawned_copy_wake_only_once_the_whole_tree_exists()
    {
        var journal = new List<string>();
        var world = WorldWithRig(journal);
        var copy = world.Instantiate("rig", Vector3.Zero, Quaternion.Identity);

        var seeker = copy.Transform.Find("Early")!.GameObject.GetComponent<SiblingSeeker>()!;
        Assert.Equal("Late", seeker.Found);
        Assert.Equal(5, seeker.ValueAtAwake);
        // The root's entries already carry the "(Clone)" name, so renaming comes before Awake.
        // Each probe gets Awake and then OnEnable before the next one starts, root first; the
        // seeker writes no entry.
        Assert.Equal(new[] { "0:rig(Clone).Awake", "0:rig(Clone).OnEnable", "0:Late.Awake", "0:Late.OnEnable" }, journal);
    }

    [Fact]
    public void Spawning_an_unknown_template_names_it()
    {
        var world = new World();
        var e = Assert.Throws<ArgumentException>(() => world.Instantiate("ghost", Vector3.Zero, Quaternion.Identity));
        Assert.Contains("'ghost'", e.Message);
    }
}
