using System.Numerics;

namespace Wobblepot.Platform.Rendering;

/// <summary>
/// The one place where the left-handed world (+X right, +Y up, +Z forward) meets OpenGL's
/// right-handed space (the camera looks down -Z). Going across mirrors Z: positions (x, y, z) become
/// (x, y, -z), rotations (x, y, z, w) become (-x, -y, z, w), and since a mirror turns clockwise
/// corners anticlockwise, triangle corners are swapped to keep their front. All matrices here use
/// the row-vector convention of System.Numerics (v * M).
/// </summary>
public static class ClipSpace
{
    /// <summary>Mirrors Z.</summary>
    public static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 ToGl(Vector3 p) => new(p.X, p.Y, -p.Z);
    public static Quaternion ToGl(Quaternion q) => new(-q.X, -q.Y, q.Z, q.W);
    /// <summary>A world transform as the same transform in OpenGL space.</summary>
    public static Matrix4x4 ToGl(Matrix4x4 m) => MirrorZ * m * MirrorZ;

    /// <summary>Triangle corners reordered (b and c swapped) so that their front survives the mirror.</summary>
    public static void ReverseWinding(Span<int> indices)
    {
        for (var i = 0; i + 2 < indices.Length; i += 3) (indices[i + 1], indices[i + 2]) = (indices[i + 2], indices[i + 1]);
    }

    /// <summary>
    /// OpenGL's perspective for a camera looking down -Z: depth from -1 at <paramref name="near"/>
    /// to 1 at <paramref name="far"/>. <paramref name="fovY"/> is the vertical angle in degrees.
    /// </summary>
    public static Matrix4x4 GlPerspective(float fovY, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(fovY * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
    }

    /// <summary>The perspective in the world's own handedness: camera space (+Z forward) to clip space.</summary>
    public static Matrix4x4 Perspective(float fovY, float aspect, float near, float far) =>
        MirrorZ * GlPerspective(fovY, aspect, near, far);

    /// <summary>World to camera space (+X right, +Y up, +Z forward, world units) for a camera placed at <paramref name="position"/>.</summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
    {
        var cameraToWorld = Matrix4x4.CreateFromQuaternion(Quaternion.Normalize(rotation)) * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(cameraToWorld, out var view);
        return view;
    }
}
