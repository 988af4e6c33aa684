namespace Wobblepot.Desktop.Text;

/// <summary>
/// The game's two fallback chains. Regular: the Latin face first, then the Chinese one, then the
/// other candidates, then every other font on the machine. Bold: the bold faces of those families
/// first, then the regular chain drawn with a synthetic bold.
/// </summary>
public sealed class FontLibrary
{
    private int _ids;

    public FontLibrary(FontCandidates candidates, FontSource source)
    {
        Source = source;
        // Deferred: the tail of other fonts is only walked when a codepoint needs it.
        var regular = Ordered(candidates.Latin, candidates.Chinese).Concat(candidates.Others);
        Regular = new FontChain(source, regular.Select(l => (l, false)), () => ++_ids);
        var bold = Ordered(candidates.LatinBold, candidates.ChineseBold).Select(l => (l, false))
            .Concat(regular.Select(l => (l, true)));
        Bold = new FontChain(source, bold, () => ++_ids);
    }

    public FontSource Source { get; }
    public FontChain Regular { get; }
    public FontChain Bold { get; }

    public FontChain Chain(bool bold) => bold ? Bold : Regular;

    /// <summary>Finds this machine's fonts and builds the chains; <paramref name="log"/> hears about unreadable fonts.</summary>
    public static FontLibrary ForThisMachine(Action<string>? log = null)
    {
        var source = new FontSource { Log = log };
        return new FontLibrary(FontDiscovery.ForThisMachine().Discover(), source);
    }

    /// <summary>The first Latin face, the first Chinese face, then the rest of each list.</summary>
    private static IEnumerable<FontLocation> Ordered(IReadOnlyList<FontLocation> latin, IReadOnlyList<FontLocation> chinese)
    {
        if (latin.Count > 0) yield return latin[0];
        if (chinese.Count > 0) yield return chinese[0];
        foreach (var l in latin.Skip(1)) yield return l;
        foreach (var c in chinese.Skip(1)) yield return c;
    }
}
