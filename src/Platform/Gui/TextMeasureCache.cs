using System.Numerics;

namespace Wobblepot.Platform.Gui;

/// <summary>
/// Remembers measurements and laid-out texts: the GUI measures and lays out the same strings in
/// both passes of every frame, and a layout is many small objects.
/// </summary>
internal sealed class TextMeasureCache
{
    private const int Capacity = 8192;
    private const int BlockCapacity = 1024;
    private readonly Dictionary<(string, GuiFont, int, bool), Vector2> _sizes = new();
    // Laid-out blocks are never changed once made, so one serves every frame that shows the text.
    private readonly Dictionary<(string, TextFormat, float), TextBlock> _blocks = new();
    private ITextMeasurer _measurer;

    public TextMeasureCache(ITextMeasurer measurer) => _measurer = measurer;

    public ITextMeasurer Measurer
    {
        get => _measurer;
        set
        {
            if (ReferenceEquals(value, _measurer)) return;
            _measurer = value;
            _sizes.Clear();
            _blocks.Clear();
        }
    }

    public Vector2 Measure(string text, GuiFont font, int size, bool bold)
    {
        var key = (text, font, size, bold);
        if (_sizes.TryGetValue(key, out var v)) return v;
        if (_sizes.Count >= Capacity) _sizes.Clear();
        v = _measurer.Measure(text, font, size, bold);
        _sizes[key] = v;
        return v;
    }

    /// <summary>The text laid out in this format, wrapped at <paramref name="wrapWidth"/> pixels (0: not wrapped).</summary>
    public TextBlock Layout(string text, TextFormat format, float wrapWidth)
    {
        var key = (text, format, wrapWidth);
        if (_blocks.TryGetValue(key, out var block)) return block;
        if (_blocks.Count >= BlockCapacity) _blocks.Clear();
        block = TextLayout.Layout(this, text, format, wrapWidth);
        _blocks[key] = block;
        return block;
    }

    /// <summary>The height of one line in this font and size, the same whatever the line holds.</summary>
    public float LineHeight(GuiFont font, int size, bool bold) => Measure("Ag", font, size, bold).Y;
}
