/*
 * Pins how a stored number becomes a language and back, each test on its own fresh in-memory
 * store. Reading goes through GameLanguage.Of, which must answer for a missing, unknown or wrongly
 * typed value as well. Writing goes through GameLanguage.Choose, checked both as the raw number
 * and as read back.
 */
using Wobblepot.Game.Frontend;
using Wobblepot.Game.Texts;
using Wobblepot.Platform.Preferences;

namespace Wobblepot.Game.Tests.Frontend;

/// <summary>The one owner of the language choice: what every screen gets for each stored value.</summary>
public class GameLanguageTests
{
    [Theory]
    [InlineData(null, TextLanguage.Chinese, 0)]
    [InlineData(0, TextLanguage.Chinese, 0)]
    [InlineData(1, TextLanguage.Spanish, 1)]
    [InlineData(2, TextLanguage.English, 2)]
    [InlineData(3, TextLanguage.Chinese, 0)]
    [InlineData(-1, TextLanguage.Chinese, 0)]
    [InlineData(int.MaxValue, TextLanguage.Chinese, 0)]
    public void One_is_spanish_two_is_english_and_everything_else_the_default(int? stored, TextLanguage language, int index)
    {
        var prefs = new MemoryPreferenceStore();
        // The null row writes nothing, so it covers a key that is absent.
        if (stored is { } s) prefs.SetInt(PreferenceKeys.Language, s);
        Assert.Equal(language, GameLanguage.Of(prefs));
        // What a choice would store again: one of the three, never the unknown value read.
        Assert.Equal(index, GameLanguage.ToIndex(GameLanguage.Of(prefs)));
    }

    [Fact]
    public void A_float_stored_under_the_key_reads_as_the_default()
    {
        var prefs = new MemoryPreferenceStore();
        // As an integer, 1 means Spanish, so a float converted on reading would show up here.
        prefs.SetFloat(PreferenceKeys.Language, 1f);
        Assert.Equal(TextLanguage.Chinese, GameLanguage.Of(prefs));
    }

    [Theory]
    [InlineData(TextLanguage.Chinese, 0)]
    [InlineData(TextLanguage.Spanish, 1)]
    [InlineData(TextLanguage.English, 2)]
    public void A_choice_of_language_stores_its_index(TextLanguage language, int index)
    {
        var prefs = new MemoryPreferenceStore();
        // Starting from 5 proves the write even for Chinese, whose index 0 must replace it.
        prefs.SetInt(PreferenceKeys.Language, 5);
        GameLanguage.Choose(prefs, language);
        Assert.Equal(index, prefs.GetInt(PreferenceKeys.Language));
        Assert.Equal(language, GameLanguage.Of(prefs));
    }
}
