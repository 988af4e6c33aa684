using System.Numerics;
using Wobblepot.Platform.Core;

namespace Wobblepot.Platform.Rendering;

/// <summary>
/// Merges the static mesh renderers under a root into one mesh per material and per square cell of
/// the ground, because every draw call is expensive and a map is made of hundreds of small parts.
/// The cells keep far-off parts separate, so the fog and the view still cull them. The merged
/// objects become children of the root (so switching the root off hides them too); the original
/// renderers are disabled, their objects (colliders, triggers) stay as they were. Asked to, the
/// merge also lets go of the originals' meshes: nothing draws them again, and on a map they are
/// as big as the merged copies. Each original then says where its vertices went
/// (<see cref="MeshRenderer.CombinedParts"/>).
/// </summary>
public static class StaticBatcher
{
    /// <summary>Cell side in world units: about the fog's reach on a foggy map.</summary>
    public const float DefaultCellSize = 40f;

    /// <param name="releaseSourceMeshes">
    /// Empty the mesh filters of the renderers merged, so their meshes can be freed (a mesh shared
    /// with something not merged stays alive through that).
    /// </param>
    public static StaticBatchResult Combine(World world, Transform root, float cellSize = DefaultCellSize, bool releaseSourceMeshes = false)
    {
        if (cellSize <= 0) throw new ArgumentOutOfRangeException(nameof(cellSize), "Cells need a positive size.");
        Matrix4x4.Invert(root.LocalToWorld, out var worldToRoot);
        var groups = new Dictionary<(Material Material, int X, int Z), List<(Mesh Mesh, Matrix4x4 Transform)>>();
        var order = new List<(Material Material, int X, int Z)>();
        var sources = new List<MeshRenderer>();
        var groupVertices = new Dictionary<(Material Material, int X, int Z), int>();
        var placed = new List<(MeshRenderer Source, (Material Material, int X, int Z) Key, int FirstVertex, int VertexCount)>();

        foreach (var t in Descendants(root))
        {
            if (!ActiveBelow(t, root)) continue;
            foreach (var r in t.GameObject.GetComponents<MeshRenderer>())
            {
                if (!r.IsStatic || !r.Enabled || r.IsCombined || r.IsDestroyed) continue;
                var mesh = r.Mesh;
                if (mesh is null || mesh.VertexCount == 0 || r.SharedMaterials.Length == 0) continue;
                if (HasTransparent(r, mesh)) continue; // kept apart: transparent parts are sorted one by one
                var center = r.WorldBounds.Center;
                var cx = (int)MathF.Floor(center.X / cellSize);
                var cz = (int)MathF.Floor(center.Z / cellSize);
                var toRoot = r.Transform.LocalToWorld * worldToRoot;
                var subs = mesh.SubMeshes;
                for (var s = 0; s < subs.Count; s++)
                {
                    var material = r.MaterialFor(s);
                    if (material is null) continue;
                    var key = (material, cx, cz);
                    if (!groups.TryGetValue(key, out var parts))
                    {
                        groups[key] = parts = new();
                        order.Add(key);
                    }
                    parts.Add((subs.Count == 1 ? mesh : SubMeshAlone(mesh, subs[s]), toRoot));
                    // The merge lays the parts' vertices one after another, each part's whole vertex list.
                    var first = groupVertices.GetValueOrDefault(key);
                    groupVertices[key] = first + mesh.VertexCount;
                    placed.Add((r, key, first, mesh.VertexCount));
                }
                sources.Add(r);
            }
        }

        // Each group's mesh is made from its own parts only, so the groups are merged side by side.
        var names = order.Select(key => $"Combined {key.Material.Name} ({key.X}, {key.Z})").ToArray();
        var meshes = new Mesh[order.Count];
        Parallel.For(0, order.Count, i => meshes[i] = MeshFactory.Merge(groups[order[i]], names[i]));
        var created = new List<GameObject>();
        var combined = new Dictionary<(Material Material, int X, int Z), MeshRenderer>();
        for (var i = 0; i < order.Count; i++)
        {
            var key = order[i];
            var name = names[i];
            var merged = meshes[i];
            var go = world.CreateObject(name, root);
            go.AddComponent<MeshFilter>(f => f.Mesh = merged);
            combined[key] = go.AddComponent<MeshRenderer>(r =>
            {
                r.SharedMaterials = new Material?[] { key.Material };
                r.IsStatic = true;
                r.IsCombined = true;
            });
            created.Add(go);
        }
        foreach (var r in sources) r.Enabled = false;
        if (releaseSourceMeshes)
        {
            var into = new Dictionary<MeshRenderer, List<CombinedPart>>(ReferenceEqualityComparer.Instance);
            foreach (var (source, key, first, count) in placed)
            {
                if (!into.TryGetValue(source, out var list)) into[source] = list = new List<CombinedPart>(1);
                list.Add(new CombinedPart(combined[key], first, count));
            }
            foreach (var (source, list) in into) source.ReleaseMesh(list);
        }
        return new StaticBatchResult(sources.Count, created);
    }

    private static IEnumerable<Transform> Descendants(Transform root)
    {
        yield return root;
        foreach (var d in root.Descendants()) yield return d;
    }

    /// <summary>Active counting only the objects below the root, so a set that is switched off now can still be merged.</summary>
    private static bool ActiveBelow(Transform t, Transform root)
    {
        for (var p = t; p is not null && p != root; p = p.Parent)
            if (!p.GameObject.ActiveSelf) return false;
        return true;
    }

    private static bool HasTransparent(MeshRenderer r, Mesh mesh)
    {
        for (var s = 0; s < mesh.SubMeshCount; s++)
            if (r.MaterialFor(s) is { Transparent: true }) return true;
        return false;
    }

    private static Mesh SubMeshAlone(Mesh mesh, SubMesh range) =>
        new(mesh.Name)
        {
            Vertices = mesh.Vertices,
            Normals = mesh.Normals,
            UVs = mesh.UVs,
            Colors = mesh.Colors,
            Indices = mesh.Indices.AsSpan(range.Start, range.Count).ToArray(),
        };
}

/// <summary>Where a merged renderer's vertices went: <see cref="VertexCount"/> of them from <see cref="FirstVertex"/> of <see cref="Into"/>'s mesh.</summary>
public readonly record struct CombinedPart(MeshRenderer Into, int FirstVertex, int VertexCount);

/// <summary>What a merge did: how many renderers went in, and the objects that now draw them.</summary>
public sealed record StaticBatchResult(int SourceRenderers, IReadOnlyList<GameObject> CombinedObjects);
