using System.Numerics;
using Wobblepot.Platform.Mathematics;

namespace Wobblepot.Content.Map;

/// <summary>A hole in a wall: from/to along the wall and bottom/top above its foot, world units.</summary>
public readonly record struct Opening(float From, float To, float Bottom, float Top);

/// <summary>Cuts a wall into the boxes that stand round its doors and windows.</summary>
public static class WallMaker
{
    /// <summary>
    /// The solid boxes of a wall <paramref name="length"/> long (along X, centred on 0),
    /// <paramref name="height"/> high (from y = 0) and <paramref name="thickness"/> thick (along Z,
    /// centred on 0), with <paramref name="openings"/> left open. Openings must not overlap.
    /// </summary>
    public static List<(Vector3 Centre, Vector3 Size)> Pieces(float length, float height, float thickness, params Opening[] openings)
    {
        var pieces = new List<(Vector3, Vector3)>();
        var x = -length / 2;
        foreach (var o in openings.OrderBy(o => o.From))
        {
            if (o.From > x) pieces.Add(Piece(x, o.From, 0, height, thickness));
            if (o.Bottom > 0) pieces.Add(Piece(o.From, o.To, 0, o.Bottom, thickness));
            if (o.Top < height) pieces.Add(Piece(o.From, o.To, o.Top, height, thickness));
            x = o.To;
        }
        if (x < length / 2) pieces.Add(Piece(x, length / 2, 0, height, thickness));
        return pieces;
    }

    private static (Vector3, Vector3) Piece(float x0, float x1, float y0, float y1, float t) =>
        (new Vector3((x0 + x1) / 2, (y0 + y1) / 2, 0), new Vector3(x1 - x0, y1 - y0, t));

    /// <summary>A placement: scale 1, turned <paramref name="yaw"/> then tilted, at <paramref name="position"/>.</summary>
    public static Matrix4x4 At(Vector3 position, float yaw = 0f, float pitch = 0f, float roll = 0f) =>
        Matrix4x4.CreateFromQuaternion(Mathx.Euler(pitch, yaw, roll)) * Matrix4x4.CreateTranslation(position);
}
