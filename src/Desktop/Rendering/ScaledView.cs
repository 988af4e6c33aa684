using System.Numerics;
using Raylib_cs;

namespace Wobblepot.Desktop.Rendering;

/// <summary>
/// The 3D view drawn at a share of the window's pixels (the render-scale setting) and stretched
/// over the window: a software rasteriser's cost follows the pixels it shades, so 50% draws about
/// a quarter of them. The picture is filtered when stretched; the 2D overlay is drawn after, at
/// the window's own size, and stays sharp.
/// </summary>
internal sealed class ScaledView : IDisposable
{
    private RenderTexture2D _target;

    public const float MinScale = 0.5f;

    /// <summary>Pixels of the smaller picture last drawn into.</summary>
    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>
    /// The smaller picture's size for a window and a scale, or null when the view is drawn straight
    /// into the window (100%, or a scale that is not a number). The scale is held to 50..100%.
    /// </summary>
    public static (int Width, int Height)? SizeFor(int windowWidth, int windowHeight, float scale)
    {
        if (!(scale < 0.995f) || windowWidth <= 0 || windowHeight <= 0) return null;
        scale = MathF.Max(scale, MinScale);
        return (Math.Max(1, (int)MathF.Round(windowWidth * scale)), Math.Max(1, (int)MathF.Round(windowHeight * scale)));
    }

    /// <summary>Starts drawing into the smaller picture; false (nothing changed) when the view goes straight to the window.</summary>
    public bool Begin(int windowWidth, int windowHeight, float scale)
    {
        if (SizeFor(windowWidth, windowHeight, scale) is not var (w, h)) return false;
        if (_target.Id == 0 || w != Width || h != Height)
        {
            Release();
            _target = Raylib.LoadRenderTexture(w, h);
            if (_target.Id == 0) return false;
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
            (Width, Height) = (w, h);
        }
        Raylib.BeginTextureMode(_target);
        return true;
    }

    /// <summary>Back to the window, and the picture stretched over all of it (replacing, not blending: its see-through pixels are not holes).</summary>
    public void EndAndShow(int windowWidth, int windowHeight)
    {
        Raylib.EndTextureMode();
        Rlgl.DisableColorBlend();
        // Render targets are stored bottom row first: the source is read upside down.
        Raylib.DrawTexturePro(_target.Texture, new Rectangle(0, 0, Width, -Height), new Rectangle(0, 0, windowWidth, windowHeight), Vector2.Zero, 0f, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    private void Release()
    {
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        _target = default;
        Width = Height = 0;
    }

    public void Dispose() => Release();
}
