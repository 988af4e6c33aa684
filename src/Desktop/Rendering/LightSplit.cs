namespace Wobblepot.Desktop.Rendering;

/// <summary>
/// How one draw's chosen lights are shaded. Per pixel: every light, each in its cone (a point
/// light's cone terms make it full all round). At the corners (<see cref="CornerShading"/>): the
/// spots and the point lights too near the piece for its triangles' size per pixel, the rest at
/// the corners with the sun, the rim and the fog.
/// </summary>
/// <param name="Spots">Spots (per pixel either way); per pixel, every light is counted here.</param>
/// <param name="PixelPoints">At the corners: point lights still shaded per pixel.</param>
/// <param name="CornerPoints">At the corners: point lights shaded at the corners.</param>
/// <param name="CornerMask">At the corners: bit i set when the chosen light i is shaded at the corners.</param>
public readonly record struct LightSplit(bool Corners, int Spots, int PixelPoints, int CornerPoints, int CornerMask)
{
    /// <summary>All of <paramref name="count"/> lights per pixel.</summary>
    public static LightSplit PerPixel(int count) => new(false, count, 0, 0, 0);

    public int PixelLights => Spots + PixelPoints;
}
