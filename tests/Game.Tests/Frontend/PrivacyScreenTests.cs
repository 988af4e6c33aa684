/*
 * Checks the privacy screen's button panel: which child is which button, what each asks of the
 * publisher, where continue leads, and how the panel follows the window size. Tests open the
 * privacy scene and mostly click through FrontendWalkTests.ClickPrivacyButton, which takes the
 * child's index. The publisher double records the names of the calls made on it, so whole lists
 * are compared and an extra or repeated call fails.
 */
using Wobblepot.Game.Frontend;
using Wobblepot.Game.Publisher;
using Wobblepot.Game.Tests.Support;
using Wobblepot.Platform.RetainedUi;

namespace Wobblepot.Game.Tests.Frontend;

public class PrivacyScreenTests
{
    private static W_InGamePravacyBtnManager Manager(GameWorld g) => g.World.FindObjectsOfType<W_InGamePravacyBtnManager>().Single();

    [Fact]
    public void The_manager_takes_its_buttons_from_the_first_three_children_of_its_panel()
    {
        using var g = new GameWorld();
        g.Open(SceneNames.Privacy);
        var m = Manager(g);
        Assert.Same(m.Transform.GetChild(0).GameObject.GetComponent<UiButton>(), m.Btn_NextScene);
        Assert.Same(m.Transform.GetChild(1).GameObject.GetComponent<UiButton>(), m.Btn_Privacy);
        Assert.Same(m.Transform.GetChild(2).GameObject.GetComponent<UiButton>(), m.Btn_KeFu);
        // Child indexes count from zero, so 2 names the third child, the same button that the
        // manager holds in Btn_KeFu.
        Assert.Same(m.Btn_KeFu, m.W_GetComponetByChildIndex<UiButton>(2));
        Assert.Equal(new[] { "继续", "隐私政策", "联系客服" }, new[] { m.Btn_NextScene, m.Btn_Privacy, m.Btn_KeFu }.Select(b => b.Label!.Text));
    }

    /// <summary>
    /// Columns are the child index, the publisher calls expected and whether the press leaves the
    /// screen; only child 0, continue, does.
    /// </summary>
    public static TheoryData<int, string[], bool> Buttons() => new()
    {
        { 0, new[] { nameof(IPublisherServices.ShowInterstitial) }, true },
        { 1, new[] { nameof(IPublisherServices.OpenPrivacyPolicy) }, false },
        { 2, new[] { nameof(IPublisherServices.OpenCustomerService) }, false },
    };

    [Theory]
    [MemberData(nameof(Buttons))]
    public void Each_button_asks_the_publisher_once_and_only_continue_leaves(int child, string[] calls, bool leaves)
    {
        using var g = new GameWorld();
        g.Open(SceneNames.Privacy);
        FrontendWalkTests.ClickPrivacyButton(g, child);
        Assert.Equal(calls, g.Publisher.Calls);
        // The load may still be pending or already done right after the click, so either one
        // counts as leaving.
        Assert.Equal(leaves, g.World.Scenes.HasPendingLoads || g.SceneName != SceneNames.Privacy);
        g.Step(2);
        Assert.Equal(leaves ? SceneNames.Menu : SceneNames.Privacy, g.SceneName);
        // Compared again after two frames, so a button that asks a second time while the scene
        // changes is caught.
        Assert.Equal(calls, g.Publisher.Calls);
    }

    [Fact]
    public void Continue_loads_the_next_scene_in_the_build_order_at_the_very_next_frame()
    {
        using var g = new GameWorld();
        g.Open(SceneNames.Privacy);
        var loaded = new List<string>();
        g.World.Scenes.SceneLoaded += s => loaded.Add(s.Name);
        FrontendWalkTests.ClickPrivacyButton(g, 0);
        g.Step();
        // The target is worked out from the build order as the privacy scene's index plus one, and
        // then also pinned to the menu, so reordering the scenes fails here.
        var next = g.World.Scenes.NameAt(g.World.Scenes.IndexOf(SceneNames.Privacy) + 1);
        Assert.Equal(new[] { next }, loaded);
        Assert.Equal(SceneNames.Menu, next);
    }

    [Fact]
    public void The_handlers_are_added_to_what_the_buttons_already_do()
    {
        using var g = new GameWorld();
        var earlier = new List<string>();
        // Handlers the scene gave the buttons before the manager's first frame.
        g.World.Scenes.SceneLoaded += _ =>
        {
            foreach (var b in g.World.FindObjectsOfType<UiButton>()) b.OnClick.AddListener(() => earlier.Add(b.GameObject.Name));
        };
        g.Open(SceneNames.Privacy);
        var m = Manager(g);
        // One listener from the scene and one from the manager; a count of 1 would mean that the
        // manager had replaced what was there.
        Assert.All(new[] { m.Btn_NextScene, m.Btn_Privacy, m.Btn_KeFu }, b => Assert.Equal(2, b.OnClick.ListenerCount));

        FrontendWalkTests.ClickPrivacyButton(g, 2);
        Assert.Equal(new[] { m.Btn_KeFu.GameObject.Name }, earlier);
        Assert.Equal(new[] { nameof(IPublisherServices.OpenCustomerService) }, g.Publisher.Calls);
    }

    [Fact]
    public void More_games_asks_the_publisher_for_its_page()
    {
        using var g = new GameWorld();
        g.Open(SceneNames.Privacy);
        // Called directly, since none of the three buttons leads to it: their calls are listed in
        // the table above.
        Manager(g).W_MoreWonderful();
        Assert.Equal(new[] { nameof(IPublisherServices.OpenMoreGames) }, g.Publisher.Calls);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    public void The_panel_is_laid_out_again_for_a_resized_window_and_its_buttons_still_answer(int width, int height)
    {
        using var g = new GameWorld();
        g.Open(SceneNames.Privacy);
        // The scene opens at the default size and is resized afterwards, so the layout has to
        // follow a change and not just the size at opening.
        g.World.Screen.Width = width;
        g.World.Screen.Height = height;
        g.Step();
        var m = Manager(g);
        var panel = m.GetComponent<UiRect>()!.ScreenRect;
        Assert.InRange(panel.Center.X, width / 2f - 1, width / 2f + 1);
        Assert.True(panel.X >= 0 && panel.XMax <= width && panel.Y >= 0 && panel.YMax <= height, $"panel {panel} is off a {width}x{height} screen");
        // The three buttons lie side by side inside the panel, none over another.
        var rects = new[] { m.Btn_Privacy, m.Btn_NextScene, m.Btn_KeFu }.Select(b => b.GetComponent<UiRect>()!.ScreenRect).ToList();
        for (var i = 0; i < rects.Count; i++)
        {
            Assert.True(rects[i].X >= panel.X && rects[i].XMax <= panel.XMax && rects[i].YMax <= panel.YMax);
            // Comparing each button with its left neighbour is enough: if each starts where the
            // one before ends or later, no two can overlap sideways.
            if (i > 0) Assert.True(rects[i].X >= rects[i - 1].XMax, $"button {i} overlaps the one before");
        }
        // Clicking after the resize shows that the area that answers has moved along with the
        // drawn button.
        FrontendWalkTests.ClickPrivacyButton(g, 1);
        Assert.Equal(new[] { nameof(IPublisherServices.OpenPrivacyPolicy) }, g.Publisher.Calls);
    }
}
