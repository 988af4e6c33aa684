using System.Text.RegularExpressions;

namespace Wobblepot.Game.Tests.Texts;

/// <summary>
/// The code holds no player-visible text of its own: what a player reads comes from the tables.
/// A scan of the sources for the two shapes such a text takes: a literal in a language's own
/// letters (Chinese, accented Spanish), and any worded literal handed straight to something that
/// draws it.
/// </summary>
public class NoLiteralTextsTests
{
    private static readonly string Root = FindRoot();

    /// <summary>The projects whose code puts texts on the screen.</summary>
    private static readonly string[] Scanned = { "src/Game", "src/Content", "src/Desktop" };

    /// <summary>
    /// Files whose literals are not for reading: the protocol's values that travel between
    /// players in Chinese (shown through the tables), and the renderer's font showcase, whose
    /// point is mixed scripts.
    /// </summary>
    private static readonly string[] Exempt =
    {
        "src/Game/Rooms/RoomProtocol.cs",
        "src/Content/Showcase/",
    };

    private static readonly Regex Literal = new("\"(?:[^\"\\\\]|\\\\.)*\"", RegexOptions.Compiled);
    private static readonly Regex LanguageLetters = new(@"[\u3000-\u303F\u4E00-\u9FFF\uFF00-\uFFEFáéíóúñÁÉÍÓÚÑ¡¿«»]", RegexOptions.Compiled);
    private static readonly Regex Word = new(@"\p{L}{2,}", RegexOptions.Compiled);
    // A call that draws its text argument, or a shown text being set.
    private static readonly Regex Drawing = new(
        @"\b(gui|layout|canvas|Gui|Layout)\.(Label|Button|Box|Toggle|DrawText|BeginArea|Window|RepeatButton)\(|\b(Text|text|tagline|caption|notice)\s*=\s*""",
        RegexOptions.Compiled);
    // Markup tags ("<b>") are not words.
    private static readonly Regex Tag = new(@"</?\w+>", RegexOptions.Compiled);

    private static bool DrawsAWordedLiteral(string line) =>
        Drawing.IsMatch(line) && Literal.Matches(line).Any(m => Word.IsMatch(Tag.Replace(m.Value, "")));

    public static IEnumerable<(string File, int Line, string Text)> SourceLines()
    {
        foreach (var project in Scanned)
            foreach (var path in Directory.EnumerateFiles(Path.Combine(Root, project), "*.cs", SearchOption.AllDirectories))
            {
                var relative = Path.GetRelativePath(Root, path).Replace('\\', '/');
                if (relative.Contains("/obj/") || relative.Contains("/bin/")) continue;
                if (Exempt.Any(e => relative.StartsWith(e, StringComparison.Ordinal))) continue;
                var lines = File.ReadAllLines(path);
                for (var i = 0; i < lines.Length; i++)
                {
                    var line = lines[i].Trim();
                    // Comments and log lines are for us, not for the player.
                    if (line.StartsWith("//", StringComparison.Ordinal) || line.StartsWith("*", StringComparison.Ordinal)) continue;
                    if (line.Contains("Log.", StringComparison.Ordinal)) continue;
                    yield return (relative, i + 1, lines[i]);
                }
            }
    }

    [Fact]
    public void No_source_holds_a_literal_in_a_language_of_its_own()
    {
        var found = SourceLines()
            .Where(l => Literal.Matches(l.Text).Any(m => LanguageLetters.IsMatch(m.Value)))
            .Select(l => $"{l.File}:{l.Line}: {l.Text.Trim()}")
            .ToList();
        Assert.True(found.Count == 0, "texts outside the tables:\n" + string.Join("\n", found));
    }

    [Fact]
    public void No_worded_literal_is_drawn_straight_from_the_code()
    {
        var found = SourceLines()
            .Where(l => DrawsAWordedLiteral(l.Text))
            .Select(l => $"{l.File}:{l.Line}: {l.Text.Trim()}")
            .ToList();
        Assert.True(found.Count == 0, "drawn texts outside the tables:\n" + string.Join("\n", found));
    }

    [Fact]
    public void The_scan_finds_both_shapes_it_looks_for()
    {
        // The patterns themselves, on lines of the kinds they must catch and must let pass.
        Assert.Matches(LanguageLetters, "\"主菜单\"");
        Assert.Matches(LanguageLetters, "\"Menú\"");
        Assert.DoesNotMatch(LanguageLetters, "\"MapName\"");
        Assert.True(DrawsAWordedLiteral("if (gui.Button(rect, \"Play\", style)) Go();"));
        Assert.True(DrawsAWordedLiteral("t.Text = \"Loading\";"));
        Assert.False(DrawsAWordedLiteral("gui.Box(rect, \"\", style);"));
        Assert.False(DrawsAWordedLiteral("gui.Button(rect, \"<\", arrows);"));
        Assert.False(DrawsAWordedLiteral("gui.Label(rect, \"<b>\" + name + \"</b>\", style);"));
        Assert.False(DrawsAWordedLiteral("map.Colliders.Box(\"Rock\", foot, size);"));
    }

    private static string FindRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Wobblepot.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("The repository root (Wobblepot.slnx) was not found above the tests.");
    }
}
