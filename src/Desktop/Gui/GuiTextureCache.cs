/*
 * Get finds or makes the entry for a picture, uploads its pixels if the version moved, updates the
 * sampler if its settings differ, then stamps the entry with the frame. DropUnused compares those
 * stamps with a limit, so both need frame numbers from the same count. Uploads and frees need the
 * window's graphics context, so Dispose must run before the window closes.
 */
using Raylib_cs;
using GameTexture = Wobblepot.Platform.Rendering.Texture;

namespace Wobblepot.Desktop.Gui;

/// <summary>
/// GPU copies of the pictures the GUI draws, keyed by picture and uploaded again when its
/// <see cref="GameTexture.Version"/> changes. Copies unused for a while are freed.
/// </summary>
internal sealed unsafe class GuiTextureCache : IDisposable
{
    /// <summary>Frames a copy may go undrawn before it is freed.</summary>
    public const int IdleFrames = 600;

    private sealed class Entry
    {
        public int Version;
        public int Width, Height;
        public bool Repeat, Filtered;
        public Texture2D Texture;
        public int LastUsed;
    }

    private readonly Dictionary<GameTexture, Entry> _textures = new(ReferenceEqualityComparer.Instance);

    public int Count => _textures.Count;
    public int Uploads { get; private set; }

    public Texture2D Get(GameTexture texture, int frame)
    {
        if (!_textures.TryGetValue(texture, out var e))
        {
            // One off the current version, so the check below is sure to upload a new entry.
            e = new Entry { Version = texture.Version - 1 };
            _textures[texture] = e;
        }
        if (e.Version != texture.Version)
        {
            fixed (byte* pixels = texture.Pixels)
            {
                // Same size overwrites in place; going from 64x64 to 128x64 frees the old texture
                // and makes another.
                if (e.Texture.Id != 0 && e.Width == texture.Width && e.Height == texture.Height)
                    Raylib.UpdateTexture(e.Texture, pixels);
                else
                {
                    if (e.Texture.Id != 0) Raylib.UnloadTexture(e.Texture);
                    // Borrows the pinned pixels, so it is used only inside the fixed block and
                    // never unloaded.
                    var image = new Image { Data = pixels, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                    e.Texture = Raylib.LoadTextureFromImage(image);
                    (e.Width, e.Height) = (texture.Width, texture.Height);
                    // One mismatch is enough: the block below sets wrap and filter together.
                    e.Repeat = !texture.Repeat;   // force the sampler settings below
                }
            }
            e.Version = texture.Version;
            Uploads++;
        }
        if (e.Repeat != texture.Repeat || e.Filtered != texture.Filtered)
        {
            e.Repeat = texture.Repeat;
            e.Filtered = texture.Filtered;
            Raylib.SetTextureWrap(e.Texture, texture.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
            Raylib.SetTextureFilter(e.Texture, texture.Filtered ? TextureFilter.Bilinear : TextureFilter.Point);
        }
        e.LastUsed = frame;
        return e.Texture;
    }

    private readonly List<GameTexture> _unused = [];

    public void DropUnused(int olderThanFrame)
    {
        _unused.Clear();
        // With a limit of 400, a copy last drawn at 399 goes and one drawn at 400 stays.
        foreach (var (tex, e) in _textures)
            if (e.LastUsed < olderThanFrame || tex.IsReleased) _unused.Add(tex);
        foreach (var tex in _unused)
        {
            var e = _textures[tex];
            if (e.Texture.Id != 0) Raylib.UnloadTexture(e.Texture);
            _textures.Remove(tex);
        }
        // Otherwise the list would keep dropped pictures reachable until the next call.
        _unused.Clear();
    }

    public void Dispose() => DropUnused(int.MaxValue);
}
