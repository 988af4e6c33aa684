using System.Numerics;
using Wobblepot.Content.Art;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Mathematics;
using Wobblepot.Platform.Physics;
using Wobblepot.Platform.Rendering;

namespace Wobblepot.Content.Map;

/// <summary>
/// The farm's ground: rolling hills that rise into a ring of high ground at the edges, a flat
/// farmyard with level pads under the buildings, a hill for the windmill, the pond's basin and a
/// ploughed field. One height function feeds the drawn mesh, the collider and the placement of
/// every prop. The mesh is coloured per vertex (grass, dry grass, trodden yard, ploughed soil,
/// mud) and the terrain material adds a fine mottled picture on top.
/// </summary>
public static class MapTerrain
{
    public const string ObjectName = "Terrain";
    /// <summary>Grid cells along each side of the drawn ground: 90 × 90 × 2 = 16,200 triangles.</summary>
    public const int Cells = 90;
    /// <summary>Cells along each side of one drawn patch (50 world units): the fog hides all but a few.</summary>
    public const int PatchCells = 15;
    public const float CellSize = MapLayout.TerrainSize / Cells;
    /// <summary>How many times the ground picture repeats per world unit.</summary>
    public const float GroundUvPerUnit = 0.2f;
    /// <summary>The pond's open water, world units.</summary>
    public static readonly float WaterLevel = PondBase() - 1.1f;

    private const int Seed = 4242;

    /// <summary>Ground height at world (x, z), world units.</summary>
    public static float Height(float x, float z)
    {
        var p = new Vector2(x, z);
        var h = Hills(x, z);

        // High ground all round, so the farm sits in a bowl and the fog hides the edge of the world.
        var edge = MathF.Max(MathF.Abs(x), MathF.Abs(z)) + 6f * (Noise.Value(x * 0.03f, z * 0.03f, Seed + 5) - 0.5f);
        h += 16f * Noise.SmoothStep(104f, 148f, edge);

        // The windmill's hill.
        var dw = Vector2.Distance(p, MapLayout.Windmill);
        h += 7f * MathF.Exp(-(dw * dw) / (24f * 24f));

        // The farmyard flattens the hills down to one level, gently undulating.
        var dy = Vector2.Distance(p, MapLayout.YardCentre);
        var yardLevel = MapLayout.YardLevel + 0.35f * (Noise.Value(x * 0.08f, z * 0.08f, Seed + 7) - 0.5f);
        h = Lerp(h, yardLevel, 1f - Noise.SmoothStep(MapLayout.YardRadius - 14f, MapLayout.YardRadius, dy));

        // Dead level under buildings and round the well.
        foreach (var (centre, radius) in Pads)
        {
            var d = Vector2.Distance(p, centre);
            h = Lerp(h, MapLayout.YardLevel, 1f - Noise.SmoothStep(radius, radius + 6f, d));
        }

        // The ploughed field lies level too.
        var inField = FieldWeight(p, 6f);
        h = Lerp(h, FieldLevel, inField);

        // The pond: the hills round it even out, then the basin drops away.
        var dp = Vector2.Distance(p, MapLayout.Pond);
        h = Lerp(h, PondBase(), 1f - Noise.SmoothStep(MapLayout.PondRadius + 8f, MapLayout.PondRadius + 20f, dp));
        h -= 3.2f * (1f - Noise.SmoothStep(0f, MapLayout.PondRadius + 6f, dp));

        // Paths are worn a little into the ground.
        var dpath = MapLayout.DistanceToPath(p);
        h -= 0.12f * (1f - Noise.SmoothStep(MapLayout.PathWidth * 0.3f, MapLayout.PathWidth, dpath));
        return h;
    }

    /// <summary>Where the ground is dead level: (centre, radius) in world units.</summary>
    private static readonly (Vector2 Centre, float Radius)[] Pads =
    {
        (MapLayout.House + new Vector2(0, -1f), 9f),
        (MapLayout.Barn, 12f),
        (MapLayout.Shed, 5f),
        (MapLayout.Well, 4f),
    };

    private static readonly float FieldLevel = Hills((MapLayout.FieldMin.X + MapLayout.FieldMax.X) / 2, (MapLayout.FieldMin.Y + MapLayout.FieldMax.Y) / 2);

