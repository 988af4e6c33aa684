using System.Numerics;
using Wobblepot.Desktop.Rendering;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Mathematics;
using Wobblepot.Platform.Rendering;

namespace Wobblepot.Desktop.Tests.Rendering;

public class SpotConeTests
{
    /// <summary>A torch at the origin shining along +Z with a 50-degree cone (25 degrees either side), as the players carry.</summary>
    private static Light Torch(LightType type = LightType.Spot, float yaw = 0f)
    {
        var go = new World(new WorldOptions()).CreateObject("Torch");
        go.Transform.Rotation = Mathx.Euler(0f, yaw, 0f);
        return go.AddComponent<Light>(l =>
        {
            l.Type = type;
            l.SpotAngle = 50f;
            l.Range = 46f;
        });
    }

    public static TheoryData<string, Vector3, float, bool> Boxes => new()
    {
        { "ahead on the beam", new Vector3(0f, 0f, 10f), 1f, true },
        { "behind the torch", new Vector3(0f, 0f, -10f), 1f, false },
        { "square to the side", new Vector3(10f, 0f, 0f), 1f, false },
        // 30 degrees off the beam, but the box is wide enough to reach back into the cone.
        { "wide, across the cone's edge", new Vector3(5.77f, 0f, 10f), 3f, true },
        { "small, just outside the edge", new Vector3(5.77f, 0f, 10f), 0.5f, false },
        { "round the torch itself", new Vector3(0f, 0f, -0.5f), 2f, true },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void A_spot_reaches_only_the_boxes_its_cone_touches(string what, Vector3 centre, float size, bool touches)
    {
        Assert.True(LightChoice.ConeTouches(Torch(), Bounds.FromCenterSize(centre, new Vector3(size))) == touches, what);
    }

    [Fact]
    public void A_point_light_reaches_every_way_and_a_turned_spot_follows_its_turn()
    {
        var behind = Bounds.FromCenterSize(new Vector3(0f, 0f, -10f), Vector3.One);
        Assert.Equal(1, LightChoice.For(new[] { Torch(LightType.Point) }, behind).Count);
        Assert.True(LightChoice.ConeTouches(Torch(yaw: 180f), behind));
    }

    [Fact]
    public void Torches_shining_away_from_a_piece_are_not_among_its_lights()
    {
        var world = new World(new WorldOptions());
        var lights = new List<Light>();
        foreach (var (x, yaw) in new[] { (-3f, 0f), (3f, 180f), (0f, 0f) })
        {
            var go = world.CreateObject("Torch");
            go.Transform.Position = new Vector3(x, 0f, -5f);
            go.Transform.Rotation = Mathx.Euler(0f, yaw, 0f);
            lights.Add(go.AddComponent<Light>(l => { l.Type = LightType.Spot; l.SpotAngle = 50f; l.Range = 46f; }));
        }

        var choice = LightChoice.For(lights, Bounds.FromCenterSize(new Vector3(0f, 0f, 5f), new Vector3(2f)));

        // The left and middle torches shine on it; the right one looks the other way.
        Assert.Equal(2, choice.Count);
        Assert.Equal([0, 2], Enumerable.Range(0, choice.Count).Select(i => choice[i]));
    }

    [Fact]
    public void A_body_behind_its_own_torch_keeps_the_beam_of_the_player_looking_at_it()
    {
        // Four players stand together, each right behind the torch it holds out ahead (+Z); a fifth
        // looks at the first from 8 units in front of it, its beam on that body.
        var world = new World(new WorldOptions());
        var lights = new List<Light>();
        Light Torch(Vector3 at, float yaw)
        {
            var go = world.CreateObject("Torch");
            go.Transform.Position = at;
            go.Transform.Rotation = Mathx.Euler(0f, yaw, 0f);
            return go.AddComponent<Light>(l => { l.Type = LightType.Spot; l.SpotAngle = 50f; l.Range = 46f; });
        }
        for (var i = 0; i < LightChoice.Max; i++) lights.Add(Torch(new Vector3(i * 1.5f, 1.8f, 0.3f), 0f));
        var looker = Torch(new Vector3(0f, 1.8f, 8f), 180f);
        lights.Add(looker);
        var body = Bounds.FromCenterSize(new Vector3(0f, 1f, 0f), new Vector3(0.6f, 2f, 0.4f));

        var choice = LightChoice.For(lights, body);

        Assert.Contains(lights.IndexOf(looker), Enumerable.Range(0, choice.Count).Select(i => choice[i]));
    }
}
