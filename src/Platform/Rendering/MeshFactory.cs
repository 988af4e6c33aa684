using System.Numerics;
using Wobblepot.Platform.Mathematics;

namespace Wobblepot.Platform.Rendering;

/// <summary>
/// Simple shapes for content made in code. Sizes are world units. Boxes and spheres are centred on
/// the origin; cylinders and cones stand on it (base at y = 0). Texture coordinates run 0..1 with
/// v = 0 at the bottom of the picture.
/// </summary>
public static class MeshFactory
{
    /// <summary>A box with flat faces (24 vertices, so each face has its own normal and texture square).</summary>
    public static Mesh Box(Vector3 size, Vector3 center = default)
    {
        var b = new MeshBuilder();
        var h = size * 0.5f;
        Face(b, center, h, Vector3.UnitX, Vector3.UnitY);
        Face(b, center, h, -Vector3.UnitX, Vector3.UnitY);
        Face(b, center, h, Vector3.UnitY, Vector3.UnitZ);
        Face(b, center, h, -Vector3.UnitY, -Vector3.UnitZ);
        Face(b, center, h, Vector3.UnitZ, Vector3.UnitY);
        Face(b, center, h, -Vector3.UnitZ, Vector3.UnitY);
        return b.ToMesh("Box");
    }

    public static Mesh Box(float size) => Box(new Vector3(size));

    private static void Face(MeshBuilder b, Vector3 center, Vector3 half, Vector3 n, Vector3 up)
    {
        // Right as seen from outside, looking at the face along -n.
        var right = Vector3.Cross(up, -n);
        var c = center + n * half;
        var u = right * half;
        var v = up * half;
        var bl = b.AddVertex(c - u - v, n, new Vector2(0, 0));
        var tl = b.AddVertex(c - u + v, n, new Vector2(0, 1));
        var tr = b.AddVertex(c + u + v, n, new Vector2(1, 1));
        var br = b.AddVertex(c + u - v, n, new Vector2(1, 0));
        b.AddQuad(bl, tl, tr, br);
    }

    /// <summary>A flat grid facing up (+Y), centred on the origin.</summary>
    public static Mesh Plane(float width, float depth, int segmentsX = 1, int segmentsZ = 1) =>
        HeightField(new Vector2(-width / 2, -depth / 2), width, depth, segmentsX, segmentsZ, (_, _) => 0f, uvPerUnit: null, name: "Plane");

    /// <summary>A rectangle in the XY plane facing -Z, so a camera looking along +Z sees its front.</summary>
    public static Mesh Quad(float width, float height)
    {
        var b = new MeshBuilder();
        var n = -Vector3.UnitZ;
        float x = width / 2, y = height / 2;
        var bl = b.AddVertex(new Vector3(-x, -y, 0), n, new Vector2(0, 0));
        var tl = b.AddVertex(new Vector3(-x, y, 0), n, new Vector2(0, 1));
        var tr = b.AddVertex(new Vector3(x, y, 0), n, new Vector2(1, 1));
        var br = b.AddVertex(new Vector3(x, -y, 0), n, new Vector2(1, 0));
        b.AddQuad(bl, tl, tr, br);
        return b.ToMesh("Quad");
    }

    /// <summary>An upright cylinder from y = 0 to y = <paramref name="height"/>, with caps.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 16) =>
        Frustum(radius, radius, height, segments, "Cylinder");

    /// <summary>An upright cone from a base of <paramref name="radius"/> at y = 0 to a point at y = <paramref name="height"/>.</summary>
    public static Mesh Cone(float radius, float height, int segments = 16) =>
        Frustum(radius, 0f, height, segments, "Cone");

