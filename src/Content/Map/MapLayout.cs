using System.Numerics;
using Wobblepot.Network.Protocol;

namespace Wobblepot.Content.Map;

/// <summary>
/// Where everything on the farm stands, in world X/Z (X east, Z north), shared by the drawn sets,
/// the colliders and the ground shaping so that all three always agree. The farm lies round the
/// origin: the farmhouse yard in the middle, the barn to the west, the pond to the south-east, the
/// windmill on its hill to the north-east, a fenced field with a scarecrow to the south-west and a
/// small graveyard at the northern forest edge. Dirt paths join them.
/// </summary>
public static class MapLayout
{
    /// <summary>Side of the square terrain, world units; it spans -Half..Half on X and Z.</summary>
    public const float TerrainSize = 300f;
    public const float Half = TerrainSize / 2f;
    /// <summary>Invisible walls keep walkers this far from the centre on X and Z, world units.</summary>
    public const float WalkLimit = 138f;

    /// <summary>Height of the flattened farmyard, world units.</summary>
    public const float YardLevel = 2f;
    public static readonly Vector2 YardCentre = new(-6f, 6f);
    /// <summary>Radius of the flat yard, world units; the ground blends back to hills over the next 14.</summary>
    public const float YardRadius = 46f;

    // ---- Buildings (centre of the footprint, X/Z) ----

    /// <summary>Farmhouse: 10 wide (X) by 8 deep (Z), front door and porch on the south side.</summary>
    public static readonly Vector2 House = new(0f, 12f);
    public static readonly Vector2 HouseSize = new(10f, 8f);
    public const float HousePorchDepth = 2.6f;
    /// <summary>Barn: 12 wide by 16 long, its big doorway in the east wall, facing the yard.</summary>
    public static readonly Vector2 Barn = new(-36f, 22f);
    public static readonly Vector2 BarnSize = new(12f, 16f);
    /// <summary>Tool shed: 4 by 5, door facing south.</summary>
    public static readonly Vector2 Shed = new(24f, 30f);
    public static readonly Vector2 ShedSize = new(4f, 5f);
    public static readonly Vector2 Well = new(12f, -6f);
    public const float WellRadius = 1.1f;

    // ---- Places further out ----

    public static readonly Vector2 Pond = new(50f, -40f);
    /// <summary>Radius of open water, world units; the basin reaches a little further.</summary>
    public const float PondRadius = 12f;
    public static readonly Vector2 Windmill = new(66f, 50f);
    /// <summary>The windmill's sails face the farmyard.</summary>
    public static readonly Vector2 WindmillFacing = Vector2.Normalize(YardCentre - Windmill);
    /// <summary>The fenced field: corners (min X, min Z) and (max X, max Z).</summary>
    public static readonly Vector2 FieldMin = new(-66f, -76f);
    public static readonly Vector2 FieldMax = new(-24f, -34f);
    /// <summary>Gap in the field's east fence where the path comes in, Z range.</summary>
    public static readonly Vector2 FieldGate = new(-50f, -46f);
    /// <summary>Gap in the field's west fence where the path goes on to the west woods, Z range: a field with one way out would trap whoever is in it.</summary>
    public static readonly Vector2 FieldWestGate = new(-52f, -48f);
    public static readonly Vector2 Scarecrow = new(-44f, -54f);
    /// <summary>The graveyard plot at the forest edge: corners.</summary>
    public static readonly Vector2 GraveyardMin = new(20f, 80f);
    public static readonly Vector2 GraveyardMax = new(38f, 94f);

    // ---- Points of the match ----

