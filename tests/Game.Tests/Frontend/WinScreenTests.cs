/*
 * Opens the win screen in a simulated GameWorld and checks what it draws and how it answers.
 * Positions are read from the GUI commands of the last frame and measured from the middle of the
 * window, so expected values follow from its width and height. The button must load the menu in
 * the background, which takes two frames, so tests that press it step frames before they look at
 * the scene.
 */
using Wobblepot.Platform.Gui;
using Wobblepot.Content.Frontend;
using Wobblepot.Game.Frontend;
using Wobblepot.Game.Match;
using Wobblepot.Game.Tests.Support;
using Wobblepot.Platform.Mathematics;

namespace Wobblepot.Game.Tests.Frontend;

public class WinScreenTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void Button_and_congratulation_stand_where_the_screen_size_puts_them(int width, int height)
    {
        using var g = new GameWorld(width: width, height: height);
        g.Open(SceneNames.Win);

        var button = Assert.Single(GuiProbe.QuadsOf(g.World, FrontendTextures.ButtonPlate));
        // The button starts 100 left of and 25 below the middle: at 1920x1080 that is x 860, y
        // 565.
        GuiProbe.AssertRect(new Rect(width / 2f - 100, height / 2f + 25, 200, 100), button);
        // At 1280x720: the button covers x 540-740, y 385-485; the congratulation is centred in x 540-740, y 260-360.
        var caption = GuiProbe.TextBounds(g.World, "主菜单");
        Assert.InRange(caption.Center.X, width / 2f - 1, width / 2f + 1);
        // The button's own middle: 25 down to its top edge plus half its height of 100.
        Assert.InRange(caption.Center.Y, height / 2f + 75 - 1, height / 2f + 75 + 1);
        var congratulation = GuiProbe.TextBounds(g.World, "恭喜你找到了所有奶昔！");
        Assert.InRange(congratulation.Center.X, width / 2f - 1, width / 2f + 1);
        Assert.InRange(congratulation.Center.Y, height / 2f - 50 - 1, height / 2f - 50 + 1);
        // The congratulation is too wide for its 200 pixels on one line: it wraps there, and shrinks only as far as the lines need.
        var lines = g.World.Gui.Commands.Where(c => c.Kind == GuiDrawKind.Text && "恭喜你找到了所有奶昔！".Contains(c.Text.Trim(), StringComparison.Ordinal) && c.Text.Trim().Length > 0).ToList();
        // Each wrapped line is a text command of its own, recognised as a piece of the sentence.
        // Blank texts are dropped first, since every string contains the empty one and they would
        // be counted as lines.
        Assert.True(lines.Count >= 2, string.Join(" | ", lines.Select(c => c.Text)));
        Assert.All(lines.Append(g.World.Gui.Commands.First(c => c.Text == "主菜单")), c => Assert.Equal(Color.White, c.Color));
        // The caption fits its button at 36.
        Assert.Equal(36, g.World.Gui.Commands.First(c => c.Text == "主菜单").FontSize);
        Assert.All(lines, c => Assert.InRange(c.FontSize, GuiSystem.MinFitFontSize, 36));
        // Half a pixel of slack on each side of the 200 pixel column.
        Assert.True(congratulation.X >= width / 2f - 100.5f && congratulation.XMax <= width / 2f + 100.5f, $"{congratulation}");
    }

    [Fact]
    public void The_window_resized_while_the_win_screen_is_up_moves_the_button_in_the_next_frame()
    {
        using var g = new GameWorld();
        g.Open(SceneNames.Win);
        // The size changes on the running world without reopening the scene. For 1600x900 the
        // button belongs at 800 - 100 = 700 and 450 + 25 = 475.
        g.World.Screen.Width = 1600;
        g.World.Screen.Height = 900;
        g.Step();
        GuiProbe.AssertRect(new Rect(700, 475, 200, 100), Assert.Single(GuiProbe.QuadsOf(g.World, FrontendTextures.ButtonPlate)));
    }

    /// <summary>
    /// The edge points lie half a pixel inside or outside the rectangle x 540-740, y 385-485.
    /// </summary>
    public static TheoryData<string, float, float, bool> ButtonPoints() => new()
    {
        { "top-left corner inside", 540.5f, 385.5f, true },
        { "bottom-right corner inside", 739.5f, 484.5f, true },
        { "just left", 539.5f, 430f, false },
        { "just right", 740.5f, 430f, false },
        { "just above", 640f, 384.5f, false },
        { "just below", 640f, 485.5f, false },
        { "on the congratulation", 640f, 310f, false },
    };

    [Theory]
    [MemberData(nameof(ButtonPoints))]
    public void The_button_answers_only_inside_its_rectangle(string where, float x, float y, bool pressed)
    {
        using var g = new GameWorld();
        g.Open(SceneNames.Win);
        g.Click(x, y);
        // The load is only queued at this point; the scene changes in the frames stepped below.
        Assert.True(pressed == g.World.Scenes.HasPendingLoads, where);
        // Opening the screen accounts for one interstitial and a press adds the second.
        Assert.Equal(pressed ? 2 : 1, g.Publisher.InterstitialCount);
        g.Step(3);
        Assert.Equal(pressed ? SceneNames.Menu : SceneNames.Win, g.SceneName);
    }

    [Fact]
    public void The_button_loads_the_menu_in_the_background()
    {
        using var g = new GameWorld();
        g.Open(SceneNames.Win);
        var loaded = new List<string>();
        // Subscribed after the win scene has opened, so only the load started by the click is
        // recorded.
        g.World.Scenes.SceneLoaded += s => loaded.Add(s.Name);
        g.Click(640, 435);
        // Not at the next frame, as an immediate load would be, but a frame later.
        g.Step();
        Assert.Empty(loaded);
        g.Step();
        Assert.Equal(new[] { SceneNames.Menu }, loaded);
    }

    [Fact]
    public void The_win_screen_frees_and_shows_the_cursor_in_every_pass_whatever_hid_it()
    {
        using var g = new GameWorld();
        g.Open(SceneNames.Win);
        for (var i = 0; i < 3; i++)
        {
            // Locked and hidden again before each frame, so freeing the cursor just once would not
            // pass.
            g.World.Screen.CursorLocked = true;
            g.World.Screen.CursorVisible = false;
            g.Step();
            Assert.False(g.World.Screen.CursorLocked);
            Assert.True(g.World.Screen.CursorVisible);
        }
    }
}
