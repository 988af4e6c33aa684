/*
 * Settings of every kind share one dictionary, and the typed setters go through Set, which a
 * subclass can override along with Save.
 */
namespace Wobblepot.Platform.Preferences;

/// <summary>A store that lives only in memory: for tests and for runs that must leave no trace.</summary>
public class MemoryPreferenceStore : IPreferenceStore
{
    protected readonly Dictionary<string, object> Values = new(StringComparer.Ordinal);

    /// <summary>
    /// The stored kind must match: after SetFloat("a", 2f), GetInt("a") gives 0 although
    /// HasKey("a") is true.
    /// </summary>
    public int GetInt(string key) => Values.TryGetValue(key, out var v) && v is int i ? i : 0;
    public float GetFloat(string key) => Values.TryGetValue(key, out var v) && v is float f ? f : 0f;
    public string GetString(string key) => Values.TryGetValue(key, out var v) && v is string s ? s : "";
    public bool HasKey(string key) => Values.ContainsKey(key);
    public void SetInt(string key, int value) => Set(key, value);
    public void SetFloat(string key, float value) => Set(key, value);
    /// <summary>
    /// Null is stored as "", because PreferenceFile.Write throws on a null value.
    /// </summary>
    public void SetString(string key, string value) => Set(key, value ?? "");
    public virtual void Save() { }

    protected virtual void Set(string key, object value) => Values[key] = value;
}
