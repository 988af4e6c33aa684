using Wobblepot.Platform.Preferences;

namespace Wobblepot.Game.Settings;

/// <summary>A stored integer kept for whoever reads it as it is; nothing stored reads as 0.</summary>
public sealed record NumberSetting(string Key)
{
    public int Read(IPreferenceStore prefs) => prefs.GetInt(Key);

    public void Write(IPreferenceStore prefs, int value) => prefs.SetInt(Key, value);
}