    private static Mesh Frustum(float bottomRadius, float topRadius, float height, int segments, string name)
    {
        if (segments < 3) throw new ArgumentOutOfRangeException(nameof(segments), "A round shape needs at least 3 segments.");
        var b = new MeshBuilder();
        // Side normal leans up as the side narrows.
        var slope = (bottomRadius - topRadius) / MathF.Max(height, 1e-6f);
        for (var i = 0; i <= segments; i++)
        {
            var a = MathF.Tau * i / segments;
            var dir = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            var n = Vector3.Normalize(dir + new Vector3(0, slope, 0));
            var u = (float)i / segments;
            b.AddVertex(dir * bottomRadius, n, new Vector2(u, 0));
            b.AddVertex(dir * topRadius + new Vector3(0, height, 0), n, new Vector2(u, 1));
        }
        for (var i = 0; i < segments; i++)
        {
            // Seen from outside, angle grows to the left (sin toward +X while cos falls from +Z).
            int bl = 2 * (i + 1), tl = 2 * (i + 1) + 1, tr = 2 * i + 1, br = 2 * i;
            if (topRadius > 0) b.AddQuad(bl, tl, tr, br);
            else b.AddTriangle(bl, tl, br);
        }
        Cap(b, bottomRadius, 0f, -Vector3.UnitY, segments);
        if (topRadius > 0) Cap(b, topRadius, height, Vector3.UnitY, segments);
        return b.ToMesh(name);
    }

