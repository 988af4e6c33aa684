/*
 * Checks the monster that the template builds: its rig and glowing eyes, the components and clips
 * it carries, its gait, sounds and looks, and what happens when it catches the local avatar. Each
 * test opens a MonsterArena in a new GameWorld, spawns the monster and steps the world where
 * behaviour is to unfold, then inspects the spawned object's components and bones directly. Bones
 * are found by MonsterRig paths below the model object, so renaming one affects these lookups as
 * well as the animation curves. Preferences and players are mostly set up before the spawn, and
 * changed later only where the reaction to the change is being tested.
 */
using System.Numerics;
using Wobblepot.Content.DeathScreen;
using Wobblepot.Content.Monster;
using Wobblepot.Game.Match;
using Wobblepot.Game.Monster;
using Wobblepot.Game.Rooms;
using Wobblepot.Game.Tests.Support;
using Wobblepot.Network;
using Wobblepot.Platform.Audio;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Mathematics;
using Wobblepot.Platform.Physics;
using Wobblepot.Platform.Rendering;
using Animator = Wobblepot.Platform.Animation.Animation;

namespace Wobblepot.Game.Tests.Monster;

[Collection(MonsterCollection.Name)]
public sealed class MonsterTemplateTests
{
    [Fact]
    public void The_monster_is_a_tall_rig_whose_hands_hang_to_its_knees_with_glowing_eyes()
    {
        using var g = new GameWorld();
        var arena = MonsterArena.Open(g);
        var monster = arena.SpawnMonster(Vector3.Zero);
        g.Step();
        var model = monster.Transform.Find(MonsterRig.Model)!;
        // Starting from the opposite extremes lets the first renderer set both values; the loop
        // then widens them to the full height of the visible meshes in world space.
        var top = float.MinValue;
        var bottom = float.MaxValue;
        foreach (var r in model.GameObject.GetComponentsInChildren<MeshRenderer>())
        {
            top = MathF.Max(top, r.WorldBounds.Max.Y);
            bottom = MathF.Min(bottom, r.WorldBounds.Min.Y);
        }
        Assert.InRange(top, 2.8f, 3.3f);
        Assert.InRange(bottom, -0.1f, 0.1f);

        // Reads a bone's world height, so hands and knees compare directly although they hang from
        // different parents.
        float Y(string bone) => monster.Transform.Find(MonsterRig.Model + "/" + bone)!.Position.Y;
        var knee = Y(MonsterRig.LeftShin);
        Assert.True(Y(MonsterRig.LeftHand) < knee + 0.2f, "the hands should hang about as low as the knees");
        Assert.True(Y(MonsterRig.RightHand) < knee + 0.2f);
        // Hunched: the head is well ahead of the hips.
        Assert.True(monster.Transform.Find(MonsterRig.Model + "/" + MonsterRig.Head)!.Position.Z > 0.5f);

        var eyes = monster.GetComponentsInChildren<MeshRenderer>().Where(r => r.GameObject.Name.StartsWith("Eyes", StringComparison.Ordinal)).ToList();
        Assert.Single(eyes);
        var glow = eyes[0].SharedMaterial!.Emission;
        // The three colour channels are summed, so the test demands brightness without fixing a
        // hue.
        Assert.True(glow.R + glow.G + glow.B > 1.5f);
    }

    [Fact]
    public void The_template_carries_what_the_room_and_the_hunt_need()
    {
        using var g = new GameWorld();
        var arena = MonsterArena.Open(g);
        var monster = arena.SpawnMonster(Vector3.Zero);
        // Instances carry the template's name with a "(Clone)" suffix, and lookups by name must
        // include it.
        Assert.Equal(RoomProtocol.MonsterTemplate + "(Clone)", monster.Name);
        var view = monster.GetComponent<NetworkView>()!;
        Assert.True(view.IsMine);
        Assert.Contains(monster.GetComponent<MonsterSync>(), view.Observed);
        Assert.NotNull(monster.GetComponent<FindPlayers>());
        // The movement component must point at the very object the rig hangs from, not merely at
        // one that looks the same.
        Assert.Same(monster.Transform.Find(MonsterRig.Model)!.GameObject, monster.GetComponent<GrimbleTankMovement>()!.model);
        var animator = monster.GetComponent<Animator>()!;
        // MonsterGait refers to clips by name, so each of these names must resolve in the
        // animator.
        foreach (var clip in new[] { MonsterGait.IdleClip, MonsterGait.WalkClip, MonsterGait.RunClip, MonsterGait.AttackClip })
            Assert.NotNull(animator.GetClip(clip));
        // Every bone a clip moves exists in the rig.
        foreach (var state in animator.States)
            foreach (var curve in state.Clip.Curves)
                Assert.True(monster.Transform.Find(curve.Path) is not null, $"{state.Name} moves {curve.Path}, which the rig lacks");
    }

