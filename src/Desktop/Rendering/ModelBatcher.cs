using System.Numerics;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Rendering;
using GameMaterial = Wobblepot.Platform.Rendering.Material;
using GameMesh = Wobblepot.Platform.Rendering.Mesh;
using Part = Wobblepot.Desktop.Rendering.BatchMesh.Part;

namespace Wobblepot.Desktop.Rendering;

/// <summary>
/// Draws the parts of a <see cref="BatchedModel"/> that share a material as one mesh. A software
/// rasteriser pays for every draw call, and a character is two dozen small parts, so drawing a
/// room's crowd part by part costs more than its triangles do. Each batch keeps one merged mesh
/// (<see cref="BatchMesh"/>); every frame the batch is in view and one of its parts has moved,
/// the parts' vertices are placed in the world and sent again, and the batch is drawn with no
/// model matrix. Whenever the parts change (switched on or off, another mesh or material, the
/// distant mesh taking over) the batch is made again.
/// </summary>
internal sealed class ModelBatcher : IDisposable
{
    /// <summary>A batch holds at most this many vertices, so 16-bit indices reach them all.</summary>
    public const int MaxVertices = ushort.MaxValue + 1;

    /// <summary>Below this many vertices to place, one core does it sooner than several.</summary>
    private const int ParallelVertices = 12_000;

    private readonly record struct Key(BatchedModel Model, GameMaterial Material, int Chunk);

    /// <summary>A batch ready to be culled and drawn this frame; <see cref="Index"/> is for <see cref="Place"/>.</summary>
    public readonly record struct Ready(int Index, BatchMesh Mesh, GameMaterial Material, Bounds WorldBounds);

    private readonly IBatchUploader _uploader;
    private readonly Dictionary<Key, BatchMesh> _batches = new();
    private readonly List<(BatchMesh Mesh, GameMaterial Material)> _thisFrame = new();
    private readonly HashSet<MeshRenderer> _claimed = new(ReferenceEqualityComparer.Instance);
    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<(GameMaterial Material, List<Part> Parts)> _byMaterial = new();
    private readonly Stack<List<Part>> _spareLists = new();
    private readonly List<BatchMesh> _moved = new();
    private int _frame;

    public ModelBatcher(IBatchUploader uploader) => _uploader = uploader;

    /// <summary>Batches kept (on the GPU).</summary>
    public int BatchCount => _batches.Count;

    /// <summary>Batches made (or made again) so far.</summary>
    public int Builds { get; private set; }

    /// <summary>This frame's batches in number.</summary>
    public int Count => _thisFrame.Count;

    /// <summary>True when <paramref name="renderer"/> is drawn by one of this frame's batches.</summary>
    public bool Claims(MeshRenderer renderer) => _claimed.Contains(renderer);

    /// <summary>This frame's batch <paramref name="index"/>, with the box round its parts as they stand now.</summary>
    public Ready this[int index]
    {
        get
        {
            var (mesh, material) = _thisFrame[index];
            return new Ready(index, mesh, material, mesh.WorldBounds());
        }
    }

    /// <summary>
    /// Once a frame, before the cameras: sorts the parts of every batched model into this frame's
    /// batches, each part with its distant mesh when the model is that far from <paramref name="eye"/>
    /// (the frame's main camera; none, the near meshes).
    /// </summary>
    public void Prepare(World world, int frame, Vector3? eye)
    {
        _frame = frame;
        _claimed.Clear();
        _thisFrame.Clear();
        foreach (var model in RenderRegistry.Of(world).BatchedModels)
        {
            if (!model.IsActiveAndEnabled) continue;
            // No eye: no distance, so the near meshes.
            float? away = eye is { } e ? Vector3.Distance(e, model.Transform.Position) : null;
            Sort(model, away);
            foreach (var (material, parts) in _byMaterial)
            {
                var chunk = 0;
                var start = 0;
                var vertices = 0;
                for (var i = 0; i <= parts.Count; i++)
                {
                    // The whole mesh's vertices: a bound that is quick to take every frame.
                    var n = i < parts.Count ? parts[i].Mesh.VertexCount : 0;
                    if (i < parts.Count && vertices + n <= MaxVertices)
                    {
                        vertices += n;
                        continue;
                    }
                    if (i > start) _thisFrame.Add((Use(new Key(model, material, chunk++), parts, start, i - start), material));
                    start = i;
                    vertices = n;
                }
                parts.Clear();
                _spareLists.Push(parts);
            }
            _byMaterial.Clear();
        }
    }

