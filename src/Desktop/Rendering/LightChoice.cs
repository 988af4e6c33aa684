using System.Numerics;
using Wobblepot.Platform.Rendering;

namespace Wobblepot.Desktop.Rendering;

/// <summary>
/// The lights one draw is lit by: up to <see cref="Max"/> of a camera's lights whose reach
/// touches the drawn piece's box, the nearest first kept, by their place in the camera's list.
/// A light adds nothing beyond its range, and a spot light nothing outside its cone, so leaving
/// out those that cannot reach the piece changes nothing on screen, and most pieces are drawn
/// with no lights at all. Each light a piece keeps costs every one of its pixels, which on a
/// software rasteriser is most of a night frame.
/// </summary>
public readonly struct LightChoice : IEquatable<LightChoice>
{
    public const int Max = LitShaderSource.MaxLights;

    /// <summary>Places in the camera's list, a byte each, lowest first.</summary>
    private readonly uint _places;

    private LightChoice(int count, uint places)
    {
        Count = count;
        _places = places;
    }

    public int Count { get; }

    /// <summary>Place in the camera's light list of the <paramref name="i"/>-th chosen light.</summary>
    public int this[int i] => (int)((_places >> (8 * i)) & 0xFF);

    /// <summary>The same key, the same lights (for one camera's list).</summary>
    public ulong Key => (ulong)_places << 8 | (uint)Count;

    /// <summary>Lights in the list, at most this many, can be chosen from (places fit a byte).</summary>
    public const int MaxCandidates = 255;

    /// <summary>The lights of <paramref name="lights"/> (the first <see cref="MaxCandidates"/>) that reach <paramref name="box"/>, nearest first kept.</summary>
    /// <param name="max">At most this many (1..<see cref="Max"/>): the lights-quality setting's share.</param>
    public static LightChoice For(IReadOnlyList<Light> lights, in Bounds box, int max = Max)
    {
        max = Math.Clamp(max, 1, Max);
        Span<int> best = stackalloc int[Max];
        Span<float> bestD2 = stackalloc float[Max];
        var count = 0;
        var n = Math.Min(lights.Count, MaxCandidates);
        for (var i = 0; i < n; i++)
        {
            var l = lights[i];
            var d2 = box.DistanceSquared(l.Position);
            if (!(d2 < l.Range * l.Range)) continue;
            if (l.Type == LightType.Spot && !ConeTouches(l, box)) continue;
            if (count == max && d2 >= bestD2[max - 1]) continue;
            // Insert by distance, dropping the farthest when full.
            var at = count < max ? count++ : max - 1;
            while (at > 0 && bestD2[at - 1] > d2)
            {
                best[at] = best[at - 1];
                bestD2[at] = bestD2[at - 1];
                at--;
            }
            best[at] = i;
            bestD2[at] = d2;
        }
        // Lowest place first, so the same lights always make the same key.
        best[..count].Sort();
        uint places = 0;
        for (var i = 0; i < count; i++) places |= (uint)best[i] << (8 * i);
        return new LightChoice(count, places);
    }

    /// <summary>
    /// Whether a spot light's cone (its full spot angle, where its light ends) may touch the box:
    /// the box's bounding sphere against the cone, so a box that only nearly touches is kept.
    /// </summary>
    public static bool ConeTouches(Light spot, in Bounds box)
    {
        var half = Math.Clamp(spot.SpotAngle, 1f, 179f) * 0.5f * MathF.PI / 180f;
        if (half >= MathF.PI / 2f) return true;
        var axis = spot.Direction;
        if (!(axis.LengthSquared() > 1e-12f)) return true;
        axis = Vector3.Normalize(axis);
        var radius = box.Extents.Length();
        var v = box.Center - spot.Position;
        var along = Vector3.Dot(v, axis);
        var across = MathF.Sqrt(MathF.Max(v.LengthSquared() - along * along, 0f));
        var (sin, cos) = MathF.SinCos(half);
        // Behind the apex the nearest point of the cone is the apex itself...
        if (along * cos + across * sin < 0f) return v.LengthSquared() < radius * radius;
        // ...elsewhere it lies on the cone's side, this far from the centre (less than 0 inside).
        return cos * across - sin * along < radius;
    }

    public bool Equals(LightChoice other) => Key == other.Key;
    public override bool Equals(object? obj) => obj is LightChoice other && Equals(other);
    public override int GetHashCode() => Key.GetHashCode();
    public static bool operator ==(LightChoice a, LightChoice b) => a.Equals(b);
    public static bool operator !=(LightChoice a, LightChoice b) => !a.Equals(b);
}
