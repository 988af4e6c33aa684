using System.Numerics;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Physics;
using Wobblepot.Platform.Rendering;

namespace Wobblepot.Content.Showcase;

/// <summary>
/// The showcase's ground: low rolling hills, 160 × 160 world units round the origin, with a
/// worn path winding away from the camera along +Z. The same height function feeds the drawn
/// mesh and the collider, so what you see is what you walk on.
/// </summary>
public static class ShowcaseTerrain
{
    /// <summary>World units along X and Z.</summary>
    public const float Size = 160f;
    /// <summary>Grid cells along each side of the drawn mesh (about 18,000 triangles).</summary>
    private const int Cells = 96;
    /// <summary>Width of the path, world units.</summary>
    public const float PathWidth = 2.4f;

    /// <summary>X of the path's middle at depth <paramref name="z"/>.</summary>
    public static float PathX(float z) => 2.5f * MathF.Sin(z * 0.06f);

    /// <summary>Ground height at world (x, z), world units.</summary>
    public static float Height(float x, float z)
    {
        var hills = 0.6f * MathF.Sin(x * 0.09f) * MathF.Cos(z * 0.07f)
                    + 0.35f * MathF.Sin(x * 0.21f + 1.3f) * MathF.Sin(z * 0.17f);
        // The ground rises gently away from the path, so the path lies in a shallow dip.
        var fromPath = MathF.Abs(x - PathX(z));
        var banks = 0.9f * SmoothStep(2f, 30f, fromPath);
        var flat = SmoothStep(PathWidth * 0.5f, PathWidth * 2f, fromPath);
        return (hills * flat + banks) * 1.2f;
    }

    public static GameObject Build(World world)
    {
        var ground = world.CreateObject("Terrain");
        var origin = new Vector2(-Size / 2, -Size / 2);
        var mesh = MeshFactory.HeightField(origin, Size, Size, Cells, Cells, Height, uvPerUnit: 0.25f, name: "Terrain");
        ground.AddComponent<MeshFilter>(f => f.Mesh = mesh);
        ground.AddComponent<MeshRenderer>(r =>
        {
            r.SharedMaterial = new Material("Grass") { Color = new(0.42f, 0.56f, 0.3f), Texture = ShowcaseTextures.Grass() };
            r.IsStatic = true;
        });
        ground.AddComponent<TerrainCollider>(c => c.Data = HeightField.FromFunction(new Vector3(origin.X, 0, origin.Y), Size, Size, Cells + 1, Height));

        var path = world.CreateObject("Path", ground.Transform);
        path.AddComponent<MeshFilter>(f => f.Mesh = PathMesh());
        path.AddComponent<MeshRenderer>(r =>
        {
            r.SharedMaterial = new Material("Path") { Color = new(0.55f, 0.45f, 0.33f) };
            r.IsStatic = true;
        });
        return ground;
    }

    /// <summary>A strip laid a hair above the ground from just behind the camera to far into the fog.</summary>
    private static Mesh PathMesh()
    {
        var b = new MeshBuilder();
        const float start = -14f, end = 75f, step = 1f;
        var previous = (-1, -1);
        for (var z = start; z <= end; z += step)
        {
            var mid = PathX(z);
            var ahead = new Vector2(PathX(z + 0.5f) - mid, 0.5f);
            var side = Vector2.Normalize(new Vector2(ahead.Y, -ahead.X)) * (PathWidth / 2);
            var left = new Vector3(mid - side.X, 0, z - side.Y);
            var right = new Vector3(mid + side.X, 0, z + side.Y);
            left.Y = Height(left.X, left.Z) + 0.04f;
            right.Y = Height(right.X, right.Z) + 0.04f;
            var l = b.AddVertex(left, Vector3.UnitY, new Vector2(0, z * 0.25f));
            var r = b.AddVertex(right, Vector3.UnitY, new Vector2(1, z * 0.25f));
            if (previous.Item1 >= 0) b.AddQuad(previous.Item1, l, r, previous.Item2);
            previous = (l, r);
        }
        return b.ToMesh("Path", recalculateNormals: true);
    }

    private static float SmoothStep(float edge0, float edge1, float x)
    {
        var t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
