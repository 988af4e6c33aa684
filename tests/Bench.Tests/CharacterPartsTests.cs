using Wobblepot.Bench.Walk;
using Wobblepot.Network;

namespace Wobblepot.Bench.Tests;

/// <summary>
/// The crowd figure reads another player's avatar off a client's world in a headless room of two:
/// the copy it finds is somebody else's, dressed in its whole body, and nothing is found once the
/// client has left the room (then its own avatar reads as somebody else's, drawn as its arrow alone).
/// </summary>
public class CharacterPartsTests
{
    [Fact]
    public void A_remote_avatar_draws_its_whole_body_and_none_is_found_after_leaving()
    {
        var room = OnlineRoom.Open(2);
        var world = room.Clients[0].World;
        room.Step(30);

        var copy = Assert.IsType<Wobblepot.Platform.Core.GameObject>(CharacterParts.RemoteAvatar(world));
        Assert.NotSame(OwnObjects.Avatar(world), copy);
        Assert.False(copy.GetComponent<NetworkView>()!.IsMine);
        var parts = CharacterParts.Of(copy);
        var model = Assert.IsType<int>(CharacterParts.BodyModelTriangles(world, copy));
        // Its own avatar's arrow is 6 triangles; a body with head and limbs is thousands.
        Assert.True(model > 1000, $"body model of {model} triangles");
        Assert.True(parts.Triangles >= 0.9 * model, $"drawn {parts.Triangles} of {model}");
        Assert.True(parts.DrawCalls >= 1);

        // As the window's host does at the end of its run; the world is not stepped again before the read.
        world.Rooms().Disconnect();
        Assert.Null(OwnObjects.Avatar(world));
        Assert.Null(CharacterParts.RemoteAvatar(world));
    }
}
