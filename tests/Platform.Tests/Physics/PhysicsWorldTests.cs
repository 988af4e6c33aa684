/*
 * Checks that the physics world keeps its collider list and trigger pairs in step with changes
 * made while it runs: scene loads, and edits to a collider's size or trigger flag. The scene test
 * builds its own World, since it needs registered scenes, while the other uses PhysicsFixture.
 * Both change something, step the world, then look at the colliders and at what a TriggerProbe
 * recorded.
 */
using System.Numerics;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Physics;

namespace Wobblepot.Platform.Tests.Physics;

public sealed class PhysicsWorldTests
{
    [Fact]
    public void ASceneLoadTakesItsCollidersAwayAndKeepsPersistentOnes()
    {
        var world = new World();
        TriggerProbe? probe = null;
        world.Scenes.Register("A", w =>
        {
            var pot = w.CreateObject("Pot");
            pot.Transform.Position = new Vector3(0f, 1f, 0f);
            pot.AddComponent<SphereCollider>(s => s.IsTrigger = true);
            probe = pot.AddComponent<TriggerProbe>();
            w.CreateObject("Floor").AddComponent<BoxCollider>(b => b.Size = new Vector3(50f, 1f, 50f));
        });
        world.Scenes.Register("B", w => w.CreateObject("Empty"));
        var keeper = world.CreatePersistentObject("Keeper");
        // The same spot as the pot in scene A, so the two overlap once that scene is loaded.
        keeper.Transform.Position = new Vector3(0f, 1f, 0f);
        var cc = keeper.AddComponent<CharacterController>();

        world.Scenes.LoadScene("A");
        world.Run(3, 1f / 60f);
        // The pot's sphere, the floor box and the keeper's own controller.
        Assert.Equal(3, world.Physics.Colliders.Count);
        Assert.Equal(new Collider[] { cc }, probe!.Entered);

        world.Scenes.LoadScene("B");
        world.Run(3, 1f / 60f);
        Assert.Equal(new Collider[] { cc }, world.Physics.Colliders);
        Assert.Empty(cc.Touching);
        // Nothing is left for the character to stand on or to be seen by.
        Assert.False(world.Physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, 20f, out var hit) && hit.Collider != cc);
    }

    [Fact]
    public void ChangingATriggerFlagOrSizeWhileRunningIsPickedUp()
    {
        using var f = new PhysicsFixture();
        var box = f.AddBox("Crate", new Vector3(0f, 1f, 20f), Vector3.One);
        var probe = box.GameObject.AddComponent<TriggerProbe>();
        var cc = f.AddCharacter(new Vector3(0f, 0f, 21.5f));
        f.Run(2);
        // The crate ends at z = 20.5 and the character begins at 21, so they start apart.
        Assert.Empty(probe.Entered);
        // Grown to reach the character, and turned into a trigger: the character is now inside it.
        box.Size = new Vector3(4f, 2f, 4f);
        box.IsTrigger = true;
        f.Run(1);
        Assert.Equal(new Collider[] { cc }, probe.Entered);
        // Solid again: it blocks instead of reporting.
        box.IsTrigger = false;
        cc.Transform.Position = new Vector3(0f, 1f, 24f);
        f.Run(1);
        cc.Move(new Vector3(0f, 0f, -3f));
        // The move would end at z = 21, but the crate's face at 22 plus the radius of 0.5 stops it
        // at 22.5.
        Assert.Equal(22.5f, cc.Transform.Position.Z, 2);
        Assert.Single(probe.Entered);
    }
}
