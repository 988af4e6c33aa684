using System.Numerics;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Mathematics;
using Wobblepot.Platform.Rendering;

namespace Wobblepot.Content.Map;

/// <summary>
/// What the builders of the farm's places share while a scene is made: the two drawn sets (the
/// detailed "NEW" and the classic "OLD", both at the world origin), their palettes, the
/// always-active colliders, and the ground.
/// </summary>
public sealed class MapBuild
{
    public MapBuild(World world, Transform detailedSet, Transform classicSet, MapColliders colliders, Transform lights, Transform moving, PropMerges? merges = null)
    {
        Merges = merges;
        Moving = moving;
        World = world;
        DetailedSet = detailedSet;
        ClassicSet = classicSet;
        Colliders = colliders;
        Lights = lights;
    }

    public World World { get; }
    public Transform DetailedSet { get; }
    public Transform ClassicSet { get; }
    public MapColliders Colliders { get; }
    /// <summary>Parts that turn (the windmill's sails, the weather vane), the same in both sets.</summary>
    public Transform Moving { get; }
    /// <summary>Lamps' lights, the same in both sets.</summary>
    public Transform Lights { get; }
    /// <summary>Where the props' meshes are joined meanwhile, or null to join each as it is made.</summary>
    public PropMerges? Merges { get; }
    public MapPalette Detailed { get; } = MapPalette.Detailed();
    public MapPalette Classic { get; } = MapPalette.Classic();

    /// <summary>Ground height at (x, z), world units.</summary>
    public float Ground(float x, float z) => MapTerrain.Height(x, z);

    public float Ground(Vector2 p) => MapTerrain.Height(p.X, p.Y);

    /// <summary>The point on the ground at X/Z <paramref name="p"/>, raised by <paramref name="lift"/>.</summary>
    public Vector3 OnGround(Vector2 p, float lift = 0f) => new(p.X, Ground(p) + lift, p.Y);

    /// <summary>A warm point light at <paramref name="position"/>, shared by both sets.</summary>
    public Light Lamp(string name, Vector3 position, Color color, float intensity, float range)
    {
        var go = World.CreateObject(name, Lights);
        go.Transform.Position = position;
        return go.AddComponent<Light>(l =>
        {
            l.Type = LightType.Point;
            l.Color = color;
            l.Intensity = intensity;
            l.Range = range;
        });
    }

    /// <summary>
    /// A part that turns about its own pivot, shared by both sets and never merged: the object
    /// <paramref name="name"/> at <paramref name="pivot"/>, turned <paramref name="rotation"/>, drawn with
    /// the detailed palette's pieces that <paramref name="build"/> adds in the part's own space.
    /// </summary>
    public GameObject MovingPart(string name, Vector3 pivot, Quaternion rotation, Action<PropParts, MapPalette> build)
    {
        var parts = new PropParts();
        build(parts, Detailed);
        var go = parts.Emit(World, Moving, name, isStatic: false, Merges);
        go.Transform.Position = pivot;
        go.Transform.Rotation = rotation;
        return go;
    }

    /// <summary>Starts a prop drawn in both sets.</summary>
    public SetParts Prop() => new(this);
}

/// <summary>The pieces of one prop in both drawn sets: shared shapes in each set's material, plus pieces only one set has.</summary>
public sealed class SetParts
{
    private readonly MapBuild _build;
    private readonly PropParts _detailed = new();
    private readonly PropParts _classic = new();

    internal SetParts(MapBuild build) => _build = build;

    /// <summary>The same shape in both sets, each in its own palette's material.</summary>
    public SetParts Both(Func<MapPalette, Material> material, Mesh mesh, Matrix4x4 transform) =>
        Both(material, mesh, mesh, transform);

    /// <summary>A detailed shape in the detailed set and a plainer one in the same place in the classic set.</summary>
    public SetParts Both(Func<MapPalette, Material> material, Mesh detailed, Mesh classic, Matrix4x4 transform)
    {
        Add(_detailed, _build.Detailed, material, detailed, transform);
        Add(_classic, _build.Classic, material, classic, transform);
        return this;
    }

    /// <summary>Detail that only the high-detail set shows (trims, clutter, extra plants).</summary>
    public SetParts DetailOnly(Func<MapPalette, Material> material, Mesh mesh, Matrix4x4 transform)
    {
        Add(_detailed, _build.Detailed, material, mesh, transform);
        return this;
    }

    /// <summary>A shape that only the classic set shows, standing in for several detailed ones.</summary>
    public SetParts ClassicOnly(Func<MapPalette, Material> material, Mesh mesh, Matrix4x4 transform)
    {
        Add(_classic, _build.Classic, material, mesh, transform);
        return this;
    }

    private static void Add(PropParts parts, MapPalette palette, Func<MapPalette, Material> material, Mesh mesh, Matrix4x4 transform)
    {
        var (m, resolved) = palette.Resolve(material(palette), mesh);
        parts.Add(m, resolved, transform);
    }

    /// <summary>Makes the prop's objects in both sets.</summary>
    public void Emit(string name)
    {
        if (!_detailed.IsEmpty) _detailed.Emit(_build.World, _build.DetailedSet, name, merges: _build.Merges);
        if (!_classic.IsEmpty) _classic.Emit(_build.World, _build.ClassicSet, name, merges: _build.Merges);
    }
}
