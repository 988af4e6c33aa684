using Wobblepot.Platform.Preferences;

namespace Wobblepot.Game.Settings;

/// <summary>
/// Tells a value stored under a key as another kind (a float where an integer belongs...), which a
/// read of the expected kind would take for 0. Such a value is bad and reads as the default.
/// A stored 0, "" or 0.0 of another kind cannot be told apart from a 0 of the right kind.
/// </summary>
internal static class StoredKind
{
    public static bool FloatIsOtherKind(IPreferenceStore prefs, string key) =>
        prefs.GetFloat(key) == 0f && (prefs.GetInt(key) != 0 || prefs.GetString(key).Length > 0);

    public static bool IntIsOtherKind(IPreferenceStore prefs, string key) =>
        prefs.GetInt(key) == 0 && (prefs.GetFloat(key) != 0f || prefs.GetString(key).Length > 0);
}
