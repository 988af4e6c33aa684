/*
 * Plays animation clips on a small bone hierarchy in a private world and checks the poses and
 * playing state that result. Most tests build a Rig, start a clip by name, advance the world in
 * steps of Dt, then read the spine's roll or the pelvis's height. Clips find their bones by path
 * below the model, so the path constants must match the names the Rig gives its objects. At normal
 * speed the walking clip turns the spine one degree per frame, so expected angles follow from
 * frame counts. The curve test needs no world and samples a curve directly.
 */
using System.Numerics;
using Wobblepot.Platform.Animation;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Mathematics;
using AnimationPlayer = Wobblepot.Platform.Animation.Animation;

namespace Wobblepot.Platform.Tests.Animation;

public class AnimationTests
{
    private const float Dt = 1f / 60f;
    private const string Spine = "Bip001/Bip001 Pelvis/Bip001 Spine";
    private const string Pelvis = "Bip001/Bip001 Pelvis";

    private sealed class Rig
    {
        public readonly World World = new();
        public readonly GameObject Root;
        public readonly Transform Spine;
        public readonly Transform Pelvis;
        public readonly AnimationPlayer Player;

        /// <summary>
        /// beforePlayer runs when the bones exist but the player does not, for a component that
        /// must be created first. The frame stepped at the end passes with no clip playing, so clip
        /// time still starts at 0 when a test calls Play.
        /// </summary>
        public Rig(WrapMode wrap = WrapMode.Loop, Action<GameObject>? beforePlayer = null)
        {
            Root = World.CreateObject("model");
            var bip = World.CreateObject("Bip001", Root.Transform);
            Pelvis = World.CreateObject("Bip001 Pelvis", bip.Transform).Transform;
            Spine = World.CreateObject("Bip001 Spine", Pelvis).Transform;
            beforePlayer?.Invoke(Root);
            Player = Root.AddComponent<AnimationPlayer>();
            // "walking": the spine rolls from 0 to 60 degrees and the pelvis rises 1 unit over 1 second.
            var walking = new AnimationClip("walking", 1f, wrap)
                .RotateEuler(AnimationTests.Spine, (0f, Vector3.Zero), (1f, new Vector3(0, 0, 60)))
                .Move(AnimationTests.Pelvis, new PositionKey(0f, Vector3.Zero), new PositionKey(1f, new Vector3(0, 1, 0)));
            Player.AddClip(walking);
            Player.AddClip(new AnimationClip("bow", 1f).RotateEuler(AnimationTests.Spine, (0f, new Vector3(90, 0, 0))));
            World.Step(Dt);
        }

        /// <summary>
        /// Taken as the signed difference from 0, so a roll of -10 compares as -10 even where the
        /// Euler angle reads 350.
        /// </summary>
        public float SpineRoll => Mathx.DeltaAngle(0f, Spine.LocalEulerAngles.Z);
    }

    [Theory]
    [InlineData(WrapMode.Loop, 30, 30f, 0.5f, true)]     // half time
    [InlineData(WrapMode.Loop, 90, 30f, 0.5f, true)]     // 1.5 s wraps to 0.5 s
    [InlineData(WrapMode.Once, 15, 15f, 0.25f, true)]
    [InlineData(WrapMode.Once, 90, 60f, 1f, false)]      // ran out: holds the last pose
    [InlineData(WrapMode.ClampForever, 90, 60f, 1f, true)]
    public void Samples_the_pose_at_the_clip_time(WrapMode wrap, int frames, float roll, float rise, bool playing)
    {
        var rig = new Rig(wrap);
        rig.Player.Play("walking");
        rig.World.Run(frames, Dt);
        Assert.Equal(roll, rig.SpineRoll, 1);
        Assert.Equal(rise, rig.Pelvis.LocalPosition.Y, 3);
        Assert.Equal(playing, rig.Player.IsPlaying("walking"));
        Assert.Equal(playing, rig.Player.IsPlayingAny);
    }

    /// <summary>
    /// After 59 frames the clip is at 59/60 s and still plays; the 60th brings it to 1 s, which
    /// ends it in that same frame with the 60 degree pose applied.
    /// </summary>
    [Fact]
    public void Once_clip_stops_playing_on_the_frame_it_reaches_its_end()
    {
        var rig = new Rig(WrapMode.Once);
        rig.Player.Play("walking");
        rig.World.Run(59, Dt);
        Assert.True(rig.Player.IsPlaying("walking"));
        rig.World.Step(Dt);
        Assert.False(rig.Player.IsPlaying("walking"));
        Assert.False(rig.Player.IsPlayingAny);
        Assert.Equal(60f, rig.SpineRoll, 1);
    }

    /// <summary>
    /// Stop resets the clip's time to 0 but does not pose the bones at time 0, so the spine stays
    /// at the 20 degrees it had reached.
    /// </summary>
    [Fact]
    public void Stop_leaves_the_pose_and_nothing_moves_after_it()
    {
        var rig = new Rig();
        rig.Player.Play("walking");
        rig.World.Run(20, Dt);
        var rotation = rig.Spine.LocalRotation;
        rig.Player.Stop();
        Assert.False(rig.Player.IsPlayingAny);
        Assert.Equal(rotation, rig.Spine.LocalRotation);
        rig.World.Run(20, Dt);
        Assert.Equal(rotation, rig.Spine.LocalRotation);
        Assert.Equal(0f, rig.Player["walking"]!.Time);
    }