    [Fact]
    public void The_monster_walks_and_then_runs_with_its_clips_and_footsteps()
    {
        using var g = new GameWorld();
        var arena = MonsterArena.Open(g, custards: 2);
        // At 260 units the player is out of sight range, and 1.5 seconds of walking at 6 a second
        // closes only about 9 of them, so the monster is still walking when checked.
        var player = arena.AddPlayer(new Vector3(0, 0, 260));
        var monster = arena.SpawnMonster(Vector3.Zero);
        var gait = monster.GetComponent<MonsterGait>()!;
        var animator = monster.GetComponent<Animator>()!;
        g.StepSeconds(1.5f);
        Assert.Equal(MonsterGait.WalkClip, gait.Gait);
        Assert.True(animator.IsPlaying(MonsterGait.WalkClip));
        Assert.True(gait.feet!.IsPlaying, "footsteps should sound while it walks");

        // Now 150 units away, the player is within the 200 limit. Running at 12 for 1.5 seconds
        // covers about 18, which leaves the monster far too distant to have begun an attack.
        player.Transform.Position = monster.Transform.Position + new Vector3(0, 0, 150);
        g.StepSeconds(1.5f);
        Assert.Equal(MonsterGait.RunClip, gait.Gait);
        Assert.True(animator.IsPlaying(MonsterGait.RunClip));
    }

    [Fact]
    public void Its_reach_catches_the_local_avatar_and_puts_up_the_death_screen()
    {
        using var g = new GameWorld();
        var arena = MonsterArena.Open(g);
        // An avatar of this client, with a body the catch volume can touch.
        g.World.Templates.Register("Caught avatar", w =>
        {
            var go = w.CreateObject("Caught avatar");
            // The tag marks the object as a player for the hunt, and the character controller
            // below gives the catch volume something to touch.
            go.Tag = GameTags.Player;
            go.AddComponent<NetworkView>();
            go.AddComponent<CharacterController>(c => { c.Radius = 0.4f; c.Height = 1.8f; c.Center = new Vector3(0, 0.9f, 0); });
            return go;
        });
        // Created through the room rather than straight in the world, so that its NetworkView
        // belongs to this client and it counts as the local avatar.
        var avatar = g.World.Rooms().Instantiate("Caught avatar", new Vector3(0, 0, 12), System.Numerics.Quaternion.Identity)!;
        arena.SpawnMonster(Vector3.Zero);
        // Destruction of the avatar is the sign of the catch; the wait is limited to 360 frames so
        // that a monster that never arrives fails the test.
        g.StepUntil(() => avatar.IsDestroyed, 60 * 6, "the monster to catch the avatar");
        Assert.NotNull(g.World.Find(DeathScreenTemplate.Name + "(Clone)"));
        Assert.True(g.Publisher.InterstitialCount >= 1);
    }

    [Fact]
    public void Its_drone_is_heard_through_the_fog_louder_near_and_from_the_side_it_stands_on()
    {
        using var g = new GameWorld();
        var arena = MonsterArena.Open(g);
        var ears = g.World.CreateObject("Ears");
        ears.AddComponent<AudioListener>();
        // No player is added, so the monster stays at the origin and the listener's x alone sets
        // the distance and side.
        var monster = arena.SpawnMonster(Vector3.Zero);
        g.Step();
        var voice = monster.GetComponentsInChildren<AudioSource>().Single(s => s.Loop);
        Assert.True(voice.IsPlaying);

        (float Gain, float Pan) Heard(Vector3 listener)
        {
            ears.Transform.Position = listener;
            // Voices are collected straight after the listener moves, without a step. Single also
            // demands that exactly one looping voice is playing in the world.
            var v = g.World.Audio.CollectVoices().Single(x => x.Loop);
            return (v.Gain, v.Pan);
        }
        var near = Heard(new Vector3(-5, 2.5f, 0));
        var far = Heard(new Vector3(-45, 2.5f, 0));
        // Past its reach it falls silent.
        var gone = Heard(new Vector3(-MonsterTemplate.DroneFar - 5f, 2.5f, 0));
        Assert.True(near.Gain > far.Gain && far.Gain > 0.05f, $"near {near.Gain}, at 45 units {far.Gain}");
        // The listener stands 5 units beyond DroneFar here, and the gain must round to zero at
        // three decimals.
        Assert.Equal(0f, gone.Gain, 3);
        // The listener faces +Z with the monster on its right (+X).
        Assert.True(near.Pan > 0.5f);
        // From the other side the monster is on the listener's left, so the pan must change sign.
        ears.Transform.Position = new Vector3(5, 2.5f, 0);
        Assert.True(g.World.Audio.CollectVoices().Single(x => x.Loop).Pan < -0.5f);
    }

