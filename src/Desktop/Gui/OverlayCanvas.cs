using System.Numerics;
using Raylib_cs;
using Wobblepot.Desktop.Text;
using Wobblepot.Platform.Mathematics;
using GameColor = Wobblepot.Platform.Mathematics.Color;
using GameTexture = Wobblepot.Platform.Rendering.Texture;

namespace Wobblepot.Desktop.Gui;

/// <summary>
/// 2D drawing for overlays, in pixels from the window's top-left: filled rectangles, pictures and
/// text with the game's fonts (any script the machine has a font for). Valid only inside
/// <see cref="ITopMostOverlay.Draw"/> and the overlay drawer's own drawing.
/// </summary>
public sealed class OverlayCanvas
{
    private readonly GuiTextureCache _textures;
    private Rect? _clip;

    internal OverlayCanvas(TextDrawer text, GuiTextureCache textures)
    {
        Text = text;
        _textures = textures;
    }

    public TextDrawer Text { get; }
    internal int Frame { get; set; }
    public int Width => Raylib.GetScreenWidth();
    public int Height => Raylib.GetScreenHeight();

    public void Fill(Rect rect, GameColor color)
    {
        if (rect.Width <= 0f || rect.Height <= 0f || color.A <= 0f) return;
        Raylib.DrawRectangleRec(new Rectangle(rect.X, rect.Y, rect.Width, rect.Height), TextDrawer.ToRaylib(color));
    }

    /// <summary>Part <paramref name="uv"/> (0..1 from the picture's top-left) of a picture stretched over <paramref name="rect"/>.</summary>
    public void Picture(GameTexture texture, Rect rect, Rect uv, GameColor tint)
    {
        if (rect.Width <= 0f || rect.Height <= 0f || tint.A <= 0f || texture.IsReleased) return;
        var gpu = _textures.Get(texture, Frame);
        var source = new Rectangle(uv.X * texture.Width, uv.Y * texture.Height, uv.Width * texture.Width, uv.Height * texture.Height);
        Raylib.DrawTexturePro(gpu, source, new Rectangle(rect.X, rect.Y, rect.Width, rect.Height), Vector2.Zero, 0f, TextDrawer.ToRaylib(tint));
    }

    public void Picture(GameTexture texture, Rect rect) => Picture(texture, rect, new Rect(0, 0, 1, 1), GameColor.White);

    /// <summary>One line of text with its top-left at <paramref name="topLeft"/>; returns its size in pixels.</summary>
    public Vector2 DrawText(string text, Vector2 topLeft, int size, GameColor color, bool bold = false)
    {
        Text.Prepare(text, size, bold);
        return Text.Draw(text, topLeft, size, bold, color);
    }

    /// <summary>Text in a box, wrapped to its width and aligned (0 left/top, 0.5 centre, 1 right/bottom).</summary>
    public void DrawText(string text, Rect area, int size, GameColor color, float alignX = 0.5f, float alignY = 0.5f, bool bold = false, bool wrap = true)
    {
        Text.Prepare(text, size, bold);
        Text.DrawBlock(text, area, size, bold, color, alignX, alignY, wrap, rich: true);
    }

    /// <summary>Width and line height of one line, in pixels.</summary>
    public Vector2 MeasureText(string text, int size, bool bold = false)
    {
        var shaped = Text.Shaper.Shape(text, size, bold);
        return new Vector2(shaped.Width, shaped.LineHeight);
    }

    /// <summary>Nothing outside <paramref name="clip"/> is drawn until the next call; null draws everywhere.</summary>
    public void Clip(Rect? clip)
    {
        if (_clip == clip) return;
        if (_clip is not null) Raylib.EndScissorMode();
        _clip = clip;
        if (clip is not { } c) return;
        var x0 = (int)MathF.Floor(c.X);
        var y0 = (int)MathF.Floor(c.Y);
        var x1 = (int)MathF.Ceiling(c.XMax);
        var y1 = (int)MathF.Ceiling(c.YMax);
        Raylib.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }
}
