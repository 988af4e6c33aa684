using System.Numerics;
using Wobblepot.Content.Art;
using Wobblepot.Platform.Mathematics;
using Wobblepot.Platform.Rendering;

namespace Wobblepot.Content.Map;

/// <summary>
/// Somebody left a lamp burning in the farmhouse: two of its windows glow a warm yellow, one
/// south onto the porch and one north, and the light inside spills out over the sills and the
/// boards round them. At night they are the landmark a lost player walks towards.
/// </summary>
public static class LitWindows
{
    public static readonly Color LampColor = new(1f, 0.68f, 0.36f);
    public const float LampIntensity = 1.4f, LampRange = 9f;

    /// <summary>The lit openings, in the farmhouse's own frame: left and right edge (X), bottom and top (Y), the wall's Z.</summary>
    public static readonly (float From, float To, float Bottom, float Top, float Z)[] Panes =
    {
        (-3.6f, -2.2f, 1.0f, 2.1f, -MapLayout.HouseSize.Y / 2),
        (-2.8f, -1.6f, 1.0f, 2.1f, MapLayout.HouseSize.Y / 2),
    };

    public static void Build(MapBuild map)
    {
        var origin = map.OnGround(MapLayout.House) with { Y = MapLayout.YardLevel };
        var prop = map.Prop();
        foreach (var (from, to, bottom, top, z) in Panes)
        {
            // The glow lies just outside the glass, with the window's bars still in front of it.
            var inward = z < 0 ? 1f : -1f;
            var at = origin + new Vector3((from + to) / 2, (bottom + top) / 2, z + inward * (Farmhouse.WallThickness / 2 - 0.015f));
            prop.Both(p => p.LampGlow, ShapeKit.Box(new Vector3(to - from, top - bottom, 0.02f)), WallMaker.At(at));
            // The light stands just outside, as if thrown through the glass onto the sill, the wall and the ground.
            map.Lamp("Window light", at + new Vector3(0, -0.3f, -inward * 0.8f), LampColor, LampIntensity, LampRange);
        }
        prop.Emit("Lit windows");
    }
}
