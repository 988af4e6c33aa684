using Wobblepot.Content.Map;

namespace Wobblepot.Game.Tests.Map;

/// <summary>The farmhouse as a player inside it sees it.</summary>
public sealed class FarmhouseTests
{
    [Fact]
    public void The_chimney_stands_on_the_roof_and_nothing_of_it_hangs_into_the_room_below()
    {
        var mesh = Farmhouse.ChimneyMesh();
        Assert.NotEmpty(mesh.Vertices);
        foreach (var v in mesh.Vertices)
        {
            var underside = Farmhouse.RoofUnderside(v.Z);
            // Above the roof's underside everywhere (a block hung in the room under the roof before),
            // and its foot no higher than a hair above it, so no gap shows under it from outside.
            Assert.True(v.Y >= underside, $"chimney corner {v} is below the roof's underside ({underside:0.00})");
            Assert.True(v.Y <= underside + 0.05f || MathF.Abs(v.Y - Farmhouse.ChimneyTop) < 1e-4f,
                $"chimney corner {v} is neither at its foot on the roof nor at its top");
        }
        Assert.Contains(mesh.Vertices, v => MathF.Abs(v.Y - Farmhouse.ChimneyTop) < 1e-4f);
        Assert.True(Farmhouse.ChimneyTop > Farmhouse.RoofUnderside(0f) + 0.5f, "the chimney must rise above the ridge");
    }
}