    [Fact]
    public void Play_starts_the_clip_over_and_stops_the_others()
    {
        var rig = new Rig();
        rig.Player.Play("bow");
        rig.World.Run(10, Dt);
        rig.Player.Play("walking");
        rig.World.Run(30, Dt);
        // The roll is 30 degrees here. The check for 0 follows with no step between, so Play
        // itself must pose the bones at the clip's start.
        rig.Player.Play("walking");
        Assert.False(rig.Player.IsPlaying("bow"));
        Assert.Equal(0f, rig.SpineRoll, 1);
        rig.World.Run(15, Dt);
        Assert.Equal(15f, rig.SpineRoll, 1);
    }

    [Fact]
    public void Unknown_clip_plays_nothing()
    {
        var rig = new Rig();
        var warnings = new List<string>();
        rig.World.Log.AddSink((level, line) => { if (level == Diagnostics.LogLevel.Warning) warnings.Add(line); });
        Assert.False(rig.Player.Play("running"));
        Assert.False(rig.Player.IsPlayingAny);
        Assert.Single(warnings);
    }

    [Fact]
    public void A_bone_set_after_the_updates_keeps_its_value()
    {
        // The overriding component is made before the player, so its update runs first.
        NeckOverride? over = null;
        var rig = new Rig(beforePlayer: root => over = root.AddComponent<NeckOverride>());
        over!.Bone = rig.Spine;
        rig.Player.Play("walking");
        rig.World.Run(30, Dt);
        Assert.Equal(-10f, rig.SpineRoll, 1);
        // Without the override the clip's pose shows again.
        over.Enabled = false;
        rig.World.Step(Dt);
        Assert.Equal(31f, rig.SpineRoll, 1);
    }

    private sealed class NeckOverride : Component
    {
        public Transform? Bone;
        /// <summary>
        /// Runs after the player has posed the bones for the frame. If the player wrote its pose in
        /// a later pass, the clip's 30 degrees would replace the -10.
        /// </summary>
        protected internal override void LateUpdate() => Bone!.LocalRotation = Mathx.Euler(0, 0, -10);
    }

    [Fact]
    public void Cross_fade_blends_into_the_new_clip_and_ends_the_old_one()
    {
        var rig = new Rig();
        var tilt = new AnimationClip("tilt", 1f).RotateEuler(Spine, (0f, new Vector3(0, 0, 90)));
        var still = new AnimationClip("still", 1f).RotateEuler(Spine, (0f, Vector3.Zero));
        rig.Player.AddClip(tilt);
        rig.Player.AddClip(still);
        rig.Player.Play("still");
        rig.World.Step(Dt);
        rig.Player.CrossFade("tilt", 0.5f);
        // 15 frames are 0.25 s, half of the 0.5 s fade, so 0 and 90 degrees mix evenly to 45.
        // Another 20 frames pass the fade's end, and only then does the old clip count as stopped.
        rig.World.Run(15, Dt);
        Assert.Equal(45f, rig.SpineRoll, 0);
        Assert.True(rig.Player.IsPlaying("still"));
        rig.World.Run(20, Dt);
        Assert.Equal(90f, rig.SpineRoll, 1);
        Assert.False(rig.Player.IsPlaying("still"));
        Assert.True(rig.Player.IsPlaying("tilt"));
    }

    [Fact]
    public void Speed_scales_the_clip_clock()
    {
        var rig = new Rig();
        rig.Player.Play("walking");
        rig.Player["walking"]!.Speed = 2f;
        // 15 frames at speed 2 advance the clip by 0.5 s, which is 30 degrees instead of 15.
        rig.World.Run(15, Dt);
        Assert.Equal(30f, rig.SpineRoll, 1);
    }

    [Fact]
    public void A_missing_bone_is_skipped_and_the_rest_animates()
    {
        var rig = new Rig();
        // The first path leads to no object below the model. Play must still return true, and the
        // spine curve added after it must still apply.
        rig.Player.AddClip(new AnimationClip("partial", 1f)
            .RotateEuler("Bip001/Nobody", (0f, new Vector3(0, 0, 5)))
            .RotateEuler(Spine, (0f, new Vector3(0, 0, 20))));
        Assert.True(rig.Player.Play("partial"));
        rig.World.Step(Dt);
        Assert.Equal(20f, rig.SpineRoll, 1);
    }

    [Fact]
    public void An_inactive_model_does_not_animate()
    {
        var rig = new Rig();
        rig.Player.Play("walking");
        rig.World.Run(10, Dt);
        rig.Root.SetActive(false);
        var rotation = rig.Spine.LocalRotation;
        rig.World.Run(10, Dt);
        Assert.Equal(rotation, rig.Spine.LocalRotation);
    }

    /// <summary>
    /// At 0.75 the time lies halfway between the keys at 0.5 and 1, so the roll is halfway from 30
    /// to 60, or 45. Times before the first key or after the last take that key's value.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0.25f, 15f)]
    [InlineData(0.75f, 45f)]
    [InlineData(3f, 60f)]
    public void Curves_slerp_between_keys_and_hold_outside_them(float time, float roll)
    {
        var curve = new AnimationClip("c", 1f).RotateEuler("a", (0f, Vector3.Zero), (0.5f, new Vector3(0, 0, 30)), (1f, new Vector3(0, 0, 60))).Curves[0];
        Assert.Equal(roll, Mathx.DeltaAngle(0f, Mathx.ToEuler(curve.SampleRotation(time)).Z), 2);
    }
}
