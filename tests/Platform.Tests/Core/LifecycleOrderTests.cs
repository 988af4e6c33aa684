/*
 * Pins down the order in which a frame runs its stages and what a component can rely on within
 * them. Probes, a renderer and a network pump all write to one journal, so calls of different
 * kinds can be compared as a single sequence. The remaining tests cover a component made in the
 * middle of a frame, data set before Awake, and a component that throws. Expected lists are exact,
 * so an added, missing or moved call fails the test.
 */
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Diagnostics;
using Wobblepot.Platform.Rendering;
using Wobblepot.Platform.Routines;

namespace Wobblepot.Platform.Tests.Core;

public class LifecycleOrderTests
{
    private const float Dt = 1f / 60f;

    private sealed class JournalRenderer(List<string> journal) : IRenderer
    {
        public void Render(World world) => journal.Add($"{world.Time.FrameCount}:render");
    }

    /// <summary>
    /// The pump's calls take no arguments, so it holds the world to read the frame number; for that
    /// reason it is attached after the world is made.
    /// </summary>
    private sealed class JournalPump(List<string> journal, World world) : INetworkPump
    {
        public void DeliverIncoming() => journal.Add($"{world.Time.FrameCount}:network in");
        public void FlushOutgoing() => journal.Add($"{world.Time.FrameCount}:network out");
    }

    [Fact]
    public void A_frame_runs_its_stages_in_the_fixed_order()
    {
        var journal = new List<string>();
        var world = new World(new WorldOptions { Renderer = new JournalRenderer(journal) });
        world.NetworkPump = new JournalPump(journal, world);
        world.FrameEnded += () => journal.Add($"{world.Time.FrameCount}:frame ended");
        world.Scenes.SceneLoaded += s => journal.Add($"{world.Time.FrameCount}:loaded {s.Name}");
        // The builder only runs when the scene loads inside the first step, so Awake and OnEnable
        // are labelled 1 and come before the loaded event.
        world.Scenes.Register("S", w => w.CreateObject("A").AddComponent<Probe>(p =>
        {
            p.Journal = journal;
            p.OnStart = self =>
            {
                // A routine that ends its object at the end of the second frame.
                self.StartCoroutine(self.Steps(null, WaitForEndOfFrame.Instance));
                // Due at once and then every 10 seconds, so Tick shows in frame 1 and not in frame
                // 2, a sixtieth of a second later.
                self.InvokeRepeating(nameof(Probe.Tick), 0f, 10f);
            };
        }));
        world.Scenes.LoadScene("S");

        world.Step(Dt);
        // The routine runs up to its first wait inside Start, so "step 1" comes before Update; the
        // timer fires between Update and LateUpdate.
        Assert.Equal(new[]
        {
            "1:A.Awake", "1:A.OnEnable", "1:loaded S",
            "1:network in",
            "1:A.Start", "1:A.step 1",
            "1:A.Update", "1:A.Tick",
            "1:A.LateUpdate",
            "1:A.OnGUI Layout", "1:A.OnGUI Repaint",
            "1:render",
            "1:network out", "1:frame ended",
        }, journal);

        journal.Clear();
        var probe = world.Find("A")!.GetComponent<Probe>()!;
        // Started between the frames, so its wait ends with frame 2.
        probe.StartCoroutine(DestroyAtEndOfFrame(probe));
        world.Step(Dt);
        // A null wait resumes after Update, which gives "step 2"; the end-of-frame wait resumes
        // after rendering, which gives "step 3". The destroy is carried out after that and before
        // outgoing network data is flushed.
        Assert.Equal(new[]
        {
            "2:network in",
            "2:A.Update", "2:A.step 2",
            "2:A.LateUpdate",
            "2:A.OnGUI Layout", "2:A.OnGUI Repaint",
            "2:render",
            "2:A.step 3",
            "2:A.OnDisable", "2:A.OnDestroy",
            "2:network out", "2:frame ended",
        }, journal);
    }

    private static System.Collections.IEnumerator DestroyAtEndOfFrame(Probe p)
    {
        yield return WaitForEndOfFrame.Instance;
        p.World.Destroy(p.GameObject);
    }

