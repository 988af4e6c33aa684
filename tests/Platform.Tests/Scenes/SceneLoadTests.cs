/*
 * Checks when scene loads take effect, in what order, and which objects survive them. Game sets up
 * a world with three registered scenes and records frame-stamped lines as builders run, as the
 * SceneLoaded event fires and as probes get their callbacks. A test asks for a load, steps the
 * world so that it is carried out, and compares those lists with the active scene and the objects
 * that can be found. The load operation tells whether the request is done.
 */
using System.Collections;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Scenes;
using Wobblepot.Platform.Tests.Core;

namespace Wobblepot.Platform.Tests.Scenes;

public class SceneLoadTests
{
    private const float Dt = 1f / 60f;

    /// <summary>A world with scenes "Zero", "One", "Two" in that build order; each builder makes an object named after the scene.</summary>
    private sealed class Game
    {
        public readonly World World = new();
        public readonly List<string> Journal = new();
        /// <summary>
        /// Written when a builder runs, while Loaded is written when the event fires; comparing
        /// both shows that each build was also announced.
        /// </summary>
        public readonly List<string> Built = new();
        public readonly List<string> Loaded = new();

        public Game()
        {
            // The order of registration sets the build positions: Zero is 0, One is 1, Two is 2.
            // The builders run only when their scene is loaded.
            foreach (var name in new[] { "Zero", "One", "Two" })
                World.Scenes.Register(name, w =>
                {
                    Built.Add($"{w.Time.FrameCount}:{name}");
                    var root = w.CreateObject(name + " root");
                    root.AddComponent<Probe>(p => p.Journal = Journal);
                    w.CreateObject(name + " child", root.Transform).AddComponent<Probe>(p => p.Journal = Journal);
                });
            World.Scenes.SceneLoaded += s => Loaded.Add($"{World.Time.FrameCount}:{s.Name}");
        }
    }

    [Fact]
    public void A_load_happens_at_the_start_of_the_next_frame_and_replaces_the_scene_objects()
    {
        var g = new Game();
        g.World.Scenes.LoadScene("Zero");
        g.World.Step(Dt);
        var oldRoot = g.World.Find("Zero root")!;
        Assert.Equal("Zero", g.World.Scenes.ActiveScene!.Name);
        Assert.Same(g.World.Scenes.ActiveScene, oldRoot.Scene);

        var op = g.World.Scenes.LoadScene("One");
        // Asking changes nothing yet: until the next step the old objects can still be found.
        Assert.False(op.IsDone);
        Assert.Same(oldRoot, g.World.Find("Zero root"));
        g.World.Step(Dt);

        Assert.True(op.IsDone);
        Assert.True(oldRoot.IsDestroyed);
        // Looks among inactive objects too, so a child that was merely switched off instead of
        // destroyed would be noticed.
        Assert.Null(g.World.FindIncludingInactive("Zero child"));
        Assert.NotNull(g.World.Find("One child"));
        Assert.Contains("2:Zero root.OnDestroy", g.Journal);
        Assert.Contains("2:Zero child.OnDestroy", g.Journal);
        // The old scene is gone before the new one is built, and the new one's objects start that same frame.
        Assert.True(g.Journal.IndexOf("2:Zero root.OnDestroy") < g.Journal.IndexOf("2:One root.Awake"));
        Assert.Contains("2:One root.Start", g.Journal);
        // The swap comes before the frame's updates, so the old objects get no Update in frame 2.
        Assert.DoesNotContain("2:Zero root.Update", g.Journal);
        Assert.Equal(new[] { "1:Zero", "2:One" }, g.Loaded);
    }

    [Fact]
    public void Two_loads_asked_for_in_one_frame_both_happen_in_the_order_asked()
    {
        var g = new Game();
        g.World.Scenes.LoadScene("Zero");
        g.World.Step(Dt);
        // Clears what loading "Zero" recorded, leaving only the two loads under test.
        g.Built.Clear();
        g.Loaded.Clear();

        var first = g.World.Scenes.LoadScene("Two");
        var second = g.World.Scenes.LoadScene("One");
        g.World.Step(Dt);

        // The first request is not skipped in favour of the second: "Two" is built, announced and
        // torn down again within frame 2.
        Assert.Equal(new[] { "2:Two", "2:One" }, g.Built);
        Assert.Equal(new[] { "2:Two", "2:One" }, g.Loaded);
        Assert.True(first.IsDone && second.IsDone);
        Assert.Equal("One", g.World.Scenes.ActiveScene!.Name);
        Assert.Null(g.World.Find("Two root"));
        Assert.Contains("2:Two root.OnDestroy", g.Journal);
        Assert.NotNull(g.World.Find("One root"));
    }

    [Fact]
    public void Scenes_load_by_build_position()
    {
        var g = new Game();
        g.World.Scenes.LoadScene(2);
        g.World.Step(Dt);
        Assert.Equal("Two", g.World.Scenes.ActiveScene!.Name);
        Assert.Equal(2, g.World.Scenes.ActiveScene.BuildIndex);

        // Position 2 - 1 = 1 is "One". A background load takes more than one frame, so three are
        // run.
        g.World.Scenes.LoadSceneAsync(g.World.Scenes.ActiveScene.BuildIndex - 1);
        g.World.Run(3, Dt);
        Assert.Equal("One", g.World.Scenes.ActiveScene!.Name);
        Assert.Equal(1, g.World.Scenes.ActiveScene.BuildIndex);
    }

