using System.Numerics;

namespace Wobblepot.Platform.Gui;

/// <summary>Remembers measurements: the GUI measures the same strings in both passes of every frame.</summary>
internal sealed class TextMeasureCache
{
    private const int Capacity = 8192;
    private readonly Dictionary<(string, GuiFont, int, bool), Vector2> _sizes = new();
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

    /// <summary>The height of one line in this font and size, the same whatever the line holds.</summary>
    public float LineHeight(GuiFont font, int size, bool bold) => Measure("Ag", font, size, bold).Y;
}
