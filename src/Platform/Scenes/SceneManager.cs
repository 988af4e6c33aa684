using Wobblepot.Platform.Core;

namespace Wobblepot.Platform.Scenes;

/// <summary>
/// Scenes by name and build position. Loads requested during a frame are carried out at the start
/// of a later frame, in the order they were asked for: an immediate load at the next frame, a
/// background load a frame after that (with progress in between).
/// </summary>
public sealed class SceneManager
{
    private readonly World _world;
    private readonly List<(string Name, Action<World> Build)> _buildOrder = new();
    private readonly List<SceneLoadOperation> _pending = new();

    internal SceneManager(World world) => _world = world;

    /// <summary>Frames a background load takes, counted from the frame after the request.</summary>
    public int BackgroundLoadFrames { get; set; } = 2;

    public Scene? ActiveScene { get; private set; }
    public IReadOnlyList<string> SceneNames => _buildOrder.Select(s => s.Name).ToList();
    public int SceneCount => _buildOrder.Count;
    public bool HasPendingLoads => _pending.Count > 0;

    /// <summary>Fired after a scene's objects are created and awake.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Adds a scene at the end of the build order. The builder creates its objects.</summary>
    public void Register(string name, Action<World> build)
    {
        if (_buildOrder.Any(s => s.Name == name)) throw new ArgumentException($"Scene '{name}' is registered twice.");
        _buildOrder.Add((name, build));
    }

    public bool Exists(string name) => _buildOrder.Any(s => s.Name == name);
    public int IndexOf(string name) => _buildOrder.FindIndex(s => s.Name == name);
    public string NameAt(int index) => _buildOrder[index].Name;

    /// <summary>Loads a scene at the start of the next frame.</summary>
    public SceneLoadOperation LoadScene(string name) => Request(name, background: false);
    public SceneLoadOperation LoadScene(int buildIndex) => Request(NameOf(buildIndex), background: false);
    /// <summary>Loads a scene over the next frames; the operation can be waited for.</summary>
    public SceneLoadOperation LoadSceneAsync(string name) => Request(name, background: true);
    public SceneLoadOperation LoadSceneAsync(int buildIndex) => Request(NameOf(buildIndex), background: true);

    private string NameOf(int index)
    {
        if (index < 0 || index >= _buildOrder.Count)
            throw new ArgumentOutOfRangeException(nameof(index), $"No scene at build position {index}; there are {_buildOrder.Count}.");
        return _buildOrder[index].Name;
    }

    private SceneLoadOperation Request(string name, bool background)
    {
        if (!Exists(name))
            throw new ArgumentException($"Unknown scene '{name}'. Scenes: {string.Join(", ", SceneNames)}.");
        var frame = _world.Time.FrameCount;
        var op = new SceneLoadOperation(name, background, frame + (background ? BackgroundLoadFrames : 1)) { RequestedFrame = frame };
        _pending.Add(op);
        _world.Log.Debug($"Loading scene \"{name}\"{(background ? " in the background" : "")}.");
        return op;
    }

    /// <summary>Frame step 1: carries out the loads that are due, in request order.</summary>
    internal void ProcessDueLoads()
    {
        var frame = _world.Time.FrameCount;
        // A later request waits for the ones before it, so the order holds.
        while (_pending.Count > 0 && _pending[0].DueFrame <= frame)
        {
            var op = _pending[0];
            _pending.RemoveAt(0);
            LoadNow(op.SceneName);
            op.Progress = 1f;
            op.IsDone = true;
        }
        foreach (var op in _pending)
            if (op.Background) op.Progress = Math.Min(0.9f, (float)(frame - op.RequestedFrame) / Math.Max(1, op.DueFrame - op.RequestedFrame));
    }

    private void LoadNow(string name)
    {
        var index = IndexOf(name);
        _world.UnloadSceneObjects();
        var scene = new Scene(name, index);
        ActiveScene = scene;
        _world.BuildBatch(() => _buildOrder[index].Build(_world));
        scene.IsLoaded = true;
        SceneLoaded?.Invoke(scene);
    }
}