    /// <summary>In the yard, south of the porch, facing the house.</summary>
    public static readonly Vector2 StartPoint = GameWire.ArrivalPlaces[0];
    public const float StartYaw = 0f;
    /// <summary>
    /// Where the players of an online room appear, one each (the first is the start point): a row
    /// along the yard south of the porch, a few steps apart so nobody starts inside another's
    /// head, all of them facing the house and far from the monster's den. The room server holds the
    /// same list: a new avatar may be moved between these places.
    /// </summary>
    public static readonly Vector2[] SpawnPoints = GameWire.ArrivalPlaces.ToArray();
    /// <summary>
    /// The monster's den, deep in the north-western corner of the woods, as far from the start as
    /// the farm allows: a player who stands still at the start has more than a minute. The tour
    /// leads away from the den's side by the time the monster is out, and comes back to it only
    /// with the monster behind the player.
    /// </summary>
    public static readonly Vector2 VersusPoint = new(-124f, 124f);
    public const float VersusYaw = 135f;

    /// <summary>Dirt paths as polylines of X/Z points, 3 units wide.</summary>
    public static readonly Vector2[][] Paths =
    {
        // The lane from the south edge of the farm up into the yard, on past the house to the north.
        new Vector2[] { new(4f, -136f), new(2f, -100f), new(-4f, -60f), new(-2f, -30f), new(-2f, -4f), new(-8f, 6f), new(-8f, 22f), new(-4f, 40f), new(6f, 62f), new(14f, 74f), new(21f, 81f) },
        // Yard to the barn's doorway.
        new Vector2[] { new(-4f, 0f), new(-18f, 12f), new(-29f, 20f) },
        // Yard past the well to the pond.
        new Vector2[] { new(-2f, -6f), new(10f, -10f), new(26f, -22f), new(38f, -32f) },
        // Yard past the shed up the hill to the windmill.
        new Vector2[] { new(4f, 4f), new(16f, 14f), new(22f, 24f), new(36f, 34f), new(54f, 44f), new(62f, 46f) },
        // The lane down to the field gate, across the field and out of its west gate, round
        // through the west woods and the old woods back to the barn: a loop, so nobody who
        // keeps running is cornered in the field.
        new Vector2[] { new(-3f, -40f), new(-14f, -46f), new(-24f, -48f), new(-34f, -49f), new(-50f, -48.5f), new(-66f, -50f), new(-82f, -42f), new(-98f, -26f), new(-102f, -8f), new(-98f, 12f), new(-88f, 32f), new(-70f, 34f), new(-52f, 28f), new(-46f, 22f) },
    };
    public const float PathWidth = 3f;

    /// <summary>Fence runs as polylines; gaps are left where paths pass.</summary>
    public static IReadOnlyList<Vector2[]> Fences { get; } = new List<Vector2[]>
    {
        // The field, open at its east and west gates.
        new Vector2[] { new(FieldMax.X, FieldGate.X), new(FieldMax.X, FieldMin.Y), new(FieldMin.X, FieldMin.Y), new(FieldMin.X, FieldWestGate.X) },
        new Vector2[] { new(FieldMin.X, FieldWestGate.Y), new(FieldMin.X, FieldMax.Y), new(FieldMax.X, FieldMax.Y), new(FieldMax.X, FieldGate.Y) },
        // Along the lane south of the yard, both sides.
        new Vector2[] { new(-6f, -58f), new(-8f, -30f), new(-7f, -16f) },
        new Vector2[] { new(2f, -58f), new(3f, -30f), new(3.5f, -16f) },
        // A paddock behind the barn.
        new Vector2[] { new(-42f, 30f), new(-42f, 42f), new(-26f, 42f), new(-26f, 32f) },
        // The graveyard's low fence, open to the south-west where the lane ends.
        new Vector2[] { new(GraveyardMin.X + 4f, GraveyardMin.Y), new(GraveyardMax.X, GraveyardMin.Y), new(GraveyardMax.X, GraveyardMax.Y), new(GraveyardMin.X, GraveyardMax.Y), new(GraveyardMin.X, GraveyardMin.Y + 3f) },
    };