    [Fact]
    public void A_component_made_during_an_update_wakes_at_once_and_starts_on_the_next_frame()
    {
        var world = new World();
        var journal = new List<string>();
        // Moves the count to 1, so the host wakes at 1 and first updates in frame 2.
        world.Step(Dt);
        Probe? late = null;
        world.CreatePersistentObject("Host").AddComponent<Probe>(p =>
        {
            p.Journal = journal;
            p.OnUpdate = self =>
            {
                // Makes the late object once only, although the host updates in both frames.
                if (late is not null) return;
                late = self.World.CreatePersistentObject("Late").AddComponent<Probe>(q => q.Journal = journal);
                self.Note("made Late");
            };
        });
        Assert.Equal(new[] { "1:Host.Awake", "1:Host.OnEnable" }, journal);

        world.Run(2, Dt);

        // Awake and OnEnable of the new component run inside AddComponent, before "made Late" is
        // noted. It gets nothing more in frame 2. In frame 3 its Start comes before the host's
        // Update, because starts precede all updates, and the Layout pass covers both objects
        // before Repaint begins.
        Assert.Equal(new[]
        {
            "1:Host.Awake", "1:Host.OnEnable",
            "2:Host.Start", "2:Host.Update", "2:Late.Awake", "2:Late.OnEnable", "2:Host.made Late",
            "2:Host.LateUpdate", "2:Host.OnGUI Layout", "2:Host.OnGUI Repaint",
            "3:Late.Start",
            "3:Host.Update", "3:Late.Update",
            "3:Host.LateUpdate", "3:Late.LateUpdate",
            "3:Host.OnGUI Layout", "3:Late.OnGUI Layout", "3:Host.OnGUI Repaint", "3:Late.OnGUI Repaint",
        }, journal);
    }

    [Fact]
    public void Scene_data_given_when_adding_a_component_is_in_place_before_awake()
    {
        var world = new World();
        var seen = new List<int>();
        var go = world.CreateObject("A");
        // OnAwake is set in the same callback as Value, so if Awake came first the list would lack
        // this entry altogether.
        go.AddComponent<Probe>(p =>
        {
            p.Value = 42;
            p.OnAwake = self => seen.Add(self.Value);
        });
        // The same promise must hold for a component added inside a batch.
        world.BuildBatch(() => go.AddComponent<Probe>(p =>
        {
            p.Value = 7;
            p.OnAwake = self => seen.Add(self.Value);
        }));
        Assert.Equal(new[] { 42, 7 }, seen);
    }

    [Theory]
    [InlineData("Awake")]
    [InlineData("OnEnable")]
    [InlineData("Start")]
    [InlineData("Update")]
    [InlineData("LateUpdate")]
    [InlineData("OnGUI Layout")]
    public void A_failing_component_is_logged_and_the_others_still_run(string stage)
    {
        var world = new World();
        var errors = new List<string>();
        world.Log.AddSink((level, line) => { if (level == LogLevel.Error) errors.Add(line); });
        var journal = new List<string>();
        // Made first, so the broken object has its turn before the fine one in each stage. With
        // "Awake" and "OnEnable" the throw happens during AddComponent, which must not let it out.
        world.CreatePersistentObject("Broken").AddComponent<Probe>(p => { p.Journal = journal; p.ThrowIn = stage; });
        world.CreatePersistentObject("Fine").AddComponent<Probe>(p => p.Journal = journal);

        world.Run(2, Dt);

        foreach (var call in new[] { "1:Fine.Start", "1:Fine.Update", "1:Fine.LateUpdate", "1:Fine.OnGUI Repaint", "2:Fine.Update" })
            Assert.Contains(call, journal);
        // The broken one goes on with its other calls too.
        Assert.Contains("2:Broken.LateUpdate", journal);
        // Needed because Assert.All passes on an empty list.
        Assert.NotEmpty(errors);
        Assert.All(errors, e => Assert.Contains($"Broken broke in {stage}", e));
        Assert.Contains("Broken", errors[0]);
    }
}
