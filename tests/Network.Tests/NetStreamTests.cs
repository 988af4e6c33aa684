using System.Numerics;
using Wobblepot.Network.Tests.Support;

namespace Wobblepot.Network.Tests;

public class NetStreamTests
{
    private static readonly Vector3 Pos = new(1, 2, 3);
    private static readonly Quaternion Rot = Quaternion.CreateFromYawPitchRoll(0.5f, 0.1f, 0f);

    [Fact]
    public void Values_come_out_in_the_order_they_went_in()
    {
        var w = NetStream.ForWriting();
        w.SendNext(Pos);
        w.SendNext(Rot);
        w.SendNext(1);
        w.SendNext("hat.png");

        var r = NetStream.ForReading(w.ToArray());

        Assert.True(r.IsReading);
        Assert.True(r.TryReceive(out Vector3 p) && p == Pos);
        Assert.True(r.TryReceive(out Quaternion q) && q == Rot);
        Assert.True(r.TryReceive(out int i) && i == 1);
        Assert.Equal("hat.png", r.ReceiveNext());
        Assert.Equal(0, r.Remaining);
    }

    // The pose block reads position, rotation, crouch, tilt; a wrong kind at any place stops there.
    public static TheoryData<object?[], int> WrongKindAt => new()
    {
        { new object?[] { Pos, Rot, 1, 40 }, 4 },
        { new object?[] { "x", Rot, 1, 40 }, 0 },
        { new object?[] { Pos, Vector3.One, 1, 40 }, 1 },
        { new object?[] { Pos, Rot, 1f, 40 }, 2 },      // a float is not a 32-bit integer
        { new object?[] { Pos, Rot, 1, null }, 3 },
        { new object?[] { Pos, Rot }, 2 },              // too short
    };

    [Theory]
    [MemberData(nameof(WrongKindAt))]
    public void A_value_of_the_wrong_kind_ends_the_reading_and_keeps_what_was_read(object?[] values, int applied)
    {
        var pose = new PoseStreamProbe();
        var before = (pose.Position, pose.Rotation, pose.Crouch, pose.Tilt);
        var stream = NetStream.ForReading(values);

        Read(pose, stream);

        Assert.Equal(applied >= 1 ? Pos : before.Position, pose.Position);
        Assert.Equal(applied >= 2 ? Rot : before.Rotation, pose.Rotation);
        Assert.Equal(applied >= 3 ? 1 : before.Crouch, pose.Crouch);
        Assert.Equal(applied >= 4 ? 40 : before.Tilt, pose.Tilt);
        Assert.Equal(applied < 4, stream.IsEnded);
    }

    [Fact]
    public void After_a_failed_read_every_later_read_fails_even_of_the_right_kind()
    {
        var stream = NetStream.ForReading(new object?[] { 1, "a", 2 });

        Assert.False(stream.TryReceive(out string _));
        Assert.False(stream.TryReceive(out int _));
        Assert.Null(stream.ReceiveNext());
        Assert.Equal(0, stream.Remaining);
    }

    [Fact]
    public void Writing_refuses_kinds_that_cannot_travel_and_reading_streams_cannot_be_written()
    {
        var w = NetStream.ForWriting();
        Assert.Throws<ArgumentException>(() => w.SendNext(new List<int>()));
        Assert.Throws<InvalidOperationException>(() => NetStream.ForReading(Array.Empty<object?>()).SendNext(1));
        Assert.Throws<InvalidOperationException>(() => w.ReceiveNext());
    }

    [Fact]
    public void A_written_array_is_copied_so_later_changes_do_not_travel()
    {
        var data = new[] { 1, 2 };
        var w = NetStream.ForWriting();
        w.SendNext(data);
        data[0] = 99;

        Assert.Equal(new[] { 1, 2 }, (int[])w.ToArray()[0]!);
    }

    // Every kind that may travel, written through the generic method (the kinds sent at every
    // update stay unboxed there): each comes out as the same kind and value, none widened to
    // another (a byte or a short is no int, a long no float).
    public static TheoryData<object> EveryKind => new()
    {
        true, (byte)7, (short)-3, 42, 5_000_000_000L, 1.5f, 2.25, "hat.png",
        new Vector2(1, 2), Pos, Rot, new byte[] { 1, 2 }, new[] { 3, 4 }, new[] { 0.5f }, new[] { "a", "b" },
    };

    [Theory]
    [MemberData(nameof(EveryKind))]
    public void A_value_written_as_its_own_kind_is_read_back_as_that_kind(object value)
    {
        var w = NetStream.ForWriting();
        WriteTyped(w, (dynamic)value);

        var written = Assert.Single(w.ToArray());
        Assert.IsType(value.GetType(), written);
        Assert.Equal(value, written);
        var r = NetStream.ForReading(w.ToArray());
        Assert.Equal(value, r.ReceiveNext());
    }

    // Calls SendNext with the value's own static type, as a component's code does.
    private static void WriteTyped<T>(NetStream stream, T value) => stream.SendNext(value);

    [Fact]
    public void A_kind_that_cannot_travel_is_refused_whichever_way_it_is_written()
    {
        var w = NetStream.ForWriting();
        Assert.Throws<ArgumentException>(() => w.SendNext(7u));
        Assert.Throws<ArgumentException>(() => w.SendNext(new Vector4(1, 2, 3, 4)));
        Assert.Equal(0, w.Count);
        w.SendNext((object?)null);
        Assert.Null(Assert.Single(w.ToArray()));
    }

    // OnSerializeView is protected; tests reach it the way the service does, through a derived caller.
    private static void Read(PoseStreamProbe pose, NetStream stream) =>
        typeof(NetBehaviour).GetMethod("OnSerializeView", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!
            .Invoke(pose, new object[] { stream, default(MessageInfo) });
}
