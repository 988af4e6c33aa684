using System.Numerics;
using Wobblepot.Platform.Mathematics;
using Wobblepot.Platform.Rendering;

namespace Wobblepot.Content.Art;

/// <summary>
/// Shapes for props made in code, beyond the engine's plain ones: boxes whose pictures keep their
/// scale on any size, gable ends, lumpy rocks and bushes, discs, tufts of grass blades. Sizes are
/// world units; texture coordinates are in world units times <c>uvPerUnit</c>, so a plank picture
/// looks the same on a short post and on a long wall.
/// </summary>
public static class ShapeKit
{
    /// <summary>A box centred on <paramref name="center"/>; each face's picture repeats every 1 / <paramref name="uvPerUnit"/> units.</summary>
    public static Mesh Box(Vector3 size, Vector3 center = default, float uvPerUnit = 0.5f, Color? color = null)
    {
        var b = new MeshBuilder();
        AddBox(b, size, center, uvPerUnit, color ?? Color.White);
        return b.ToMesh("Box");
    }

    /// <summary>Adds a box to a builder (see <see cref="Box"/>).</summary>
    public static void AddBox(MeshBuilder b, Vector3 size, Vector3 center, float uvPerUnit, Color color)
    {
        var h = size * 0.5f;
        Face(b, center, h, Vector3.UnitX, Vector3.UnitY, uvPerUnit, color);
        Face(b, center, h, -Vector3.UnitX, Vector3.UnitY, uvPerUnit, color);
        Face(b, center, h, Vector3.UnitY, Vector3.UnitZ, uvPerUnit, color);
        Face(b, center, h, -Vector3.UnitY, -Vector3.UnitZ, uvPerUnit, color);
        Face(b, center, h, Vector3.UnitZ, Vector3.UnitY, uvPerUnit, color);
        Face(b, center, h, -Vector3.UnitZ, Vector3.UnitY, uvPerUnit, color);
    }

    private static void Face(MeshBuilder b, Vector3 center, Vector3 half, Vector3 n, Vector3 up, float k, Color color)
    {
        // Right as seen from outside, looking at the face along -n.
        var right = Vector3.Cross(up, -n);
        var c = center + n * half;
        var u = right * half;
        var v = up * half;
        var w = 2f * MathF.Abs(Vector3.Dot(half, Vector3.Abs(right))) * k;
        var hgt = 2f * MathF.Abs(Vector3.Dot(half, Vector3.Abs(up))) * k;
        var bl = b.AddVertex(c - u - v, n, new Vector2(0, 0), color);
        var tl = b.AddVertex(c - u + v, n, new Vector2(0, hgt), color);
        var tr = b.AddVertex(c + u + v, n, new Vector2(w, hgt), color);
        var br = b.AddVertex(c + u - v, n, new Vector2(w, 0), color);
        b.AddQuad(bl, tl, tr, br);
    }

    /// <summary>
    /// A gable end: a triangle <paramref name="width"/> wide at its base (y = 0) rising to
    /// <paramref name="height"/> in the middle, <paramref name="thickness"/> deep along Z, centred on the origin in X and Z.
    /// </summary>
    public static Mesh Gable(float width, float height, float thickness, float uvPerUnit = 0.5f)
    {
        var b = new MeshBuilder();
        float hw = width / 2, ht = thickness / 2;
        Vector3 L(float z) => new(-hw, 0, z);
        Vector3 R(float z) => new(hw, 0, z);
        Vector3 T(float z) => new(0, height, z);
        Vector2 Uv(Vector3 p) => new((p.X + hw) * uvPerUnit, p.Y * uvPerUnit);
        // Front (facing -Z) and back (facing +Z).
        var n = -Vector3.UnitZ;
        b.AddTriangle(b.AddVertex(L(-ht), n, Uv(L(0))), b.AddVertex(T(-ht), n, Uv(T(0))), b.AddVertex(R(-ht), n, Uv(R(0))));
        n = Vector3.UnitZ;
        b.AddTriangle(b.AddVertex(R(ht), n, Uv(R(0))), b.AddVertex(T(ht), n, Uv(T(0))), b.AddVertex(L(ht), n, Uv(L(0))));
        // The two sloping edges and the bottom.
        Strip(b, L(ht), T(ht), T(-ht), L(-ht), uvPerUnit);
        Strip(b, T(ht), R(ht), R(-ht), T(-ht), uvPerUnit);
        Strip(b, R(ht), L(ht), L(-ht), R(-ht), uvPerUnit);
        return b.ToMesh("Gable");
    }