    /// <summary>
    /// The row with 5 shows that values other than 1 can select the classic look too; 0 selects the
    /// detailed one.
    /// </summary>
    [Theory]
    // stored GraphicMode, classic meshes shown
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(5, true)]
    public void The_monster_wears_the_stored_look_and_follows_a_switch(int mode, bool classic)
    {
        using var g = new GameWorld();
        g.Prefs.SetInt(Wobblepot.Game.Frontend.PreferenceKeys.GraphicMode, mode);
        var arena = MonsterArena.Open(g);
        var monster = arena.SpawnMonster(Vector3.Zero);
        g.Step();
        var detail = monster.GetComponent<MonsterDetail>()!;
        int Shown(List<GameObject> meshes) => meshes.Count(m => m.ActiveInHierarchy);
        Assert.Equal(classic ? 0 : detail.detailed.Count, Shown(detail.detailed));
        Assert.Equal(classic ? detail.classic.Count : 0, Shown(detail.classic));
        // The classic look is the same creature with far fewer polygons.
        static int Triangles(List<GameObject> meshes) => meshes.Sum(m => m.GetComponent<MeshFilter>()!.Mesh!.Indices.Length / 3);
        // The classic meshes together must have less than a third of the detailed triangles.
        Assert.True(Triangles(detail.classic) * 3 < Triangles(detail.detailed));

        // Flips the stored mode under a living monster; a single frame must be enough for it to
        // change over.
        g.Prefs.SetInt(Wobblepot.Game.Frontend.PreferenceKeys.GraphicMode, classic ? 0 : 1);
        g.Step();
        Assert.Equal(classic ? detail.detailed.Count : 0, Shown(detail.detailed));
        Assert.Equal(classic ? 0 : detail.classic.Count, Shown(detail.classic));
    }

    [Fact]
    public void Its_nerves_twitch_the_head_jaw_and_fingers_without_ever_adding_up()
    {
        using var g = new GameWorld();
        var arena = MonsterArena.Open(g, custards: 2);
        arena.AddPlayer(new Vector3(0, 0, 60));
        var monster = arena.SpawnMonster(Vector3.Zero);
        var bones = monster.Transform.Find(MonsterRig.Model)!;
        var jaw = bones.Find(MonsterRig.Jaw)!;
        var head = bones.Find(MonsterRig.Head)!;
        var finger = bones.Find(MonsterRig.AllFingers[0])!;
        var fingerAngles = new List<float>();
        var worst = 0f;
        // Standing, then walking and running up to the player, then lunging: every clip in turn.
        for (var f = 0; f < 900; f++)
        {
            g.Step();
            // Each frame is compared with the rest pose, not with the frame before, so twitches
            // that piled up over the 900 frames would show as a growing angle.
            worst = MathF.Max(worst, MathF.Max(Mathx.Angle(jaw.LocalRotation, Mathx.Euler(MonsterRig.RestPose[MonsterRig.Jaw])),
                Mathx.Angle(head.LocalRotation, Mathx.Euler(MonsterRig.RestPose[MonsterRig.Head]))));
            fingerAngles.Add(Mathx.Angle(finger.LocalRotation, Mathx.Euler(MonsterRig.RestPose[MonsterRig.AllFingers[0]])));
        }
        Assert.True(worst < 75f, $"the head or jaw wandered {worst:0} degrees from rest");
        // Taking the spread between largest and smallest angle means that a finger held still in a
        // bent pose does not count as movement.
        Assert.True(fingerAngles.Max() - fingerAngles.Min() > 10f, "the fingers never moved");
    }

    [Fact]
    public void Every_lunge_shrieks_once()
    {
        using var g = new GameWorld();
        var arena = MonsterArena.Open(g);
        arena.AddPlayer(new Vector3(0, 0, 3f));
        var monster = arena.SpawnMonster(Vector3.Zero);
        var throat = monster.GetComponent<MonsterGait>()!.throat!;
        int attacks = 0, shrieks = 0;
        bool wasAttacking = false, wasShrieking = false;
        for (var f = 0; f < 5 * 60; f++)
        {
            g.Step();
            var attacking = arena.Controller.IsAttacking;
            // Only the change from idle to attacking is counted: the sequence no, yes, yes, no,
            // yes gives 2 attacks. Shrieks are counted the same way, so each must end before the
            // next lunge to be told apart.
            if (attacking && !wasAttacking) attacks++;
            if (throat.IsPlaying && !wasShrieking) shrieks++;
            wasAttacking = attacking;
            wasShrieking = throat.IsPlaying;
        }
        // At least two lunges are required, so that the equality below cannot pass with zero of
        // both and the shriek is seen to repeat.
        Assert.True(attacks >= 2, $"{attacks} attacks");
        Assert.Equal(attacks, shrieks);
    }
}
