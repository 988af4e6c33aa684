using Wobblepot.Platform.Preferences;

namespace Wobblepot.Game.Settings;

/// <summary>A stored on/off choice kept as the integer 1 or 0; absent or any other value reads as the default.</summary>
public sealed record ToggleSetting(string Key, bool Default)
{
    public bool Read(IPreferenceStore prefs) => prefs.HasKey(Key) ? prefs.GetInt(Key) switch
    {
        1 => true,
        0 => false,
        _ => Default,
    } : Default;

    /// <summary>The stored choice when one is stored (checked as <see cref="Read"/> does), else <paramref name="fallback"/>.</summary>
    public bool ReadOr(IPreferenceStore prefs, bool fallback) => prefs.HasKey(Key) ? Read(prefs) : fallback;

    public void Write(IPreferenceStore prefs, bool value) => prefs.SetInt(Key, value ? 1 : 0);

    public bool Flip(IPreferenceStore prefs)
    {
        Write(prefs, !Read(prefs));
        return Read(prefs);
    }
}