    // A flat quad a-b-c-d; the caller orders the corners so that cross(b - a, d - a) points outwards.
    private static void Strip(MeshBuilder b, Vector3 a, Vector3 bb, Vector3 c, Vector3 d, float k)
    {
        var n = Vector3.Normalize(Vector3.Cross(bb - a, d - a));
        var len = Vector3.Distance(a, bb) * k;
        var dep = Vector3.Distance(a, d) * k;
        var i0 = b.AddVertex(a, n, new Vector2(0, 0));
        var i1 = b.AddVertex(bb, n, new Vector2(len, 0));
        var i2 = b.AddVertex(c, n, new Vector2(len, dep));
        var i3 = b.AddVertex(d, n, new Vector2(0, dep));
        b.AddTriangle(i0, i1, i2);
        b.AddTriangle(i0, i2, i3);
    }

    /// <summary>
    /// A lumpy ball: an icosahedron split <paramref name="subdivisions"/> times and pushed in and
    /// out by noise. Flat faces give a bevelled, chipped rock; smooth ones a bush or a canopy.
    /// The bottom is squashed so it sits on the ground.
    /// </summary>
    public static Mesh Lump(int seed, Vector3 radii, float roughness = 0.25f, int subdivisions = 1, bool flat = true, float squashBelow = 0.35f)
    {
        var (points, faces) = Icosphere(subdivisions);
        var shaped = new Vector3[points.Count];
        for (var i = 0; i < points.Count; i++)
        {
            var p = points[i];
            var n = Noise.Value(p.X * 1.7f + 11f, p.Z * 1.7f + p.Y * 2.3f + 5f, seed);
            var r = 1f + roughness * (n * 2f - 1f);
            var q = p * r * radii;
            if (q.Y < -radii.Y * squashBelow) q.Y = -radii.Y * squashBelow + (q.Y + radii.Y * squashBelow) * 0.15f;
            shaped[i] = q;
        }
        var b = new MeshBuilder();
        if (flat)
        {
            foreach (var (a, c, d) in faces)
            {
                var n = Vector3.Normalize(Vector3.Cross(shaped[c] - shaped[a], shaped[d] - shaped[a]));
                b.AddTriangle(
                    b.AddVertex(shaped[a], n, new Vector2(shaped[a].X + shaped[a].Z, shaped[a].Y) * 0.5f),
                    b.AddVertex(shaped[c], n, new Vector2(shaped[c].X + shaped[c].Z, shaped[c].Y) * 0.5f),
                    b.AddVertex(shaped[d], n, new Vector2(shaped[d].X + shaped[d].Z, shaped[d].Y) * 0.5f));
            }
            return b.ToMesh("Rock");
        }
        for (var i = 0; i < shaped.Length; i++)
            b.AddVertex(shaped[i], Vector3.Normalize(points[i]), new Vector2(MathF.Atan2(points[i].X, points[i].Z), shaped[i].Y) * 0.5f);
        foreach (var (a, c, d) in faces) b.AddTriangle(a, c, d);
        return b.ToMesh("Lump", recalculateNormals: true);
    }

    // Each face's corners are ordered so that cross(b - a, c - a) points outwards: the engine's front side.
    private static (List<Vector3> Points, List<(int, int, int)> Faces) Icosphere(int subdivisions)
    {
        var t = (1f + MathF.Sqrt(5f)) / 2f;
        var points = new List<Vector3>
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        for (var i = 0; i < points.Count; i++) points[i] = Vector3.Normalize(points[i]);
        var faces = new List<(int, int, int)>
        {
            (0, 11, 5), (0, 5, 1), (0, 1, 7), (0, 7, 10), (0, 10, 11),
            (1, 5, 9), (5, 11, 4), (11, 10, 2), (10, 7, 6), (7, 1, 8),
            (3, 9, 4), (3, 4, 2), (3, 2, 6), (3, 6, 8), (3, 8, 9),
            (4, 9, 5), (2, 4, 11), (6, 2, 10), (8, 6, 7), (9, 8, 1),
        };
        for (var s = 0; s < subdivisions; s++)
        {
            var middle = new Dictionary<(int, int), int>();
            int Mid(int a, int b)
            {
                var key = a < b ? (a, b) : (b, a);
                if (middle.TryGetValue(key, out var m)) return m;
                points.Add(Vector3.Normalize((points[a] + points[b]) * 0.5f));
                middle[key] = points.Count - 1;
                return points.Count - 1;
            }
            var next = new List<(int, int, int)>(faces.Count * 4);
            foreach (var (a, b, c) in faces)
            {
                int ab = Mid(a, b), bc = Mid(b, c), ca = Mid(c, a);
                next.Add((a, ab, ca));
                next.Add((b, bc, ab));
                next.Add((c, ca, bc));
                next.Add((ab, bc, ca));
            }
            faces = next;
        }
        return (points, faces);
    }

