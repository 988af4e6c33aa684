/*
 * Drives one `RoomAuthority` through a directory whose slow calls are queued by `HeldDirectory`. A
 * request from a player makes the node ask the directory and get an unfinished reply; `Answer`
 * then runs the queued asks against the in-memory directory and completes the replies, and `Tick`
 * lets the node act on them. Tests therefore call `Answer` before `Tick`, and check the state in
 * between to see what waits and what does not. The rig's clock is shared with the hub.
 */
using Wobblepot.Network.Authority;
using Wobblepot.Network.Authority.Directory;
using Wobblepot.Network.Protocol;
using Wobblepot.Network.Tests.Support;

namespace Wobblepot.Network.Tests.Cluster;

/// <summary>
/// A node whose directory answers only when the test says: the node goes on serving everyone else,
/// the player who asked waits (what it sends meanwhile kept in order), and the answer is applied at
/// the node's next tick.
/// </summary>
public class SlowDirectoryTests
{
    /// <summary>The in-memory directory, with every claim, ticket and lookup held back until <see cref="Answer"/>.</summary>
    private sealed class HeldDirectory(MemoryRoomDirectory inner) : IRoomDirectory
    {
        /// <summary>
        /// One entry for each ask not yet answered, in the order asked.
        /// </summary>
        private readonly List<Action> _held = new();
        public int Waiting => _held.Count;

        /// <summary>
        /// Runs the held asks oldest first, on the calling test's thread, and leaves `Waiting` at
        /// 0.
        /// </summary>
        public void Answer()
        {
            foreach (var a in _held.ToArray()) a();
            _held.Clear();
        }

        /// <summary>
        /// Hands back an unfinished reply at once. The ask itself is put off too, so a held claim
        /// has not touched the hub yet and its name still looks free there.
        /// </summary>
        private DirectoryReply<T> Later<T>(Func<DirectoryReply<T>> ask)
        {
            var reply = new DirectoryReply<T>();
            // Reads `Value` straight after asking, so the inner directory must have its answer
            // ready when the call returns, as the in-memory one does.
            _held.Add(() => reply.Complete(ask().Value));
            return reply;
        }

        public string NodeName => inner.NodeName;
        public bool IsAvailable => inner.IsAvailable;
        public long ChangeCount => inner.ChangeCount;
        public IReadOnlyList<DirectoryRoom> Rooms => inner.Rooms;
        public IReadOnlyList<DirectoryNode> Nodes => inner.Nodes;
        public double RoundTripMilliseconds => 0;
        public DirectoryReply<string?> Claim(DirectoryRoom room) => Later(() => inner.Claim(room));
        public DirectoryReply<DirectoryRoom?> Locate(string room) => Later(() => inner.Locate(room));
        public DirectoryReply<string?> Place(string room, IReadOnlyList<string> others) => Later(() => inner.Place(room, others));
        /// <summary>
        /// From here to `ReportLoad` calls go straight through, so a release or load report reaches
        /// the hub even while earlier asks are still held.
        /// </summary>
        public bool Holds(string room) => inner.Holds(room);
        public bool TryTakeLostRoom(out string room) => inner.TryTakeLostRoom(out room);
        public void Update(DirectoryRoom room) => inner.Update(room);
        public void Release(string room) => inner.Release(room);
        public void ReportLoad(int players, int rooms, bool draining = false) => inner.ReportLoad(players, rooms, draining);
        public DirectoryReply<string?> IssueTicket(string room, string nickName, string holder, string node) => Later(() => inner.IssueTicket(room, nickName, holder, node));
        public DirectoryReply<JoinTicket?> RedeemTicket(string token, string holder) => Later(() => inner.RedeemTicket(token, holder));
        public void Dispose() => inner.Dispose();
    }

    private readonly AuthorityRig _rig = new();
    private readonly MemoryDirectoryHub _hub;
    private readonly HeldDirectory _directory;

