using System.Globalization;
using Wobblepot.Desktop.Tests.Support;
using Wobblepot.Game.Frontend;

namespace Wobblepot.Desktop.Tests.Input;

/// <summary>
/// The real window under the display's own mouse: a click sent as one press and its release
/// straight after (what a touchpad tap and xdotool both send, well inside one frame) presses the
/// menu's quit plate, and the game saves and closes.
/// </summary>
[Collection(WindowCollection.Name)]
public class TapInWindowTests(XvfbDisplay display)
{
    private const int Width = 1280, Height = 720, Frames = 3600;

    [Fact]
    public async Task A_click_inside_one_frame_presses_the_quit_plate()
    {
        using var folder = new TempFolder();
        var run = Task.Run(() => GameProcess.Run(new[]
        {
            "--scene", SceneNames.Menu, "--size", $"{Width}x{Height}", "--frames", Frames.ToString(CultureInfo.InvariantCulture),
            "--fixed-dt", "0.016667", "--prefs-dir", "{dir}/prefs", "--log", "{dir}/game.log",
        }, folder.Path, display.Display));

        // Until the menu is up the click lands on nothing; keep clicking until the game has gone.
        var plate = QuitPlate.PlateRect(Width, Height).Center;
        var x = ((int)plate.X).ToString(CultureInfo.InvariantCulture);
        var y = ((int)plate.Y).ToString(CultureInfo.InvariantCulture);
        for (var i = 0; i < 120 && !run.IsCompleted; i++)
        {
            display.Xdotool("mousemove", x, y, "click", "1");
            await Task.WhenAny(run, Task.Delay(250));
        }

        var result = await run;
        Assert.True(result.ExitCode == 0, $"The game exited {result.ExitCode}.\n{result.StandardOutput}\n{result.StandardError}");
        var log = File.ReadAllText(result.PathOf("game.log"));
        Assert.Contains("Quit from the main menu.", log);
        Assert.DoesNotContain($"stopped after {Frames} frames", log);
    }
}