    /// <summary>A flat disc facing up, centred on the origin; the picture repeats every 1 / <paramref name="uvPerUnit"/> units.</summary>
    public static Mesh Disc(float radius, int segments = 24, float uvPerUnit = 0.25f)
    {
        var b = new MeshBuilder();
        var c = b.AddVertex(Vector3.Zero, Vector3.UnitY, Vector2.Zero);
        var first = b.VertexCount;
        for (var i = 0; i <= segments; i++)
        {
            var a = MathF.Tau * i / segments;
            var p = new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * radius;
            b.AddVertex(p, Vector3.UnitY, new Vector2(p.X, p.Z) * uvPerUnit);
        }
        // Seen from above, growing angle runs clockwise (from +Z towards +X).
        for (var i = 0; i < segments; i++) b.AddTriangle(c, first + i, first + i + 1);
        return b.ToMesh("Disc");
    }

    /// <summary>
    /// A tuft of thin blades standing on the origin, leaning outwards, darker at the root: grass,
    /// reeds or dead stalks. Each blade is one triangle; draw them double-sided.
    /// </summary>
    public static Mesh Tuft(int seed, int blades, float height, float spread, Color root, Color tip)
    {
        var b = new MeshBuilder();
        var random = new Random(seed);
        for (var i = 0; i < blades; i++)
        {
            var angle = (float)random.NextDouble() * MathF.Tau;
            var dir = new Vector3(MathF.Sin(angle), 0, MathF.Cos(angle));
            var side = new Vector3(dir.Z, 0, -dir.X) * (0.03f + height * 0.04f);
            var basePoint = dir * spread * (float)random.NextDouble() * 0.5f;
            var h = height * (0.55f + 0.45f * (float)random.NextDouble());
            var top = basePoint + dir * spread * (0.4f + (float)random.NextDouble() * 0.6f) + new Vector3(0, h, 0);
            var n = Vector3.Normalize(Vector3.Cross(top - (basePoint - side), side * 2f));
            b.AddTriangle(
                b.AddVertex(basePoint - side, n, new Vector2(0, 0), root),
                b.AddVertex(top, n, new Vector2(0.5f, 1), tip),
                b.AddVertex(basePoint + side, n, new Vector2(1, 0), root));
        }
        return b.ToMesh("Tuft");
    }

    /// <summary>
    /// A tapering tower of flat sides standing on the origin, from <paramref name="bottomRadius"/>
    /// at y = 0 to <paramref name="topRadius"/> at <paramref name="height"/>, without caps; the
    /// picture runs round and up it in world units.
    /// </summary>
    public static Mesh Tower(float bottomRadius, float topRadius, float height, int sides, float uvPerUnit = 0.5f)
    {
        var b = new MeshBuilder();
        for (var i = 0; i < sides; i++)
        {
            float a0 = MathF.Tau * i / sides, a1 = MathF.Tau * (i + 1) / sides;
            var d0 = new Vector3(MathF.Sin(a0), 0, MathF.Cos(a0));
            var d1 = new Vector3(MathF.Sin(a1), 0, MathF.Cos(a1));
            var up = new Vector3(0, height, 0);
            Vector3 bl = d1 * bottomRadius, br = d0 * bottomRadius, tl = d1 * topRadius + up, tr = d0 * topRadius + up;
            var n = Vector3.Normalize(Vector3.Cross(tl - bl, br - bl));
            var w = Vector3.Distance(bl, br) * uvPerUnit;
            var h = height * uvPerUnit;
            // Seen from outside, the angle grows to the left, so d1 is the left edge.
            b.AddQuad(b.AddVertex(bl, n, new Vector2(0, 0)), b.AddVertex(tl, n, new Vector2(0, h)),
                b.AddVertex(tr, n, new Vector2(w, h)), b.AddVertex(br, n, new Vector2(w, 0)));
        }
        return b.ToMesh("Tower");
    }

    /// <summary>A copy of <paramref name="mesh"/> with its vertex colours (white if it has none) multiplied by <paramref name="color"/>.</summary>
    public static Mesh Tinted(Mesh mesh, Color color)
    {
        var colors = new Color[mesh.VertexCount];
        for (var i = 0; i < colors.Length; i++) colors[i] = (mesh.Colors is { } c ? c[i] : Color.White) * color;
        return new Mesh(mesh.Name)
        {
            Vertices = mesh.Vertices,
            Normals = mesh.Normals,
            UVs = mesh.UVs,
            Colors = colors,
            Indices = mesh.Indices,
        };
    }
}
