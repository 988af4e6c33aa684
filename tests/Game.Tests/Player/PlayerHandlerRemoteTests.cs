/*
 * Checks how an avatar owned by one game looks and behaves as a copy in another, with both games
 * joined in an OnlineMatch. The owner's view sends position, rotation, crouch and tilt in that
 * order; the copy's PlayerHandler keeps them in correctPlayerPos, correctPlayerRot, isCrouching
 * and yRot, and moves and shapes the copy from these fields frame by frame. Tests step the match
 * until the state they need has arrived, then compare the copy with its owner or with the expected
 * glide. Where exact or malformed values matter, ScriptedStream takes the handler's place as the
 * sender.
 */
using System.Numerics;
using Wobblepot.Content.Avatar;
using Wobblepot.Game.Player;
using Wobblepot.Game.Tests.Support;
using Wobblepot.Network;
using Wobblepot.Platform.Audio;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Input;
using Wobblepot.Platform.Mathematics;
using Wobblepot.Platform.Physics;
using Wobblepot.Platform.Rendering;

namespace Wobblepot.Game.Tests.Player;

/// <summary>
/// In each test the host owns the avatar in question and the guest is the game whose copy is
/// inspected.
/// </summary>
public class PlayerHandlerRemoteTests
{
    [Fact]
    public void A_remote_copy_keeps_its_body_torch_and_colliders_and_switches_off_eyes_ears_and_controls()
    {
        using var match = new OnlineMatch();
        var host = match.EnterWithAvatar("Host");
        var guest = match.EnterWithAvatar("Guest");
        match.Settle();

        var remote = Assert.Single(guest.Remotes());
        var handler = remote.Handler();
        // Left on, these would let the guest's keys steer someone else's avatar, or have the guest
        // see and hear from that avatar's head.
        foreach (var off in new Component[]
                 {
                     remote.Cam().GameObject.GetComponent<Camera>()!, remote.Cam().GameObject.GetComponent<AudioListener>()!, remote.Motor(),
                     remote.Controls(), remote.Keys(), remote.Look(), remote.GetComponent<Wobblepot.Game.Match.NearestCustard>()!,
                     remote.Cam().GameObject.GetComponent<Wobblepot.Game.Presentation.ToggleMode>()!,
                 })
            Assert.False(off.Enabled, $"{off} should be off on a remote copy");
        Assert.All(remote.GetComponentsInChildren<copyROT>(includeInactive: true), c => Assert.False(c.Enabled));
        // The arrow is missing from the copy altogether, not just hidden, while the torch on the
        // same CAM object stays lit.
        Assert.Null(remote.Transform.Find("CAM/" + AvatarTemplate.ArrowName));
        Assert.True(remote.Transform.Find("CAM/Spotlight")!.GameObject.ActiveSelf);
        Assert.True(remote.GetComponent<CharacterController>()!.Enabled);
        Assert.True(handler.hdModel.ActiveInHierarchy);
        Assert.All(handler.localObjectsToDeactivate, o => Assert.True(o.ActiveSelf, $"{o} is part of the body others see"));
        // Every part is shown, except the skinnable head and cap, which wait for a head picture.
        var waiting = remote.GetComponent<ChangeSkin>()!;
        // The first count includes hidden renderers and the second only active ones, so a
        // difference of exactly two leaves no other part hidden.
        Assert.Equal(handler.hdModel.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Count - 2,
            handler.hdModel.GetComponentsInChildren<MeshRenderer>().Count);
        Assert.False(waiting.headmat2.ActiveSelf);
        Assert.False(waiting.hatmat2.ActiveSelf);

        // Each game looks through its own avatar, and keeps its cursor for looking around.
        Assert.Same(guest.Own().Cam().GameObject.GetComponent<Camera>(), Camera.GetMain(guest.World));
        Assert.True(guest.World.Screen.CursorLocked);
        // The relation is mutual: the host holds one copy too, that of the guest's avatar.
        Assert.Single(host.Remotes());
    }

    [Fact]
    public void Input_on_one_game_moves_only_that_games_own_avatar()
    {
        using var match = new OnlineMatch();
        match.EnterWithAvatar("Host");
        var guest = match.EnterWithAvatar("Guest");
        match.Settle();
        var remote = Assert.Single(guest.Remotes());

        guest.Input.Press(Key.W);
        // Running starts switched on and the tap switches it off. The copy still running
        // afterwards shows that the tap did not reach it, just as the held W gives it no
        // direction.
        guest.Tap(Key.LeftShift);

        Assert.False(guest.Own().Controls().isrunning);
        Assert.NotEqual(Vector3.Zero, guest.Own().Motor().inputMoveDirection);
        Assert.True(remote.Controls().isrunning);
        Assert.Equal(Vector3.Zero, remote.Motor().inputMoveDirection);
    }

