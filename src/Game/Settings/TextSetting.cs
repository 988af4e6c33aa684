using Wobblepot.Platform.Preferences;

namespace Wobblepot.Game.Settings;

/// <summary>A stored text; nothing stored reads as "".</summary>
public sealed record TextSetting(string Key)
{
    public bool IsStored(IPreferenceStore prefs) => prefs.HasKey(Key);

    public string Read(IPreferenceStore prefs) => prefs.GetString(Key);

    public void Write(IPreferenceStore prefs, string value) => prefs.SetString(Key, value);
}