    private static void Cap(MeshBuilder b, float radius, float y, Vector3 n, int segments)
    {
        var center = b.AddVertex(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        var first = b.VertexCount;
        for (var i = 0; i <= segments; i++)
        {
            var a = MathF.Tau * i / segments;
            float s = MathF.Sin(a), c = MathF.Cos(a);
            b.AddVertex(new Vector3(s * radius, y, c * radius), n, new Vector2(0.5f + s * 0.5f, 0.5f + c * 0.5f));
        }
        for (var i = 0; i < segments; i++)
        {
            // Seen from above the angle runs clockwise (from +Z toward +X); from below, the other way.
            if (n.Y > 0) b.AddTriangle(center, first + i, first + i + 1);
            else b.AddTriangle(center, first + i + 1, first + i);
        }
    }

    /// <summary>A sphere of latitude rings, centred on the origin.</summary>
    public static Mesh Sphere(float radius, int slices = 24, int stacks = 16)
    {
        if (slices < 3 || stacks < 2) throw new ArgumentOutOfRangeException(nameof(slices), "A sphere needs at least 3 slices and 2 stacks.");
        var b = new MeshBuilder();
        for (var j = 0; j <= stacks; j++)
        {
            var phi = MathF.PI * j / stacks; // 0 at the top
            for (var i = 0; i <= slices; i++)
            {
                var theta = MathF.Tau * i / slices;
                var n = new Vector3(MathF.Sin(phi) * MathF.Sin(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(theta));
                b.AddVertex(n * radius, n, new Vector2((float)i / slices, 1f - (float)j / stacks));
            }
        }
        var row = slices + 1;
        for (var j = 0; j < stacks; j++)
            for (var i = 0; i < slices; i++)
            {
                int top = j * row + i, bottom = (j + 1) * row + i;
                // Seen from outside, growing theta runs to the left.
                int bl = bottom + 1, tl = top + 1, tr = top, br = bottom;
                if (j > 0) b.AddTriangle(bl, tl, tr);
                if (j < stacks - 1) b.AddTriangle(bl, tr, br);
            }
        return b.ToMesh("Sphere");
    }

    /// <summary>
    /// A grid over x in [origin.X, origin.X + sizeX] and z in [origin.Y, origin.Y + sizeZ] lifted
    /// by <paramref name="height"/>(x, z), with smooth normals. Texture coordinates repeat every
    /// 1 / <paramref name="uvPerUnit"/> world units, or span the grid once when it is null.
    /// </summary>
    public static Mesh HeightField(Vector2 origin, float sizeX, float sizeZ, int cellsX, int cellsZ,
        Func<float, float, float> height, float? uvPerUnit = null, string name = "HeightField")
    {
        if (cellsX < 1 || cellsZ < 1) throw new ArgumentOutOfRangeException(nameof(cellsX), "A grid needs at least one cell each way.");
        var b = new MeshBuilder();
        for (var j = 0; j <= cellsZ; j++)
            for (var i = 0; i <= cellsX; i++)
            {
                var x = origin.X + sizeX * i / cellsX;
                var z = origin.Y + sizeZ * j / cellsZ;
                var uv = uvPerUnit is { } k ? new Vector2((x - origin.X) * k, (z - origin.Y) * k) : new Vector2((float)i / cellsX, (float)j / cellsZ);
                b.AddVertex(new Vector3(x, height(x, z), z), Vector3.UnitY, uv);
            }
        var row = cellsX + 1;
        for (var j = 0; j < cellsZ; j++)
            for (var i = 0; i < cellsX; i++)
            {
                int p00 = j * row + i, p10 = p00 + 1, p01 = p00 + row, p11 = p01 + 1;
                // Seen from above (+Z up the screen, +X right): bottom-left, top-left, top-right, bottom-right.
                b.AddQuad(p00, p01, p11, p10);
            }
        return b.ToMesh(name, recalculateNormals: true);
    }

    /// <summary>
    /// One mesh from several, each carried through its transform (row-vector convention, as
    /// <see cref="Core.Transform.LocalToWorld"/>). Sub-mesh ranges are flattened into one.
    /// </summary>
    public static Mesh Merge(IEnumerable<(Mesh Mesh, Matrix4x4 Transform)> parts, string name = "Merged")
    {
        var list = parts.ToList();
        int vertexCount = 0, indexCount = 0;
        var anyColors = false;
        foreach (var (m, _) in list)
        {
            vertexCount += m.VertexCount;
            indexCount += m.Indices.Length;
            anyColors |= m.Colors is not null;
        }
        var vertices = new Vector3[vertexCount];
        var normals = new Vector3[vertexCount];
        var uvs = new Vector2[vertexCount];
        var colors = anyColors ? new Color[vertexCount] : null;
        var indices = new int[indexCount];
        int vBase = 0, iBase = 0;
        foreach (var (m, t) in list)
        {
            var normalMatrix = NormalMatrix(t);
            var mirrored = t.GetDeterminant() < 0;
            var meshNormals = m.Normals;
            for (var i = 0; i < m.VertexCount; i++)
            {
                vertices[vBase + i] = Vector3.Transform(m.Vertices[i], t);
                var n = i < meshNormals.Length ? Vector3.TransformNormal(meshNormals[i], normalMatrix) : Vector3.UnitY;
                normals[vBase + i] = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
                uvs[vBase + i] = i < m.UVs.Length ? m.UVs[i] : Vector2.Zero;
                if (colors is not null) colors[vBase + i] = m.Colors is { } c ? c[i] : Color.White;
            }
            var src = m.Indices;
            for (var i = 0; i + 2 < src.Length; i += 3)
            {
                // A mirroring transform turns clockwise corners anticlockwise; swap two to keep the front.
                indices[iBase + i] = vBase + src[i];
                indices[iBase + i + 1] = vBase + src[mirrored ? i + 2 : i + 1];
                indices[iBase + i + 2] = vBase + src[mirrored ? i + 1 : i + 2];
            }
            vBase += m.VertexCount;
            iBase += src.Length;
        }
        return new Mesh(name) { Vertices = vertices, Normals = normals, UVs = uvs, Colors = colors, Indices = indices };
    }

    /// <summary>Inverse transpose of the transform's linear part, which keeps normals perpendicular under uneven scale.</summary>
    internal static Matrix4x4 NormalMatrix(Matrix4x4 m)
    {
        m.Translation = Vector3.Zero;
        return Matrix4x4.Invert(m, out var inv) ? Matrix4x4.Transpose(inv) : m;
    }
}