    /// <summary>
    /// Every custard pot of the map in the order of the tour the arrow leads a player along (it
    /// points at the first pot still standing). The tour winds outwards round the farmyard, one
    /// way only, in three rounds that grow wider and harder: first the yard itself, pots a few
    /// steps apart while the monster still waits in its den (round the farmhouse, the shed, the
    /// well, the lane and the barn); then the farm's middle ring of places (the north lane and
    /// the graveyard, the windmill, the east rocks and the pond, the lane rock, the field and
    /// the old woods); then the dark woods along the boundary, corner to corner, far apart, the
    /// last of them in the woods on the monster's own side. Any first part of it is a good tour
    /// too, so a room of fewer pots plays its opening. In single play the OfflineOnly pots stand
    /// in the preset group and the rest outside it; an online room places the tour's first
    /// pots, as many as it asked for, outside it.
    /// </summary>
    public static readonly (string Place, Vector2 Spot, bool OfflineOnly)[] Tour =
    {
        // The yard.
        ("porch", new(2.6f, 7.2f), false),
        // In the middle of the room, in line with the door: by the west wall it showed through the
        // window but could only be reached round by the door.
        ("kitchen", new(1.2f, 13.6f), false),
        ("behind the house", new(1f, 19f), true),
        ("shed", new(24f, 26.2f), false),
        ("well", new(13.9f, -7.4f), false),
        ("south lane", new(-1f, -32f), true),
        // Just inside the doorway: deeper in, the bales and the dark hid it from the door.
        ("barn", new(-33.5f, 21f), false),
        ("paddock", new(-34f, 37f), true),
        // The farm's middle ring.
        ("north lane", new(8f, 60f), true),
        ("graveyard", new(31f, 88f), false),
        ("windmill", new(61f, 45.5f), false),
        ("windmill hill", new(78f, 60f), true),
        ("east rocks", new(104f, -8f), false),
        ("pond far side", new(64f, -33f), true),
        ("pond edge", new(35.5f, -42f), false),
        ("lane rock", new(6f, -112f), false),
        ("scarecrow", new(-42f, -51f), false),
        ("field gate", new(-80f, -40f), true),
        ("west woods", new(-114f, -16f), true),
        ("old woods", new(-84f, 38f), false),
        // The boundary woods.
        ("north woods", new(-30f, 124f), true),
        ("north-east corner", new(122f, 122f), false),
        ("south-east corner", new(123f, -122f), true),
        ("south-west corner", new(-122f, -123f), false),
        ("west edge", new(-126f, 58f), true),
    };

    /// <summary>Custards that count online and offline, in tour order: X/Z and a short name of the place.</summary>
    public static readonly (string Place, Vector2 Spot)[] Custards =
        Tour.Where(p => !p.OfflineOnly).Select(p => (p.Place, p.Spot)).ToArray();

    /// <summary>Custards of single play only, under the preset group, in tour order.</summary>
    public static readonly (string Place, Vector2 Spot)[] PresetCustards =
        Tour.Where(p => p.OfflineOnly).Select(p => (p.Place, p.Spot)).ToArray();

    /// <summary>
    /// Every spot an online match may place a pot on, in the order it places them: the tour
    /// itself, so a room of N pots plays the tour's first N, which are a good tour of their own.
    /// It holds as many as a room may ask for.
    /// </summary>
    public static IEnumerable<(string Place, Vector2 Spot)> OnlineCustardOrder => Tour.Select(p => (p.Place, p.Spot));

    /// <summary>Shortest distance in X/Z from <paramref name="p"/> to the middle of any path.</summary>
    public static float DistanceToPath(Vector2 p)
    {
        var best = float.MaxValue;
        foreach (var path in Paths)
            for (var i = 0; i + 1 < path.Length; i++)
                best = MathF.Min(best, DistanceToSegment(p, path[i], path[i + 1]));
        return best;
    }

    public static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var len2 = ab.LengthSquared();
        var t = len2 > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>Yaw in degrees that turns +Z towards <paramref name="direction"/> (X/Z).</summary>
    public static float YawOf(Vector2 direction) => MathF.Atan2(direction.X, direction.Y) * (180f / MathF.PI);
}
