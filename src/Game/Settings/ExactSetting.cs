using Wobblepot.Platform.Preferences;

namespace Wobblepot.Game.Settings;

/// <summary>
/// A stored integer that switches something on only when it is exactly <c>On</c>; 0, nothing stored
/// and any other value are off. Written as <c>On</c> or 0.
/// </summary>
public sealed record ExactSetting(string Key, int On)
{
    public bool Read(IPreferenceStore prefs) => prefs.GetInt(Key) == On;

    public void Write(IPreferenceStore prefs, bool on) => prefs.SetInt(Key, on ? On : 0);
}
