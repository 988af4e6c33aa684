/*
 * Follows a join ticket from the node that issues it to the node that should accept it. Most tests
 * build `TwoNodes`, where two `RoomAuthority` nodes share one in-memory directory and one hand-set
 * clock, and `SentToB` has A answer a create with a redirect that carries the ticket. The test
 * then opens a fresh link, sends `RedeemTicketRequest` and, where it matters, a create or join
 * after it on the same link. Outcomes are read from the notices a `FakeLink` got and from the
 * rejection list kept for each node.
 */
using Wobblepot.Network.Authority;
using Wobblepot.Network.Authority.Directory;
using Wobblepot.Network.Protocol;
using Wobblepot.Network.Tests.Support;

namespace Wobblepot.Network.Tests.Cluster;

public class JoinTicketTests
{
    /// <summary>
    /// Default address of `Connect`, so a player's link to A and its later link to B come from the
    /// same place. A ticket is refused when offered from another address, so the tests change this
    /// one only on purpose.
    /// </summary>
    private const string PlayerAddress = "127.0.0.5";

    /// <summary>Two nodes over one directory: A already holds a player, so a new room belongs on B.</summary>
    private sealed class TwoNodes
    {
        /// <summary>
        /// Clock in seconds, read by the hub and both nodes through closures. It moves only when a
        /// test writes it.
        /// </summary>
        public double Now;
        public readonly MemoryDirectoryHub Hub;
        public readonly RoomAuthority A, B;
        public readonly List<string> RejectedOnA = new(), RejectedOnB = new();

        public TwoNodes()
        {
            Hub = new MemoryDirectoryHub(() => Now);
            A = Node("A", RejectedOnA);
            B = Node("B", RejectedOnB);
            // Both nodes exist and are empty at this point, and a tie keeps a room where it was
            // asked for, so "Busy" lands on A. `SentToB` depends on that: with A the fuller node,
            // the next room goes to B.
            var busy = Connect(A, "busy", "127.0.0.2");
            Send(A, busy, AuthorityRig.Create("Busy"));
            A.Tick();
            B.Tick();
        }

        private RoomAuthority Node(string name, List<string> rejected)
        {
            // The address is built from the name, so node "B" is announced as "b.test:27015",
            // which is what the redirect test expects.
            var node = new RoomAuthority(new RoomRules(), () => Now) { Directory = new MemoryRoomDirectory(Hub, name, $"{name.ToLowerInvariant()}.test:27015") };
            node.Rejected += (_, reason) => rejected.Add(reason);
            return node;
        }

        public static FakeLink Connect(RoomAuthority node, string name, string address = PlayerAddress)
        {
            var link = new FakeLink(name, address);
            node.Connect(link, GameWire.Version);
            return link;
        }

        /// <summary>
        /// Stamps a copy of the message with the link's current room id and sends it encoded, so
        /// the node decodes it as it would a real packet.
        /// </summary>
        public static void Send(RoomAuthority node, FakeLink link, NetMessage m) => node.Receive(link, NetCodec.Encode(m with { RoomId = link.RoomId }));

        /// <summary>A player on A asks for a room and is sent to B; the ticket it got.</summary>
        public RedirectNotice SentToB(string room = "Quiet")
        {
            var onA = Connect(A, "x");
            Send(A, onA, AuthorityRig.Create(room, nick: "x"));
            // Fails here if A kept the room or redirected twice, so callers can rely on holding
            // one real ticket for B.
            return Assert.Single(onA.Got<RedirectNotice>());
        }
    }

    [Fact]
    public void A_player_sent_to_another_node_creates_the_room_there_with_its_ticket()
    {
        var nodes = new TwoNodes();
        var redirect = nodes.SentToB();
        Assert.Equal("b.test:27015", redirect.Address);
        Assert.Equal("Quiet", redirect.Room);
        Assert.DoesNotContain("Quiet", nodes.A.RoomNames);

        // The player arrives at B on a new link. The ticket is offered first and the create
        // follows; it must end in one join, with no second redirect and no rejection.
        var onB = TwoNodes.Connect(nodes.B, "x");
        TwoNodes.Send(nodes.B, onB, new RedeemTicketRequest(redirect.Ticket));
        TwoNodes.Send(nodes.B, onB, AuthorityRig.Create("Quiet", nick: "x"));

        Assert.Single(onB.Got<JoinedRoomNotice>());
        Assert.Empty(onB.Got<RedirectNotice>());
        Assert.Empty(nodes.RejectedOnB);
    }

    /// <summary>
    /// Each value spoils one thing about an otherwise valid redemption, so a refusal can be put
    /// down to that one thing.
    /// </summary>
    public enum Misuse { Replayed, FromAnotherAddress, Expired, AtTheWrongNode, Made_up }

