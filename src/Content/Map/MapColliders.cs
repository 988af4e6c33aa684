using System.Numerics;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Mathematics;
using Wobblepot.Platform.Physics;

namespace Wobblepot.Content.Map;

/// <summary>
/// The solid shapes of the farm, all under one always-active object, so that walking and the
/// monster's paths are the same whichever drawn set is shown.
/// </summary>
public sealed class MapColliders
{
    public const string ObjectName = "Colliders";

    private readonly World _world;

    public MapColliders(World world, Transform? parent = null)
    {
        _world = world;
        Root = world.CreateObject(ObjectName, parent).Transform;
    }

    public Transform Root { get; }

    /// <summary>A box standing on nothing in particular: <paramref name="centre"/> is its middle, turned <paramref name="yaw"/> degrees.</summary>
    public BoxCollider Box(string name, Vector3 centre, Vector3 size, float yaw = 0f)
    {
        var go = _world.CreateObject(name, Root);
        go.Transform.Position = centre;
        go.Transform.Rotation = Mathx.Euler(0, yaw, 0);
        return go.AddComponent<BoxCollider>(c => c.Size = size);
    }

    /// <summary>An upright capsule whose bottom is at <paramref name="bottom"/>.</summary>
    public CapsuleCollider Post(string name, Vector3 bottom, float radius, float height)
    {
        var go = _world.CreateObject(name, Root);
        go.Transform.Position = bottom;
        return go.AddComponent<CapsuleCollider>(c =>
        {
            c.Radius = radius;
            c.Height = height;
            c.Center = new Vector3(0, height / 2, 0);
        });
    }

    /// <summary>A wall of boxes along the line from <paramref name="a"/> to <paramref name="b"/> (X/Z), standing on the ground.</summary>
    public void Wall(string name, Vector2 a, Vector2 b, float height, float thickness, Func<float, float, float> ground)
    {
        var mid = (a + b) / 2;
        var length = Vector2.Distance(a, b);
        if (length < 1e-3f) return;
        var yaw = MapLayout.YawOf(b - a) - 90f;
        // Low ends sink into rising ground rather than leave a gap under the wall.
        var lowest = MathF.Min(ground(a.X, a.Y), MathF.Min(ground(b.X, b.Y), ground(mid.X, mid.Y)));
        var highest = MathF.Max(ground(a.X, a.Y), MathF.Max(ground(b.X, b.Y), ground(mid.X, mid.Y)));
        var bottom = lowest - 0.5f;
        var top = highest + height;
        Box(name, new Vector3(mid.X, (bottom + top) / 2, mid.Y), new Vector3(length, top - bottom, thickness), yaw);
    }
}
