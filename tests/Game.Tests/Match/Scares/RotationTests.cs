using System.Numerics;
using Wobblepot.Game.Match.Scares;
using Wobblepot.Game.Tests.Support;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Mathematics;

namespace Wobblepot.Game.Tests.Match.Scares;

public class RotationTests
{
    private const string Scene = "PropStage";

    /// <summary>One prop turned to <paramref name="start"/> (Euler degrees) with the spinner added; how it sits after <paramref name="seconds"/>.</summary>
    private static (Quaternion Before, Quaternion After) Spin(Vector3 start, float seconds, Action<GameObject> addSpinner)
    {
        using var g = new GameWorld(content: false);
        g.World.Scenes.Register(Scene, w =>
        {
            var prop = w.CreateObject("Prop");
            prop.Transform.LocalRotation = Mathx.Euler(start.X, start.Y, start.Z);
            addSpinner(prop);
        });
        g.Open(Scene);
        var prop = g.World.Find("Prop")!;
        var before = prop.Transform.LocalRotation;
        g.Step((int)MathF.Round(seconds / GameWorld.FrameTime));
        return (before, prop.Transform.LocalRotation);
    }

    /// <summary>The turn from <paramref name="before"/> to <paramref name="after"/> about the prop's own axes, in degrees about each.</summary>
    private static Vector3 OwnTurn(Quaternion before, Quaternion after) =>
        Mathx.ToEuler(Quaternion.Normalize(Quaternion.Inverse(before) * after)) is var e
            ? new Vector3(Signed(e.X), Signed(e.Y), Signed(e.Z))
            : default;

    private static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;

    private static void AssertTurn(Vector3 expected, Vector3 actual)
    {
        Assert.Equal(expected.X, actual.X, 1);
        Assert.Equal(expected.Y, actual.Y, 1);
        Assert.Equal(expected.Z, actual.Z, 1);
    }

    [Theory]
    // the prop's starting turn, seconds, degrees about its own z
    [InlineData(0f, 0f, 0f, 1f, 1f)]
    [InlineData(0f, 0f, 0f, 3f, 3f)]
    [InlineData(0f, 90f, 0f, 2f, 2f)]
    [InlineData(30f, -45f, 10f, 2f, 2f)]
    public void A_fresh_rotator_turns_one_degree_a_second_about_its_own_z(float x, float y, float z, float seconds, float degrees)
    {
        var (before, after) = Spin(new Vector3(x, y, z), seconds, p => p.AddComponent<Rotator>());
        AssertTurn(new Vector3(0f, 0f, degrees), OwnTurn(before, after));
        // About its own z: the prop still faces where it did.
        var f0 = Mathx.Forward(before);
        var f1 = Mathx.Forward(after);
        Assert.True(Vector3.Distance(f0, f1) < 1e-4f, $"forward moved from {f0} to {f1}");
    }

    [Theory]
    // spinner, degrees per second about own x, y, z, seconds
    [InlineData("Rotator", 0f, 30f, 0f, 2f)]
    [InlineData("Rotator", 12f, 0f, 0f, 1f)]
    [InlineData("SimpleRotation", 0f, 0f, -20f, 2f)]
    [InlineData("SimpleRotation", 0f, 45f, 0f, 1f)]
    [InlineData("SimpleRotation", 0f, 0f, 0f, 2f)]
    public void Spinners_turn_at_their_set_speed_about_their_own_axes(string spinner, float x, float y, float z, float seconds)
    {
        var speed = new Vector3(x, y, z);
        // Started tilted and turned, so a turn about the world's axes would show.
        var (before, after) = Spin(new Vector3(20f, 60f, 0f), seconds, p =>
        {
            if (spinner == nameof(Rotator)) p.AddComponent<Rotator>(r => r.eulersPerSecond = speed);
            else p.AddComponent<SimpleRotation>(r => r.rotation = speed);
        });
        AssertTurn(speed * seconds, OwnTurn(before, after));
    }
}