    /// <summary>
    /// The share per frame is 8 times the frame time: about 0.13 at a sixtieth of a second, 0.4 at
    /// 0.05, and 1.6 at 0.2, which is cut to 1.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.05f)]
    // A long frame covers the whole way at once: the share is capped at all of it.
    [InlineData(0.2f)]
    public void A_remote_copy_glides_toward_the_received_pose_by_eight_times_the_frame_time(float frameTime)
    {
        using var match = new OnlineMatch();
        var host = match.EnterWithAvatar("Host");
        var guest = match.EnterWithAvatar("Guest");
        var target = new Vector3(3f, 1f, -2f);
        var turn = Mathx.Euler(0f, 200f, 0f);
        host.Own().Transform.Position = target;
        host.Own().Transform.Rotation = turn;
        // Exact equality is meant here: the position has to arrive unrounded, and the test then
        // uses it as the fixed goal of the glide.
        match.StepUntil(() => Assert.Single(guest.Remotes()).Handler().correctPlayerPos == host.Own().Transform.Position, "the pose to arrive");

        var remote = guest.Remotes()[0];
        var handler = remote.Handler();
        var wanted = handler.correctPlayerPos;
        var wantedTurn = handler.correctPlayerRot;
        // Start the glide from far away, so every frame covers a visible share.
        remote.Transform.Position = new Vector3(-10f, 1f, 10f);
        remote.Transform.Rotation = Quaternion.Identity;
        // Let the long frame through uncut (the world shortens frames beyond a tenth of a second).
        guest.World.Time.MaxDeltaTime = 1f;
        // Each frame covers this share of the distance still left, not of the whole way. With 0.4
        // and a goal of x = 3, the copy goes from -10 to -4.8 and then to -1.68.
        var f = MathF.Min(1f, 8f * frameTime);
        for (var i = 0; i < 4; i++)
        {
            var before = remote.Transform.Position;
            var beforeTurn = remote.Transform.Rotation;
            // Only the guest's world is stepped, not the match, so the host sends no newer pose
            // and the goal holds still during the four frames.
            guest.World.Step(frameTime);
            Assert.Equal(wanted, handler.correctPlayerPos);
            AvatarPlay.AssertNear(before + (wanted - before) * f, remote.Transform.Position);
            // The turn is compared with Lerp, using the same share as the position; the angle
            // between the two allows for rounding.
            Assert.True(Mathx.Angle(Quaternion.Lerp(beforeTurn, wantedTurn, f), remote.Transform.Rotation) < 0.01f, $"frame {i}");
        }
    }

    /// <summary>
    /// Before its owner's first pose a copy glided towards (0, -100, 0): a newcomer sank 25 units
    /// into the ground and rose again over most of a second, in every game of the room.
    /// </summary>
    [Fact]
    public void Before_anything_is_received_a_remote_copy_stays_where_it_was_made_then_glides_at_the_normal_rate()
    {
        using var match = new OnlineMatch();
        // A rate of zero keeps the host from sending poses, so the copy can be watched in the
        // state before its first one. The rate is raised further down.
        var host = match.EnterWithAvatar("Host", g => g.World.Rooms().SerializationRate = 0);
        var guest = match.EnterWithAvatar("Guest");
        var remote = Assert.Single(guest.Remotes());
        var handler = remote.Handler();

        // NoPositionYet marks a copy without a pose. The handler must not treat it as a place to
        // glide to.
        Assert.Equal(PlayerHandler.NoPositionYet, handler.correctPlayerPos);
        Assert.Equal(Quaternion.Identity, handler.correctPlayerRot);
        Assert.False(handler.HasReceivedPose);
        var made = host.Own().Transform.Position;
        AvatarPlay.AssertNear(made, remote.Transform.Position);
        // Thirty frames are plenty for a glide towards the marker to show as a clear shift.
        guest.Step(30);
        AvatarPlay.AssertNear(made, remote.Transform.Position);

        // The first pose puts it where its owner is (a late joiner's copies are made at their
        // owners' arrival places, long left); later ones it glides to at the normal rate.
        host.Own().Transform.Position = made + new Vector3(6f, 0f, 2f);
        host.World.Rooms().SerializationRate = 10;
        match.StepUntil(() => handler.HasReceivedPose, "the first pose to arrive");
        AvatarPlay.AssertNear(handler.correctPlayerPos, remote.Transform.Position);
        host.Own().Transform.Position = made + new Vector3(8f, 0f, 2f);
        // The first pose lies at 6 along X and the second at 8, so a limit of 7 is passed only
        // once the second has arrived.
        match.StepUntil(() => handler.correctPlayerPos.X > made.X + 7f, "the next pose to arrive");
        // Taken after the pose has arrived and followed by a single guest frame, so the step
        // measured is exactly one share of the way.
        var before = remote.Transform.Position;
        guest.Step();
        AvatarPlay.AssertNear(before + (handler.correctPlayerPos - before) * (8f * GameWorld.FrameTime), remote.Transform.Position);
    }

