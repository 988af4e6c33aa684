using System.Numerics;
using Wobblepot.Platform.Mathematics;
using Wobblepot.Platform.Rendering;

namespace Wobblepot.Content.Map;

/// <summary>
/// The dirt paths: strips laid a hair above the drawn ground along each path of the layout,
/// their outer edges tinted towards the grass so they fade into it. Cut into short pieces so the
/// fog and the view skip the far ones.
/// </summary>
public static class Paths
{
    /// <summary>Length of one piece of strip, world units.</summary>
    public const float PieceLength = 24f;
    private const float Step = 1.2f;

    public static void Build(MapBuild map, Func<Vector2, bool>? where = null)
    {
        for (var i = 0; i < MapLayout.Paths.Length; i++)
        {
            var points = Resample(MapLayout.Paths[i]);
            // Each path a little higher than the last, so crossings do not flicker.
            var lift = 0.05f + 0.012f * i;
            var start = 0;
            while (start < points.Count - 1)
            {
                var end = Math.Min(points.Count - 1, start + (int)(PieceLength / Step));
                var mid = points[(start + end) / 2];
                if (where is null || where(mid))
                {
                    var mesh = Strip(points, start, end, lift);
                    map.Prop().Both(p => p.PathDirt, mesh, Matrix4x4.Identity).Emit("Path");
                }
                start = end;
            }
        }
    }

    /// <summary>Points every <see cref="Step"/> units along the polyline.</summary>
    private static List<Vector2> Resample(Vector2[] line)
    {
        var points = new List<Vector2> { line[0] };
        for (var i = 0; i + 1 < line.Length; i++)
        {
            var a = line[i];
            var b = line[i + 1];
            var n = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(a, b) / Step));
            for (var k = 1; k <= n; k++) points.Add(Vector2.Lerp(a, b, (float)k / n));
        }
        return points;
    }

    private static Mesh Strip(List<Vector2> points, int start, int end, float lift)
    {
        var b = new MeshBuilder();
        var half = MapLayout.PathWidth / 2;
        // Across the strip: edge, shoulder, middle, shoulder, edge; the edges take the grass's tint.
        var across = new[] { -1f, -0.6f, 0f, 0.6f, 1f };
        var edge = new Color(0.7f, 0.78f, 0.55f);
        var previous = -1;
        for (var i = start; i <= end; i++)
        {
            var ahead = points[Math.Min(i + 1, points.Count - 1)] - points[Math.Max(i - 1, 0)];
            var dir = Vector2.Normalize(ahead);
            var side = new Vector2(dir.Y, -dir.X);
            var first = b.VertexCount;
            foreach (var t in across)
            {
                var p = points[i] + side * (t * half);
                var y = MapTerrain.MeshHeight(p.X, p.Y) + lift;
                var color = MathF.Abs(t) > 0.9f ? edge : Color.White;
                b.AddVertex(new Vector3(p.X, y, p.Y), Vector3.UnitY, new Vector2(t * half, i * Step) * 0.3f, color);
            }
            if (previous >= 0)
                for (var k = 0; k + 1 < across.Length; k++)
                {
                    // Seen from above, walking along dir with side on the right.
                    b.AddQuad(previous + k, first + k, first + k + 1, previous + k + 1);
                }
            previous = first;
        }
        return b.ToMesh("Path", recalculateNormals: true);
    }
}
