using Wobblepot.Platform.Core;

namespace Wobblepot.Platform.Preferences;

/// <summary>
/// The game's settings: 32-bit ints, floats and strings by case-sensitive key, answered from memory.
/// Absent keys read as 0, 0.0 and "".
/// </summary>
public interface IPreferenceStore
{
    int GetInt(string key);
    float GetFloat(string key);
    string GetString(string key);
    bool HasKey(string key);
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);

    /// <summary>Writes pending changes to disk now (the platform calls this on scene loads and on exit).</summary>
    void Save();

    /// <summary>Called once by the world that uses the store, so a store can log to it and hook its frames.</summary>
    void AttachTo(World world) { }
}
