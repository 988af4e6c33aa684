using Wobblepot.Platform.Preferences;

namespace Wobblepot.Game.Settings;

/// <summary>
/// A stored integer that picks one of <c>Min</c>..<c>Max</c>, absent 0. The stored number is kept as
/// written (<see cref="ReadStored"/>); whoever acts on it holds it to the range (<see cref="Read"/>).
/// </summary>
public sealed record IndexSetting(string Key, int Min, int Max)
{
    /// <summary>The number as stored; 0 when nothing is.</summary>
    public int ReadStored(IPreferenceStore prefs) => prefs.GetInt(Key);

    /// <summary>The stored number held to the range: below it reads as <c>Min</c>, above it as <c>Max</c>.</summary>
    public int Read(IPreferenceStore prefs) => Clamp(ReadStored(prefs));

    /// <summary><paramref name="value"/> held to the range.</summary>
    public int Clamp(int value) => Math.Clamp(value, Min, Max);

    public void Write(IPreferenceStore prefs, int value) => prefs.SetInt(Key, value);
}
