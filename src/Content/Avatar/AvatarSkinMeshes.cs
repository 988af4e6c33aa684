using System.Numerics;
using Wobblepot.Platform.Rendering;

namespace Wobblepot.Content.Avatar;

/// <summary>
/// The avatar's skinnable head and cap, in world units on a model-aligned holder (x right, y up,
/// z forward). A skin picture covers the face whole; the top strip of the picture (its hair) wraps
/// the back, the sides and the crown, and the bottom strip the chin, so one drawn face dresses the
/// whole head. The head's second and third parts, the neck and the collar, wear the body picture.
/// </summary>
public static class AvatarSkinMeshes
{
    /// <summary>Share of the picture's height, from its top, that wraps the back, sides and crown.</summary>
    public const float HairStrip = 0.15f;
    /// <summary>Share of the picture's height, from its bottom, under the chin.</summary>
    public const float ChinStrip = 0.1f;

    public static readonly Vector3 HeadCentre = new(0f, AvatarRig.HeadRadius * 0.85f, 0f);
    public static readonly Vector3 HeadSize = new(AvatarRig.HeadRadius * 2f, AvatarRig.HeadRadius * 2.15f, AvatarRig.HeadRadius * 2.05f);

    /// <summary>Three parts: the head (sub-mesh 0), the neck (1) and the collar (2).</summary>
    public static Mesh Head()
    {
        var b = new MeshBuilder();
        var h = HeadSize * 0.5f;
        var hair = new Rect01(0f, 1f - HairStrip, 1f, 1f);
        var chin = new Rect01(0f, 0f, 1f, ChinStrip);
        Face(b, HeadCentre, h, Vector3.UnitZ, Vector3.UnitY, Rect01.Whole);
        Face(b, HeadCentre, h, -Vector3.UnitZ, Vector3.UnitY, hair);
        Face(b, HeadCentre, h, Vector3.UnitX, Vector3.UnitY, hair);
        Face(b, HeadCentre, h, -Vector3.UnitX, Vector3.UnitY, hair);
        Face(b, HeadCentre, h, Vector3.UnitY, -Vector3.UnitZ, hair);
        Face(b, HeadCentre, h, -Vector3.UnitY, Vector3.UnitZ, chin);
        var headIndices = b.IndexCount;

        var headBottom = HeadCentre.Y - h.Y;
        // A little wider than the trunk's own neck on every side, so the two never fight over the same surface.
        Box(b, new Vector3(0f, headBottom - 0.06f, 0f), new Vector3(0.145f, 0.13f, 0.145f) * 0.5f);
        var neckIndices = b.IndexCount - headIndices;
        Box(b, new Vector3(0f, headBottom - 0.135f, 0f), new Vector3(0.22f, 0.045f, 0.18f) * 0.5f);
        var collarIndices = b.IndexCount - headIndices - neckIndices;

        var mesh = b.ToMesh("Avatar skin head");
        mesh.SetSubMeshes(headIndices, neckIndices, collarIndices);
        return mesh;
    }

    /// <summary>A flat cap on the head: a crown and a brim over the eyes.</summary>
    public static Mesh Hat()
    {
        var b = new MeshBuilder();
        var top = HeadCentre.Y + HeadSize.Y * 0.5f;
        Box(b, new Vector3(0f, top + 0.028f, 0f), new Vector3(HeadSize.X + 0.012f, 0.07f, HeadSize.Z + 0.012f) * 0.5f);
        Box(b, new Vector3(0f, top - 0.002f, HeadSize.Z * 0.5f + 0.05f), new Vector3(HeadSize.X * 0.9f, 0.014f, 0.11f) * 0.5f);
        return b.ToMesh("Avatar skin hat");
    }

    /// <summary>Part of a picture: u and v from 0 to 1, v = 0 at the bottom.</summary>
    private readonly record struct Rect01(float U0, float V0, float U1, float V1)
    {
        public static readonly Rect01 Whole = new(0f, 0f, 1f, 1f);
    }

    private static void Box(MeshBuilder b, Vector3 centre, Vector3 half)
    {
        Face(b, centre, half, Vector3.UnitX, Vector3.UnitY, Rect01.Whole);
        Face(b, centre, half, -Vector3.UnitX, Vector3.UnitY, Rect01.Whole);
        Face(b, centre, half, Vector3.UnitY, Vector3.UnitZ, Rect01.Whole);
        Face(b, centre, half, -Vector3.UnitY, -Vector3.UnitZ, Rect01.Whole);
        Face(b, centre, half, Vector3.UnitZ, Vector3.UnitY, Rect01.Whole);
        Face(b, centre, half, -Vector3.UnitZ, Vector3.UnitY, Rect01.Whole);
    }

    private static void Face(MeshBuilder b, Vector3 centre, Vector3 half, Vector3 n, Vector3 up, Rect01 uv)
    {
        // Right as seen from outside, looking at the face along -n.
        var right = Vector3.Cross(up, -n);
        var c = centre + n * half;
        var u = right * half;
        var v = up * half;
        var bl = b.AddVertex(c - u - v, n, new Vector2(uv.U0, uv.V0));
        var tl = b.AddVertex(c - u + v, n, new Vector2(uv.U0, uv.V1));
        var tr = b.AddVertex(c + u + v, n, new Vector2(uv.U1, uv.V1));
        var br = b.AddVertex(c + u - v, n, new Vector2(uv.U1, uv.V0));
        b.AddQuad(bl, tl, tr, br);
    }
}
