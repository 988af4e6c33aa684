using System.Globalization;
using System.Numerics;
using Wobblepot.Desktop.Rendering;
using Wobblepot.Desktop.Text;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Gui;
using Wobblepot.Platform.Mathematics;

namespace Wobblepot.Desktop.Gui;

/// <summary>
/// Draws the 2D layers over the 3D picture every frame, bottom to top: the immediate GUI's
/// commands, the retained UI's, then the top-most overlays (full-screen cards). Also measures text
/// for the GUI with the same fonts it draws with, so what the layout expects is what appears.
/// </summary>
public sealed class GuiOverlayDrawer : IOverlayDrawer, IDisposable
{

    private readonly GuiTextureCache _textures = new();
    private readonly List<string> _pendingLog = [];
    private readonly List<ITopMostOverlay> _drawing = [];
    private World? _world;
    private int _frame;
    private bool _noChineseFont;
    private bool _missingReported;
    private bool _probing;

    public GuiOverlayDrawer(FontLibrary fonts)
    {
        var shaper = new TextShaper(fonts);
        Measurer = new DesktopTextMeasurer(shaper);
        Text = new TextDrawer(shaper, Log);
        Canvas = new OverlayCanvas(Text, _textures);
        fonts.Source.Log ??= Log;
        fonts.Regular.MissingGlyph = ReportMissing;
        fonts.Bold.MissingGlyph = ReportMissing;
    }

    /// <summary>Finds this machine's fonts (fontconfig, then the usual font folders).</summary>
    public static GuiOverlayDrawer ForThisMachine() => new(FontLibrary.ForThisMachine());

    /// <summary>Give this to the GUI: <c>world.Gui.TextMeasurer</c>. <see cref="Attach"/> does it.</summary>
    public DesktopTextMeasurer Measurer { get; }
    public TextDrawer Text { get; }
    /// <summary>What top-most overlays draw with.</summary>
    public OverlayCanvas Canvas { get; }

    /// <summary>Drawn last, in list order, over the GUI and the retained UI.</summary>
    public List<ITopMostOverlay> TopMost { get; } = [];

    /// <summary>
    /// Connects to a world: the GUI measures with our fonts, the drawer is found as a service
    /// (<c>world.Services.Find&lt;GuiOverlayDrawer&gt;()</c>) and logs to the world's log.
    /// </summary>
    public void Attach(World world)
    {
        _world = world;
        world.Gui.TextMeasurer = Measurer;
        world.Services.Set(this);
        var fonts = Text.Shaper.Fonts;
        // Asking which faces draw these is no text the player sees: a miss here is no missing character.
        _probing = true;
        var latin = fonts.Regular.FaceFor('A');
        var chinese = fonts.Regular.FaceFor('收');
        var bold = fonts.Bold.FaceFor('A');
        _probing = false;
        world.Log.Debug($"Fonts: text {Describe(latin)}; bold {Describe(bold)}{(bold?.SyntheticBold == true ? " (thickened)" : "")}; Chinese {Describe(chinese)}.");
        if (latin is null) world.Log.Warning(MissingFontAdvice.Latin);
        _noChineseFont = chinese is null;
        if (_noChineseFont) world.Log.Warning(MissingFontAdvice.Chinese);
        foreach (var line in _pendingLog) world.Log.Warning(line);
        _pendingLog.Clear();
    }

    public void Draw(World world)
    {
        _frame++;
        Canvas.Frame = _frame;
        Text.BeginFrame();
        var gui = world.Gui.Commands;
        var ui = world.Ui.Commands;
        // Ask for every glyph of the frame first, so each atlas is rebuilt at most once.
        Prepare(gui);
        Prepare(ui);
        var screen = new Rect(0f, 0f, Canvas.Width, Canvas.Height);
        Draw(gui, screen);
        Draw(ui, screen);
        Canvas.Clip(null);
        // A copy: an overlay may add or remove overlays while drawing.
        _drawing.Clear();
        _drawing.AddRange(TopMost);
        foreach (var overlay in _drawing)
        {
            if (!overlay.Visible) continue;
            try { overlay.Draw(world, Canvas); }
            catch (Exception e) { world.Log.Error($"Error drawing {overlay.GetType().Name}: {e}"); }
            Canvas.Clip(null);
        }
        _drawing.Clear();
        if (_frame % 60 == 0) _textures.DropUnused(_frame - GuiTextureCache.IdleFrames);
    }

