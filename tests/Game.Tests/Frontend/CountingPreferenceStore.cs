using Wobblepot.Platform.Preferences;

namespace Wobblepot.Game.Tests.Frontend;

/// <summary>A memory store that counts its writes by key, so a test can tell how often a screen stored a setting.</summary>
public sealed class CountingPreferenceStore : MemoryPreferenceStore
{
    private readonly Dictionary<string, int> _writes = new(StringComparer.Ordinal);

    public int WritesOf(string key) => _writes.GetValueOrDefault(key);

    protected override void Set(string key, object value)
    {
        _writes[key] = WritesOf(key) + 1;
        base.Set(key, value);
    }
}
