using System.Numerics;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Rendering;

namespace Wobblepot.Content.Map;

/// <summary>
/// Collects the pieces of one prop by material, already placed in world space, then makes one
/// static object per material. Fewer, fuller objects make the static merge at load cheaper; the
/// merge then joins neighbouring props into one draw per material and ground cell.
/// </summary>
public sealed class PropParts
{
    private readonly Dictionary<Material, List<(Mesh Mesh, Matrix4x4 Transform)>> _parts = new();
    private readonly List<Material> _order = new();

    public bool IsEmpty => _order.Count == 0;

    public PropParts Add(Material material, Mesh mesh, Matrix4x4 transform)
    {
        if (!_parts.TryGetValue(material, out var list))
        {
            _parts[material] = list = new();
            _order.Add(material);
        }
        list.Add((mesh, transform));
        return this;
    }

    /// <summary>Adds <paramref name="mesh"/> scaled, then turned, then moved to <paramref name="position"/> (world space).</summary>
    public PropParts Add(Material material, Mesh mesh, Vector3 position, Quaternion? rotation = null, Vector3? scale = null) =>
        Add(material, mesh, Place(position, rotation, scale));

    public static Matrix4x4 Place(Vector3 position, Quaternion? rotation = null, Vector3? scale = null) =>
        Matrix4x4.CreateScale(scale ?? Vector3.One) * Matrix4x4.CreateFromQuaternion(rotation ?? Quaternion.Identity) * Matrix4x4.CreateTranslation(position);

    /// <summary>
    /// Makes the object <paramref name="name"/> under <paramref name="parent"/> with one child per
    /// material, the pieces placed in the new object's own space. Static pieces may be merged
    /// with their neighbours; moving ones (<paramref name="isStatic"/> false) keep their own renderers.
    /// With <paramref name="merges"/> the meshes are joined on its worker and are empty until it finishes.
    /// </summary>
    public GameObject Emit(World world, Transform parent, string name, bool isStatic = true, PropMerges? merges = null)
    {
        var root = world.CreateObject(name, parent);
        foreach (var material in _order)
        {
            var meshName = $"{name} {material.Name}";
            var merged = merges is null ? MeshFactory.Merge(_parts[material], meshName) : merges.Add(_parts[material], meshName);
            var go = world.CreateObject(material.Name, root.Transform);
            go.AddComponent<MeshFilter>(f => f.Mesh = merged);
            go.AddComponent<MeshRenderer>(r => { r.SharedMaterial = material; r.IsStatic = isStatic; });
        }
        _parts.Clear();
        _order.Clear();
        return root;
    }
}
