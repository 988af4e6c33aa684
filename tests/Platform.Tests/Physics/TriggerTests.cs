/*
 * Checks when trigger entries are reported, to whom and how often, as characters and scenery
 * enter, leave, vanish or start inside. TriggerProbe components record each entry, and a test
 * changes positions or state, calls Run so the world can find overlaps, then reads the probes. The
 * fixture's own trigger spans z = -7 to -5, and a character of radius 0.5 meets it from z = -7.5
 * to -4.5. Characters report even when created inside, whereas scenery has to move in.
 */
using System.Numerics;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Physics;

namespace Wobblepot.Platform.Tests.Physics;

public sealed class TriggerTests
{
    /// <summary>
    /// Feet positions for AddCharacter, which puts the capsule's centre 1 higher; code that sets
    /// the transform directly has to add that itself.
    /// </summary>
    private static readonly Vector3 Outside = new(0f, 0f, -12f);
    private static readonly Vector3 Inside = new(0f, 0f, -6f);

    [Fact]
    public void ReportsOncePerEntryToBothSidesAndAgainAfterLeaving()
    {
        using var f = new PhysicsFixture();
        var cc = f.AddCharacter(Outside);
        // A second probe on the character's own object, to see that both sides of a pair are told.
        var own = cc.GameObject.AddComponent<TriggerProbe>();
        f.Run(2);
        Assert.Empty(f.TriggerProbe.Entered);

        // Walk in and linger for a while.
        f.Run(40, () => cc.Move(new Vector3(0f, -0.01f, 0.15f)));
        // 40 moves of 0.15 cover 6 units, from z = -12 to the trigger's middle at -6.
        Assert.Equal(new Collider[] { cc }, f.TriggerProbe.Entered);
        Assert.Equal(new Collider[] { f.Trigger }, own.Entered);
        f.Run(30, () => cc.Move(new Vector3(0.001f, 0f, 0f)));
        // Small moves inside the trigger are not new entries, so the count stays at 1.
        Assert.Single(f.TriggerProbe.Entered);

        // Out the far side, then back in.
        f.Run(40, () => cc.Move(new Vector3(0f, 0f, 0.15f)));
        // Another 6 units lead out to z = 0, and leaving adds nothing to the list.
        Assert.Single(f.TriggerProbe.Entered);
        f.Run(40, () => cc.Move(new Vector3(0f, 0f, -0.15f)));
        Assert.Equal(2, f.TriggerProbe.Entered.Count);
        Assert.Equal(2, own.Entered.Count);
    }

    [Fact]
    public void AnObjectCreatedInsideReportsOnTheNextFrame()
    {
        using var f = new PhysicsFixture();
        f.Run(1);
        f.AddCharacter(Inside);
        // Creating the character reports nothing by itself; the entry comes with the next step.
        Assert.Empty(f.TriggerProbe.Entered);
        f.Run(1);
        Assert.Single(f.TriggerProbe.Entered);
        f.Run(10);
        Assert.Single(f.TriggerProbe.Entered);
    }

    public enum Removal { DisableCollider, DeactivateObject, DestroyObject }

    [Theory]
    [InlineData(Removal.DisableCollider)]
    [InlineData(Removal.DeactivateObject)]
    [InlineData(Removal.DestroyObject)]
    public void ARemovedColliderLeavesItsPairsAndComingBackCountsAsANewEntry(Removal how)
    {
        using var f = new PhysicsFixture();
        var cc = f.AddCharacter(Inside);
        f.Run(2);
        // The pair has to exist before the removal, or the checks below would prove nothing.
        Assert.Single(f.TriggerProbe.Entered);

        switch (how)
        {
            case Removal.DisableCollider: cc.Enabled = false; break;
            case Removal.DeactivateObject: cc.GameObject.SetActive(false); break;
            case Removal.DestroyObject: f.World.Destroy(cc.GameObject); break;
        }
        f.Run(5);
        // The pair must be forgotten, not merely silent, because a remembered one would hide the
        // return as a continued touch.
        Assert.False(f.Physics.IsTouching(f.Trigger, cc));
        Assert.DoesNotContain(cc, f.Physics.Colliders);
        Assert.Single(f.TriggerProbe.Entered);

        if (how == Removal.DestroyObject)
        {
            // Another character still gets its own entry.
            var next = f.AddCharacter(Inside, "Next");
            f.Run(1);
            // A destroyed character can't come back, so a new one in the same place stands for the
            // return, and its entry must be the latest.
            Assert.Equal(next, f.TriggerProbe.Entered[^1]);
            return;
        }
        if (how == Removal.DisableCollider) cc.Enabled = true;
        else cc.GameObject.SetActive(true);
        f.Run(1);
        // Nothing moved in between: coming back inside the trigger is enough for a second entry.
        Assert.Equal(2, f.TriggerProbe.Entered.Count);
    }

