using System.Numerics;
using Wobblepot.Platform.Gui;
using Wobblepot.Platform.Mathematics;

namespace Wobblepot.Platform.Tests.Gui;

public class GuiScrollViewTests
{
    private static readonly Rect View = new(100, 100, 200, 200);

    /// <summary>A 200 x 200 view onto a 180 x 600 list of buttons 30 pixels apart (laid out: 28 high with 2-pixel margins).</summary>
    private static (GuiRig, Func<Vector2>, List<int>) List(float contentHeight = 600f, bool laidOut = false)
    {
        var rig = new GuiRig();
        var scroll = Vector2.Zero;
        var clicked = new List<int>();
        rig.Add((p, gui) =>
        {
            if (laidOut)
            {
                gui.Layout.BeginArea(View);
                scroll = gui.Layout.BeginScrollView(scroll, GuiLayout.Width(200), GuiLayout.Height(200));
                for (var i = 0; i < contentHeight / 30f; i++)
                    if (gui.Layout.Button($"Item {i}", GuiLayout.Height(28))) clicked.Add(i);
                gui.Layout.EndScrollView();
                gui.Layout.EndArea();
                return;
            }
            scroll = gui.BeginScrollView(View, scroll, new Rect(0, 0, 180, contentHeight));
            for (var i = 0; i < contentHeight / 30f; i++)
                if (gui.Button(new Rect(0, i * 30, 180, 26), $"Item {i}")) clicked.Add(i);
            gui.EndScrollView();
        });
        return (rig, () => scroll, clicked);
    }

    [Theory]
    [InlineData(-1f, 30f)]
    [InlineData(-3f, 90f)]
    [InlineData(-100f, 400f)]   // stops at the end: 600 of content in a 200-pixel view
    [InlineData(2f, 0f)]        // already at the top
    public void The_wheel_over_a_view_scrolls_it_and_stops_at_its_ends(float notches, float expectedY)
    {
        var (rig, scroll, _) = List();
        rig.Move(150, 150).Frame();
        rig.Input.Next.ScrollDelta = notches;
        rig.Frame();
        Assert.Equal(expectedY, scroll().Y, 3);
    }

    [Fact]
    public void The_wheel_elsewhere_leaves_the_view_alone()
    {
        var (rig, scroll, _) = List();
        rig.Move(500, 500).Frame();
        rig.Input.Next.ScrollDelta = -2f;
        rig.Frame();
        Assert.Equal(Vector2.Zero, scroll());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Content_is_cut_to_the_view_and_clicks_follow_the_scroll(bool laidOut)
    {
        var (rig, _, clicked) = List(laidOut: laidOut);
        rig.Move(150, 150).Frame();
        rig.Input.Next.ScrollDelta = -5f;   // 150 pixels down
        rig.Frame();

        // Item 10 sits 300 pixels down the list: now at 100 + 300 - 150 on screen.
        rig.Click(150, 100 + 300 - 150 + 10);
        Assert.Equal(new[] { 10 }, clicked);

        // Item 4 has scrolled out above the view: what still shows of it on screen is cut away.
        rig.Click(150, 100 + 120 - 150 + 10);
        Assert.Equal(new[] { 10 }, clicked);

        foreach (var c in rig.Gui.Commands.Where(c => c.Kind == GuiDrawKind.Text && c.Text.StartsWith("Item")))
        {
            Assert.True(c.Clip.X >= View.X && c.Clip.XMax <= View.XMax && c.Clip.Y >= View.Y && c.Clip.YMax <= View.YMax);
            Assert.True(GuiRects.Overlaps(c.Rect, c.Clip));
        }
        Assert.Empty(rig.Texts("Item 0"));
    }

    [Theory]
    [InlineData(600f, true)]
    [InlineData(150f, false)]
    public void A_vertical_bar_appears_only_when_the_content_is_taller(float contentHeight, bool bar)
    {
        var (rig, _, _) = List(contentHeight);
        rig.Frame();
        var barWidth = rig.Gui.DefaultSkin.VerticalScrollbar.FixedWidth;
        var inBarColumn = rig.Gui.Commands.Any(c => c.Kind == GuiDrawKind.Quad && c.Rect.X >= View.XMax - barWidth - 0.01f && c.Rect.XMax <= View.XMax + 0.01f && c.Rect.Height > 20);
        Assert.Equal(bar, inBarColumn);
    }

    [Fact]
    public void Dragging_the_bar_thumb_scrolls_in_proportion()
    {
        var (rig, scroll, _) = List();
        // The thumb is a third of the 200-pixel track (200 of 600 visible), grabbed 10 pixels below its top.
        rig.Move(View.XMax - 6, View.Y + 10).Frame();
        rig.Down().Frame();
        rig.Move(View.XMax - 6, View.Y + 10 + 40).Frame();
        // 40 pixels of the thumb's 133-pixel travel is 30% of the 400 pixels the content can move.
        Assert.Equal(400f * 40f / (200f - 200f / 3f), scroll().Y, 1);
    }
}
