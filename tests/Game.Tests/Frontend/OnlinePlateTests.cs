/*
 * Checks the main menu's lobby plate in the opened menu scene: its place, that nothing else the
 * menu draws crosses its edge, that a click on its caption leads to the lobby, and that the
 * settings view leaves it out. Each test builds its own world and steps a frame before reading the
 * recorded GUI commands.
 */
using Wobblepot.Game.Frontend;
using Wobblepot.Game.Tests.Support;
using Wobblepot.Platform.Mathematics;

namespace Wobblepot.Game.Tests.Frontend;

public class OnlinePlateTests
{
    private static MainMenu Menu(GameWorld g) => g.World.FindObjectsOfType<MainMenu>().Single();

    [Theory]
    [InlineData(0, "多人游戏")]
    [InlineData(1, "Multijugador")]
    public void The_plate_sits_clear_of_everything_else_the_menu_draws_and_opens_the_lobby(int language, string text)
    {
        using var g = new GameWorld();
        // Stored before the scene opens, so the first frame read is already in the chosen
        // language.
        g.Prefs.SetInt(PreferenceKeys.Language, language);
        g.Open(SceneNames.Menu);
        g.Step();

        var plate = OnlinePlate.PlateRect(1280f, 720f);
        GuiProbe.AssertRect(new Rect(190f, 504f, 220f, 60f), plate);
        var label = GuiProbe.TextBounds(g.World, text);
        Assert.True(plate.Contains(label.Center), $"{label} outside {plate}");
        // Everything that reaches into the plate is the plate's own drawing.
        var intruders = g.World.Gui.Commands.Where(c => Overlaps(c.Rect, plate) && !Inside(c.Rect, plate)).ToList();
        Assert.True(intruders.Count == 0, string.Join("\n", intruders.Select(c => $"{c.Kind} {c.Text} {c.Rect}")));

        g.Click(label.Center.X, label.Center.Y);
        g.StepUntil(() => g.SceneName == SceneNames.Lobby, 10, "the lobby");
    }

    [Fact]
    public void The_settings_screen_has_no_plate()
    {
        using var g = new GameWorld();
        g.Open(SceneNames.Menu);
        g.Step();
        var settings = GuiProbe.TextBounds(g.World, Menu(g).settings);
        g.Click(settings.Center.X, settings.Center.Y);
        g.Step();
        Assert.True(Menu(g).isSettings);
        Assert.False(GuiProbe.Drew(g.World, "多人游戏"));
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not overlap: the plate
    /// ends at x 410, and one starting at 410 passes.
    /// </summary>
    private static bool Overlaps(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    /// <summary>
    /// Allows 0.01 on each side, so rounding does not turn the plate's own drawing into an
    /// intruder.
    /// </summary>
    private static bool Inside(Rect inner, Rect outer) =>
        inner.X >= outer.X - 0.01f && inner.Y >= outer.Y - 0.01f && inner.XMax <= outer.XMax + 0.01f && inner.YMax <= outer.YMax + 0.01f;
}
