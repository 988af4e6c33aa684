/*
 * Plays forged, excessive or missing server messages to one client and checks what they are
 * allowed to change. Each test starts from InRoom, then queues messages on the scripted transport
 * with Arrive. Step runs the client's frames, which take messages off the queue, so the assertions
 * follow a Step.
 */
using System.Numerics;
using Wobblepot.Network.Protocol;
using Wobblepot.Network.Tests.Support;
using Wobblepot.Platform.Diagnostics;

namespace Wobblepot.Network.Tests;

/// <summary>
/// The client checks what it receives as well: a server bug or a forged packet must not move,
/// remove or freeze anything. Here the test plays the server: the local player is actor 2, the
/// master actor 1 owns avatar 10001, all in room 7.
/// </summary>
public class ClientTrustTests
{
    private const int Room = 7;
    private const int AvatarView = 10001;

    /// <summary>
    /// The transport has to be set before Connect, and the join notice queued before the spawn,
    /// because the avatar belongs to the room being joined. The two assertions at the end make a
    /// broken setup fail here and not look like a refused message later.
    /// </summary>
    private static (NetClient Client, ScriptedTransport Server) InRoom()
    {
        var server = new ScriptedTransport();
        var c = NetClient.Create();
        c.Rooms.Transport = server;
        c.Rooms.Connect("v");
        var players = new[]
        {
            new PlayerSnapshot(1, "A", new Dictionary<string, object?>()),
            new PlayerSnapshot(2, "B", new Dictionary<string, object?>()),
        };
        server.Arrive(new JoinedRoomNotice(new RoomSnapshot("Hall", 6, true, true, new Dictionary<string, string>(), Array.Empty<string>(), players, 1), 2, false, 2) { RoomId = Room });
        server.Arrive(new SpawnMessage(1, ProbeContent.Avatar, new[] { AvatarView }, Vector3.Zero, Quaternion.Identity, 0, null, 0) { RoomId = Room });
        c.Step();
        Assert.True(c.Rooms.InRoom);
        Assert.NotNull(c.Rooms.FindView(AvatarView));
        return (c, server);
    }

    /// <summary>
    /// Sender and room are separate arguments so that a case can forge one and keep the other
    /// genuine.
    /// </summary>
    private static StreamMessage Pose(Vector3 at, int sender, int room = Room) =>
        new(AvatarView, new object?[] { at, Quaternion.Identity, 0, 0 }, sender, 0) { RoomId = room };

    /// <summary>
    /// Only usable while the avatar exists: a missing view or probe throws here.
    /// </summary>
    private static Vector3 SeenAt(NetClient c) => c.Rooms.FindView(AvatarView)!.GameObject.GetComponent<PoseStreamProbe>()!.Position;

    [Theory]
    [InlineData(3, Room, false)] // a stranger
    [InlineData(2, Room, false)] // the local player itself, which does not own it
    [InlineData(1, Room + 1, false)] // the owner, but from another room
    [InlineData(1, Room, true)]
    public void A_stream_applies_only_from_the_objects_owner_in_this_room(int sender, int room, bool applied)
    {
        var (c, server) = InRoom();
        server.Arrive(Pose(new Vector3(3, 4, 5), sender, room));
        c.Step();
        // The avatar spawned at zero, so seeing (3, 4, 5) means the message was applied. One
        // comparison covers both the refused and the accepted cases.
        Assert.Equal(applied, SeenAt(c) == new Vector3(3, 4, 5));
    }

    [Theory]
    [InlineData(3, false)]
    [InlineData(2, false)]
    [InlineData(1, true)]
    public void A_destroy_applies_only_from_the_owner_or_the_master(int sender, bool removed)
    {
        var (c, server) = InRoom();
        server.Arrive(new DestroyMessage(new[] { AvatarView }, sender) { RoomId = Room });
        c.Step();
        Assert.Equal(removed, c.Rooms.FindView(AvatarView) is null);
    }

    [Fact]
    public void A_flood_is_handled_a_bounded_slice_per_frame_and_its_warnings_are_thinned_out()
    {
        var (c, server) = InRoom();
        var warnings = 0;
        c.World.Log.AddSink((level, _) => { if (level == LogLevel.Warning) warnings++; });
        // InRoom spawns no view 30001, so these calls have no object to land on.
        for (var i = 0; i < 10_000; i++)
            server.Arrive(new RemoteCallMessage(30001, "Ping", new object?[] { "x" }, RemoteTargets.Others, 0, 1, 0) { RoomId = Room });

        c.Step();
        Assert.Equal(10_000 - c.Rooms.MaxMessagesPerFrame, c.Rooms.QueuedMessageCount);

        // These frames must drain what the first one left. With 31 frames in all, the cap per
        // frame has to be at least 323 (31 × 323 = 10,013).
        c.Step(30);
        Assert.Equal(0, c.Rooms.QueuedMessageCount);
        Assert.InRange(warnings, 1, 20);
    }

    [Fact]
    public void The_clients_list_of_buffered_calls_is_capped()
    {
        var (c, server) = InRoom();
        // Each call names a different view, 30001 to 31000, so none can stand in for another. The
        // equality below needs a cap of at most 1000.
        for (var i = 0; i < 1000; i++)
            server.Arrive(new RemoteCallMessage(30001 + i, "Ping", new object?[] { "x" }, RemoteTargets.AllBuffered, 0, 1, 0) { RoomId = Room });
        c.Step(5);
        Assert.Equal(c.Rooms.MaxBufferedCalls, c.Rooms.BufferedCallCount);
    }

    [Fact]
    public void A_leave_the_server_never_answers_still_raises_left_room_after_the_time_limit()
    {
        var (c, _) = InRoom();
        c.Ears.Events.Clear();
        c.Rooms.LeaveRoom();

        // At 60 frames a second this stops five frames short of the limit, and the next ten go
        // five past it. The event must therefore come neither early nor much too late.
        c.Step((int)(c.Rooms.LeaveAnswerTimeout * 60) - 5);
        Assert.Empty(c.Ears.Events);
        c.Step(10);
        Assert.Equal(new[] { "left-room" }, c.Ears.Events);
    }
}