    /// <summary>
    /// The number in each row is how many leading values take effect. Text in third place stops the
    /// reading after position and rotation, giving 2. A position or rotation that is not usable as
    /// a number gives 0, even when the position before it was good.
    /// </summary>
    public static TheoryData<string, object?[], int> StreamReads => new()
    {
        { "all four", new object?[] { Pose, Turn, 1, 33 }, 4 },
        { "crouch sent as text", new object?[] { Pose, Turn, "1", 33 }, 2 },
        { "rotation sent as a position", new object?[] { Pose, Pose, 1, 33 }, 1 },
        { "position sent as a float", new object?[] { 1f, Turn, 1, 33 }, 0 },
        { "tilt sent as a float", new object?[] { Pose, Turn, 1, 33f }, 3 },
        { "a short update", new object?[] { Pose, Turn }, 2 },
        { "a NaN position drops the whole update", new object?[] { new Vector3(float.NaN, 1f, 5f), Turn, 1, 33 }, 0 },
        { "an infinite rotation drops the whole update", new object?[] { Pose, new Quaternion(float.PositiveInfinity, 0f, 0f, 1f), 1, 33 }, 0 },
        { "a zero rotation drops the whole update", new object?[] { Pose, new Quaternion(0f, 0f, 0f, 0f), 1, 33 }, 0 },
    };

    /// <summary>
    /// Pose and Turn both differ from what a handler holds before any update, so finding them there
    /// proves that they were received.
    /// </summary>
    private static readonly Vector3 Pose = new(5f, 1f, 5f);
    private static readonly Quaternion Turn = Mathx.Euler(0f, 45f, 0f);

    [Theory]
    [MemberData(nameof(StreamReads))]
    public void A_value_of_the_wrong_kind_ends_the_reading_of_that_update_and_keeps_what_came_before(string what, object?[] values, int applied)
    {
        using var match = new OnlineMatch();
        var host = match.EnterWithAvatar("Host");
        var fake = host.Own().AddComponent<ScriptedStream>(s => s.values = values);
        // The view sends from this list, so the scripted values replace the handler's own. It is
        // swapped before the guest enters, so no ordinary pose reaches the guest's copy first.
        host.Own().GetComponent<NetworkView>()!.Observed = new List<NetBehaviour> { fake };
        var guest = match.EnterWithAvatar("Guest");
        match.Settle();

        var handler = Assert.Single(guest.Remotes()).Handler();
        // The comparison with 1 binds tighter than ==, so this demands both directions: the
        // position is taken over when it should be, and is not when it should not.
        Assert.True(applied >= 1 == (handler.correctPlayerPos == Pose), what + ": position");
        Assert.True(applied >= 2 == (handler.correctPlayerRot == Turn), what + ": rotation");
        // A value that was not reached leaves its field at zero, and so does the tilt below.
        Assert.Equal(applied >= 3 ? 1 : 0, handler.isCrouching);
        Assert.Equal(applied >= 4 ? 33 : 0, handler.yRot);
    }

    /// <summary>
    /// Values other than one are still stored as received; only the shape drawn from them stays
    /// standing.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void Only_a_received_crouch_of_exactly_one_squashes_the_remote_model(int crouch, bool squashed)
    {
        using var match = new OnlineMatch();
        var host = match.EnterWithAvatar("Host");
        var fake = host.Own().AddComponent<ScriptedStream>(s => s.values = new object?[] { Pose, Turn, crouch, 0 });
        host.Own().GetComponent<NetworkView>()!.Observed = new List<NetBehaviour> { fake };
        var guest = match.EnterWithAvatar("Guest");
        match.Settle();

        var handler = Assert.Single(guest.Remotes()).Handler();
        // The raw number is checked first, so a standing model cannot be explained by a value that
        // never arrived.
        Assert.Equal(crouch, handler.isCrouching);
        Assert.Equal(squashed ? PlayerHandler.CrouchingScale : PlayerHandler.StandingScale, handler.hdModel.Transform.LocalScale);
    }

