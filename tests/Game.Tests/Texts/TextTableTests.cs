/*
 * Checks the text tables against the constants in TextKeys and against each other, mostly by
 * collecting offenders into a list so that one failure names them together. AllKeys reads the
 * constants by reflection, so a new one is covered without editing the tests. Checking that each
 * constant has a text and that no table key lacks a constant ties the two sets together in both
 * directions. The duplicate check parses the embedded JSON itself, while the last tests cover the
 * choice of language, formatting and the fallback chain.
 */
using System.Reflection;
using System.Text.RegularExpressions;
using Wobblepot.Game.Frontend;
using Wobblepot.Game.Texts;
using Wobblepot.Platform.Preferences;

namespace Wobblepot.Game.Tests.Texts;

/// <summary>The three tables: complete, consistent with each other, and chosen by the stored language.</summary>
public class TextTableTests
{
    /// <summary>
    /// The theories that use this list run only for the languages named here, so a new language has
    /// to be added by hand.
    /// </summary>
    public static TheoryData<TextLanguage> Languages() => new() { TextLanguage.Chinese, TextLanguage.Spanish, TextLanguage.English };

    /// <summary>Every constant of every class nested in <see cref="TextKeys"/>.</summary>
    public static IReadOnlyList<string> AllKeys() => typeof(TextKeys)
        .GetNestedTypes()
        .SelectMany(t => t.GetFields(BindingFlags.Public | BindingFlags.Static))
        .Where(f => f.IsLiteral && f.FieldType == typeof(string))
        .Select(f => (string)f.GetRawConstantValue()!)
        .ToList();

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_key_is_in_every_table_with_a_text(TextLanguage language)
    {
        var table = GameTexts.For(language);
        // Has is asked first because Get also answers for an absent key, with the fallback's text
        // or the key itself, which would look like a real text.
        var missing = AllKeys().Where(k => !table.Has(k) || string.IsNullOrWhiteSpace(table.Get(k))).ToList();
        Assert.True(missing.Count == 0, $"{language} lacks: {string.Join(", ", missing)}");
    }

    /// <summary>A server chooses how many players a room holds: a full room's text named six to a player turned away from a room of two.</summary>
    [Theory]
    [MemberData(nameof(Languages))]
    public void The_full_room_text_names_no_size_the_server_did_not_give(TextLanguage language) =>
        Assert.DoesNotMatch(@"\d", GameTexts.For(language).Get(TextKeys.Online.RoomFull));

    [Theory]
    [MemberData(nameof(Languages))]
    public void A_table_holds_no_key_the_code_cannot_ask_for(TextLanguage language)
    {
        var known = AllKeys().ToHashSet();
        var stray = GameTexts.For(language).Keys.Where(k => !known.Contains(k)).ToList();
        Assert.True(stray.Count == 0, $"{language} has keys no TextKeys constant names: {string.Join(", ", stray)}");
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void A_table_file_names_each_key_once_and_holds_only_texts(TextLanguage language)
    {
        // A key written twice would silently keep only its last text.
        var name = $"Wobblepot.Game.Texts.{GameTexts.Code(language)}.json";
        using var stream = typeof(GameTexts).Assembly.GetManifestResourceStream(name)!;
        // The raw document keeps repeated property names, which a dictionary could not show.
        using var document = System.Text.Json.JsonDocument.Parse(stream);
        var names = document.RootElement.EnumerateObject().ToList();
        var twice = names.GroupBy(p => p.Name).Where(g => g.Count() > 1).Select(g => g.Key).ToList();
        Assert.True(twice.Count == 0, $"{name} names more than once: {string.Join(", ", twice)}");
        Assert.All(names, p => Assert.Equal(System.Text.Json.JsonValueKind.String, p.Value.ValueKind));
    }

    [Fact]
    public void No_two_constants_name_the_same_key()
    {
        var keys = AllKeys();
        // Two constants with the same value shrink the distinct count: five constants with four
        // different values compare 5 with 4 and fail.
        Assert.Equal(keys.Count, keys.Distinct().Count());
    }

    /// <summary>
    /// Captures only the number of a hole, so {0} and {0:00} both count as 0.
    /// </summary>
    private static readonly Regex Hole = new(@"\{(\d+)[^}]*\}", RegexOptions.Compiled);

    [Theory]
    [InlineData(TextLanguage.Spanish)]
    [InlineData(TextLanguage.English)]
    public void A_text_has_the_same_holes_in_every_language(TextLanguage language)
    {
        // Order and repetition are dropped, since a translation may move or repeat a value: "{1}
        // of {0}, {1}" gives "0,1".
        string Holes(string text) => string.Join(",", Hole.Matches(text).Select(m => m.Groups[1].Value).Distinct().OrderBy(x => x));
        var chinese = GameTexts.For(TextLanguage.Chinese);
        var other = GameTexts.For(language);
        var wrong = AllKeys().Where(k => Holes(chinese.Get(k)) != Holes(other.Get(k))).ToList();
        Assert.True(wrong.Count == 0, $"{language} fills other holes than Chinese in: {string.Join(", ", wrong)}");
    }

    [Theory]
    [InlineData(null, TextLanguage.Chinese)]
    [InlineData(0, TextLanguage.Chinese)]
    [InlineData(1, TextLanguage.Spanish)]
    [InlineData(2, TextLanguage.English)]
    [InlineData(3, TextLanguage.Chinese)]
    [InlineData(-1, TextLanguage.Chinese)]
    public void The_stored_index_chooses_the_table(int? stored, TextLanguage expected)
    {
        var prefs = new MemoryPreferenceStore();
        // A null case writes nothing, which tests a store without the preference; 3 and -1 test
        // indexes outside the three languages.
        if (stored is { } s) prefs.SetInt(PreferenceKeys.Language, s);
        Assert.Equal(expected, GameTexts.For(prefs).Language);
    }

    /// <summary>
    /// The whole sentence is compared, so rewording this objective in a table means changing it
    /// here too.
    /// </summary>
    [Theory]
    [InlineData(TextLanguage.Chinese, "收集 7奶昔")]
    [InlineData(TextLanguage.Spanish, "Recoge las 7 wobblepots")]
    [InlineData(TextLanguage.English, "Collect 7 custards")]
    public void Format_fills_the_holes(TextLanguage language, string expected) =>
        Assert.Equal(expected, GameTexts.For(language).Format(TextKeys.Match.Objective, 7));

    [Fact]
    public void A_missing_key_falls_back_to_chinese_then_to_the_key_and_a_bad_format_shows_the_text()
    {
        var chinese = new TextTable(TextLanguage.Chinese, new Dictionary<string, string> { ["a.b"] = "甲{0}", ["c.d"] = "{1}" });
        var english = new TextTable(TextLanguage.English, new Dictionary<string, string>(), chinese);
        Assert.Equal("甲", english.Get("a.b")[..1]);
        Assert.Equal("x.y", english.Get("x.y"));
        // Hole 1 needs a second argument and only 5 is passed, so the text comes back unfilled
        // instead of an exception.
        Assert.Equal("{1}", english.Format("c.d", 5));
    }
}
