/*
 * Checks when a destroyed object or component really goes away. A destroy is only a request: the
 * target stays findable and keeps getting its calls until the end of the frame, when OnDisable and
 * OnDestroy run and it leaves the world. The tests request a destroy from inside a frame or
 * between two frames, step the world, and compare the Probe journal and the searches before and
 * after.
 */
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Routines;

namespace Wobblepot.Platform.Tests.Core;

public class DestroyTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// The stage of the second frame in which the destroy is requested.
    /// </summary>
    public enum When { Update, LateUpdate, EndOfFrame }

    [Theory]
    [InlineData(When.Update)]
    [InlineData(When.LateUpdate)]
    [InlineData(When.EndOfFrame)]
    public void A_destroyed_object_is_still_there_for_the_rest_of_the_frame_and_gone_the_next(When when)
    {
        var world = new World();
        var journal = new List<string>();
        var found = new List<string>();
        var victim = world.CreatePersistentObject("Victim");
        victim.AddComponent<Probe>(p => p.Journal = journal);
        world.CreateObject("Child", victim.Transform).AddComponent<Probe>(p => p.Journal = journal);
        var watcher = world.CreatePersistentObject("Watcher").AddComponent<Probe>(p =>
        {
            p.Journal = journal;
            // The watcher runs after the victim in every stage, so it sees what the destroy left behind.
            p.OnLate = self => found.Add($"{self.World.Time.FrameCount}: {(self.World.Find("Victim") is null ? "gone" : "found")}, child {(self.World.Find("Victim/Child") is null ? "gone" : "found")}");
        });
        // A first frame with nothing to kill, so everyone is awake and started and the destroy
        // falls in frame 2.
        world.Step(Dt);

        void Kill() => world.Destroy(victim);
        var probe = victim.GetComponent<Probe>()!;
        switch (when)
        {
            case When.Update: probe.OnUpdate = _ => Kill(); break;
            case When.LateUpdate: probe.OnLate = _ => Kill(); break;
            // Started between frames, the routine waits at its first yield and asks for the
            // destroy at the end of frame 2.
            case When.EndOfFrame: probe.StartCoroutine(AtEndOfFrame(Kill)); break;
        }
        world.Step(Dt);

        Assert.True(victim.IsDestroyed);
        Assert.Contains("2:Victim.OnDestroy", journal);
        Assert.Contains("2:Child.OnDestroy", journal);
        // Every call of the dying frame still happened.
        Assert.Contains("2:Victim.OnGUI Repaint", journal);
        // In the Update and LateUpdate cases the watcher looks after the request was made and must
        // still find both objects.
        Assert.Contains("2: found, child found", found);
        Assert.Null(world.Find("Victim"));
        Assert.Null(world.FindIncludingInactive("Child"));
        Assert.DoesNotContain(victim, world.Objects);

        world.Step(Dt);
        Assert.Contains("3: gone, child gone", found);
        Assert.DoesNotContain(journal, l => l.StartsWith("3:Victim") || l.StartsWith("3:Child"));
        // The destroy call comes exactly once, even after a further frame.
        Assert.Single(journal, "2:Victim.OnDestroy");
        GC.KeepAlive(watcher);
    }

    private static System.Collections.IEnumerator AtEndOfFrame(Action action)
    {
        yield return WaitForEndOfFrame.Instance;
        action();
    }

    [Fact]
    public void Destroying_a_component_leaves_its_object()
    {
        var world = new World();
        var journal = new List<string>();
        var go = world.CreatePersistentObject("A");
        var doomed = go.AddComponent<Probe>(p => p.Journal = journal);
        world.Step(Dt);

        world.Destroy(doomed);
        // Asked for outside a frame, the destroy waits for the end of the next one, so the
        // component is still attached here.
        Assert.Same(doomed, go.GetComponent<Probe>());
        world.Step(Dt);

        Assert.True(doomed.IsDestroyed);
        Assert.Null(go.GetComponent<Probe>());
        Assert.Same(go, world.Find("A"));
        // "OnD" matches both OnDisable and OnDestroy, which must come in that order.
        Assert.Equal(new[] { "2:A.OnDisable", "2:A.OnDestroy" }, journal.Where(l => l.Contains("OnD")));
    }

    [Fact]
    public void An_object_that_never_woke_is_destroyed_without_a_destroy_call()
    {
        var world = new World();
        var journal = new List<string>();
        var go = world.CreatePersistentObject("Sleeper");
        go.SetActive(false);
        go.AddComponent<Probe>(p => p.Journal = journal);
        world.Destroy(go);
        world.Step(Dt);

        Assert.True(go.IsDestroyed);
        // Not even OnDisable is called: a component that had no Awake gets no closing calls
        // either.
        Assert.Empty(journal);
    }
}
