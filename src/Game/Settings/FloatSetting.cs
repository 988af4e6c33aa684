using Wobblepot.Platform.Preferences;

namespace Wobblepot.Game.Settings;

/// <summary>A stored number with a range: absent, not finite or of another kind reads as the default; out of range is clamped.</summary>
public sealed record FloatSetting(string Key, float Default, float Min, float Max, float Step)
{
    public float Read(IPreferenceStore prefs) => ReadOr(prefs, Default);

    /// <summary>The stored value, clamped to the range, or <paramref name="fallback"/> when none is stored or it is bad.</summary>
    public float ReadOr(IPreferenceStore prefs, float fallback)
    {
        if (!prefs.HasKey(Key) || StoredKind.FloatIsOtherKind(prefs, Key)) return fallback;
        var value = prefs.GetFloat(Key);
        return float.IsFinite(value) ? Math.Clamp(value, Min, Max) : fallback;
    }

    public void Write(IPreferenceStore prefs, float value) =>
        prefs.SetFloat(Key, float.IsFinite(value) ? Math.Clamp(value, Min, Max) : Default);

    /// <summary>Moves the stored value by whole steps, staying in range; the result is rounded to the step so repeated steps do not drift.</summary>
    public float Change(IPreferenceStore prefs, int steps)
    {
        var next = Math.Clamp(MathF.Round((Read(prefs) + steps * Step) / Step) * Step, Min, Max);
        Write(prefs, next);
        return Read(prefs);
    }
}
