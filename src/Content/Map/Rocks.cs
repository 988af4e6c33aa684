using System.Numerics;
using Wobblepot.Content.Art;
using static Wobblepot.Content.Map.WallMaker;

namespace Wobblepot.Content.Map;

/// <summary>One rock: where (X/Z), its half sizes (world units), its turn and seed.</summary>
public readonly record struct RockSpot(Vector2 Position, Vector3 Radii, float Yaw, int Seed);

/// <summary>
/// Boulders and stones: a tumble of big ones on the eastern rise, a marker rock by the south lane,
/// and others scattered through the grass and the woods. Chipped many-faced rocks in the detailed
/// set, plain twenty-faced ones in the classic set; every rock big enough to block has a box.
/// </summary>
public static class Rocks
{
    /// <summary>Rocks lower than this (world units) are stepped over and get no collider.</summary>
    public const float BlockingHeight = 0.45f;

    private static readonly Lazy<IReadOnlyList<RockSpot>> Placed = new(Place);

    public static IReadOnlyList<RockSpot> All => Placed.Value;

    private static IReadOnlyList<RockSpot> Place()
    {
        var rocks = new List<RockSpot>
        {
            new(new Vector2(95f, -4f), new Vector3(2.6f, 2.0f, 2.2f), 20f, 1),
            new(new Vector2(97f, -12f), new Vector3(1.8f, 1.4f, 2.0f), 70f, 2),
            new(new Vector2(89f, -13f), new Vector3(1.3f, 1.0f, 1.2f), 140f, 3),
            new(new Vector2(99f, 3f), new Vector3(2.0f, 1.6f, 1.5f), 200f, 4),
            new(new Vector2(87f, -1f), new Vector3(0.9f, 0.7f, 1.0f), 10f, 5),
            new(new Vector2(9.5f, -99f), new Vector3(1.8f, 1.5f, 1.6f), 35f, 6),
            new(new Vector2(-86f, 43f), new Vector3(1.6f, 1.1f, 1.3f), 80f, 7),
        };
        const float spacing = 13f;
        var steps = (int)(MapLayout.TerrainSize / spacing);
        for (var j = 0; j < steps; j++)
            for (var i = 0; i < steps; i++)
            {
                if (Noise.Hash01(i, j, 901) > 0.22f) continue;
                var p = new Vector2(-MapLayout.Half + (i + Noise.Hash01(i, j, 902)) * spacing, -MapLayout.Half + (j + Noise.Hash01(i, j, 903)) * spacing);
                var size = 0.35f + 1.3f * MathF.Pow(Noise.Hash01(i, j, 904), 2f);
                if (MathF.Abs(p.X) > MapLayout.Half - 3f || MathF.Abs(p.Y) > MapLayout.Half - 3f) continue;
                if (!MapClearance.IsClear(p, size + 0.5f)) continue;
                if (TooCloseToTrees(p, size + 0.8f)) continue;
                var radii = new Vector3(size * (0.9f + 0.4f * Noise.Hash01(i, j, 905)), size * (0.6f + 0.3f * Noise.Hash01(i, j, 906)), size);
                rocks.Add(new RockSpot(p, radii, Noise.Hash01(i, j, 907) * 360f, (int)Noise.Hash(i, j, 908)));
            }
        return rocks;
    }

    private static bool TooCloseToTrees(Vector2 p, float distance)
    {
        foreach (var t in MapForest.Trees)
            if (Vector2.DistanceSquared(t.Position, p) < distance * distance) return true;
        return false;
    }

    public static void Build(MapBuild map, Func<Vector2, bool>? where = null)
    {
        foreach (var rock in All)
        {
            if (where is not null && !where(rock.Position)) continue;
            // Sunk by a third so it sits in the ground.
            var foot = map.OnGround(rock.Position, rock.Radii.Y * 0.3f);
            var detailed = ShapeKit.Lump(rock.Seed, rock.Radii, 0.28f, 1, flat: true);
            var classic = ShapeKit.Lump(rock.Seed, rock.Radii, 0.15f, 0, flat: true);
            map.Prop().Both(p => p.Rock, detailed, classic, At(foot, rock.Yaw)).Emit("Rock");
            // Its top stands about one and a half of its half heights above the ground.
            if (rock.Radii.Y * 1.5f > BlockingHeight)
                map.Colliders.Box("Rock", foot, rock.Radii * new Vector3(1.7f, 1.6f, 1.7f), rock.Yaw);
        }
    }
}
