/*
 * Exercises RoomService without a server, mostly in offline mode, where the local player is master
 * of a room held in memory. A test starts from NetClient.Create, which is disconnected, or from
 * NetClient.OfflineInRoom, which is already in the room "Offline" with no events recorded. Some
 * effects happen inside the call, such as the events of creating, joining and leaving a room;
 * remote calls, failure events, scene loads and object removal wait for Step, which runs frames.
 * Whether a test asserts before or after Step is therefore part of what it checks. Results are
 * read from the Ears event list, the probes on the objects and the client's Lines and Errors.
 */
using System.Numerics;
using Wobblepot.Network.Protocol;
using Wobblepot.Network.Tests.Support;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Mathematics;

namespace Wobblepot.Network.Tests;

public class RoomServiceOfflineTests
{
    [Fact]
    public void Offline_mode_counts_as_connected_and_makes_the_local_player_master()
    {
        var c = NetClient.Create();
        Assert.False(c.Rooms.IsConnected);
        Assert.False(c.Rooms.IsMasterClient);

        c.Rooms.OfflineMode = true;
        Assert.True(c.Rooms.IsConnected);
        Assert.True(c.Rooms.IsMasterClient);
        Assert.Same(c.Rooms.LocalPlayer, c.Rooms.MasterClient);
        // No server is involved: the online connection never left its state.
        Assert.Equal(ConnectionState.Disconnected, c.Rooms.State);
        // Connecting is refused for as long as offline mode is on.
        Assert.False(c.Rooms.Connect("v"));

        c.Rooms.OfflineMode = false;
        // Switching the mode off falls back to the real connection state, which was disconnected
        // throughout.
        Assert.False(c.Rooms.IsConnected);
    }

    [Fact]
    public void Creating_the_offline_room_raises_created_then_joined_before_the_call_returns()
    {
        var c = NetClient.Create();
        c.Rooms.OfflineMode = true;

        Assert.True(c.Rooms.CreateRoom("Offline"));

        // There is no Step before this, so both events must have been raised inside CreateRoom.
        Assert.Equal(new[] { "created-room", "joined-room" }, c.Ears.Events);
        var room = c.Rooms.CurrentRoom!;
        Assert.Equal("Offline", room.Name);
        Assert.Equal(1, room.PlayerCount);
        Assert.Empty(room.CustomProperties);
        Assert.Equal(RoomService.OfflineActorNumber, c.Rooms.LocalPlayer.ActorNumber);
        Assert.True(c.Rooms.IsMasterClient);
        Assert.Empty(c.Errors);
    }

    /// <summary>
    /// The refusal comes in two parts: false from the call at once, and the event only when the
    /// queue is delivered in the next Step. A handler is thus not run in the middle of the caller's
    /// own code.
    /// </summary>
    [Fact]
    public void A_second_create_while_in_a_room_fails_through_the_queue_and_keeps_the_room()
    {
        var c = NetClient.OfflineInRoom();

        Assert.False(c.Rooms.CreateRoom("Other"));
        Assert.Empty(c.Ears.Events);
        c.Step();

        Assert.Equal(new[] { "create-failed" }, c.Ears.Events);
        Assert.Equal("Offline", c.Rooms.CurrentRoom!.Name);
    }

    /// <summary>
    /// Offline mode is off here, so this is the online path failing for want of a connection; it
    /// reports in the same way as a refused second create.
    /// </summary>
    [Fact]
    public void Creating_online_without_a_connection_fails_with_the_create_failed_event()
    {
        var c = NetClient.Create();

        Assert.False(c.Rooms.CreateRoom("Hall"));
        c.Step();

        Assert.Equal(new[] { "create-failed" }, c.Ears.Events);
        Assert.False(c.Rooms.InRoom);
    }

    [Fact]
    public void Leaving_raises_left_room_at_once_and_a_second_leave_does_nothing()
    {
        var c = NetClient.OfflineInRoom();

        Assert.True(c.Rooms.LeaveRoom());
        Assert.Equal(new[] { "left-room" }, c.Ears.Events);
        Assert.False(c.Rooms.InRoom);
        // Leaving ends the room but not offline mode, so another room can be made straight away.
        Assert.True(c.Rooms.IsConnected);

        Assert.False(c.Rooms.LeaveRoom());
        // Gives a wrongly queued second event the chance to arrive before the count is checked.
        c.Step();
        Assert.Single(c.Ears.Events);
    }

