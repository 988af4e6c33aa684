/*
 * Sends one bad message per table row from a player who is not the master, and checks that the
 * authority logs the expected reason, relays nothing to the master and keeps the sender connected.
 * A row's name selects the message in Send, and its second string is a fragment of the expected
 * rejection. The last test is the counterpart: messages of the same kinds, from senders entitled
 * to them and right at the limits, must pass, so the authority cannot satisfy the table by
 * refusing everything.
 */
using System.Numerics;
using Wobblepot.Network.Protocol;
using Wobblepot.Network.Tests.Support;

namespace Wobblepot.Network.Tests.Authority;

/// <summary>
/// Bad messages the room authority must refuse. Each row: A is the master (actor 1, owns view
/// 10001), B a second player (actor 2, owns 20001); B sends the row's message; the server refuses
/// it for the stated reason and A hears nothing of it.
/// </summary>
public class RejectionTableTests
{
    /// <summary>
    /// A view that belongs to the scene and lies in no player's block; the master drives it.
    /// </summary>
    private const int SceneView = 5;

    /// <summary>
    /// Each name must equal a case label in Send. The reason is matched as a fragment, so the
    /// authority may word the rest of the line freely.
    /// </summary>
    public static TheoryData<string, string> Rows => new()
    {
        { "spoofed sender", "in the name of actor 1" },
        { "spawn in another's name", "in the name of actor 1" },
        { "destroy in another's name", "in the name of actor 1" },
        { "foreign view id in a spawn", "outside its own block" },
        { "scene view id in a spawn", "outside its own block" },
        { "a spawn with no view ids", "spawn without view ids" },
        { "non-master DestoryNPC", "not the master" },
        { "unknown method name", "not one the game makes" },
        { "call for an object not in the room", "not in the room" },
        { "chat line over 200 characters", "chat line longer than 200" },
        { "text over the wire limit", "malformed RemoteCall" },
        { "too many arguments", "malformed RemoteCall" },
        { "number array too long", "malformed Stream" },
        { "template name too long", "malformed Spawn" },
        { "stream of another player's object", "does not drive" },
        { "stream of a scene object from a non-master", "does not drive" },
        { "destroy of another player's object", "does not own" },
        { "destroy of a scene object from a non-master", "does not own" },
        { "late message from an old room", "not its room" },
        { "unknown message kind", "unknown message kind" },
        { "truncated packet", "malformed RemoteCall" },
        { "trailing bytes", "trailing bytes" },
        { "a server-only message", "may not send ConnectedNotice" },
        { "property key with a newline", "not a plain name" },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void A_bad_message_is_refused_with_its_reason_and_reaches_nobody(string row, string reason)
    {
        var rig = new AuthorityRig();
        var a = rig.Host("A");
        var b = rig.Joiner("B");
        var aView = rig.SpawnFor(a);
        var bView = rig.SpawnFor(b);
        Assert.Empty(rig.Rejections);
        // Counts messages of every type, so a leak in any form shows up, not just a relay of the
        // kind that was sent.
        var heardBefore = a.Received.Count;

        Send(rig, b, row, aView, bView);

        Assert.Contains(rig.Rejections, r => r.Contains(reason, StringComparison.Ordinal));
        Assert.Equal(heardBefore, a.Received.Count);
        Assert.Null(b.ClosedWith); // one bad message is dropped, not punished
        Assert.Equal(new[] { 1, 2 }, rig.Authority.ActorsIn("Hall"));
        rig.AssertNoFaults();
    }

    /// <summary>
    /// Sender 0 claims no identity, and the default target is everyone else, so A would hear the
    /// call if it were let through. Rows that need another sender, room or target change the copy
    /// using with.
    /// </summary>
    private static RemoteCallMessage Call(int view, string method, params object?[] args) =>
        new(view, method, args, RemoteTargets.Others, 0, 0, 0);

    private static void Send(AuthorityRig rig, FakeLink b, string row, int aView, int bView)
    {
        var q = Quaternion.Identity;
        switch (row)
        {
            // The method, view and argument match calls that are accepted elsewhere; only the
            // claimed sender is wrong, since B is actor 2.
            case "spoofed sender": rig.Send(b, Call(aView, "Ping", "hi") with { SenderActorNumber = 1 }); break;
            case "spawn in another's name": rig.Send(b, new SpawnMessage(1, "player", new[] { 20002 }, default, q, 0, null, 0)); break;
            case "destroy in another's name": rig.Send(b, new DestroyMessage(new[] { bView }, 1)); break;
            // 10002 lies in A's block and is not in use, so it is refused for whose block it is in
            // and not as a duplicate.
            case "foreign view id in a spawn": rig.Send(b, new SpawnMessage(0, "player", new[] { 10002 }, default, q, 0, null, 0)); break;
            case "scene view id in a spawn": rig.Send(b, new SpawnMessage(0, "player", new[] { SceneView }, default, q, 0, null, 0)); break;
            case "a spawn with no view ids": rig.Send(b, new SpawnMessage(0, "player", Array.Empty<int>(), default, q, 0, null, 0)); break;
            case "non-master DestoryNPC": rig.Send(b, Call(SceneView, GameWire.DestoryNPC) with { Targets = RemoteTargets.AllBuffered }); break;
            case "unknown method name": rig.Send(b, Call(aView, "Secret")); break;
            case "call for an object not in the room": rig.Send(b, Call(30001, "Ping", "hi")); break;
            // One character over the limit; the last test sends exactly 200 and expects it to
            // pass.
            case "chat line over 200 characters": rig.Send(b, Call(SceneView, GameWire.SendChatMessage, new string('x', 201))); break;
            // Rows over a wire limit exceed it by one and fail while being decoded, hence a
            // "malformed" reason and not one from the game's rules.
            case "text over the wire limit": rig.Send(b, Call(aView, "Ping", new string('x', NetLimits.MaxTextLength + 1))); break;
            case "too many arguments": rig.Send(b, Call(aView, "Ping", Enumerable.Repeat<object?>("t", NetLimits.MaxValuesPerMessage + 1).ToArray())); break;
            case "number array too long": rig.Send(b, new StreamMessage(bView, new object?[] { new int[NetLimits.MaxArrayLength + 1] }, 0, 0)); break;
            case "template name too long": rig.Send(b, new SpawnMessage(0, new string('t', 2 * NetLimits.MaxKeyLength + 1), new[] { 20002 }, default, q, 0, null, 0)); break;
            case "stream of another player's object": rig.Send(b, new StreamMessage(aView, new object?[] { Vector3.One }, 0, 0)); break;
            case "stream of a scene object from a non-master": rig.Send(b, new StreamMessage(SceneView, new object?[] { Vector3.One }, 0, 0)); break;
            case "destroy of another player's object": rig.Send(b, new DestroyMessage(new[] { aView }, 0)); break;
            case "destroy of a scene object from a non-master": rig.Send(b, new DestroyMessage(new[] { SceneView }, 0)); break;
            // Sent as is, so that the altered room id reaches the authority unchanged.
            case "late message from an old room": rig.SendAsIs(b, Call(aView, "Ping", "old") with { RoomId = b.RoomId + 100 }); break;
            case "unknown message kind": rig.SendRaw(b, new byte[] { 99, 0 }); break;
            case "truncated packet":
            {
                var packet = NetCodec.Encode(Call(aView, "Ping", "hi") with { RoomId = b.RoomId });
                // The packet is valid except that its last three bytes are cut off, so decoding
                // runs out of data partway.
                rig.SendRaw(b, packet[..^3]);
                break;
            }
            case "trailing bytes":
            {
                var packet = NetCodec.Encode(Call(aView, "Ping", "hi") with { RoomId = b.RoomId });
                // The message in front is complete and valid; the two extra bytes alone must get
                // the packet refused.
                rig.SendRaw(b, packet.Concat(new byte[] { 1, 2 }).ToArray());
                break;
            }
            case "a server-only message": rig.Send(b, new ConnectedNotice()); break;
            case "property key with a newline":
                // If this key were written to the log unchanged, the text after the newline would
                // look like a separate rejection line.
                rig.Send(b, new SetPlayerPropertiesRequest("B", new Dictionary<string, object?> { ["skin\nrejected #1"] = "x" }));
                break;
            default: throw new ArgumentException(row);
        }
    }

    /// <summary>
    /// Mirrors the table with the sender or size corrected, at the exact limits where there is one.
    /// </summary>
    [Fact]
    public void The_same_messages_from_their_rightful_senders_pass()
    {
        var rig = new AuthorityRig();
        var a = rig.Host("A");
        var b = rig.Joiner("B");
        var aView = rig.SpawnFor(a);
        var bView = rig.SpawnFor(b);

        rig.Send(a, Call(SceneView, GameWire.DestoryNPC) with { Targets = RemoteTargets.AllBuffered });
        rig.Send(b, Call(SceneView, GameWire.SendChatMessage, new string('x', 200)));
        // An array of exactly MaxArrayLength passes. This has to be sent before A destroys B's
        // avatar below, since it streams that object.
        rig.Send(b, new StreamMessage(bView, new object?[] { Vector3.One, new int[NetLimits.MaxArrayLength] }, 0, 0));
        rig.Send(a, new StreamMessage(SceneView, new object?[] { 1 }, 0, 0));
        rig.Send(a, new DestroyMessage(new[] { bView }, 0)); // the master may destroy anything
        rig.Send(a, new DestroyMessage(new[] { aView }, 0));

        Assert.Empty(rig.Rejections);
        var calls = b.Got<RemoteCallMessage>().ToArray();
        // B receives only A's removal call; its own chat line goes to the others and does not come
        // back. The message was sent with sender 0 and arrives with 1.
        Assert.Equal(1, Assert.Single(calls).SenderActorNumber); // the server stamps the sender
        Assert.Equal(2, a.Got<StreamMessage>().Single().SenderActorNumber);
        Assert.Equal(2, a.Got<RemoteCallMessage>().Single().SenderActorNumber);
        rig.AssertNoFaults();
    }
}
