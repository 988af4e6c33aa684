using System.Numerics;
using Wobblepot.Platform.Physics;

namespace Wobblepot.Platform.Tests.Physics;

public sealed class HeightFieldTests
{
    // 3 × 3 samples over 10 × 10 units from (0, 1, 0): cells of 5 units.
    //   z = 0:  0 2 4
    //   z = 5:  1 3 5
    //   z = 10: 8 8 8
    private static HeightField Small() => new(new Vector3(0f, 1f, 0f), 10f, 10f, 3, 3, new float[] { 0, 2, 4, 1, 3, 5, 8, 8, 8 });

    [Theory]
    [InlineData(0f, 0f, 1f)]        // a sample, plus the origin's height
    [InlineData(5f, 5f, 4f)]
    [InlineData(2.5f, 0f, 2f)]      // halfway along an edge
    [InlineData(2.5f, 2.5f, 2.5f)]  // centre of a cell: the mean of its corners
    [InlineData(7.5f, 7.5f, 7f)]
    [InlineData(1f, 4f, 2.2f)]      // 0.2 across, 0.8 up: (1-0.8)(0.4) + 0.8(1 + 0.4) + 1
    [InlineData(-5f, 0f, 1f)]       // beyond an edge: the edge's height
    [InlineData(20f, 20f, 9f)]
    public void SamplesBlendBilinearly(float x, float z, float expected) =>
        Assert.Equal(expected, Small().SampleHeight(x, z), 4);

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(30f, 30f)]
    [InlineData(45f, 10f)]
    public void AnEvenSlopeHasItsNormalAndAngle(float degrees, float aspectDegrees)
    {
        // A plane tilted by `degrees`, falling away along the direction `aspectDegrees` from +X towards +Z.
        var grad = MathF.Tan(degrees * MathF.PI / 180f);
        var a = aspectDegrees * MathF.PI / 180f;
        var gx = grad * MathF.Cos(a);
        var gz = grad * MathF.Sin(a);
        var field = HeightField.FromFunction(new Vector3(-20f, 0f, -20f), 40f, 40f, 41, (x, z) => 10f + gx * x + gz * z);
        var n = field.SampleNormal(3.3f, -7.1f);
        Assert.Equal(degrees, field.GetSlopeDegrees(3.3f, -7.1f), 2);
        Assert.Equal(1f, n.Length(), 4);
        Assert.Equal(Vector3.Normalize(new Vector3(-gx, 1f, -gz)).X, n.X, 3);
        Assert.Equal(Vector3.Normalize(new Vector3(-gx, 1f, -gz)).Z, n.Z, 3);
    }

    [Fact]
    public void KnowsItsExtentAndRangeAndNoticesChanges()
    {
        var field = Small();
        Assert.True(field.Contains(10f, 0f));
        Assert.False(field.Contains(10.01f, 5f));
        Assert.Equal(1f, field.MinY);
        Assert.Equal(9f, field.MaxY);
        var before = field.Version;
        field.SetHeight(1, 1, 20f);
        Assert.True(field.Version > before);
        Assert.Equal(21f, field.MaxY);
        Assert.Equal(21f, field.SampleHeight(5f, 5f));
    }

    [Fact]
    public void RejectsDataThatDoesNotFit()
    {
        Assert.Throws<ArgumentException>(() => new HeightField(Vector3.Zero, 10f, 10f, 3, 3, new float[8]));
        Assert.Throws<ArgumentOutOfRangeException>(() => new HeightField(Vector3.Zero, 10f, 10f, 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => new HeightField(Vector3.Zero, 0f, 10f, 4));
    }

    [Fact]
    public void TheTerrainColliderPlacesTheFieldAtItsObject()
    {
        using var f = new PhysicsFixture();
        var go = f.World.CreateObject("Terrain");
        go.Transform.Position = new Vector3(100f, -3f, 50f);
        var terrain = go.AddComponent<TerrainCollider>(t => t.Data = Small());
        Assert.Equal(4f - 3f, terrain.SampleHeight(105f, 55f), 4);
        Assert.True(terrain.Contains(100f, 60f));
        Assert.False(terrain.Contains(99f, 55f));
        Assert.Same(terrain, f.Physics.TerrainAt(101f, 51f));
        Assert.Null(f.Physics.TerrainAt(0f, 0f));
        // Raised heights move the ground a character stands on.
        var cc = f.AddCharacter(new Vector3(105f, 1.1f, 55f));
        f.Run(20, () => cc.SimpleMove(Vector3.Zero));
        Assert.True(cc.IsGrounded);
        // The ground there slopes by about 36°, which a round bottom meets a little uphill.
        Assert.InRange(cc.Bottom.Y - 1f, 0f, 0.15f);
        terrain.Data!.SetHeight(1, 1, 5f);
        f.Run(20, () => cc.SimpleMove(Vector3.Zero));
        Assert.True(cc.Bottom.Y > 2f);
    }
}
