using Wobblepot.Platform.Preferences;

namespace Wobblepot.Game.Settings;

/// <summary>A stored position in a fixed list of <paramref name="Count"/> choices; absent or outside the list reads as the default.</summary>
public sealed record ChoiceSetting(string Key, int Default, int Count)
{
    public int Read(IPreferenceStore prefs)
    {
        if (!prefs.HasKey(Key) || StoredKind.IntIsOtherKind(prefs, Key)) return Default;
        var value = prefs.GetInt(Key);
        return value >= 0 && value < Count ? value : Default;
    }

    public void Write(IPreferenceStore prefs, int value) => prefs.SetInt(Key, value >= 0 && value < Count ? value : Default);

    /// <summary>Moves along the list, stopping at its ends.</summary>
    public int Change(IPreferenceStore prefs, int steps)
    {
        Write(prefs, Math.Clamp(Read(prefs) + steps, 0, Count - 1));
        return Read(prefs);
    }
}
