using Wobblepot.Platform.Preferences;

namespace Wobblepot.Game.Settings;

/// <summary>A stored on/off choice kept as the integer 1 or 0; absent or any other value reads as the default.</summary>
public sealed record ToggleSetting(string Key, bool Default)
{
    public bool Read(IPreferenceStore prefs) => ReadOr(prefs, Default);

    /// <summary>The stored choice, or <paramref name="fallback"/> when none is stored or it is bad.</summary>
    public bool ReadOr(IPreferenceStore prefs, bool fallback) => prefs.HasKey(Key) && !StoredKind.IntIsOtherKind(prefs, Key)
        ? prefs.GetInt(Key) switch
        {
            1 => true,
            0 => false,
            _ => fallback,
        }
        : fallback;

    public void Write(IPreferenceStore prefs, bool value) => prefs.SetInt(Key, value ? 1 : 0);

    public bool Flip(IPreferenceStore prefs)
    {
        Write(prefs, !Read(prefs));
        return Read(prefs);
    }
}
