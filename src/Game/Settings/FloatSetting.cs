using Wobblepot.Platform.Preferences;

namespace Wobblepot.Game.Settings;

/// <summary>A stored number with a range: absent, not finite or of another kind reads as the default; out of range is clamped.</summary>
public sealed record FloatSetting(string Key, float Default, float Min, float Max, float Step)
{
    public float Read(IPreferenceStore prefs)
    {
        if (!prefs.HasKey(Key)) return Default;
        var value = prefs.GetFloat(Key);
        return float.IsFinite(value) ? Math.Clamp(value, Min, Max) : Default;
    }

    /// <summary>The stored value when one is stored (checked as <see cref="Read"/> does), else <paramref name="fallback"/>.</summary>
    public float ReadOr(IPreferenceStore prefs, float fallback) => prefs.HasKey(Key) ? Read(prefs) : fallback;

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
