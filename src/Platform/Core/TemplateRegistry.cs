/*
 * Maps case-sensitive names to functions that build an object tree in a given world; registering a
 * name again replaces its builder, and Get throws on an unknown name instead of returning null.
 */
namespace Wobblepot.Platform.Core;

/// <summary>Object templates: named factories that build an object tree.</summary>
public sealed class TemplateRegistry
{
    private readonly Dictionary<string, Func<World, GameObject>> _builders = new(StringComparer.Ordinal);

    public void Register(string name, Func<World, GameObject> build) => _builders[name] = build;
    public bool Contains(string name) => _builders.ContainsKey(name);
    public IEnumerable<string> Names => _builders.Keys;

    internal Func<World, GameObject> Get(string name) =>
        _builders.TryGetValue(name, out var b) ? b : throw new ArgumentException($"Unknown object template '{name}'.");
}