    [Fact]
    public void ADisabledTriggerStopsReportingAndHandlersOnDisabledComponentsAreSkipped()
    {
        using var f = new PhysicsFixture();
        f.Trigger.Enabled = false;
        var cc = f.AddCharacter(Outside);
        f.Run(1);
        f.Run(40, () => cc.Move(new Vector3(0f, 0f, 0.15f)));
        // The walk ends in the trigger's middle, so only its being disabled explains the empty
        // list.
        Assert.Empty(f.TriggerProbe.Entered);

        // Back on, with its listener switched off: the pair forms, nobody disabled hears it.
        f.TriggerProbe.Enabled = false;
        f.Trigger.Enabled = true;
        cc.Transform.Position = Inside + Vector3.UnitY;
        f.Run(1);
        Assert.Empty(f.TriggerProbe.Entered);
        // The silent probe can't show whether the pair formed, so the physics world is asked
        // directly.
        Assert.True(f.Physics.IsTouching(f.Trigger, cc));
    }

    [Fact]
    public void AHandlerThatThrowsIsLoggedAndTheOtherSideStillHears()
    {
        using var f = new PhysicsFixture();
        // Only the trigger's side throws; the character has a plain probe that must still be told.
        f.TriggerProbe.OnEnter = _ => throw new InvalidOperationException("broken prop");
        var cc = f.AddCharacter(Inside);
        var own = cc.GameObject.AddComponent<TriggerProbe>();
        f.Run(1);
        Assert.Single(own.Entered);
        Assert.Contains(f.Errors, e => e.Contains("broken prop"));
        // Needed because disposing the fixture asserts that the error list is empty, and this
        // error was expected.
        f.Errors.Clear();
    }

    [Fact]
    public void AHandlerThatRemovesItsCustardStopsFurtherReportsOfThatPair()
    {
        using var f = new PhysicsFixture();
        // Runs during the report itself, so the trigger is marked for destruction while the other
        // character's entry may still be pending.
        f.TriggerProbe.OnEnter = _ => f.World.Destroy(f.Trigger.GameObject);
        f.AddCharacter(Inside, "A");
        f.AddCharacter(Inside + new Vector3(0.3f, 0f, 0f), "B");
        f.Run(1);
        // Both entered in the same pass; the trigger goes at the end of the frame.
        Assert.Equal(2, f.TriggerProbe.Entered.Count);
        f.Run(1);
        Assert.True(f.Trigger.GameObject.IsDestroyed);
        // Once the trigger is gone, neither character may keep it in its touching list.
        Assert.DoesNotContain(f.Physics.Colliders, c => c.Touching.Count > 0);
    }

    [Fact]
    public void AMovingTriggerReportsTheStaticCollidersAndCharactersItSweepsInto()
    {
        using var f = new PhysicsFixture();
        var post = f.AddBox("Post", new Vector3(0f, 1f, 10f), new Vector3(0.5f, 2f, 0.5f));
        var cc = f.AddCharacter(new Vector3(0f, 0f, 14f));
        var reach = f.World.CreateObject("Reach");
        reach.Transform.Position = new Vector3(0f, 1f, 6f);
        // At height 1 a radius of 0.5 leaves the sphere clear of the floor, so the floor can't
        // appear among the entries.
        reach.AddComponent<SphereCollider>(s => { s.Radius = 0.5f; s.IsTrigger = true; });
        var probe = reach.AddComponent<TriggerProbe>();
        f.Run(1);
        // 80 steps of 0.125 carry the sphere 10 units, from z = 6 to 16, past the post at 10 and
        // the character at 14.
        f.Run(80, () => reach.Transform.Position += new Vector3(0f, 0f, 0.125f));
        // The order counts too: the post is reached first, and each is reported once.
        Assert.Equal(new Collider[] { post, cc }, probe.Entered);
    }

