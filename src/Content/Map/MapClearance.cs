using System.Numerics;

namespace Wobblepot.Content.Map;

/// <summary>
/// Where scattered things (trees, rocks, bushes) may not stand: on paths, buildings, the pond,
/// the field, the graveyard, the custards and the two spawn points.
/// </summary>
public static class MapClearance
{
    /// <summary>Whether a thing of <paramref name="radius"/> world units at <paramref name="p"/> keeps clear of everything.</summary>
    public static bool IsClear(Vector2 p, float radius)
    {
        if (MapLayout.DistanceToPath(p) < MapLayout.PathWidth * 0.5f + 1.5f + radius) return false;
        if (InRect(p, MapLayout.House - MapLayout.HouseSize / 2 - new Vector2(4, 6), MapLayout.House + MapLayout.HouseSize / 2 + new Vector2(4, 4))) return false;
        if (InRect(p, MapLayout.Barn - MapLayout.BarnSize / 2 - new Vector2(4), MapLayout.Barn + MapLayout.BarnSize / 2 + new Vector2(8, 4))) return false;
        if (InRect(p, MapLayout.Shed - MapLayout.ShedSize / 2 - new Vector2(3), MapLayout.Shed + MapLayout.ShedSize / 2 + new Vector2(3))) return false;
        // The paddock behind the barn.
        if (InRect(p, new Vector2(-44f, 28f), new Vector2(-24f, 44f))) return false;
        if (Vector2.Distance(p, MapLayout.Well) < 5f + radius) return false;
        if (Vector2.Distance(p, MapLayout.Pond) < MapLayout.PondRadius + 5f + radius) return false;
        if (Vector2.Distance(p, MapLayout.Windmill) < 10f + radius) return false;
        if (InRect(p, MapLayout.FieldMin - new Vector2(2.5f + radius), MapLayout.FieldMax + new Vector2(2.5f + radius))) return false;
        if (InRect(p, MapLayout.GraveyardMin - new Vector2(2f + radius), MapLayout.GraveyardMax + new Vector2(2f + radius))) return false;
        if (Vector2.Distance(p, MapLayout.StartPoint) < 8f) return false;
        if (Vector2.Distance(p, MapLayout.VersusPoint) < 5f + radius) return false;
        foreach (var (_, spot) in MapLayout.Custards)
            if (Vector2.Distance(p, spot) < 3.5f + radius) return false;
        foreach (var (_, spot) in MapLayout.PresetCustards)
            if (Vector2.Distance(p, spot) < 3.5f + radius) return false;
        foreach (var fence in MapLayout.Fences)
            for (var i = 0; i + 1 < fence.Length; i++)
                if (MapLayout.DistanceToSegment(p, fence[i], fence[i + 1]) < 1.2f + radius) return false;
        return true;
    }

    /// <summary>Whether <paramref name="p"/> lies under a roof, on the porch, in the well or in the ploughed field: no grass grows there.</summary>
    public static bool IsBare(Vector2 p)
    {
        var house = MapLayout.HouseSize / 2 + new Vector2(0.6f);
        if (InRect(p, MapLayout.House - house - new Vector2(0, MapLayout.HousePorchDepth + 0.8f), MapLayout.House + house)) return true;
        if (InRect(p, MapLayout.Barn - MapLayout.BarnSize / 2 - new Vector2(0.6f), MapLayout.Barn + MapLayout.BarnSize / 2 + new Vector2(0.6f))) return true;
        if (InRect(p, MapLayout.Shed - MapLayout.ShedSize / 2 - new Vector2(0.6f), MapLayout.Shed + MapLayout.ShedSize / 2 + new Vector2(0.6f))) return true;
        if (Vector2.Distance(p, MapLayout.Well) < MapLayout.WellRadius + 0.6f) return true;
        return InRect(p, MapLayout.FieldMin, MapLayout.FieldMax);
    }

    private static bool InRect(Vector2 p, Vector2 min, Vector2 max) => p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y;
}
