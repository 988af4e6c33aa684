using System.Numerics;
using System.Runtime.CompilerServices;

namespace Wobblepot.Platform.Rendering;

/// <summary>The six planes of a camera's view volume in world space, normals pointing inward.</summary>
public readonly struct Frustum
{
    /// <summary>Held in the struct itself: the renderer takes a frustum every frame, and a frame allocates nothing.</summary>
    [InlineArray(6)]
    private struct SixPlanes
    {
        private Plane _first;
    }

    private readonly SixPlanes _planes;

    private Frustum(in SixPlanes planes) => _planes = planes;

    /// <summary>From a world-to-clip matrix (row-vector convention, OpenGL depth -w..w).</summary>
    public static Frustum FromViewProjection(Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        var planes = new SixPlanes();
        planes[0] = Make(c4 + c1); planes[1] = Make(c4 - c1); // left, right
        planes[2] = Make(c4 + c2); planes[3] = Make(c4 - c2); // bottom, top
        planes[4] = Make(c4 + c3); planes[5] = Make(c4 - c3); // near, far
        return new Frustum(planes);
    }

    private static Plane Make(Vector4 v) => Plane.Normalize(new Plane(v.X, v.Y, v.Z, v.W));

    public bool Contains(Vector3 p)
    {
        foreach (var pl in _planes)
            if (Plane.DotCoordinate(pl, p) < 0) return false;
        return true;
    }

    /// <summary>
    /// False only when the box lies wholly outside one plane. Conservative: a box near a corner of
    /// the volume may pass without being seen, never the other way round.
    /// </summary>
    public bool Intersects(Bounds b)
    {
        if (b.IsEmpty) return false;
        foreach (var pl in _planes)
        {
            var n = pl.Normal;
            // The box corner furthest along the plane's inward normal.
            var p = new Vector3(n.X >= 0 ? b.Max.X : b.Min.X, n.Y >= 0 ? b.Max.Y : b.Min.Y, n.Z >= 0 ? b.Max.Z : b.Min.Z);
            if (Plane.DotCoordinate(pl, p) < 0) return false;
        }
        return true;
    }
}
