/*
 * Moves a tagged object with a canvas through each change that can affect a search, then asks for
 * it by tag and by component kind. Scene builds the surroundings and judges the answers; the
 * theory picks one transition per row and states whether each search should still find the object.
 * The other tests cover result order, reuse of result lists without allocation, kinds that appear
 * after a search, and the default tag.
 */
using Wobblepot.Platform.Core;
using Wobblepot.Platform.RetainedUi;

namespace Wobblepot.Platform.Tests.Core;

/// <summary>
/// Searches by tag and by component kind answer from registries the world keeps as objects come,
/// change and go: each transition below must leave the searches agreeing with the scene.
/// </summary>
public class RegistryTests
{
    private const float Dt = 1f / 60f;
    private const string Tag = "custard";

    /// <summary>
    /// One change to the item per value; the theory's switch carries it out. Added and
    /// AddedInsideBatch need no further action, since they differ only in how the item is made.
    /// </summary>
    public enum Transition
    {
        Added,
        AddedInsideBatch,
        Deactivated,
        ParentDeactivated,
        Reactivated,
        TagChangedAway,
        TagChangedBack,
        DestroyRequested,
        Destroyed,
        ComponentDestroyed,
        SceneUnloaded,
    }

    // The scene: a holder with a tagged child carrying a canvas, among plenty of untagged clutter.
    private sealed class Scene
    {
        public readonly World World = new();
        public readonly GameObject Holder;
        public GameObject Item = null!;

        public Scene()
        {
            World.Scenes.Register("Yard", w =>
            {
                for (var i = 0; i < 50; i++) w.CreateObject("Clutter");
            });
            World.Scenes.LoadScene("Yard");
            // The load is carried out by this step, not by LoadScene.
            World.Step(Dt);
            // Made after the load and not persistent, so it belongs to the scene and goes, with
            // the item below it, when the scene is loaded anew.
            Holder = World.CreateObject("Holder");
        }

        /// <summary>
        /// Tag and canvas are given after creation, so the registries have to follow changes to an
        /// object they already know. Also passed to BuildBatch as it stands.
        /// </summary>
        public void AddItem()
        {
            Item = World.CreateObject("Item", Holder.Transform);
            Item.Tag = Tag;
            Item.AddComponent<Canvas>();
        }

        /// <summary>
        /// Found and missing are separate checks rather than opposites: first match, list and count
        /// must all agree, so a half-updated registry satisfies neither.
        /// </summary>
        public bool FoundByTag => World.FindWithTag(Tag) == Item && World.FindGameObjectsWithTag(Tag).SequenceEqual(new[] { Item }) && World.CountActiveWithTag(Tag) == 1;
        public bool MissingByTag => World.FindWithTag(Tag) is null && World.FindGameObjectsWithTag(Tag).Count == 0 && World.CountActiveWithTag(Tag) == 0;
        public bool FoundByKind => World.FindObjectOfType<Canvas>()?.GameObject == Item && World.FindObjectsOfType<Canvas>().Count == 1;
        public bool MissingByKind => World.FindObjectOfType<Canvas>() is null && World.FindObjectsOfType<Canvas>().Count == 0;
    }

