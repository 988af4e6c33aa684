/*
 * Checks the rectangles that gui.Layout hands out for rows, columns, areas, windows and wrapped
 * text. The same callback runs in more than one pass per frame, and its rectangles count only in
 * the Repaint pass, so tests filter on gui.Pass before keeping them. Lay wraps this for the simple
 * cases: it opens an area, runs the body and returns what the last repaint saw. Other tests drive
 * a GuiRig themselves because they need clicks, windows or several frames. Positions are relative
 * to the enclosing area or window, not to the screen.
 */
using Wobblepot.Platform.Gui;
using Wobblepot.Platform.Mathematics;

namespace Wobblepot.Platform.Tests.Gui;

public class GuiLayoutTests
{
    /// <summary>Runs a layout inside a 400 x 300 area at (50, 40) and returns the reserved rectangles, relative to the area.</summary>
    private static List<Rect> Lay(Action<GuiLayout, List<Rect>> body)
    {
        var rig = new GuiRig();
        var rects = new List<Rect>();
        rig.Add((p, gui) =>
        {
            // A fresh list per pass keeps rectangles from an earlier pass out of the result; only
            // the Repaint list replaces rects.
            var seen = new List<Rect>();
            gui.Layout.BeginArea(new Rect(50, 40, 400, 300));
            body(gui.Layout, seen);
            gui.Layout.EndArea();
            if (gui.Pass == GuiPass.Repaint) { rects.Clear(); rects.AddRange(seen); }
        });
        rig.Frame();
        return rects;
    }

    [Fact]
    public void Each_frame_lays_out_afresh_though_layouts_are_reused_between_frames()
    {
        // Two components whose layouts change from frame to frame: what one laid out before must
        // not leak into its own next frame, nor into the other's, however the kept layouts are shared out.
        var rig = new GuiRig();
        // The first component lays out rows[frame] elements and the second 4 - rows[frame], giving
        // 3 and 1, then 1 and 3, then 2 and 2. One shrinks while the other grows, so a leftover
        // entry from either would change a count or a position.
        var rows = new[] { 3, 1, 2 };
        var frame = 0;
        var first = new List<Rect>();
        var second = new List<Rect>();
        rig.Add((p, gui) =>
        {
            var seen = new List<Rect>();
            gui.Layout.BeginArea(new Rect(0, 0, 400, 300));
            for (var i = 0; i < rows[frame]; i++) seen.Add(gui.Layout.GetRect(80, 20));
            gui.Layout.EndArea();
            if (gui.Pass == GuiPass.Repaint) { first.Clear(); first.AddRange(seen); }
        });
        rig.Add((p, gui) =>
        {
            var seen = new List<Rect>();
            gui.Layout.BeginArea(new Rect(100, 100, 200, 100));
            gui.Layout.BeginHorizontal();
            for (var i = 0; i < 4 - rows[frame]; i++) seen.Add(gui.Layout.GetRect(40, 10));
            gui.Layout.EndHorizontal();
            gui.Layout.EndArea();
            if (gui.Pass == GuiPass.Repaint) { second.Clear(); second.AddRange(seen); }
        });
        // The loop runs on the captured variable itself, so both callbacks read the current index
        // while rig.Frame() executes.
        for (frame = 0; frame < rows.Length; frame++)
        {
            rig.Frame();
            Assert.Equal(Enumerable.Range(0, rows[frame]).Select(i => new Rect(0, i * 20, 80, 20)), first);
            // The second area starts at (100, 100), yet its first element is expected at x = 0,
            // since rectangles are relative to the area.
            Assert.Equal(Enumerable.Range(0, 4 - rows[frame]).Select(i => new Rect(i * 40, 0, 40, 10)), second);
        }
    }