    [Fact]
    public void The_owners_look_and_crouch_reach_the_remote_copys_neck_and_shape()
    {
        using var match = new OnlineMatch();
        var host = match.EnterWithAvatar("Host");
        var guest = match.EnterWithAvatar("Guest");
        // A pitch of 30.5 upsets both steps of the conversion: 360 - 30.5 = 329.5, and the
        // fraction is dropped, so the whole number 329 travels.
        host.Own().Look().pitch = 30.5f;
        host.Own().Controls().iscrouching = true;
        match.Settle();

        var remote = Assert.Single(guest.Remotes());
        Assert.Equal(329, host.Own().Handler().yRot);
        Assert.Equal(329, remote.Handler().yRot);
        // The received tilt ends up as the neck's local Z angle.
        Assert.Equal(329f, remote.Neck().LocalEulerAngles.Z, 2);
        Assert.Equal(PlayerHandler.CrouchingScale, remote.Handler().hdModel.Transform.LocalScale);
    }

    [Fact]
    public void A_remote_copy_walks_while_it_glides_and_stops_once_it_comes_to_rest()
    {
        using var match = new OnlineMatch();
        var host = match.EnterWithAvatar("Host");
        var guest = match.EnterWithAvatar("Guest");
        match.Settle();
        var remote = Assert.Single(guest.Remotes());
        // The pattern is also false while the copy has no model yet, so this waits for a model
        // that exists and stands still.
        match.StepUntil(() => remote.Handler().theModel is { IsPlayingAny: false }, "the copy to stand");

        host.Own().Transform.Position += new Vector3(0f, 0f, 4f);
        // Walking has to be seen before waiting for rest; the copy was standing a moment ago, so
        // the next wait could otherwise pass at once.
        match.StepUntil(() => remote.Handler().theModel!.IsPlaying(PlayerHandler.WalkingClip), "the copy to walk");
        match.StepUntil(() => !remote.Handler().theModel!.IsPlayingAny, "the copy to come to rest");
        // The walk may stop only when the copy has practically reached its owner, not somewhere on
        // the way.
        Assert.True(Vector3.Distance(host.Own().Transform.Position, remote.Transform.Position) < 1e-3f);
    }

    // Template name, whether the remote copy keeps colliding.
    [Theory]
    [InlineData("npcAvatar", false)]
    [InlineData("noddlePlayer", true)]
    public void A_remote_npc_copy_stops_colliding_unless_it_is_the_noddle_player_and_never_walks(string template, bool keepsCollider)
    {
        using var match = new OnlineMatch();
        var host = match.EnterWithAvatar("Host");
        var guest = match.EnterWithAvatar("Guest");
        // The template goes into both worlds: the host creates its avatar from it, and the guest
        // builds its copy under the same name.
        foreach (var g in new[] { host, guest })
            g.World.Templates.Register(template, w =>
            {
                var npc = AvatarTemplate.Build(w);
                npc.Handler().isNPC = true;
                return npc;
            });
        // Created through the host's room rather than directly in its world, so that the guest is
        // told to make a copy.
        var own = host.World.Rooms().Instantiate(template, new Vector3(4f, 1f, 4f), Quaternion.Identity)!;
        match.Settle();

        var copy = guest.World.Find(template + "(Clone)")!;
        Assert.False(copy.Handler().IsMine);
        Assert.Equal(keepsCollider, copy.GetComponent<CharacterController>()!.Enabled);
        // The owner's own avatar keeps its collider under either name; only the copy's depends on
        // the template.
        Assert.True(own.GetComponent<CharacterController>()!.Enabled);
        // It glides up from the depths but never plays its walk.
        Assert.False(copy.Handler().theModel?.IsPlayingAny ?? false);
        // A missing model counts as not walking. The owner's side is checked as well as the
        // copy's.
        Assert.False(own.Handler().theModel?.IsPlayingAny ?? false);
    }

    /// <summary>An owner that writes whatever values a test gives it.</summary>
    private sealed class ScriptedStream : NetBehaviour
    {
        /// <summary>
        /// Sent in this order, which has to match the order in which the handler reads; an empty
        /// array sends nothing.
        /// </summary>
        public object?[] values = Array.Empty<object?>();

        protected override void OnSerializeView(NetStream stream, MessageInfo info)
        {
            if (!stream.IsWriting) return;
            foreach (var v in values) stream.SendNext(v);
        }
    }
}