    /// <summary>
    /// Places the vertices of the batches at <paramref name="indices"/> in the world for this frame
    /// (once a frame, and only those whose parts moved), then sends them. The placing is spread over
    /// the processor's cores; only the sending touches the GPU.
    /// </summary>
    public void Place(List<int> indices)
    {
        _moved.Clear();
        foreach (var i in indices)
        {
            var b = _thisFrame[i].Mesh;
            if (b.PlacedFrame == _frame) continue;
            b.PlacedFrame = _frame;
            if (b.Moved()) _moved.Add(b);
        }
        var work = 0;
        foreach (var b in _moved) work += b.VertexCount;
        if (work >= ParallelVertices) Parallel.ForEach(_moved, b => b.PlaceAll());
        else foreach (var b in _moved) b.PlaceAll();
        foreach (var b in _moved) _uploader.Update(b);
    }

    /// <summary>The model's renderers that can be batched, grouped by material in the order met.</summary>
    private void Sort(BatchedModel model, float? away)
    {
        _renderers.Clear();
        Collect(model.GameObject, _renderers);
        foreach (var r in _renderers)
        {
            if (r.Mesh is not { } mesh || mesh.VertexCount == 0) continue;
            if (r.GameObject.GetComponent<DistantMesh>() is { Mesh: { } far } d && away >= d.Distance && far.SubMeshCount == mesh.SubMeshCount) mesh = far;
            if (mesh.VertexCount == 0 || !Batchable(r, mesh)) continue;
            _claimed.Add(r);
            for (var s = 0; s < mesh.SubMeshCount; s++)
            {
                if (r.MaterialFor(s) is not { } material) continue;
                List<Part>? parts = null;
                foreach (var (m, list) in _byMaterial)
                    if (ReferenceEquals(m, material)) parts = list;
                if (parts is null)
                {
                    parts = _spareLists.Count > 0 ? _spareLists.Pop() : new List<Part>();
                    _byMaterial.Add((material, parts));
                }
                parts.Add(new Part(r, mesh, mesh.Version, s));
            }
        }
    }

    /// <summary>
    /// Renderers at and below <paramref name="go"/> (itself active in the hierarchy), skipping
    /// switched-off branches on the way down, so no object's ancestors are walked again. A model
    /// inside the model (a carried thing marked on its own) is left to its own batches.
    /// </summary>
    private static void Collect(GameObject go, List<MeshRenderer> into)
    {
        foreach (var c in go.Components)
            if (c is MeshRenderer { Enabled: true, IsDestroyed: false } r) into.Add(r);
        foreach (var child in go.Transform.Children)
            if (child.GameObject is { ActiveSelf: true, IsDestroyed: false } g && g.GetComponent<BatchedModel>() is not { Enabled: true })
                Collect(g, into);
    }

    /// <summary>
    /// Small opaque parts only: a transparent one is drawn back to front with the others, and a big
    /// mesh is culled patch by patch on its own path.
    /// </summary>
    private static bool Batchable(MeshRenderer r, GameMesh mesh)
    {
        if (mesh.TriangleCount > GpuCache.PieceTriangles || mesh.VertexCount > MaxVertices) return false;
        if (mesh.Normals.Length != mesh.VertexCount) return false;
        for (var s = 0; s < mesh.SubMeshCount; s++)
            if (r.MaterialFor(s) is { Transparent: true }) return false;
        return true;
    }

    private BatchMesh Use(Key key, List<Part> parts, int start, int count)
    {
        if (!_batches.TryGetValue(key, out var b) || !b.Holds(parts, start, count))
        {
            if (b is not null) _uploader.Unload(b);
            b = new BatchMesh(parts.GetRange(start, count).ToArray()) { PlacedFrame = _frame };
            if (b.TriangleCount > 0) _uploader.Upload(b);
            _batches[key] = b;
            Builds++;
        }
        b.LastUsed = _frame;
        return b;
    }

    /// <summary>Drops batches last used before <paramref name="olderThanFrame"/>.</summary>
    public void DropUnused(int olderThanFrame)
    {
        // Removing while walking a dictionary is allowed, and makes no list: this runs every second.
        foreach (var (key, b) in _batches)
        {
            if (b.LastUsed >= olderThanFrame) continue;
            _uploader.Unload(b);
            _batches.Remove(key);
        }
    }

    public void Dispose() => DropUnused(int.MaxValue);
}
