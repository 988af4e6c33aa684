using System.Numerics;
using Wobblepot.Content.Map;
using Wobblepot.Platform.Core;

namespace Wobblepot.Bench.Walk;

/// <summary>
/// A loop of walkable points round the farmhouse, found on the baked navigation of the map that
/// is loaded, so the walk follows the map wherever its paths and buildings stand.
/// </summary>
public sealed class HouseLoop
{
    /// <summary>Distance of the loop's points from the house's centre, world units.</summary>
    public const float Radius = 15f;
    private const int Points = 12;

    private HouseLoop(IReadOnlyList<Vector3> points) => Stops = points;

    /// <summary>The loop's points, counter-clockwise seen from above.</summary>
    public IReadOnlyList<Vector3> Stops { get; }

    public static HouseLoop Find(World world)
    {
        var centre = new Vector3(MapLayout.House.X, 0, MapLayout.House.Y);
        var stops = new List<Vector3>();
        for (var i = 0; i < Points; i++)
        {
            var angle = i * MathF.Tau / Points;
            var wanted = centre + new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle)) * Radius;
            if (world.Navigation.SamplePosition(wanted, 6f, out var hit)) stops.Add(hit);
        }
        if (stops.Count < 4) throw new InvalidOperationException($"only {stops.Count} walkable points round the farmhouse; the walk needs a loop");
        return new HouseLoop(stops);
    }

    /// <summary>The stop nearest to <paramref name="p"/>.</summary>
    public int NearestStop(Vector3 p)
    {
        var best = 0;
        for (var i = 1; i < Stops.Count; i++)
            if (Vector3.DistanceSquared(Stops[i], p) < Vector3.DistanceSquared(Stops[best], p)) best = i;
        return best;
    }
}
