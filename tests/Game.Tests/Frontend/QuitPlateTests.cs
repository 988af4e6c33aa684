/*
 * Checks that the menu's quit plate is drawn where its layout method says, that a click on it
 * saves the preferences and requests quitting, and that it is gone from the settings view. The
 * world tests go through the Menu helper, which opens the scene on a save-counting store. The
 * layout test needs no world, because the rectangles come from static methods of the screen size
 * alone.
 */
using Wobblepot.Game.Frontend;
using Wobblepot.Game.Tests.Support;
using Wobblepot.Platform.Mathematics;
using Wobblepot.Platform.Preferences;

namespace Wobblepot.Game.Tests.Frontend;

/// <summary>The main menu's quit plate, over the real menu scene.</summary>
public class QuitPlateTests
{
    /// <summary>A memory store that counts how often it was told to reach the disk.</summary>
    private sealed class SavingStore : MemoryPreferenceStore
    {
        /// <summary>
        /// Goes up by one for each Save call; tests compare it with an earlier reading and do not
        /// rely on its absolute value.
        /// </summary>
        public int Saves;
        public override void Save() => Saves++;
    }

    /// <summary>
    /// Opens the menu and steps two frames, so there is a drawn frame to read. Pass a store to read
    /// its save count afterwards; the language is written into it before the world is built. The
    /// caller disposes the returned world.
    /// </summary>
    private static GameWorld Menu(int width = 1280, int height = 720, int language = 0, SavingStore? prefs = null)
    {
        prefs ??= new SavingStore();
        prefs.SetInt(PreferenceKeys.Language, language);
        var g = new GameWorld(prefs, width: width, height: height);
        g.Open(SceneNames.Menu);
        g.Step(2);
        return g;
    }

    [Theory]
    [InlineData(0, "退出")]
    [InlineData(1, "Salir")]
    public void The_plate_shows_the_menus_quit_caption_and_a_click_saves_and_quits(int language, string caption)
    {
        var prefs = new SavingStore();
        using var g = Menu(language: language, prefs: prefs);
        Assert.Equal(QuitPlate.PlateRect(1280, 720), FindPlate(g, caption));
        // Taken after the menu is up, so saves made while opening do not count as the click's
        // save.
        var saves = prefs.Saves;
        var plate = QuitPlate.PlateRect(1280, 720);
        g.Click(plate.Center.X, plate.Center.Y);
        Assert.True(g.World.QuitRequested);
        Assert.True(prefs.Saves > saves);
        Assert.Equal(SceneNames.Menu, g.SceneName);
    }

    [Fact]
    public void The_settings_screen_has_no_quit_plate_and_a_click_there_quits_nothing()
    {
        using var g = Menu();
        var settings = MainMenu.SettingsButtonRect(1280, 720);
        g.Click(settings.Center.X, settings.Center.Y);
        g.Step();
        Assert.False(GuiProbe.Drew(g.World, "退出"));
        var plate = QuitPlate.PlateRect(1280, 720);
        // Clicks where the plate would be on the main view, so a plate that is hidden but still
        // answers is caught as well.
        g.Click(plate.Center.X, plate.Center.Y);
        Assert.False(g.World.QuitRequested);
    }

    [Theory]
    [InlineData(1200, 640)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_plate_keeps_clear_of_every_rectangle_of_the_menu_and_inside_the_screen(int w, int h)
    {
        var plate = QuitPlate.PlateRect(w, h);
        Assert.True(plate.X >= 0 && plate.XMax <= w && plate.YMax <= h, $"{plate} is off a {w}x{h} screen");
        // Strict comparisons let the plate touch a neighbour's edge without counting as an
        // overlap.
        foreach (var r in new[]
        {
            MainMenu.BackButtonRect(w, h), MainMenu.SettingsButtonRect(w, h), MainMenu.DayButtonRect(w, h),
            MainMenu.DuskButtonRect(w, h), MainMenu.NightButtonRect(w, h),
        })
            Assert.False(plate.X < r.XMax && r.X < plate.XMax && plate.Y < r.YMax && r.Y < plate.YMax, $"the plate {plate} overlaps {r}");
    }

    private static Rect FindPlate(GameWorld g, string caption)
    {
        // The plate is the button behind its caption: the quad drawn with the menu's plate picture there.
        var menu = g.World.FindObjectsOfType<MainMenu>().Single();
        var text = GuiProbe.TextBounds(g.World, caption);
        // Single fails both when no such quad lies behind the caption and when two do, so a plate
        // drawn twice is noticed.
        return GuiProbe.QuadsOf(g.World, menu.BtnBg!).Single(q => q.Contains(text.Center));
    }
}