    /// <summary>
    /// Offline there is no room to find, so joining makes one under the given name. Unlike
    /// CreateRoom it raises no "created-room".
    /// </summary>
    [Fact]
    public void Joining_offline_makes_the_local_room_and_raises_joined_only()
    {
        var c = NetClient.Create();
        c.Rooms.OfflineMode = true;

        Assert.True(c.Rooms.JoinRoom("Solo"));

        Assert.Equal(new[] { "joined-room" }, c.Ears.Events);
        Assert.Equal("Solo", c.Rooms.CurrentRoom!.Name);
    }

    [Fact]
    public void Spawn_returns_a_copy_owned_by_the_caller_named_after_the_template()
    {
        var c = NetClient.OfflineInRoom();
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);

        var go = c.Rooms.Instantiate(ProbeContent.Avatar, new Vector3(1, 2, 3), rotation, group: 0, data: new object?[] { 7, "x" })!;

        Assert.Equal($"{ProbeContent.Avatar}(Clone)", go.Name);
        Assert.True(Mathx.Same(new Vector3(1, 2, 3), go.Transform.Position));
        var view = go.View();
        Assert.True(view.IsMine);
        Assert.True(go.Calls().IsMine);
        Assert.False(view.IsSceneView);
        Assert.Same(c.Rooms.LocalPlayer, view.Owner);
        // Each actor owns a block of view ids and the local player is actor 1. With 1000 ids per
        // actor, for example, the block would run from 1001 to 1999, which keeps it clear of the
        // low numbers given to scene objects.
        Assert.InRange(view.ViewId, RoomService.ViewIdsPerActor + 1, 2 * RoomService.ViewIdsPerActor - 1);
        Assert.Same(view, c.Rooms.FindView(view.ViewId));
        Assert.Equal(new object?[] { 7, "x" }, view.InstantiationData);
        // The spawn event has already reached the new object when Instantiate returns.
        Assert.Equal(new[] { "instantiated:1" }, go.GetComponent<EventProbe>()!.Events);
        Assert.Empty(c.Errors);
    }

    [Fact]
    public void Spawns_get_distinct_view_ids()
    {
        var c = NetClient.OfflineInRoom();
        var ids = Enumerable.Range(0, 5)
            .Select(_ => c.Rooms.Instantiate(ProbeContent.Avatar, Vector3.Zero, Quaternion.Identity)!.View().ViewId)
            .ToArray();
        Assert.Equal(ids.Length, ids.Distinct().Count());
    }

    [Fact]
    public void A_template_without_a_network_view_gets_one_on_its_root()
    {
        var c = NetClient.OfflineInRoom();
        // The template makes a plain object without a NetworkView, so the one found below must
        // have been added by Instantiate.
        c.World.Templates.Register("bare", w => w.CreateObject("bare"));

        var go = c.Rooms.Instantiate("bare", Vector3.Zero, Quaternion.Identity)!;

        Assert.True(go.View().ViewId > 0);
        Assert.True(go.View().IsMine);
    }

    [Theory]
    // Online without a room: an expected turn of events (a map reopened after leaving), a plain line.
    [InlineData(true, "nothing", false)]
    // An unknown template is a fault in the content: an error.
    [InlineData(false, "ghost", true)]
    public void A_spawn_that_cannot_happen_says_why_and_returns_null(bool online, string template, bool isError)
    {
        var c = online ? NetClient.Create() : NetClient.OfflineInRoom();

        // The online case uses a template that exists, so the missing room is the only reason to
        // fail; its "nothing" argument is not used.
        Assert.Null(c.Rooms.Instantiate(online ? ProbeContent.Avatar : template, Vector3.Zero, Quaternion.Identity));
        Assert.Single(c.Lines, l => l.Contains("cannot spawn"));
        Assert.Equal(isError ? 1 : 0, c.Errors.Count);
    }

    [Fact]
    public void Networked_destroy_removes_the_object_at_the_end_of_the_frame()
    {
        var c = NetClient.OfflineInRoom();
        var go = c.Rooms.Instantiate(ProbeContent.Avatar, Vector3.Zero, Quaternion.Identity)!;
        var id = go.View().ViewId;

        Assert.True(c.Rooms.Destroy(go));
        // Destroy only marks the object. Code later in the same frame can still use it, and the
        // view id stops resolving once the frame has run.
        Assert.False(go.IsDestroyed);
        c.Step();

        Assert.True(go.IsDestroyed);
        Assert.Null(c.Rooms.FindView(id));
    }

    [Fact]
    public void Networked_destroy_of_an_object_without_a_view_refuses()
    {
        var c = NetClient.OfflineInRoom();
        var plain = c.World.CreateObject("plain");

        // Without a view there is no id to name the object by, so the call returns false and the
        // object stays alive.
        Assert.False(c.Rooms.Destroy(plain));
        c.Step();
        Assert.False(plain.IsDestroyed);
    }

    [Theory]
    [InlineData(RemoteTargets.All, 1)]
    [InlineData(RemoteTargets.AllBuffered, 1)]
    [InlineData(RemoteTargets.MasterClient, 1)] // offline the local player is the master
    [InlineData(RemoteTargets.Others, 0)]
    [InlineData(RemoteTargets.OthersBuffered, 0)]
    public void Offline_remote_calls_reach_the_local_copy_by_target_on_the_next_delivery(RemoteTargets targets, int expected)
    {
        var c = NetClient.OfflineInRoom();
        var go = c.Rooms.Instantiate(ProbeContent.Avatar, Vector3.Zero, Quaternion.Identity)!;

        go.View().RPC("Ping", targets, "hi");
        Assert.Empty(go.Calls().Calls); // delivered between frames, not inside the call
        // More frames than delivery needs, so that a call delivered twice would show up.
        c.Step(3);

        // The probe records the text, "<-" and the sender's actor number. For the Others targets
        // the expected count of 0 gives an empty list, as there is nobody else offline.
        Assert.Equal(Enumerable.Repeat("hi<-1", expected), go.Calls().Calls);
    }

    [Fact]
    public void A_remote_call_to_the_local_player_reaches_the_local_copy()
    {
        var c = NetClient.OfflineInRoom();
        var keeper = c.World.Keeper();

        // This overload takes one player instead of a target group; addressing yourself goes
        // through the queue like any other call.
        keeper.View().RPC("Ping", c.Rooms.LocalPlayer, "me");
        c.Step();

        Assert.Equal(new[] { "me<-1" }, keeper.Calls().Calls);
    }

    [Theory]
    [InlineData(RemoteTargets.AllBuffered, 2)]
    [InlineData(RemoteTargets.All, 1)]
    public void A_buffered_call_reaches_a_copy_of_the_object_created_later_in_the_same_room(RemoteTargets targets, int callsInTotal)
    {
        var c = NetClient.OfflineInRoom();
        c.World.Keeper().View().RPC("Ping", targets, "once");
        c.Step();
        Assert.Single(c.World.Keeper().Calls().Calls);

        // The scene loads again; its object comes back with the same view id.
        c.World.Scenes.LoadScene(ProbeContent.Arena);
        c.Step(2);

        // The 1 is the call already asserted on the first copy, whose record went with the old
        // scene. The new Keeper adds 1 if the call was buffered and replayed, making 2, and 0 if
        // it was sent with plain All.
        var received = 1 + c.World.Keeper().Calls().Calls.Count;
        Assert.Equal(callsInTotal, received);
    }

    /// <summary>
    /// The buffered call has to outlive the object it removes. If it were dropped along with that
    /// object, the Keeper would come back with the next load of the scene.
    /// </summary>
    [Fact]
    public void A_buffered_call_that_removes_its_object_removes_every_later_copy_too()
    {
        var c = NetClient.OfflineInRoom();
        c.World.Keeper().View().RPC("Vanish", RemoteTargets.AllBuffered);
        c.Step(2);
        Assert.Null(c.World.Find("Keeper"));

        c.World.Scenes.LoadScene(ProbeContent.Arena);
        c.Step(3);

        Assert.Null(c.World.Find("Keeper"));
        Assert.Empty(c.Errors);
    }

    [Fact]
    public void Buffered_calls_end_with_the_room()
    {
        var c = NetClient.OfflineInRoom();
        c.World.Keeper().View().RPC("Ping", RemoteTargets.AllBuffered, "old");
        c.Step();
        c.Rooms.LeaveRoom();
        // The same room name on purpose: the buffer belongs to one stay in a room, not to the
        // name.
        c.Rooms.CreateRoom("Offline");

        c.World.Scenes.LoadScene(ProbeContent.Arena);
        c.Step(2);

        Assert.Empty(c.World.Keeper().Calls().Calls);
        Assert.Equal(0, c.Rooms.BufferedCallCount);
    }

    [Fact]
    public void A_networked_destroy_drops_the_buffered_calls_of_the_object()
    {
        var c = NetClient.OfflineInRoom();
        var go = c.Rooms.Instantiate(ProbeContent.Avatar, Vector3.Zero, Quaternion.Identity)!;
        go.View().RPC("Ping", RemoteTargets.AllBuffered, "x");
        c.Step();
        Assert.Equal(1, c.Rooms.BufferedCallCount);

        c.Rooms.Destroy(go);
        // Checked without a Step: the buffer is emptied inside Destroy, although the object itself
        // lasts until the frame ends.
        Assert.Equal(0, c.Rooms.BufferedCallCount);
    }

    [Fact]
    public void A_paused_queue_delivers_nothing_until_resumed_then_everything_in_order()
    {
        // The calls use three different targets, so the order after resuming shows that they share
        // one queue.
        var c = NetClient.OfflineInRoom();
        var keeper = c.World.Keeper();
        c.Rooms.IsMessageQueueRunning = false;

        keeper.View().RPC("Ping", RemoteTargets.All, "a");
        keeper.View().RPC("Ping", RemoteTargets.MasterClient, "b");
        keeper.View().RPC("Ping", RemoteTargets.AllBuffered, "c");
        c.Step(30);
        Assert.Empty(keeper.Calls().Calls);
        Assert.Equal(3, c.Rooms.QueuedMessageCount);

        c.Rooms.IsMessageQueueRunning = true;
        c.Step();

        Assert.Equal(new[] { "a<-1", "b<-1", "c<-1" }, keeper.Calls().Calls);
    }

    [Fact]
    public void A_handler_that_pauses_the_queue_holds_the_rest_of_the_delivery()
    {
        var c = NetClient.OfflineInRoom();
        // The Keeper now has two components that answer "Ping": its call probe, which records the
        // text, and this one, which pauses the queue.
        c.World.Keeper().AddComponent<PauseOnPing>();
        var keeper = c.World.Keeper();

        keeper.View().RPC("Ping", RemoteTargets.All, "first");
        keeper.View().RPC("Ping", RemoteTargets.All, "second");
        // Both calls were waiting before the first frame. The pause lets the call in progress
        // finish, so "first" is recorded, but "second" stays queued through all five frames.
        c.Step(5);
        Assert.Equal(new[] { "first<-1" }, keeper.Calls().Calls);

        c.Rooms.IsMessageQueueRunning = true;
        c.Step();
        // Delivering "second" pauses the queue again, so a test that goes on from here must resume
        // it first.
        Assert.Equal(new[] { "first<-1", "second<-1" }, keeper.Calls().Calls);
    }

    /// <summary>
    /// Its method bears the same name as the probe's, so a single remote call runs both.
    /// </summary>
    private sealed class PauseOnPing : NetBehaviour
    {
        [RemoteCall]
        public void Ping(string text) => Rooms.IsMessageQueueRunning = false;
    }

    [Fact]
    public void Loading_a_scene_for_the_room_pauses_the_queue_and_loads_the_scene_next_frame()
    {
        var c = NetClient.OfflineInRoom();

        // Calls that arrive during the load should meet the new scene's objects, so the queue
        // stops at once, while the scene itself changes in the next frame.
        c.Rooms.LoadScene(ProbeContent.Elsewhere);
        Assert.False(c.Rooms.IsMessageQueueRunning);
        c.World.Keeper().View().RPC("Ping", RemoteTargets.All, "late");
        c.Step();

        Assert.Equal(ProbeContent.Elsewhere, c.World.Scenes.ActiveScene!.Name);
        // Still queued after the load: the load does not resume the queue by itself, so whoever
        // asked for it must set IsMessageQueueRunning again.
        Assert.Equal(1, c.Rooms.QueuedMessageCount);
        Assert.True(c.Rooms.InRoom);
    }

    [Fact]
    public void An_unknown_or_unmarked_method_or_wrong_arguments_log_a_line_and_run_nothing()
    {
        var c = NetClient.OfflineInRoom();
        var keeper = c.World.Keeper();

        // Four ways to miss: no such method, a method not marked as a remote call, an argument of
        // the wrong type and one argument too many. None throws at the sender.
        keeper.View().RPC("Nope", RemoteTargets.All);
        keeper.View().RPC("Secret", RemoteTargets.All);
        keeper.View().RPC("Ping", RemoteTargets.All, 5);
        keeper.View().RPC("Ping", RemoteTargets.All, "a", "b");
        c.Step();

        Assert.Empty(keeper.Calls().Calls);
        // One line for each bad call, and none counted as an error, since a call may come from
        // another player and must not look like a fault of this client.
        Assert.Equal(4, c.Lines.Count(l => l.Contains("remote call", StringComparison.Ordinal)));
        Assert.Empty(c.Errors);
    }

    [Fact]
    public void A_value_that_cannot_travel_is_refused_when_sent()
    {
        var c = NetClient.OfflineInRoom();
        // Unlike a mismatched argument, which is noticed on delivery, a type that cannot be
        // written to the wire throws in RPC itself, so the mistake shows up at the line that made
        // it.
        Assert.Throws<ArgumentException>(() => c.World.Keeper().View().RPC("Ping", RemoteTargets.All, new object()));
    }

    [Fact]
    public void Events_reach_switched_off_components_but_not_inactive_objects()
    {
        var c = NetClient.Create();
        c.Rooms.OfflineMode = true;
        // Switches off the component only; its object stays active, and that is what decides
        // whether events reach it.
        c.Ears.Enabled = false;
        var hidden = c.World.CreateObject("hidden").AddComponent<EventProbe>();
        hidden.GameObject.SetActive(false);

        c.Rooms.CreateRoom("Offline");

        Assert.Equal(new[] { "created-room", "joined-room" }, c.Ears.Events);
        Assert.Empty(hidden.Events);
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_others_still_hear_the_event()
    {
        var c = NetClient.Create();
        c.Rooms.OfflineMode = true;
        c.World.CreateObject("broken").AddComponent<ThrowsOnJoin>();

        c.Rooms.CreateRoom("Offline");

        // The exception is caught around the single handler, so it neither stops the other
        // listeners nor escapes from CreateRoom.
        Assert.Equal(new[] { "created-room", "joined-room" }, c.Ears.Events);
        Assert.Single(c.Errors);
    }

    private sealed class ThrowsOnJoin : NetBehaviour
    {
        /// <summary>
        /// Only the joined event throws, so creating the room logs exactly one error.
        /// </summary>
        protected override void OnJoinedRoom() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Offline_the_owner_writes_its_stream_at_the_serialisation_rate_and_nobody_reads_it()
    {
        var c = NetClient.OfflineInRoom();
        c.Rooms.SerializationRate = 10;
        var pose = c.Rooms.Instantiate(ProbeContent.Avatar, Vector3.Zero, Quaternion.Identity)!.GetComponent<PoseStreamProbe>()!;

        c.Step(60);

        // 60 frames at a rate of 10 give 10 writes, one in every six frames. Writing goes on with
        // nobody to receive it, and the owner does not read back its own stream.
        Assert.Equal(10, pose.Writes);
        Assert.Equal(0, pose.Reads);
    }

    [Fact]
    public void Scene_objects_are_numbered_in_wake_order_the_same_way_on_every_load_unless_given_an_id()
    {
        var c = NetClient.Create();
        c.World.Scenes.Register("Numbered", w =>
        {
            w.CreateObject("a").AddComponent<NetworkView>();
            // The id is set in the callback of AddComponent, so it is in place before the view
            // wakes and would be given a number.
            w.CreateObject("fixed").AddComponent<NetworkView>(v => v.SceneViewId = 77);
            w.CreateObject("b").AddComponent<NetworkView>();
        });
        int[] Load()
        {
            c.World.Scenes.LoadScene("Numbered");
            // LoadScene takes effect in the next frame, so the objects can be looked up only after
            // a Step.
            c.Step();
            return new[] { "a", "fixed", "b" }.Select(n => c.World.Find(n)!.View().ViewId).ToArray();
        }

        var first = Load();
        var second = Load();

        // The fixed 77 uses up no automatic number, so "b" gets 2 and not 3. Clients that load the
        // same scene must agree on these ids for calls to find their objects, which is why the
        // second load has to match.
        Assert.Equal(new[] { 1, 77, 2 }, first);
        Assert.Equal(first, second);
    }

    [Theory]
    [InlineData(false)] // no room: nobody else can drive it
    [InlineData(true)]  // offline room: the local player is master
    public void Outside_an_online_room_a_scene_object_is_driven_locally(bool offlineRoom)
    {
        var c = offlineRoom ? NetClient.OfflineInRoom() : NetClient.Create();
        var view = c.World.Keeper().View();
        Assert.True(view.IsSceneView);
        // No owner and yet IsMine: a scene view belongs to nobody, so code that drives it should
        // ask IsMine and not compare Owner with the local player.
        Assert.Null(view.Owner);
        Assert.True(view.IsMine);
    }
}
