namespace Wobblepot.Desktop.Text;

/// <summary>
/// An ordered list of faces; each codepoint is drawn with the first face whose character map has it.
/// Faces further down are opened only when the ones before cannot draw a codepoint, so a long tail
/// of system fonts costs nothing until some text needs it.
/// </summary>
public sealed class FontChain
{
    private readonly FontSource _source;
    private readonly IEnumerator<(FontLocation Location, bool SyntheticBold)> _pending;
    private readonly List<FontSlot> _opened = [];
    private readonly HashSet<FontLocation> _seen = [];
    private readonly Dictionary<int, FontSlot?> _byCodepoint = [];
    private readonly Func<int> _nextId;
    private bool _exhausted;

    /// <param name="candidates">Faces in order, each with whether it stands in for a missing bold face.</param>
    /// <param name="nextId">Hands out slot numbers unique across the library's chains.</param>
    public FontChain(FontSource source, IEnumerable<(FontLocation Location, bool SyntheticBold)> candidates, Func<int> nextId)
    {
        _source = source;
        _pending = candidates.GetEnumerator();
        _nextId = nextId;
        OpenNext();
    }

    /// <summary>The first face that could be read: its metrics set the line height and baseline.</summary>
    public FontSlot? Primary => _opened.Count > 0 ? _opened[0] : null;

    /// <summary>Faces opened so far, in chain order.</summary>
    public IReadOnlyList<FontSlot> Opened => _opened;

    /// <summary>Codepoints asked for that no face on this machine has.</summary>
    public IEnumerable<int> Missing => _byCodepoint.Where(p => p.Value is null).Select(p => p.Key);

    /// <summary>Called once per codepoint no face can draw.</summary>
    public Action<int>? MissingGlyph { get; set; }

    /// <summary>The face that draws <paramref name="codepoint"/>, or null if none on the machine has it.</summary>
    public FontSlot? FaceFor(int codepoint)
    {
        if (_byCodepoint.TryGetValue(codepoint, out var known)) return known;
        FontSlot? found = null;
        foreach (var slot in _opened)
            if (slot.Face.Covers(codepoint)) { found = slot; break; }
        while (found is null && OpenNext())
            if (_opened[^1].Face.Covers(codepoint)) found = _opened[^1];
        _byCodepoint[codepoint] = found;
        if (found is null) MissingGlyph?.Invoke(codepoint);
        return found;
    }

    private bool OpenNext()
    {
        while (!_exhausted)
        {
            if (!_pending.MoveNext())
            {
                _exhausted = true;
                _pending.Dispose();
                break;
            }
            var (location, synthetic) = _pending.Current;
            var face = _source.Open(ref location);
            if (face is null || !_seen.Add(location)) continue;
            _opened.Add(new FontSlot(_nextId(), location, face, synthetic && !face.IsBold));
            return true;
        }
        return false;
    }
}