    [Theory]
    [InlineData(Misuse.Replayed)]
    [InlineData(Misuse.FromAnotherAddress)]
    [InlineData(Misuse.Expired)]
    [InlineData(Misuse.AtTheWrongNode)]
    [InlineData(Misuse.Made_up)]
    public void A_ticket_is_good_once_for_its_player_its_node_and_a_few_seconds(Misuse misuse)
    {
        var nodes = new TwoNodes();
        var redirect = nodes.SentToB();
        // Node and rejection list must be picked together: with `AtTheWrongNode` the ticket meant
        // for B is offered to A, and the refusal shows up in A's list.
        var node = misuse == Misuse.AtTheWrongNode ? nodes.A : nodes.B;
        var rejected = misuse == Misuse.AtTheWrongNode ? nodes.RejectedOnA : nodes.RejectedOnB;
        var ticket = misuse == Misuse.Made_up ? "t1-0000000000000000" : redirect.Ticket;
        if (misuse == Misuse.Replayed)
        {
            var first = TwoNodes.Connect(nodes.B, "x");
            TwoNodes.Send(nodes.B, first, new RedeemTicketRequest(ticket));
            // Proves the first use was accepted. Without this, the single rejection at the end
            // could have come from the first offer and not from the replay.
            Assert.Empty(rejected);
        }
        // The ticket was issued at time 0, so the clock now stands one second past its lifetime.
        if (misuse == Misuse.Expired) nodes.Now += DirectoryTimings.TicketLifetime + 1;

        var link = TwoNodes.Connect(node, "x", misuse == Misuse.FromAnotherAddress ? "127.0.0.9" : PlayerAddress);
        TwoNodes.Send(node, link, new RedeemTicketRequest(ticket));

        Assert.Equal("a join ticket that is not valid here", Assert.Single(rejected));
    }

    [Theory]
    [InlineData(Misuse.FromAnotherAddress)]
    [InlineData(Misuse.AtTheWrongNode)]
    public void A_ticket_offered_by_someone_else_first_is_still_good_for_its_player(Misuse misuse)
    {
        var nodes = new TwoNodes();
        var redirect = nodes.SentToB();
        // Someone who saw the ticket on the wire offers it first, from another address or at another node.
        var thief = misuse == Misuse.AtTheWrongNode ? TwoNodes.Connect(nodes.A, "thief") : TwoNodes.Connect(nodes.B, "thief", "127.0.0.9");
        // At the wrong node the thief has the player's own address, and at B it has another one,
        // so each case differs from the rightful offer in a single respect.
        TwoNodes.Send(misuse == Misuse.AtTheWrongNode ? nodes.A : nodes.B, thief, new RedeemTicketRequest(redirect.Ticket));

        // The rightful player comes second. Its join shows that a refused offer does not use the
        // ticket up.
        var onB = TwoNodes.Connect(nodes.B, "x");
        TwoNodes.Send(nodes.B, onB, new RedeemTicketRequest(redirect.Ticket));
        TwoNodes.Send(nodes.B, onB, AuthorityRig.Create("Quiet", nick: "x"));
        Assert.Single(onB.Got<JoinedRoomNotice>());
    }

    [Fact]
    public void A_request_that_follows_a_refused_ticket_is_refused_too()
    {
        var nodes = new TwoNodes();
        // "Open" really exists on B, so the join below cannot fail for want of a room; the reason
        // it gets must be the ticket's.
        var busy = TwoNodes.Connect(nodes.B, "host", "127.0.0.3");
        TwoNodes.Send(nodes.B, busy, AuthorityRig.Create("Open", nick: "host"));
        var sneak = TwoNodes.Connect(nodes.B, "sneak");
        TwoNodes.Send(nodes.B, sneak, new RedeemTicketRequest("t1-0000000000000000"));
        TwoNodes.Send(nodes.B, sneak, new JoinRoomRequest("Open", "sneak", new Dictionary<string, object?>()));

        Assert.Equal("a join ticket that is not valid here", Assert.Single(sneak.Got<JoinRoomFailedNotice>()).Reason);
        Assert.Empty(sneak.Got<JoinedRoomNotice>());
    }

    [Fact]
    public void A_node_on_its_own_takes_no_tickets()
    {
        // No directory is given to this node, and the refusal has its own wording, different from
        // that for a bad ticket.
        var rig = new AuthorityRig();
        var link = rig.Connect("x", "127.0.0.5");
        rig.Send(link, new RedeemTicketRequest("anything"));
        Assert.Equal("this server takes no join tickets", Assert.Single(rig.Rejections));
    }
}