    [Theory]
    // A 2 × 2 × 2 trigger turned 45° about Y: its corners reach √2 along X and Z, its faces only 1 along the diagonals.
    [InlineData(1.3f, 0f, true)]
    [InlineData(0f, 1.3f, true)]
    [InlineData(1.0f, 1.0f, false)]
    [InlineData(0.6f, 0.6f, true)]
    public void ATurnedTriggerBoxUsesItsTurnedShape(float x, float z, bool inside)
    {
        using var f = new PhysicsFixture();
        var turned = f.AddBox("Turned", new Vector3(20f, 1f, 20f), new Vector3(2f, 2f, 2f), trigger: true,
            rotation: Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f));
        var probe = turned.GameObject.AddComponent<TriggerProbe>();
        var go = f.World.CreateObject("Pebble");
        go.Transform.Position = new Vector3(30f, 1f, 30f);
        var pebble = go.AddComponent<SphereCollider>(s => s.Radius = 0.05f);
        // A frame with the pebble far away, so that the next position counts as a move into place.
        f.Run(1);
        // Scenery enters by moving.
        go.Transform.Position = new Vector3(20f + x, 1f, 20f + z);
        f.Run(1);
        // An unturned box would give the opposite answer in the first three cases: 1.3 lies
        // outside its half size of 1, and (1, 1) is its corner. Turned, (1, 1) is 1.41 out along a
        // diagonal where the face is at 1, and the pebble adds only 0.05.
        Assert.Equal(inside, probe.Entered.Contains(pebble));
    }

    [Theory]
    [InlineData("sphere", 0.9f, true)]
    [InlineData("sphere", 1.2f, false)]
    [InlineData("capsule", 1.4f, true)]
    [InlineData("capsule", 1.7f, false)]
    [InlineData("box", 1.2f, true)]
    [InlineData("box", 1.6f, false)]
    public void EachTriggerShapeMeetsACharacterAtItsOwnReach(string shape, float gap, bool touches)
    {
        // Trigger shapes centred 1 above the ground at x = 30; a character (radius 0.5) is placed gap to the side.
        using var f = new PhysicsFixture();
        var go = f.World.CreateObject("Volume");
        go.Transform.Position = new Vector3(30f, 1f, 30f);
        Collider volume = shape switch
        {
            // Radius 0.5: touches while the centres are within 1.
            "sphere" => go.AddComponent<SphereCollider>(s => { s.Radius = 0.5f; s.IsTrigger = true; }),
            // Lying along X, 2 long overall: reaches 1 along X, so the character touches within 1.5.
            "capsule" => go.AddComponent<CapsuleCollider>(c => { c.Radius = 0.5f; c.Height = 2f; c.Direction = CapsuleDirection.X; c.IsTrigger = true; }),
            // Scaled by 1.4 along X: half size 0.7, touches within 1.2.
            _ => go.AddComponent<BoxCollider>(b => { b.Size = Vector3.One; b.IsTrigger = true; }),
        };
        // Set after the collider was added, so the reach has to follow the scale and not just
        // Size.
        if (shape == "box") go.Transform.LocalScale = new Vector3(1.4f, 1f, 1f);
        var probe = go.AddComponent<TriggerProbe>();
        // The 0.001 moves the character inwards when a touch is expected and outwards when not.
        // The box case at 1.2 needs it, as that gap is exactly 0.7 + 0.5.
        var cc = f.AddCharacter(new Vector3(30f + gap + 0.001f * (touches ? -1f : 1f), 0f, 30f));
        f.Run(1);
        Assert.Equal(touches, probe.Entered.Contains(cc));
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void SceneryCountsAsEnteringOnlyWhenItMoves(bool moveIn, int expected)
    {
        using var f = new PhysicsFixture();
        // The rock starts either 14 units away or already at the trigger's centre, so the two
        // cases end in the same place and differ only in having moved.
        var rock = f.AddBox("Rock", moveIn ? new Vector3(0f, 1f, -20f) : PhysicsFixture.TriggerCentre, new Vector3(0.5f, 0.5f, 0.5f));
        // Lets the starting overlap be seen before anything moves; a rock placed inside must stay
        // unreported through all four frames.
        f.Run(2);
        if (moveIn) rock.Transform.Position = PhysicsFixture.TriggerCentre;
        f.Run(2);
        // The fixture's floor touches the trigger's bottom from the start and never counts either.
        Assert.Equal(expected, f.TriggerProbe.Entered.Count);
        // Passes trivially on an empty list; in the moving case it shows that the single entry is
        // the rock and not the floor.
        Assert.All(f.TriggerProbe.Entered, c => Assert.Same(rock, c));
    }
}
