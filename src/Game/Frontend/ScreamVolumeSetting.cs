namespace Wobblepot.Game.Frontend;

/// <summary>
/// Reads the stored "ScreamVolume" offset. The file holds whatever was put there (a hand edit, a
/// damaged disk), so a value that is not a number, or one far outside the slider's range, must not
/// reach the sound: it reads as the menu slider would keep it.
/// </summary>
public static class ScreamVolumeSetting
{
    /// <summary>The quietest offset the menu slider allows: screams 0.7 below their set volume.</summary>
    public const float Quietest = -0.7f;
    /// <summary>The loudest offset the menu slider allows: screams at their set volume.</summary>
    public const float Loudest = 0f;

    /// <summary>The stored value for the slider to start from; not a finite number reads as 0 (the slider keeps the rest in range itself).</summary>
    public static float ForSlider(Platform.Preferences.IPreferenceStore prefs)
    {
        var stored = prefs.GetFloat(PreferenceKeys.ScreamVolume);
        return float.IsFinite(stored) ? stored : Loudest;
    }

    /// <summary>Stores the slider's offset.</summary>
    public static void Write(Platform.Preferences.IPreferenceStore prefs, float offset) => prefs.SetFloat(PreferenceKeys.ScreamVolume, offset);

    /// <summary>The offset to add to a scream's volume: within the slider's range; not a finite number reads as 0.</summary>
    public static float Offset(Platform.Preferences.IPreferenceStore prefs) => Math.Clamp(ForSlider(prefs), Quietest, Loudest);
}
