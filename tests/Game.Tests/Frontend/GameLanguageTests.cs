/*
 * Checks how the stored language index is read and written, on a bare memory store with no game
 * world. The read tests seed the key or leave it absent; the write test stores a choice and reads
 * it back. Each test builds its own store.
 */
using Wobblepot.Game.Frontend;
using Wobblepot.Platform.Preferences;

namespace Wobblepot.Game.Tests.Frontend;

/// <summary>The one owner of the language choice: what every screen gets for each stored value.</summary>
public class GameLanguageTests
{
    [Theory]
    [InlineData(null, false)]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    [InlineData(int.MaxValue, false)]
    public void Only_exactly_one_is_spanish_and_everything_else_the_default(int? stored, bool spanish)
    {
        var prefs = new MemoryPreferenceStore();
        if (stored is { } s) prefs.SetInt(PreferenceKeys.Language, s);
        // All three reads must agree: a stored 2 gives false, index 0 and "zh".
        Assert.Equal(spanish, GameLanguage.IsSpanish(prefs));
        Assert.Equal(spanish ? 1 : 0, GameLanguage.Index(prefs));
        Assert.Equal(spanish ? "es" : "zh", GameLanguage.Pick(prefs, "zh", "es"));
    }

    [Fact]
    public void A_float_stored_under_the_key_reads_as_the_default()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetFloat(PreferenceKeys.Language, 1f);
        Assert.False(GameLanguage.IsSpanish(prefs));
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_choice_stores_the_index_the_screens_read(bool spanish, int index)
    {
        var prefs = new MemoryPreferenceStore();
        // 5 is neither index, so the checks below fail if Choose writes nothing.
        prefs.SetInt(PreferenceKeys.Language, 5);
        GameLanguage.Choose(prefs, spanish);
        Assert.Equal(index, prefs.GetInt(PreferenceKeys.Language));
        Assert.Equal(spanish, GameLanguage.IsSpanish(prefs));
    }
}
