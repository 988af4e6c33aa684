namespace Wobblepot.Desktop.Text;

/// <summary>
/// The glyph atlases in use, one per face and size bucket. Missing glyphs are gathered and each
/// atlas is rebuilt at most once a frame with everything asked for so far; glyphs asked for after
/// that frame's rebuild appear on the next frame. Atlases unused for a while are freed.
/// </summary>
internal sealed class GlyphAtlasCache : IDisposable
{
    /// <summary>Frames an atlas may go unused before its texture is freed.</summary>
    public const int IdleFrames = 600;

    private readonly FontSource _source;
    private readonly Action<string>? _log;
    private readonly Dictionary<(FontLocation, int), GlyphAtlas> _atlases = [];
    private readonly HashSet<FontLocation> _broken = [];
    private readonly List<(FontLocation, int)> _idle = [];

    public GlyphAtlasCache(FontSource source, Action<string>? log)
    {
        _source = source;
        _log = log;
    }

    public int Frame { get; private set; }
    public int Count => _atlases.Count;

    public void BeginFrame()
    {
        Frame++;
        if (Frame % 60 != 0) return;
        _idle.Clear();
        foreach (var (key, atlas) in _atlases)
            if (Frame - atlas.LastUsedFrame > IdleFrames) _idle.Add(key);
        foreach (var key in _idle)
        {
            _atlases[key].Dispose();
            _atlases.Remove(key);
        }
    }

    /// <summary>Keeps an atlas held elsewhere alive: it was used this frame.</summary>
    public void Touch(GlyphAtlas atlas) => atlas.LastUsedFrame = Frame;

    public GlyphAtlas Get(FontSlot slot, int bucket, bool preload)
    {
        var key = (slot.Location, bucket);
        if (!_atlases.TryGetValue(key, out var atlas))
        {
            atlas = new GlyphAtlas(slot, bucket, preload);
            _atlases[key] = atlas;
        }
        atlas.LastUsedFrame = Frame;
        return atlas;
    }

    /// <summary>Rebuilds the atlas if glyphs are pending and it was not rebuilt this frame yet.</summary>
    public void Update(GlyphAtlas atlas, FontSlot slot)
    {
        if (!atlas.HasPending || atlas.BuiltFrame == Frame || _broken.Contains(atlas.Location)) return;
        byte[] data;
        try
        {
            data = _source.StandaloneData(atlas.Location);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentOutOfRangeException)
        {
            _broken.Add(atlas.Location);
            _log?.Invoke($"Cannot load the font {atlas.Location}: {e.Message}");
            return;
        }
        if (!atlas.Rebuild(data, Frame))
            _log?.Invoke($"The font {slot} could not be rasterised at {atlas.PixelSize} px.");
    }

    public void Dispose()
    {
        foreach (var atlas in _atlases.Values) atlas.Dispose();
        _atlases.Clear();
    }
}
