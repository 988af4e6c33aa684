using System.Numerics;
using Wobblepot.Platform.Rendering;
using GameMesh = Wobblepot.Platform.Rendering.Mesh;

namespace Wobblepot.Desktop.Rendering;

/// <summary>
/// Which surfaces are shaded at their corners (see <see cref="LitShaderSource.Vertex"/>): those
/// whose triangles are all small, so the light, fog and rim, worked out at the corners and blended
/// across, look as they would worked out at every pixel. The torch's cone keeps its sharp edge:
/// spot lights stay per pixel everywhere. Two-sided surfaces stay per pixel too, since a corner
/// does not know which side is being seen.
/// </summary>
public static class CornerShading
{
    /// <summary>
    /// The longest edge, in world units, a surface's triangles may have to be shaded at the corners.
    /// The fog's share bends by at most density² × edge² / 4 between corners (under 2% at night's
    /// density over the ground's 4.7-unit diagonals), the sun's light not at all on a flat face,
    /// and the rim light little; longer ones, such as the house's walls seen from near, keep
    /// everything per pixel.
    /// </summary>
    public const float MaxEdge = 5f;

    /// <summary>
    /// A point light is shaded at the corners of a surface only this many of its longest edges
    /// away or farther: nearer, its pool of light bends within a triangle more than blending the
    /// corners can show, so it stays per pixel there.
    /// </summary>
    public const float PointLightEdges = 4f;

    /// <summary>The longest triangle edge of <paramref name="mesh"/>'s triangles, in its own units.</summary>
    public static float LongestEdge(GameMesh mesh)
    {
        var v = mesh.Vertices;
        var idx = mesh.Indices;
        var longest = 0f;
        for (var t = 0; t + 2 < idx.Length; t += 3)
        {
            Vector3 a = v[idx[t]], b = v[idx[t + 1]], c = v[idx[t + 2]];
            longest = MathF.Max(longest, MathF.Max(Vector3.DistanceSquared(a, b), MathF.Max(Vector3.DistanceSquared(b, c), Vector3.DistanceSquared(c, a))));
        }
        return MathF.Sqrt(longest);
    }

    /// <summary>How much <paramref name="model"/> stretches lengths at most (its longest axis).</summary>
    public static float Stretch(in Matrix4x4 model) =>
        MathF.Sqrt(MathF.Max(new Vector3(model.M11, model.M12, model.M13).LengthSquared(),
            MathF.Max(new Vector3(model.M21, model.M22, model.M23).LengthSquared(), new Vector3(model.M31, model.M32, model.M33).LengthSquared())));

    /// <summary>A piece's longest edge in the world: <paramref name="longestEdge"/> (its own units) through <paramref name="model"/>.</summary>
    public static float WorldEdge(float longestEdge, in Matrix4x4 model) => longestEdge * Stretch(model);

    /// <summary>Whether a surface whose longest edge in the world is <paramref name="worldEdge"/> is shaded at its corners.</summary>
    public static bool Suits(float worldEdge, bool doubleSided) => !doubleSided && worldEdge <= MaxEdge;

    /// <summary>Whether a point light <paramref name="distanceSquared"/> from a piece's box (squared) is shaded at the corners of a piece whose longest edge is <paramref name="worldEdge"/>.</summary>
    public static bool PointSuits(float worldEdge, float distanceSquared) =>
        distanceSquared >= PointLightEdges * PointLightEdges * worldEdge * worldEdge;

    /// <summary>
    /// Where the <paramref name="chosen"/> lights of a piece are shaded: everything per pixel for a
    /// piece that does not suit the corners, else the spots per pixel and each point light at the
    /// corners unless it is too near the piece's <paramref name="box"/> for its triangles' size.
    /// </summary>
    public static LightSplit Split(IReadOnlyList<Light> lights, LightChoice chosen, float worldEdge, bool doubleSided, in Bounds box)
    {
        if (!Suits(worldEdge, doubleSided)) return LightSplit.PerPixel(chosen.Count);
        int spots = 0, pixelPoints = 0, cornerPoints = 0, mask = 0;
        for (var i = 0; i < chosen.Count; i++)
        {
            var l = lights[chosen[i]];
            if (l.Type == LightType.Spot) spots++;
            else if (PointSuits(worldEdge, box.DistanceSquared(l.Position)))
            {
                cornerPoints++;
                mask |= 1 << i;
            }
            else pixelPoints++;
        }
        return new LightSplit(true, spots, pixelPoints, cornerPoints, mask);
    }
}