    /// <summary>
    /// xUnit makes a new instance for each test, so each starts with an empty hub and nothing held.
    /// The directory is in place before any player connects.
    /// </summary>
    public SlowDirectoryTests()
    {
        _hub = new MemoryDirectoryHub(() => _rig.Now);
        _directory = new HeldDirectory(new MemoryRoomDirectory(_hub, "A", "a.test:27015"));
        _rig.Authority.Directory = _directory;
    }

    [Fact]
    public void A_create_waits_for_its_claim_while_a_running_room_is_served_and_enters_at_the_next_tick()
    {
        var host = _rig.Connect("host");
        _rig.Send(host, AuthorityRig.Create("Running"));
        // Even the first room needs its claim answered and a tick before it runs.
        _directory.Answer();
        _rig.Authority.Tick();
        Assert.Single(host.Got<JoinedRoomNotice>());
        var late = _rig.Connect("late");
        _rig.Send(late, AuthorityRig.Create("New"));
        _rig.Send(late, new SetPlayerPropertiesRequest("late", new Dictionary<string, object?>())); // held behind the create
        Assert.Empty(late.Got<JoinedRoomNotice>());
        // Two messages were sent but one wait is counted: the property change is queued behind the
        // create and asks the directory nothing.
        Assert.Equal(1, _rig.Authority.WaitingForDirectory);

        // Meanwhile the node goes on: another player joins the running room at once, and the host hears of it.
        _rig.Joiner("guest", "Running");
        // No `Answer` came before this, so joining a room that runs here does not depend on the
        // directory.
        Assert.Single(host.Got<PlayerEnteredNotice>());

        _directory.Answer();
        Assert.Empty(late.Got<JoinedRoomNotice>()); // not inside the directory's thread: at the node's own tick
        _rig.Authority.Tick();
        Assert.Single(late.Got<JoinedRoomNotice>());
        Assert.Equal(0, _rig.Authority.WaitingForDirectory);
        _rig.AssertNoFaults();
    }

    [Fact]
    public void A_player_who_leaves_while_its_claim_travels_frees_the_name()
    {
        var late = _rig.Connect("late");
        _rig.Send(late, AuthorityRig.Create("Gone"));
        // The player goes before the claim has reached the hub. `Answer` then takes the name for
        // nobody, and after the tick neither the node nor the hub may still have it.
        _rig.Authority.Disconnect(late);
        _directory.Answer();
        _rig.Authority.Tick();

        Assert.Empty(_rig.Authority.RoomNames);
        Assert.DoesNotContain(_hub.RoomsByName.Keys, r => r == "Gone");
    }

    [Fact]
    public void A_second_create_of_a_name_being_claimed_here_is_refused_at_once()
    {
        var first = _rig.Connect("first");
        var second = _rig.Connect("second");
        _rig.Send(first, AuthorityRig.Create("Same"));
        _rig.Send(second, AuthorityRig.Create("Same"));
        // Refused with no `Answer` or `Tick` in between, so the node itself knows the name is
        // being claimed. The single held ask below is the first player's.
        Assert.Equal("a room of that name exists", Assert.Single(second.Got<CreateRoomFailedNotice>()).Reason);
        Assert.Equal(1, _directory.Waiting);
    }

    [Fact]
    public void What_a_waiting_player_sends_is_held_up_to_a_bound_and_the_rest_is_refused()
    {
        var late = _rig.Connect("late");
        _rig.Send(late, AuthorityRig.Create("Slow"));
        // Nothing is answered during the loop, so the queue only grows. The first
        // `MaxHeldMessages` are kept and the last 3 refused; the create takes no place in the
        // bound, or the count would be 4.
        for (var i = 0; i < RoomAuthority.MaxHeldMessages + 3; i++)
            _rig.Send(late, new SetPlayerPropertiesRequest("late", new Dictionary<string, object?>()));
        Assert.Equal(3, _rig.Rejections.Count(r => r == "too many requests while the room directory answers"));
    }
}
