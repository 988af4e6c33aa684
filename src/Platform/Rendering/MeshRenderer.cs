using Wobblepot.Platform.Core;

namespace Wobblepot.Platform.Rendering;

/// <summary>
/// Draws the mesh of the <see cref="MeshFilter"/> on its object, sub-mesh i with material i (the
/// last material covers any further sub-meshes).
/// </summary>
public sealed class MeshRenderer : Component
{
    private Material?[] _sharedMaterials = Array.Empty<Material?>();
    private bool _ownsMaterials;
    private MeshFilter? _filter;
    private Bounds _worldBounds;
    private long _boundsTransformVersion = -1;
    private int _boundsMeshVersion = -1;
    private Mesh? _boundsMesh;

    /// <summary>
    /// Never moves after the map is built, so <see cref="StaticBatcher"/> may merge it with its
    /// neighbours of the same material.
    /// </summary>
    public bool IsStatic { get; set; }

    /// <summary>Made by <see cref="StaticBatcher"/>; never merged again.</summary>
    public bool IsCombined { get; internal set; }

    /// <summary>
    /// Set when a static merge took this renderer's triangles and let go of its mesh: the merged
    /// renderers and vertex ranges that draw them now, one per sub-mesh; empty otherwise.
    /// </summary>
    public IReadOnlyList<CombinedPart> CombinedParts { get; internal set; } = Array.Empty<CombinedPart>();

    /// <summary>The materials as given, shared with other renderers.</summary>
    public Material?[] SharedMaterials
    {
        get => _sharedMaterials;
        set { _sharedMaterials = value ?? Array.Empty<Material?>(); _ownsMaterials = false; }
    }

    public Material? SharedMaterial
    {
        get => _sharedMaterials.Length > 0 ? _sharedMaterials[0] : null;
        set
        {
            if (_sharedMaterials.Length == 0) _sharedMaterials = new Material?[1];
            else _sharedMaterials = (Material?[])_sharedMaterials.Clone();
            _sharedMaterials[0] = value;
            _ownsMaterials = false;
        }
    }

    /// <summary>
    /// This renderer's own copies of its materials, made on first use, so changing them leaves
    /// other renderers that share the originals as they were.
    /// </summary>
    public Material?[] Materials
    {
        get
        {
            MakeOwnCopies();
            return _sharedMaterials;
        }
        set => SharedMaterials = value;
    }

    /// <summary>This renderer's own copy of its first material (see <see cref="Materials"/>).</summary>
    public Material? Material
    {
        get
        {
            MakeOwnCopies();
            return SharedMaterial;
        }
        set => SharedMaterial = value;
    }

    private void MakeOwnCopies()
    {
        if (_ownsMaterials) return;
        var copies = new Material?[_sharedMaterials.Length];
        for (var i = 0; i < copies.Length; i++)
            copies[i] = _sharedMaterials[i]?.Clone();
        _sharedMaterials = copies;
        _ownsMaterials = true;
    }

    /// <summary>The material that draws sub-mesh <paramref name="subMesh"/>.</summary>
    public Material? MaterialFor(int subMesh) =>
        _sharedMaterials.Length == 0 ? null : _sharedMaterials[Math.Min(subMesh, _sharedMaterials.Length - 1)];

    public Mesh? Mesh
    {
        get
        {
            if (_filter is null || _filter.IsDestroyed) _filter = GameObject.GetComponent<MeshFilter>();
            return _filter?.Mesh;
        }
    }

    /// <summary>World-space box around the mesh as placed now; empty without a mesh.</summary>
    public Bounds WorldBounds
    {
        get
        {
            var mesh = Mesh;
            if (mesh is null) return Bounds.Empty;
            var tv = Transform.Version;
            if (tv != _boundsTransformVersion || mesh != _boundsMesh || mesh.Version != _boundsMeshVersion)
            {
                _worldBounds = mesh.Bounds.Transform(Transform.LocalToWorld);
                _boundsTransformVersion = tv;
                _boundsMesh = mesh;
                _boundsMeshVersion = mesh.Version;
            }
            return _worldBounds;
        }
    }

    /// <summary>
    /// After a static merge: lets go of this renderer's mesh (its filter's, and the one its cached
    /// box remembers), which <paramref name="parts"/> now draw.
    /// </summary>
    internal void ReleaseMesh(IReadOnlyList<CombinedPart> parts)
    {
        CombinedParts = parts;
        if (GameObject.GetComponent<MeshFilter>() is { } filter) filter.Mesh = null;
        _boundsMesh = null;
        _boundsTransformVersion = -1;
    }

    protected internal override void OnEnable() => RenderRegistry.Of(World).Add(this);
    protected internal override void OnDisable() => RenderRegistry.Of(World).Remove(this);
}
