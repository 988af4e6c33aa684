namespace Wobblepot.Desktop.Rendering;

/// <summary>
/// How one draw's chosen lights are shaded. Per pixel: every light, each in its cone (a point
/// light's cone terms make it full all round). At the corners (<see cref="CornerShading"/>): the
/// spots per pixel, then the point lights too near the piece for its triangles' size per pixel
/// without the cone, and the rest at the corners with the sun, the rim and the fog.
/// </summary>
/// <param name="Spots">Per-pixel lights shaded with their cone: all of them per pixel, the spots at the corners.</param>
/// <param name="PixelPoints">At the corners: point lights shaded per pixel, after the spots.</param>
/// <param name="CornerPoints">At the corners: point lights shaded at the corners.</param>
/// <param name="CornerMask">At the corners: bit i set when the chosen light i is shaded at the corners.</param>
public readonly record struct LightSplit(bool Corners, int Spots, int PixelPoints, int CornerPoints, int CornerMask)
{
    /// <summary>All of <paramref name="count"/> lights per pixel.</summary>
    public static LightSplit PerPixel(int count) => new(false, count, 0, 0, 0);

    public int PixelLights => Spots + PixelPoints;
}
