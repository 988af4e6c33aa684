using System.Collections.Concurrent;
using System.Numerics;
using Wobblepot.Platform.Rendering;

namespace Wobblepot.Content.Map;

/// <summary>
/// Joins the pieces of the farm's props into their meshes on a worker thread while the build
/// goes on making objects on its own. A prop's object gets its mesh at once, still empty; the
/// worker fills it in the order the props were made. <see cref="Finish"/> merges what the worker
/// has not reached yet on the calling thread, then joins the worker's last merge, and must be
/// called before anything reads the meshes (the static merge, a frame).
/// Each mesh is made from its own pieces only, so it comes out the same as if merged in place.
/// </summary>
public sealed class PropMerges : IDisposable
{
    private readonly BlockingCollection<(Mesh Target, List<(Mesh Mesh, Matrix4x4 Transform)> Parts)> _queue = new();
    private readonly Task _worker;

    public PropMerges() => _worker = Task.Factory.StartNew(Work, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);

    /// <summary>
    /// A mesh named <paramref name="name"/>, filled later with <paramref name="parts"/> merged;
    /// the list and its meshes must not change after this.
    /// </summary>
    public Mesh Add(List<(Mesh Mesh, Matrix4x4 Transform)> parts, string name)
    {
        var target = new Mesh(name);
        _queue.Add((target, parts));
        return target;
    }

    /// <summary>
    /// Fills every mesh asked for so far. The caller takes its share of what is left instead of
    /// sitting idle behind the worker, so what remains to join is at most the one merge the worker
    /// is in. A failure of the worker is thrown here.
    /// </summary>
    public void Finish()
    {
        if (!_queue.IsAddingCompleted) _queue.CompleteAdding();
        foreach (var (target, parts) in _queue.GetConsumingEnumerable()) Fill(target, parts);
        // The map is made within one frame, so its own parallel work is joined before the frame goes on.
        _worker.GetAwaiter().GetResult();
    }

    /// <summary>Lets the worker end if the build stopped before <see cref="Finish"/> (it failed).</summary>
    public void Dispose()
    {
        if (!_queue.IsAddingCompleted) _queue.CompleteAdding();
    }

    private void Work()
    {
        foreach (var (target, parts) in _queue.GetConsumingEnumerable()) Fill(target, parts);
    }

    private static void Fill(Mesh target, List<(Mesh Mesh, Matrix4x4 Transform)> parts)
    {
        var merged = MeshFactory.Merge(parts, target.Name);
        target.Vertices = merged.Vertices;
        target.Normals = merged.Normals;
        target.UVs = merged.UVs;
        target.Colors = merged.Colors;
        target.Indices = merged.Indices;
        // Worked out here too, so the static merge finds each prop's box made.
        _ = target.Bounds;
    }
}
