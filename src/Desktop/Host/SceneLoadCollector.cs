using Wobblepot.Platform.Core;
using Wobblepot.Platform.Scenes;

namespace Wobblepot.Desktop.Host;

/// <summary>
/// Gives memory back once a scene is built. Building the map leaves most of what it made behind
/// (the pieces the merged meshes were made from, the old scene's objects, the bake's working
/// arrays), and all of it has lived long enough to sit in the oldest generation and the
/// large-object heap, where the collector may not look again for the whole match: the process
/// would keep that memory to the end. One full collection as the scene starts, while the player
/// is waiting for it anyway (about 20 ms after the map's second or so), lets the process give it
/// up at once, and what the first frames allocate reuses that space instead of taking more.
/// </summary>
public sealed class SceneLoadCollector : IDisposable
{
    private readonly SceneManager _scenes;

    public SceneLoadCollector(World world)
    {
        _scenes = world.Scenes;
        _scenes.SceneLoaded += Collect;
    }

    /// <summary>Full collections made so far (one per scene built).</summary>
    public int Collections { get; private set; }

    private void Collect(Scene scene)
    {
        // A sweep without moving anything: a fraction of the time of a compacting one, and nearly all of the gain,
        // since whole regions of the heap come free and go back to the system.
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: false);
        Collections++;
    }

    public void Dispose() => _scenes.SceneLoaded -= Collect;
}