    [Theory]
    [InlineData(Transition.Added, true, true)]
    [InlineData(Transition.AddedInsideBatch, true, true)]
    [InlineData(Transition.Deactivated, false, false)]
    [InlineData(Transition.ParentDeactivated, false, false)]
    [InlineData(Transition.Reactivated, true, true)]
    [InlineData(Transition.TagChangedAway, false, true)]
    [InlineData(Transition.TagChangedBack, true, true)]
    // A destroy takes effect at the end of the frame; until then the object is still there.
    [InlineData(Transition.DestroyRequested, true, true)]
    [InlineData(Transition.Destroyed, false, false)]
    [InlineData(Transition.ComponentDestroyed, true, false)]
    [InlineData(Transition.SceneUnloaded, false, false)]
    public void Searches_follow_every_transition(Transition transition, bool byTag, bool byKind)
    {
        var s = new Scene();
        // Nothing may match beforehand, or a later hit would prove nothing.
        Assert.True(s.World.FindWithTag(Tag) is null && s.World.FindObjectOfType<Canvas>() is null);
        if (transition == Transition.AddedInsideBatch) s.World.BuildBatch(s.AddItem);
        else s.AddItem();

        switch (transition)
        {
            case Transition.Deactivated: s.Item.SetActive(false); break;
            case Transition.ParentDeactivated: s.Holder.SetActive(false); break;
            case Transition.Reactivated:
                s.Item.SetActive(false);
                // A whole frame passes with the item switched off, so it comes back from a settled
                // state.
                s.World.Step(Dt);
                s.Item.SetActive(true);
                break;
            // Only the tag search loses the item; its canvas is still found by kind.
            case Transition.TagChangedAway: s.Item.Tag = "Player"; break;
            case Transition.TagChangedBack:
                s.Item.Tag = "Player";
                s.World.Step(Dt);
                s.Item.Tag = Tag;
                break;
            // No step follows, unlike the next case, so the request is still pending when the
            // searches run.
            case Transition.DestroyRequested: s.World.Destroy(s.Item); break;
            case Transition.Destroyed:
                s.World.Destroy(s.Item);
                s.World.Step(Dt);
                break;
            case Transition.ComponentDestroyed:
                s.World.Destroy(s.Item.GetComponent<Canvas>()!);
                s.World.Step(Dt);
                break;
            case Transition.SceneUnloaded:
                // Loading the same scene again replaces the old one, and the item with it.
                s.World.Scenes.LoadScene("Yard");
                s.World.Step(Dt);
                break;
        }

        // The message names the transition and the search, since a bare true or false would not
        // show which went wrong.
        Assert.True(byTag ? s.FoundByTag : s.MissingByTag, $"by tag after {transition}: expected {(byTag ? "found" : "not found")}");
        Assert.True(byKind ? s.FoundByKind : s.MissingByKind, $"by kind after {transition}: expected {(byKind ? "found" : "not found")}");
    }

    [Fact]
    public void Results_keep_creation_order_whatever_order_the_tags_and_kinds_were_given_in()
    {
        var world = new World();
        var objects = Enumerable.Range(0, 5).Select(i => world.CreatePersistentObject("O" + i)).ToArray();
        // Tagged last-first, and components of two kinds deriving from one base, interleaved.
        foreach (var go in objects.Reverse()) go.Tag = Tag;
        // O0, O2 and O4 become Loud, O1 and O3 Quiet, so a search that joined one class after the
        // other would return them out of order.
        for (var i = 0; i < objects.Length; i++)
        {
            if (i % 2 == 0) objects[i].AddComponent<Loud>();
            else objects[i].AddComponent<Quiet>();
        }
        Assert.Equal(objects, world.FindGameObjectsWithTag(Tag));
        Assert.Equal(objects, world.FindObjectsOfType<Noise>().Select(n => n.GameObject));
        Assert.Equal(objects[0], world.FindObjectOfType<Noise>()!.GameObject);
        Assert.Equal(objects[1], world.FindObjectOfType<Quiet>()!.GameObject);

        // The filling overloads clear the list they are given and allocate nothing once it has grown.
        var found = new List<GameObject> { objects[4] };
        var noises = new List<Noise>();
        // These first calls let both lists grow to five before anything is measured.
        world.FindGameObjectsWithTag(Tag, found);
        world.FindObjectsOfType(noises);
        Assert.Equal(objects, found);
        Assert.Equal(5, noises.Count);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10; i++) world.FindGameObjectsWithTag(Tag, found);
        var mid = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10; i++) world.FindObjectsOfType(noises);
        // The two overloads are measured apart, so a failure shows which one allocated.
        Assert.Equal((0L, 0L), (mid - before, GC.GetAllocatedBytesForCurrentThread() - mid));
    }

    [Fact]
    public void A_class_first_seen_after_a_search_is_found_by_the_next_one()
    {
        // The search for a kind remembers which classes are of it; a class that turns up later must join.
        var world = new World();
        var first = world.CreatePersistentObject("First");
        first.AddComponent<Loud>();
        // Searches for the base kind while the world holds only a Loud, before any Quiet has been
        // added to it.
        Assert.Single(world.FindObjectsOfType<Noise>());
        var second = world.CreatePersistentObject("Second");
        second.AddComponent<Quiet>();
        Assert.Equal(new[] { first, second }, world.FindObjectsOfType<Noise>().Select(n => n.GameObject));
        Assert.Same(second, world.FindObjectOfType<Quiet>()!.GameObject);
    }

    [Fact]
    public void An_untagged_search_still_finds_untagged_objects()
    {
        var world = new World();
        var go = world.CreatePersistentObject("Plain");
        // The object was never given a tag, so this relies on Untagged being the tag it is created
        // with.
        Assert.Same(go, world.FindWithTag(GameObject.Untagged));
    }

    /// <summary>
    /// Common base for the kind searches; being abstract, it is found only through the two classes
    /// below.
    /// </summary>
    private abstract class Noise : Component;
    private sealed class Loud : Noise;
    private sealed class Quiet : Noise;
}
