/*
 * Checks what switching objects and components on and off does to their lifecycle calls and to
 * searches. Probe components write each call into a journal as "frame:object.Call", and the tests
 * compare that journal with the exact calls expected. Calls caused between two steps carry the
 * number of the frame that has just run, while Start and Update carry the number of the frame that
 * runs them. The hierarchy tests share the Family setup; the others build a world of their own.
 */
using Wobblepot.Platform.Core;

namespace Wobblepot.Platform.Tests.Core;

public class ActivationTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// Three persistent objects in a chain, each with a Probe writing to one shared journal,
    /// already awake and started when a test receives them.
    /// </summary>
    private sealed class Family
    {
        public readonly World World = new();
        public readonly List<string> Journal = new();
        public readonly GameObject Parent, Child, Grandchild;

        public Family()
        {
            Parent = Make("Parent", null);
            Child = Make("Child", Parent);
            Grandchild = Make("Grandchild", Child);
            // Gets Awake, OnEnable and Start out of the way, then empties the journal, so a test
            // sees only what it causes itself. The frame count is now 1, which is why the first
            // calls in the tests are labelled "1:".
            World.Step(Dt);
            Journal.Clear();
        }

        private GameObject Make(string name, GameObject? parent)
        {
            var go = World.CreatePersistentObject(name);
            // Parented before the Probe is added, so the component wakes in its final place in the
            // hierarchy.
            if (parent is not null) go.Transform.SetParent(parent.Transform, keepWorld: false);
            go.AddComponent<Probe>(p => p.Journal = Journal);
            return go;
        }

        /// <summary>
        /// The leading dot keeps the match exact: asking for "Update" does not pick up
        /// "Parent.LateUpdate".
        /// </summary>
        public IEnumerable<string> Calls(string call) => Journal.Where(l => l.EndsWith("." + call));
    }

    [Fact]
    public void Switching_a_parent_off_hides_its_children_and_switching_it_on_brings_them_back()
    {
        var f = new Family();

        f.Parent.SetActive(false);
        // The calls are already there without a step, parent before child. ActiveSelf of the child
        // stays true, since only its parent was switched off.
        Assert.Equal(new[] { "1:Parent.OnDisable", "1:Child.OnDisable", "1:Grandchild.OnDisable" }, f.Journal);
        Assert.True(f.Child.ActiveSelf);
        Assert.False(f.Child.ActiveInHierarchy);
        Assert.False(f.Grandchild.ActiveInHierarchy);
        Assert.Null(f.World.Find("Grandchild"));
        Assert.NotNull(f.World.FindIncludingInactive("Grandchild"));

        f.World.Step(Dt);
        Assert.Empty(f.Calls("Update"));

        f.Parent.SetActive(true);
        f.World.Step(Dt);
        // Switching on happens while the count is still 2, so OnEnable is labelled 2 and the
        // Update of the following step 3.
        Assert.Equal(new[] { "2:Parent.OnEnable", "2:Child.OnEnable", "2:Grandchild.OnEnable" }, f.Calls("OnEnable"));
        Assert.Equal(new[] { "3:Parent.Update", "3:Child.Update", "3:Grandchild.Update" }, f.Calls("Update"));
        // Coming back is not a new start: Awake and Start ran once in the Family constructor and
        // must not repeat.
        Assert.Empty(f.Calls("Awake"));
        Assert.Empty(f.Calls("Start"));
    }

    [Fact]
    public void A_child_switched_off_itself_stays_off_when_its_parent_comes_back()
    {
        var f = new Family();
        // The child goes off before its parent, so when the parent follows, the two below it are
        // already inactive and must not be told a second time.
        f.Child.SetActive(false);
        f.Parent.SetActive(false);
        f.Parent.SetActive(true);
        f.World.Step(Dt);

        Assert.False(f.Child.ActiveSelf);
        Assert.False(f.Child.ActiveInHierarchy);
        Assert.False(f.Grandchild.ActiveInHierarchy);
        // The child and its own child got their disable call once, when the child went off, and no enable since.
        Assert.Equal(new[] { "1:Child.OnDisable", "1:Grandchild.OnDisable", "1:Parent.OnDisable", "1:Parent.OnEnable" }, f.Journal.Where(l => l.Contains("OnEnable") || l.Contains("OnDisable")));
        Assert.Equal(new[] { "2:Parent.Update" }, f.Calls("Update"));

        f.Child.SetActive(true);
        Assert.True(f.Grandchild.ActiveInHierarchy);
        Assert.Equal(new[] { "2:Child.OnEnable", "2:Grandchild.OnEnable" }, f.Journal.Where(l => l.StartsWith("2:") && l.Contains("OnEnable")));
    }

    [Fact]
    public void Moving_an_object_under_an_inactive_parent_switches_it_off()
    {
        var f = new Family();
        var stray = f.World.CreatePersistentObject("Stray");
        stray.AddComponent<Probe>(p => p.Journal = f.Journal);
        f.Parent.SetActive(false);
        // Drops the family's own disable calls, leaving only what the move causes.
        f.Journal.Clear();

        stray.Transform.SetParent(f.Parent.Transform);
        Assert.Equal(new[] { "1:Stray.OnDisable" }, f.Journal);
        Assert.False(stray.ActiveInHierarchy);
    }

    [Fact]
    public void An_object_made_inactive_wakes_only_when_first_switched_on()
    {
        var world = new World();
        var journal = new List<string>();
        var go = world.CreatePersistentObject("Later");
        // Switched off before the Probe is added, so there is no moment at which the component
        // could wake.
        go.SetActive(false);
        go.AddComponent<Probe>(p => p.Journal = journal);
        world.Run(2, Dt);
        Assert.Empty(journal);

        go.SetActive(true);
        world.Step(Dt);
        // Awake and OnEnable come from SetActive itself, at frame 2; Start waits for the next step
        // and runs just before the first Update.
        Assert.Equal(new[] { "2:Later.Awake", "2:Later.OnEnable", "3:Later.Start", "3:Later.Update" }, journal.Where(l => !l.Contains("LateUpdate") && !l.Contains("OnGUI")));
    }

    [Fact]
    public void A_sleeping_object_switched_on_by_a_scene_builder_wakes_with_the_scene()
    {
        var world = new World();
        var journal = new List<string>();
        var go = world.CreatePersistentObject("Sleeper");
        go.SetActive(false);
        go.AddComponent<Probe>(p => p.Journal = journal);
        // The builder has to use the search that includes inactive objects, because Find does not
        // see the sleeper. It runs inside the step, so even Awake is labelled 1.
        world.Scenes.Register("S", w => w.FindIncludingInactive("Sleeper")!.SetActive(true));
        world.Scenes.LoadScene("S");
        world.Step(Dt);

        Assert.Equal(new[] { "1:Sleeper.Awake", "1:Sleeper.OnEnable", "1:Sleeper.Start", "1:Sleeper.Update" }, journal.Take(4));
    }

    [Fact]
    public void A_disabled_component_gets_no_frame_calls_while_its_object_stays_active()
    {
        var world = new World();
        var journal = new List<string>();
        var probe = world.CreatePersistentObject("A").AddComponent<Probe>(p => p.Journal = journal);
        world.Step(Dt);
        probe.Enabled = false;
        world.Step(Dt);
        probe.Enabled = true;
        world.Step(Dt);

        // Frame 2 is the gap: the component was disabled after frame 1 and enabled again after
        // frame 2. OnEnable first appears with 0 because the Probe woke before any step.
        Assert.Equal(new[] { "1:A.Update", "3:A.Update" }, journal.Where(l => l.EndsWith(".Update")));
        Assert.Equal(new[] { "0:A.OnEnable", "1:A.OnDisable", "2:A.OnEnable" }, journal.Where(l => l.Contains("OnEnable") || l.Contains("OnDisable")));
        Assert.True(probe.GameObject.ActiveInHierarchy);
    }

    /// <summary>
    /// Ways in which a tagged object can be kept out of the search results.
    /// </summary>
    public enum Hidden { Visible, SelfOff, ParentOff, Destroyed }

    [Fact]
    public void Tag_searches_see_only_active_objects()
    {
        var world = new World();
        GameObject Tagged(string name, Hidden how)
        {
            // Each object gets a holder of its own, so switching one holder off hides just that
            // object.
            var holder = world.CreatePersistentObject(name + " holder");
            var go = world.CreateObject(name, holder.Transform);
            go.Tag = "custard";
            switch (how)
            {
                case Hidden.SelfOff: go.SetActive(false); break;
                case Hidden.ParentOff: holder.SetActive(false); break;
                // Removed at once, since the searches below run without a step in between.
                case Hidden.Destroyed: world.DestroyImmediate(go); break;
            }
            return go;
        }
        var hiddenFirst = Tagged("a", Hidden.SelfOff);
        Tagged("b", Hidden.ParentOff);
        Tagged("c", Hidden.Destroyed);
        var visible1 = Tagged("d", Hidden.Visible);
        var visible2 = Tagged("e", Hidden.Visible);
        world.CreatePersistentObject("untagged");

        Assert.Same(visible1, world.FindWithTag("custard"));
        Assert.Equal(new[] { visible1, visible2 }, world.FindGameObjectsWithTag("custard"));
        Assert.Equal(2, world.CountActiveWithTag("custard"));
        // Tags are matched with regard to case.
        Assert.Null(world.FindWithTag("Custard"));

        // Once visible, the oldest object becomes the first match again: order follows creation,
        // not the moment of switching on.
        hiddenFirst.SetActive(true);
        Assert.Same(hiddenFirst, world.FindWithTag("custard"));
        Assert.Equal(3, world.CountActiveWithTag("custard"));
    }
}
