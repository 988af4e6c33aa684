/*
 * Checks a torch's switch component in a scene of one object: it comes up disabled, and once a
 * test enables it, a press of F flips the light beside it.
 */
using Wobblepot.Game.Match.Scares;
using Wobblepot.Game.Tests.Support;
using Wobblepot.Platform.Input;
using Wobblepot.Platform.Rendering;

namespace Wobblepot.Game.Tests.Match.Scares;

public class ToggleLightTests
{
    private const string Scene = "TorchStage";

    private static (GameWorld Game, Light Light, toggleLight Switch) OpenTorch()
    {
        var g = new GameWorld(content: false);
        g.World.Scenes.Register(Scene, w =>
        {
            var torch = w.CreateObject("Torch");
            torch.AddComponent<Light>(l => l.Type = LightType.Spot);
            torch.AddComponent<toggleLight>();
        });
        g.Open(Scene);
        var go = g.World.Find("Torch")!;
        return (g, go.GetComponent<Light>()!, go.GetComponent<toggleLight>()!);
    }

    [Fact]
    public void It_switches_itself_off_and_ignores_the_button_until_switched_on()
    {
        var (g, light, lightSwitch) = OpenTorch();
        // The helper hands over an undisposed world, so this second local is what disposes it when
        // the test ends.
        using var _ = g;
        Assert.False(lightSwitch.Enabled);

        // An odd number of taps: had they counted, the light would end up off.
        g.Tap(Key.F);
        g.Tap(Key.F);
        g.Tap(Key.F);
        Assert.True(light.Enabled);
    }

    [Theory]
    // presses after something switched the component on, light afterwards
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    public void Once_switched_on_each_press_flips_the_light(int presses, bool lightOn)
    {
        var (g, light, lightSwitch) = OpenTorch();
        using var _ = g;
        lightSwitch.Enabled = true;

        // The light starts on, so three presses take it off, on, off.
        for (var i = 0; i < presses; i++) g.Tap(Key.F);
        Assert.Equal(lightOn, light.Enabled);
    }

    [Fact]
    public void Holding_the_button_flips_the_light_once()
    {
        var (g, light, lightSwitch) = OpenTorch();
        using var _ = g;
        lightSwitch.Enabled = true;

        g.Input.Press(Key.F);
        // Ten is even, so a flip on every held frame would leave the light on and fail the check.
        g.Step(10);
        Assert.False(light.Enabled);
    }
}