    private void Prepare(IReadOnlyList<GuiDrawCommand> commands)
    {
        for (var i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            if (c.Kind == GuiDrawKind.Text && !string.IsNullOrEmpty(c.Text))
                Text.Prepare(c.Text, c.FontSize, IsBold(c));
        }
    }

    private void Draw(IReadOnlyList<GuiDrawCommand> commands, Rect screen)
    {
        for (var i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            if (c.Clip.Width <= 0f || c.Clip.Height <= 0f) continue;
            // Clipping only what reaches past its clip: every change of clip costs a flush of the
            // batched drawing, and the GUI gives nearly every control its own clip.
            Canvas.Clip(Covers(c.Clip, screen) || Covers(c.Clip, Extent(c)) ? null : c.Clip);
            switch (c.Kind)
            {
                case GuiDrawKind.Quad when c.Texture is { } texture:
                    Canvas.Picture(texture, c.Rect, c.Uv, c.Color);
                    break;
                case GuiDrawKind.Quad:
                    Canvas.Fill(c.Rect, c.Color);
                    break;
                case GuiDrawKind.Text when !string.IsNullOrEmpty(c.Text):
                    Text.Draw(c.Text, new Vector2(c.Rect.X, c.Rect.Y), c.FontSize, IsBold(c), c.Color);
                    break;
            }
        }
    }

    private static bool IsBold(in GuiDrawCommand c) => c.Bold || c.Font?.Bold == true;

    /// <summary>The pixels a command can touch: a quad's rectangle, the ink of a line of text.</summary>
    private Rect Extent(in GuiDrawCommand c) => c.Kind == GuiDrawKind.Text && !string.IsNullOrEmpty(c.Text)
        ? Text.Ink(c.Text, new Vector2(c.Rect.X, c.Rect.Y), c.FontSize, IsBold(c))
        : c.Rect;

    /// <summary>Whether <paramref name="inner"/> lies inside <paramref name="outer"/>; an empty one lies anywhere.</summary>
    private static bool Covers(Rect outer, Rect inner) =>
        inner.Width <= 0f || inner.Height <= 0f ||
        (outer.X <= inner.X && outer.Y <= inner.Y && outer.XMax >= inner.XMax && outer.YMax >= inner.YMax);

    /// <summary>
    /// One line for all the characters no font has, however many there are: each is drawn as a
    /// box. Chinese ones say nothing more when the missing Chinese font has been named already.
    /// </summary>
    private void ReportMissing(int codepoint)
    {
        if (_probing || _missingReported || (_noChineseFont && MissingGlyphBox.IsWide(codepoint))) return;
        _missingReported = true;
        var shown = codepoint is >= 0x20 and <= 0x10FFFF && !(codepoint is >= 0xD800 and <= 0xDFFF) ? $" '{char.ConvertFromUtf32(codepoint)}'" : "";
        Log($"Some characters have no font on this machine (the first: U+{codepoint.ToString("X4", CultureInfo.InvariantCulture)}{shown}); they are drawn as boxes.");
    }

    private void Log(string line)
    {
        if (_world is { } w) w.Log.Warning(line);
        else _pendingLog.Add(line);
    }

    private static string Describe(FontSlot? slot) => slot is null ? "none" : $"{slot} ({slot.Location})";

    public void Dispose()
    {
        Text.Dispose();
        _textures.Dispose();
    }
}
