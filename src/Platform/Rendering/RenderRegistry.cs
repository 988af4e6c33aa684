using Wobblepot.Platform.Core;

namespace Wobblepot.Platform.Rendering;

/// <summary>
/// The enabled cameras, lights and mesh renderers of one world, kept up to date by the components
/// themselves, so the renderer never has to search the whole object list each frame.
/// </summary>
public sealed class RenderRegistry
{
    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<Light> _lights = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<BatchedModel> _models = new();

    /// <summary>The world's registry, made on first use.</summary>
    public static RenderRegistry Of(World world)
    {
        var r = world.Services.Find<RenderRegistry>();
        if (r is null)
        {
            r = new RenderRegistry();
            world.Services.Set(r);
        }
        return r;
    }

    public ListView<MeshRenderer> Renderers => new(_renderers);
    public ListView<Light> Lights => new(_lights);
    /// <summary>Enabled cameras in the order they were enabled.</summary>
    public ListView<Camera> Cameras => new(_cameras);
    /// <summary>Enabled roots of models whose parts may be drawn together (<see cref="BatchedModel"/>).</summary>
    public ListView<BatchedModel> BatchedModels => new(_models);

    internal void Add(MeshRenderer r) { if (!_renderers.Contains(r)) _renderers.Add(r); }
    internal void Remove(MeshRenderer r) => _renderers.Remove(r);
    internal void Add(Light l) { if (!_lights.Contains(l)) _lights.Add(l); }
    internal void Remove(Light l) => _lights.Remove(l);
    internal void Add(Camera c) { if (!_cameras.Contains(c)) _cameras.Add(c); }
    internal void Remove(Camera c) => _cameras.Remove(c);
    internal void Add(BatchedModel m) { if (!_models.Contains(m)) _models.Add(m); }
    internal void Remove(BatchedModel m) => _models.Remove(m);
}