    /// <summary>
    /// The row is as wide as the 400-pixel area from Lay. With two 80-pixel elements, a flexible
    /// space takes 400 - 160 = 240 and puts the second at 80 + 240 = 320. Two flexible spaces
    /// around one element take (400 - 80) / 2 = 160 each. A fixed space of 30 puts the second
    /// element at 80 + 30 = 110.
    /// </summary>
    public static TheoryData<string, Rect[]> Rows => new()
    {
        // Flexible space pushes the two elements to the edges of the row.
        { "fixed|flex|fixed", new[] { new Rect(0, 0, 80, 20), new Rect(320, 0, 80, 20) } },
        // Stretchy elements share the room left over.
        { "expand|expand", new[] { new Rect(0, 0, 200, 20), new Rect(200, 0, 200, 20) } },
        // Flexible space wins over stretchy elements; they keep their own size.
        { "expand|flex|fixed", new[] { new Rect(0, 0, 80, 20), new Rect(320, 0, 80, 20) } },
        // A fixed space is kept between elements; the rest stays at the start.
        { "fixed|space|fixed", new[] { new Rect(0, 0, 80, 20), new Rect(110, 0, 80, 20) } },
        // Two flexible spaces centre what lies between them.
        { "flex|fixed|flex", new[] { new Rect(160, 0, 80, 20) } },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void A_row_shares_its_width_by_its_spaces_and_stretchy_elements(string recipe, Rect[] expected)
    {
        var rects = Lay((layout, seen) =>
        {
            layout.BeginHorizontal();
            // Spaces reserve room but add no rectangle, so expected lists hold entries for "fixed"
            // and "expand" only. A word without a case below is skipped silently.
            foreach (var part in recipe.Split('|'))
            {
                switch (part)
                {
                    case "fixed": seen.Add(layout.GetRect(80, 20)); break;
                    case "expand": seen.Add(layout.GetRect(80, 20, GuiLayout.ExpandWidth(true))); break;
                    case "flex": layout.FlexibleSpace(); break;
                    case "space": layout.Space(30); break;
                }
            }
            layout.EndHorizontal();
        });
        Assert.Equal(expected, rects);
    }

    /// <summary>
    /// The area is 400 x 300. The column has 300 - 20 - 25 = 255 pixels to spare, which moves the
    /// row down to y = 20 + 255 = 275. Inside the row the flexible space takes 400 - 130 = 270,
    /// which becomes the element's x.
    /// </summary>
    [Fact]
    public void A_flexible_space_in_a_column_pushes_what_follows_to_the_bottom()
    {
        var rects = Lay((layout, seen) =>
        {
            seen.Add(layout.GetRect(50, 20));
            layout.FlexibleSpace();
            layout.BeginHorizontal();
            layout.FlexibleSpace();
            seen.Add(layout.GetRect(130, 25));
            layout.EndHorizontal();
        });
        Assert.Equal(new Rect(0, 0, 50, 20), rects[0]);
        Assert.Equal(new Rect(270, 275, 130, 25), rects[1]);
    }

    [Fact]
    public void Neighbouring_margins_overlap_instead_of_adding_up()
    {
        var rig = new GuiRig();
        var clicks = new List<string>();
        rig.Add((p, gui) =>
        {
            gui.Layout.BeginArea(new Rect(0, 0, 400, 100));
            gui.Layout.BeginHorizontal();
            if (gui.Layout.Button("A", GuiLayout.Width(100))) clicks.Add("A");
            if (gui.Layout.Button("B", GuiLayout.Width(100))) clicks.Add("B");
            gui.Layout.EndHorizontal();
            gui.Layout.EndArea();
        });
        // Buttons have 4-pixel side margins: A covers x 4..104, B 108..208 (a gap of 4, not 8).
        rig.Click(103, 10);
        // This click falls in the gap and must reach neither button. The next one, at 109, tells
        // the two rules apart: with margins added up, B would start at 112 and miss it.
        rig.Click(106, 10);
        rig.Click(109, 10);
        Assert.Equal(new[] { "A", "B" }, clicks);
    }

    /// <summary>
    /// The label's height follows from the width the row leaves it, so wrapping has to be settled
    /// before anything below is placed. A third word would make 14 letters, or 123.2 pixels, which
    /// is more than 108; six words therefore take three lines.
    /// </summary>
    [Fact]
    public void A_wrapped_label_is_as_tall_as_its_lines_at_the_width_it_gets()
    {
        var rects = Lay((layout, seen) =>
        {
            layout.BeginHorizontal(GuiLayout.Width(120));
            // 16-pixel text, 8.8 pixels a letter: two words (79 pixels) fit on a line of 120 less margins and padding (108).
            layout.Label("aaaa bbbb cccc dddd eeee ffff");
            layout.EndHorizontal();
            // This small rectangle is a probe: its y equals the full height of the row above, 2 +
            // 60.6 + 2 = 64.6.
            seen.Add(layout.GetRect(10, 10));
        });
        // Label margin 2 above and below, padding 1 + 2, three lines of 19.2 pixels.
        var labelHeight = 3 * 19.2f + 3;
        Assert.Equal(2 + labelHeight + 2, rects[0].Y, 3);
    }

    [Fact]
    public void Rows_in_a_window_follow_the_windows_padding()
    {
        var rig = new GuiRig();
        var rects = new List<Rect>();
        rig.Add((p, gui) =>
        {
            gui.Window(0, new Rect(100, 50, 300, 200), id =>
            {
                var r = gui.Layout.GetRect(40, 20);
                if (gui.Pass == GuiPass.Repaint) rects.Add(r);
            }, "Lobby");
        });
        rig.Frame();
        // The expected position comes from the skin's own padding, so changing the skin does not
        // break the test. The window's offset of (100, 50) must not appear in it.
        var pad = rig.Gui.DefaultSkin.Window.Padding;
        Assert.Equal(new Rect(pad.Left, pad.Top, 40, 20), rects.Single());
        Assert.Single(rig.Texts("Lobby"));
    }

    /// <summary>
    /// The click sets open partway through a frame, so the row inside the if appears in a pass
    /// whose sizes were gathered without it. Such a late GetRect must return a rectangle without
    /// width rather than throw, and the BeginHorizontal and EndHorizontal calls must still pair up.
    /// </summary>
    [Fact]
    public void A_click_that_changes_the_screen_mid_pass_does_not_break_the_layout()
    {
        var rig = new GuiRig();
        var open = false;
        var extraSeen = 0;
        rig.Add((p, gui) =>
        {
            gui.Layout.BeginArea(new Rect(0, 0, 300, 300));
            if (gui.Layout.Button("Open", GuiLayout.Height(30))) open = true;
            if (open)
            {
                gui.Layout.BeginHorizontal();
                gui.Layout.Label("More");
                var r = gui.Layout.GetRect(10, 10);
                if (gui.Pass == GuiPass.Repaint && r.Width > 0) extraSeen++;
                gui.Layout.EndHorizontal();
            }
            gui.Layout.EndArea();
        });
        rig.Click(50, 15);
        Assert.True(open);
        rig.Frame();
        // One usable repaint in total: the frame of the click adds nothing, and the following
        // frame, laid out with the row from its start, adds the one.
        Assert.Equal(1, extraSeen);
        Assert.Single(rig.Texts("More"));
        Assert.DoesNotContain(rig.World.Log.Recent, l => l.Contains("failed"));
    }

    [Fact]
    public void Layout_controls_outside_an_area_stack_down_the_screen()
    {
        var rects = new List<Rect>();
        var rig = new GuiRig();
        rig.Add((p, gui) =>
        {
            // With no BeginArea, the first element starts at the screen's corner and the second
            // follows at y = 20, right below the first.
            var a = gui.Layout.GetRect(30, 20);
            var b = gui.Layout.GetRect(30, 25);
            if (gui.Pass == GuiPass.Repaint) rects.AddRange(new[] { a, b });
        });
        rig.Frame();
        Assert.Equal(new[] { new Rect(0, 0, 30, 20), new Rect(0, 20, 30, 25) }, rects);
    }
}
