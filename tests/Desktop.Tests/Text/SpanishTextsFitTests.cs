/*
 * Checks that Spanish captions stay within the sides of their rectangles on the menu and win
 * screens. Each test opens a scene in a headless world whose text measurer uses the fonts
 * installed here, runs a few frames, then reads the text commands left in the world's GUI list.
 * The menu test also drives a fake mouse to reach the settings box, so its assertions depend on
 * the order of the steps.
 */
using Wobblepot.Content;
using Wobblepot.Desktop.Text;
using Wobblepot.Game.Frontend;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Gui;
using Wobblepot.Platform.Input;
using Wobblepot.Platform.Mathematics;
using Wobblepot.Platform.Preferences;

namespace Wobblepot.Desktop.Tests.Text;

/// <summary>
/// The Spanish screens measured with this machine's own fonts, as the window draws them: every
/// caption too long for its rectangle at the screen's font size is drawn smaller, inside it.
/// </summary>
public class SpanishTextsFitTests
{
    private const int Width = 1280, Height = 720;

    private sealed class Mouse : IInputDevice
    {
        /// <summary>
        /// Edited by the test between steps; each poll hands out a clone, so a change shows at the
        /// next poll.
        /// </summary>
        public readonly InputSnapshot Held = new();
        public InputSnapshot Poll(int frame) => Held.Clone();
    }

    /// <summary>
    /// The language is stored before the world is built and the measurer set before the scene
    /// loads, so the three frames run here already use both.
    /// </summary>
    private static (World World, Mouse Mouse) Open(string scene)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(PreferenceKeys.Language, 1);
        var mouse = new Mouse();
        var world = new World(new WorldOptions { Preferences = prefs, InputDevice = mouse, ScreenWidth = Width, ScreenHeight = Height });
        GameContent.Register(world);
        world.Gui.TextMeasurer = new DesktopTextMeasurer(new TextShaper(FontLibrary.ForThisMachine()));
        world.Scenes.LoadScene(scene);
        world.Run(3, 1f / 60f);
        return (world, mouse);
    }

    /// <summary>
    /// Compares left and right edges only, with half a pixel of slack. A caption drawn several
    /// times passes if one copy fits.
    /// </summary>
    private static void AssertInside(World world, string text, Rect rect)
    {
        var lines = text.Split('\n');
        foreach (var line in lines)
        {
            var drawn = world.Gui.Commands.Where(c => c.Kind == GuiDrawKind.Text && c.Text == line).ToList();
            Assert.True(drawn.Count > 0, $"\"{line}\" was not drawn");
            Assert.Contains(drawn, c => c.Rect.X >= rect.X - 0.5f && c.Rect.XMax <= rect.XMax + 0.5f);
        }
    }

    [Fact]
    public void The_menus_captions_stay_inside_their_buttons_and_label()
    {
        var (world, mouse) = Open(SceneNames.Menu);
        AssertInside(world, "Opciones", MainMenu.SettingsButtonRect(Width, Height));
        AssertInside(world, "Volver", MainMenu.BackButtonRect(Width, Height));

        var settings = MainMenu.SettingsButtonRect(Width, Height).Center;
        mouse.Held.MousePosition = settings;
        mouse.Held.MouseHeld.Add(MouseButton.Left);
        world.Step(1f / 60f);
        // One step sees the button held and the next two see it released, which completes the
        // click before the settings captions are read.
        mouse.Held.MouseHeld.Clear();
        world.Run(2, 1f / 60f);
        AssertInside(world, "Volumen de Grito:", MainMenu.ScreamLabelRect(Width, Height));
        AssertInside(world, "Opciones", MainMenu.SettingsBoxRect(Width, Height));
    }

    [Fact]
    public void The_win_screens_button_and_congratulation_stay_inside_their_rectangles()
    {
        var (world, _) = Open(SceneNames.Win);
        AssertInside(world, "Menu Principal", new Rect(Width * 0.5f - 100, Height * 0.5f + 25, 200, 100));
        // The congratulation wraps inside its narrow rectangle: every piece of it is drawn, inside.
        const string congratulation = "¡Felicidades!\n¡Las tienes todas!";
        var rect = new Rect(Width * 0.5f - 100, Height * 0.5f - 100, 200, 100);
        // Blank pieces are dropped first because an empty string is contained in any text.
        var pieces = world.Gui.Commands.Where(c => c.Kind == GuiDrawKind.Text && c.Text.Trim().Length > 0 && congratulation.Contains(c.Text.Trim(), StringComparison.Ordinal)).ToList();
        // Joined top to bottom without spaces, the pieces must give
        // "¡Felicidades!¡Lastienestodas!", so a lost or repeated piece fails.
        Assert.Equal(congratulation.Replace("\n", "").Replace(" ", ""), string.Concat(pieces.OrderBy(c => c.Rect.Y).Select(c => c.Text.Replace(" ", ""))));
        Assert.All(pieces, c => Assert.True(c.Rect.X >= rect.X - 0.5f && c.Rect.XMax <= rect.XMax + 0.5f && c.FontSize >= 14, $"\"{c.Text}\" at {c.Rect}, {c.FontSize} px"));
    }
}