    private static float Hills(float x, float z) =>
        7f * (Noise.Fractal(x / 90f + 3.1f, z / 90f + 7.7f, Seed, 3) - 0.5f)
        + 2.4f * (Noise.Fractal(x / 28f, z / 28f, Seed + 1, 2) - 0.5f)
        + MapLayout.YardLevel;

    private static float PondBase() => Hills(MapLayout.Pond.X, MapLayout.Pond.Y) - 0.8f;

    /// <summary>1 inside the field, fading to 0 over <paramref name="blend"/> units outside it.</summary>
    private static float FieldWeight(Vector2 p, float blend)
    {
        var dx = MathF.Max(0f, MathF.Max(MapLayout.FieldMin.X - p.X, p.X - MapLayout.FieldMax.X));
        var dz = MathF.Max(0f, MathF.Max(MapLayout.FieldMin.Y - p.Y, p.Y - MapLayout.FieldMax.Y));
        return 1f - Noise.SmoothStep(0f, blend, MathF.Sqrt(dx * dx + dz * dz));
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    // ---- The mesh's own surface ----

    /// <summary>
    /// Height of the drawn mesh at (x, z): the flat triangles between grid points, not the smooth
    /// function. Decals laid on the ground (paths) follow this so they never sink into it.
    /// </summary>
    public static float MeshHeight(float x, float z)
    {
        var fx = Math.Clamp((x + MapLayout.Half) / CellSize, 0f, Cells - 1e-4f);
        var fz = Math.Clamp((z + MapLayout.Half) / CellSize, 0f, Cells - 1e-4f);
        var ix = (int)fx;
        var iz = (int)fz;
        var tx = fx - ix;
        var tz = fz - iz;
        float G(int i, int j) => Height(-MapLayout.Half + i * CellSize, -MapLayout.Half + j * CellSize);
        var h00 = G(ix, iz);
        var h11 = G(ix + 1, iz + 1);
        // Each cell is cut along its diagonal from (0, 0) to (1, 1).
        if (tz >= tx)
        {
            var h01 = G(ix, iz + 1);
            return h00 + (h01 - h00) * tz + (h11 - h01) * tx;
        }
        var h10 = G(ix + 1, iz);
        return h00 + (h10 - h00) * tx + (h11 - h10) * tz;
    }

    // ---- Building it ----

    /// <summary>The two looks of the ground, for the renderer-mode switch: detailed and flatter.</summary>
    public sealed record Materials(Material Dirx11, Material Dirx9);

    public static Materials CreateMaterials() => new(
        new Material("dirx11") { Texture = ProceduralTextures.GroundDetail },
        new Material("dirx9") { Texture = ProceduralTextures.GroundSimple });

    /// <summary>
    /// The terrain object at the origin: mesh, renderer (not static, so its material can be
    /// swapped) and collider, over the square from (<paramref name="min"/>) to (<paramref name="max"/>)
    /// (X/Z) snapped to the grid. The whole map uses the full square; the menu's backdrop a slice.
    /// </summary>
    public static GameObject Build(World world, Material material, Vector2? min = null, Vector2? max = null)
    {
        var (i0, j0) = ToGrid(min ?? new Vector2(-MapLayout.Half));
        var (i1, j1) = ToGrid(max ?? new Vector2(MapLayout.Half));
        var shape = (i0, j0, i1, j1) == (0, 0, Cells, Cells) ? WholeShape.Value : MakeShape(i0, j0, i1, j1);
        var ground = shape.Copy();
        var go = world.CreateObject(ObjectName);
        // The terrain's renderer carries the material; the patches below draw the ground with it.
        go.AddComponent<MeshRenderer>(r => r.SharedMaterial = material);
        for (var k = 0; k < shape.Corners.Count; k++)
        {
            var (pi, pj) = shape.Corners[k];
            var mesh = ground.Patches[k];
            var patch = world.CreateObject($"Ground patch {(pi - i0) / PatchCells},{(pj - j0) / PatchCells}", go.Transform);
            patch.AddComponent<MeshFilter>(f => f.Mesh = mesh);
            patch.AddComponent<MeshRenderer>(r => r.SharedMaterial = material);
        }
        go.AddComponent<TerrainPatches>();
        go.AddComponent<TerrainCollider>(c => c.Data = ground.Field);
        return go;
    }

    /// <summary>A world's own ground: its patches' meshes (in the order of the shape's corners) and its collider's heights.</summary>
    private sealed record Ground(Mesh[] Patches, HeightField Field);

    /// <summary>
    /// The ground's shape over a square of grid cells, made once and never changed: the patches'
    /// meshes kept as patterns and the collider's heights. A world never gets these themselves,
    /// only a <see cref="Copy"/>, so worlds on any threads can share one shape.
    /// </summary>
    private sealed class GroundShape(IReadOnlyList<(int I, int J)> corners, Mesh[] patterns, float[] heights, Vector3 origin, float sizeX, float sizeZ, int nx, int nz)
    {
        public IReadOnlyList<(int I, int J)> Corners { get; } = corners;

        public Ground Copy()
        {
            var meshes = new Mesh[patterns.Length];
            for (var k = 0; k < meshes.Length; k++)
            {
                var p = patterns[k];
                meshes[k] = new Mesh(p.Name)
                {
                    Vertices = (Vector3[])p.Vertices.Clone(),
                    Normals = (Vector3[])p.Normals.Clone(),
                    UVs = (Vector2[])p.UVs.Clone(),
                    Colors = (Color[]?)p.Colors?.Clone(),
                    Indices = (int[])p.Indices.Clone(),
                };
            }
            return new Ground(meshes, new HeightField(origin, sizeX, sizeZ, nx, nz, (float[])heights.Clone()));
        }
    }

    // The whole map's shape depends on nothing but fixed seeds, so one process makes it once:
    // ahead of time on another thread when the warm-up starts it, or else by the first build that
    // needs it, on its own thread (never waiting for a task the busy thread pool has not begun).
    private static readonly Lazy<GroundShape> WholeShape = new(() => MakeShape(0, 0, Cells, Cells), LazyThreadSafetyMode.ExecutionAndPublication);
    private static int _prepared;

    /// <summary>Starts making the whole map's ground shape on another thread, once per process; returns at once.</summary>
    public static void Prepare()
    {
        if (Interlocked.Exchange(ref _prepared, 1) != 0) return;
        // A failure here is left to the build: it meets the same failure when it asks for the shape.
        _ = Task.Run(() => { try { _ = WholeShape.Value; } catch (Exception) { } });
    }

    /// <summary>The ground's shape over grid cells (<paramref name="i0"/>, <paramref name="j0"/>) to (<paramref name="i1"/>, <paramref name="j1"/>): pure computation, no world.</summary>
    private static GroundShape MakeShape(int i0, int j0, int i1, int j1)
    {
        var corners = new List<(int I, int J)>();
        for (var pj = j0; pj < j1; pj += PatchCells)
            for (var pi = i0; pi < i1; pi += PatchCells)
                corners.Add((pi, pj));
        // Each patch's mesh depends on nothing but the ground's shape, so they are made side by side.
        var meshes = new Mesh[corners.Count];
        Parallel.For(0, corners.Count, k =>
        {
            var (pi, pj) = corners[k];
            meshes[k] = BuildMesh(pi, pj, Math.Min(pi + PatchCells, i1), Math.Min(pj + PatchCells, j1));
        });
        int nx = i1 - i0 + 1, nz = j1 - j0 + 1;
        var origin = GridPoint(i0, j0);
        return new GroundShape(corners, meshes, BuildHeights(i0, j0, nx, nz), new Vector3(origin.X, 0, origin.Y),
            (i1 - i0) * CellSize, (j1 - j0) * CellSize, nx, nz);
    }

    private static (int, int) ToGrid(Vector2 p) =>
        (Math.Clamp((int)MathF.Round((p.X + MapLayout.Half) / CellSize), 0, Cells),
         Math.Clamp((int)MathF.Round((p.Y + MapLayout.Half) / CellSize), 0, Cells));

    private static Vector2 GridPoint(int i, int j) => new(-MapLayout.Half + i * CellSize, -MapLayout.Half + j * CellSize);

    /// <summary>The collider's heights are the mesh's grid points, so walkers stand on what they see.</summary>
    private static float[] BuildHeights(int i0, int j0, int nx, int nz)
    {
        var heights = new float[nx * nz];
        Parallel.For(0, nz, j =>
        {
            for (var i = 0; i < nx; i++)
            {
                var p = GridPoint(i0 + i, j0 + j);
                heights[j * nx + i] = Height(p.X, p.Y);
            }
        });
        return heights;
    }

    private static Mesh BuildMesh(int i0, int j0, int i1, int j1)
    {
        var b = new MeshBuilder();
        int nx = i1 - i0 + 1;
        for (var j = j0; j <= j1; j++)
            for (var i = i0; i <= i1; i++)
            {
                var p = GridPoint(i, j);
                var pos = new Vector3(p.X, Height(p.X, p.Y), p.Y);
                // From the heights a cell to either side, so patches meet without a seam in the light.
                var dx = Height(p.X + CellSize, p.Y) - Height(p.X - CellSize, p.Y);
                var dz = Height(p.X, p.Y + CellSize) - Height(p.X, p.Y - CellSize);
                var normal = Vector3.Normalize(new Vector3(-dx, 2f * CellSize, -dz));
                b.AddVertex(pos, normal, p * GroundUvPerUnit, GroundColor(p, pos.Y));
            }
        for (var j = 0; j < j1 - j0; j++)
            for (var i = 0; i < i1 - i0; i++)
            {
                int p00 = j * nx + i, p10 = p00 + 1, p01 = p00 + nx, p11 = p01 + 1;
                // Cut along the (0, 0)-(1, 1) diagonal, as MeshHeight expects.
                b.AddQuad(p00, p01, p11, p10);
            }
        return b.ToMesh("Ground patch");
    }

    /// <summary>The ground's colour at a point: what grows there, or what was trodden into it.</summary>
    public static Color GroundColor(Vector2 p, float height)
    {
        var patch = Noise.Fractal(p.X * 0.045f, p.Y * 0.045f, Seed + 20, 3);
        var speck = Noise.Value(p.X * 0.4f, p.Y * 0.4f, Seed + 21);
        Color lush = new(0.3f, 0.4f, 0.22f), dry = new(0.5f, 0.48f, 0.3f), dark = new(0.2f, 0.27f, 0.17f);
        var c = Color.Lerp(lush, dry, Noise.SmoothStep(0.45f, 0.7f, patch));
        c = Color.Lerp(c, dark, Noise.SmoothStep(0.45f, 0.25f, patch) * 0.8f);
        c *= 0.9f + speck * 0.2f;

        // Forest floor: needles and old leaves under the trees.
        c = Color.Lerp(c, new Color(0.3f, 0.26f, 0.18f), MapForest.Density(p) * 0.7f);

        // Trodden yard: grass worn through to earth.
        var dy = Vector2.Distance(p, MapLayout.YardCentre);
        var worn = (1f - Noise.SmoothStep(14f, 30f, dy)) * Noise.SmoothStep(0.3f, 0.6f, Noise.Value(p.X * 0.12f, p.Y * 0.12f, Seed + 22));
        c = Color.Lerp(c, new Color(0.42f, 0.36f, 0.26f), worn * 0.8f);

        // Ploughed soil in the field.
        c = Color.Lerp(c, new Color(0.3f, 0.23f, 0.16f), FieldWeight(p, 2f) * 0.9f);

        // Brown fringe along the paths, under the edge of the path strips.
        c = Color.Lerp(c, new Color(0.42f, 0.35f, 0.25f), 1f - Noise.SmoothStep(MapLayout.PathWidth * 0.4f, MapLayout.PathWidth * 1.1f, MapLayout.DistanceToPath(p)));

        // Mud round the pond, darker towards the water.
        var dp = Vector2.Distance(p, MapLayout.Pond);
        var mud = 1f - Noise.SmoothStep(MapLayout.PondRadius - 1f, MapLayout.PondRadius + 7f, dp);
        c = Color.Lerp(c, new Color(0.22f, 0.18f, 0.13f), mud);
        if (height < WaterLevel) c = new Color(0.12f, 0.1f, 0.08f);
        return c;
    }
}
