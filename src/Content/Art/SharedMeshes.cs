using System.Collections.Concurrent;
using Wobblepot.Platform.Rendering;

namespace Wobblepot.Content.Art;

/// <summary>
/// Meshes that every copy of a model draws alike (an avatar's limbs, a monster's bones), made once
/// per process and shared, so six players and six monsters in a room hold one set, uploaded once,
/// rather than a set each. Nothing changes a mesh once made; each copy moves and tints its own
/// objects and materials. The key says everything the mesh is made from.
/// </summary>
public static class SharedMeshes
{
    private static readonly ConcurrentDictionary<object, Lazy<Mesh>> Made = new();

    /// <summary>The mesh made for <paramref name="key"/>, made by <paramref name="make"/> on first asking (once, whichever thread asks).</summary>
    public static Mesh Get(object key, Func<Mesh> make) =>
        Made.GetOrAdd(key, _ => new Lazy<Mesh>(make, LazyThreadSafetyMode.ExecutionAndPublication)).Value;

    /// <summary>A key of a name and a list of values, equal when every value is.</summary>
    public sealed class ListKey<T>(string name, IReadOnlyList<T> values) : IEquatable<ListKey<T>>
    {
        private readonly T[] _values = values.ToArray();

        public bool Equals(ListKey<T>? other) => other is not null && name == other.Name && _values.AsSpan().SequenceEqual(other._values);

        public override bool Equals(object? obj) => Equals(obj as ListKey<T>);

        public override int GetHashCode()
        {
            var hash = new HashCode();
            hash.Add(name);
            foreach (var v in _values) hash.Add(v);
            return hash.ToHashCode();
        }

        private string Name => name;
    }
}