    /// <summary>
    /// Each case is a delegate, so the bad call is made inside the assert and on that test's own
    /// world. "zero" must fail because names are matched by case, and 3 is one past the last
    /// position.
    /// </summary>
    public static TheoryData<string, Func<SceneManager, SceneLoadOperation>> BadLoads => new()
    {
        { "by name", s => s.LoadScene("Menu") },
        { "by name in the background", s => s.LoadSceneAsync("zero") },
        { "by position", s => s.LoadScene(3) },
        { "by negative position", s => s.LoadSceneAsync(-1) },
    };

    [Theory]
    [MemberData(nameof(BadLoads))]
    public void Loading_a_scene_that_does_not_exist_fails_at_once_and_says_what_there_is(string how, Func<SceneManager, SceneLoadOperation> load)
    {
        var g = new Game();
        // Accepts subclasses as well, such as ArgumentOutOfRangeException.
        var e = Assert.ThrowsAny<ArgumentException>(() => load(g.World.Scenes));
        // For -1 the message must still contain 3, the number of scenes, so it has to tell the
        // valid range and not just repeat the position.
        if (how.StartsWith("by name")) Assert.Contains("Zero, One, Two", e.Message);
        else Assert.Contains("3", e.Message);
        // A refused request must not stay queued, or a later step would try to load it.
        Assert.False(g.World.Scenes.HasPendingLoads);
    }

    [Fact]
    public void A_background_load_finishes_on_a_later_frame_with_growing_progress()
    {
        var g = new Game();
        g.World.Scenes.LoadScene("Zero");
        g.World.Step(Dt);

        var op = g.World.Scenes.LoadSceneAsync("One");
        var progress = new List<float>();
        // The limit of six frames makes a load that never finishes fail the test and not hang it.
        for (var i = 0; i < 6 && !op.IsDone; i++)
        {
            g.World.Step(Dt);
            progress.Add(op.Progress);
            // The old scene stays active the whole time the load is under way.
            if (!op.IsDone) Assert.Equal("Zero", g.World.Scenes.ActiveScene!.Name);
        }

        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.True(progress.Count >= 2, "the load finished in the frame after it was asked for");
        // Only the last reading may be 1; a waiting load must not look finished.
        Assert.All(progress.SkipLast(1), p => Assert.InRange(p, 0f, 0.99f));
        // Equal to its sorted copy means that progress never falls; repeated values are allowed.
        Assert.Equal(progress.OrderBy(p => p), progress);
        Assert.Equal("One", g.World.Scenes.ActiveScene!.Name);
    }

    [Fact]
    public void A_routine_on_a_persistent_object_can_wait_for_a_background_load()
    {
        var g = new Game();
        g.World.Scenes.LoadScene("Zero");
        g.World.Step(Dt);
        // The loader must be persistent: an object of "Zero" would be destroyed by the load, and
        // its routine would end before it could go on.
        var loader = g.World.CreatePersistentObject("Loader").AddComponent<Probe>(p => p.Journal = g.Journal);
        SceneLoadOperation? op = null;
        IEnumerator LoadAndWait()
        {
            op = loader.World.Scenes.LoadSceneAsync("Two");
            loader.Note("asked");
            yield return op;
            loader.Note($"loaded, scene {loader.World.Scenes.ActiveScene!.Name}, found {loader.World.Find("Two root")?.Name}");
        }
        // Runs up to the first yield at once, so the load is asked for in frame 1.
        loader.StartCoroutine(LoadAndWait());
        g.World.Run(5, Dt);

        // The finishing frame is read from the record, since the test fixes only that it is later
        // than 2. The routine must go on in that very frame, with the new scene already in place.
        var done = g.Loaded.Single(l => l.EndsWith(":Two"));
        var frame = done[..done.IndexOf(':')];
        Assert.Contains($"{frame}:Loader.loaded, scene Two, found Two root", g.Journal);
        Assert.True(int.Parse(frame) > 2, "a background load completes on a later frame");
        Assert.Null(loader.World.Find("Zero root"));
        Assert.Same(loader.GameObject, g.World.Find("Loader"));
    }

    [Fact]
    public void Persistent_objects_and_their_children_outlive_scene_loads_without_waking_again()
    {
        var g = new Game();
        var keeper = g.World.CreatePersistentObject("Keeper");
        keeper.AddComponent<Probe>(p => p.Journal = g.Journal);
        g.World.Scenes.LoadScene("Zero");
        g.World.Step(Dt);
        // Made while "Zero" is the active scene, but under a persistent parent.
        var pocket = g.World.CreateObject("Pocket", keeper.Transform);

        g.World.Scenes.LoadScene("One");
        g.World.Run(2, Dt);

        Assert.Same(keeper, g.World.Find("Keeper"));
        Assert.Same(pocket, g.World.Find("Keeper/Pocket"));
        // Persistent objects belong to no scene.
        Assert.Null(keeper.Scene);
        // Exactly one Awake and one Start over two scene loads show that the object was kept and
        // not made anew.
        Assert.Single(g.Journal, l => l.Contains("Keeper.Awake"));
        Assert.Single(g.Journal, l => l.Contains("Keeper.Start"));
        Assert.Contains("3:Keeper.Update", g.Journal);
    }

    [Fact]
    public void A_scene_builder_asking_for_another_load_gets_it_on_the_next_frame()
    {
        var world = new World();
        var loaded = new List<string>();
        world.Scenes.SceneLoaded += s => loaded.Add($"{world.Time.FrameCount}:{s.Name}");
        // This request comes while a load is being carried out, so it waits for frame 2. "Boot" is
        // still announced in frame 1, unlike two requests made before a step, which both happen in
        // it.
        world.Scenes.Register("Boot", w => w.Scenes.LoadScene("Menu"));
        world.Scenes.Register("Menu", w => w.CreateObject("menu"));
        world.Scenes.LoadScene("Boot");
        world.Run(3, Dt);
        Assert.Equal(new[] { "1:Boot", "2:Menu" }, loaded);
    }
}
