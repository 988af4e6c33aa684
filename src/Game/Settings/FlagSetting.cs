using Wobblepot.Platform.Preferences;

namespace Wobblepot.Game.Settings;

/// <summary>
/// A stored integer where 0 (or nothing stored) is off and any other value is on; written as 1 or 0.
/// The game's older on/off keys read this way, unlike <see cref="ToggleSetting"/>, which knows only 0 and 1.
/// </summary>
public sealed record FlagSetting(string Key)
{
    public bool Read(IPreferenceStore prefs) => prefs.GetInt(Key) != 0;

    public void Write(IPreferenceStore prefs, bool on) => prefs.SetInt(Key, on ? 1 : 0);
}
