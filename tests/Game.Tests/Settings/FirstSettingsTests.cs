/*
 * Puts raw values into an in-memory preference store and checks what the typed settings make of
 * them, including values outside the expected range. With builds a store holding a single number,
 * and the theories pass it to GameSettings or GameLanguage and compare the meaning. The last
 * theory also writes through the setting and reads the result back, so both directions are
 * covered.
 */
using Wobblepot.Game.Frontend;
using Wobblepot.Game.Settings;
using Wobblepot.Game.Texts;
using Wobblepot.Platform.Preferences;

namespace Wobblepot.Game.Tests.Settings;

/// <summary>
/// The game's first fifteen keys read through their typed settings exactly as the game has always
/// read them: a stored number or text, however odd, means the same as before.
/// </summary>
public class FirstSettingsTests
{
    /// <summary>
    /// Each call returns a fresh store, so every key but the given one is unset and no row can
    /// influence another.
    /// </summary>
    private static MemoryPreferenceStore With(string key, int value)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(key, value);
        return prefs;
    }

    [Theory]
    // stored "GraphicMode", classic look
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(5, true)]
    [InlineData(-1, true)]
    public void Any_graphics_mode_but_zero_is_the_classic_look(int stored, bool classic) =>
        Assert.Equal(classic, GameSettings.ClassicLook.Read(With(PreferenceKeys.GraphicMode, stored)));

    [Theory]
    // stored "mapID", as stored, as played
    [InlineData(0, 0, 0)]
    [InlineData(2, 2, 2)]
    [InlineData(5, 5, 2)]
    [InlineData(-4, -4, 0)]
    public void The_time_of_day_is_kept_as_stored_and_played_as_the_nearest_of_the_three(int stored, int kept, int played)
    {
        var prefs = With(PreferenceKeys.MapId, stored);
        // ReadStored gives the raw number while Read clamps it to 0 to 2: a stored 5 stays 5 but
        // plays as 2, and -4 plays as 0.
        Assert.Equal(kept, GameSettings.MapId.ReadStored(prefs));
        Assert.Equal(played, GameSettings.MapId.Read(prefs));
    }

    [Theory]
    [InlineData(0, TextLanguage.Chinese)]
    [InlineData(1, TextLanguage.Spanish)]
    [InlineData(2, TextLanguage.English)]
    [InlineData(3, TextLanguage.Chinese)]
    [InlineData(-1, TextLanguage.Chinese)]
    public void Only_one_and_two_pick_another_language(int stored, TextLanguage language) =>
        Assert.Equal(language, GameLanguage.Of(With(PreferenceKeys.Language, stored)));

    [Fact]
    public void Nothing_stored_is_the_default_of_each()
    {
        var prefs = new MemoryPreferenceStore();
        Assert.False(GameSettings.ClassicLook.Read(prefs));
        Assert.Equal(0, GameSettings.MapId.ReadStored(prefs));
        Assert.Equal(TextLanguage.Chinese, GameLanguage.Of(prefs));
        Assert.False(GameSettings.DisableChat.Read(prefs));
        Assert.False(GameSettings.CustomSkins.Read(prefs));
        // The name is checked for being absent, not for a default value.
        Assert.False(GameSettings.PlayerName.IsStored(prefs));
        Assert.Equal("", GameSettings.HatUrl.Read(prefs));
    }

    [Theory]
    // key, stored number, on
    [InlineData(PreferenceKeys.DisableChat, 1, true)]
    [InlineData(PreferenceKeys.DisableChat, 2, false)]
    [InlineData(PreferenceKeys.CustomSkin, 2, true)]
    [InlineData(PreferenceKeys.CustomSkin, 1, false)]
    [InlineData(PreferenceKeys.IgnoreOtherSkins, 1, true)]
    [InlineData(PreferenceKeys.IgnoreOtherSkins, 3, false)]
    [InlineData(PreferenceKeys.SkinsFromLocalHosts, 1, true)]
    [InlineData(PreferenceKeys.SkinsFromLocalHosts, -1, false)]
    public void A_switch_of_the_first_keys_is_on_only_at_its_one_number(string key, int stored, bool on)
    {
        // Attribute arguments must be constants, so the row carries the key and the setting is
        // looked up by it. Single throws if no setting, or more than one, has that key.
        var setting = new[] { GameSettings.DisableChat, GameSettings.CustomSkins, GameSettings.IgnoreOtherSkins, GameSettings.SkinsFromLocalHosts }
            .Single(s => s.Key == key);
        var prefs = With(key, stored);
        Assert.Equal(on, setting.Read(prefs));
        // The number for "on" differs by key: 1 for DisableChat but 2 for CustomSkin. Reading back
        // shows that Write stores the number Read looks for.
        setting.Write(prefs, true);
        Assert.True(setting.Read(prefs));
        setting.Write(prefs, false);
        // Off must be stored as 0. Reading false would not prove that, since a 2 under DisableChat
        // also reads as off.
        Assert.Equal(0, prefs.GetInt(key));
    }
}
