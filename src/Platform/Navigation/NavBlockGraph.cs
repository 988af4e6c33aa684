using System.Numerics;

namespace Wobblepot.Platform.Navigation;

/// <summary>
/// A coarse picture of the walkable grid: the grid cut into square blocks of <see cref="Size"/>
/// cells, each block's walkable cells split into the parts that hang together inside it (a fence
/// through a block leaves a part on either side), and parts of neighbouring blocks joined where a
/// walker can step across the border. Distances over it, bounded from below through a few
/// landmarks measured when the grid is baked, tell a long search which way round the map's walls
/// and water leads, so it does not fill the dead ends a straight-line estimate points into.
/// A part the graph cannot reach from the goal's cannot be reached at all.
/// </summary>
internal sealed class NavBlockGraph
{
    /// <summary>Cells along a block's side.</summary>
    public const int Size = 8;

    private readonly NavGrid _grid;
    private readonly int[] _partOf;
    private readonly int[] _linkStart;
    private readonly int[] _links;
    private readonly float[] _linkCost;
    private readonly NavOpenList _open;
    private const int Landmarks = 8;
    /// <summary>Distances from every part to each landmark (parts far apart), part by part; infinity where none leads.</summary>
    private readonly float[] _byPart;
    private readonly int _landmarkCount;
    private readonly float[] _goalDistances = new float[Landmarks];

    public int PartCount { get; }

    public NavBlockGraph(NavGrid grid)
    {
        _grid = grid;
        _partOf = new int[grid.CellCount];
        var centres = FindParts();
        var parts = centres.Count;
        (_linkStart, _links) = Join(parts);
        _linkCost = new float[_links.Length];
        for (var p = 0; p < parts; p++)
            for (var i = _linkStart[p]; i < _linkStart[p + 1]; i++)
                _linkCost[i] = Vector2.Distance(centres[p], centres[_links[i]]);
        PartCount = parts;
        _open = new NavOpenList(Math.Max(1, parts));
        var landmarks = PlaceLandmarks(parts);
        _landmarkCount = landmarks.Length;
        _byPart = new float[parts * _landmarkCount];
        for (var p = 0; p < parts; p++)
            for (var k = 0; k < _landmarkCount; k++)
                _byPart[p * _landmarkCount + k] = landmarks[k][p];
    }

    /// <summary>Takes the goal of the next <see cref="LandmarkDistance"/> questions: a walkable cell.</summary>
    public void SetGoal(int goalCell)
    {
        var g = _partOf[goalCell] * _landmarkCount;
        for (var k = 0; k < _landmarkCount; k++) _goalDistances[k] = _byPart[g + k];
    }

    /// <summary>
    /// A lower bound of the graph's distance between the part of a walkable cell and the goal's
    /// (see <see cref="SetGoal"/>), from the landmarks: the difference of the two parts'
    /// distances to a landmark never exceeds the distance between them. Infinity when they lie apart.
    /// </summary>
    public float LandmarkDistance(int cell)
    {
        // A part's distances to every landmark lie side by side: one look-up in memory.
        var p = _partOf[cell] * _landmarkCount;
        var best = 0f;
        for (var k = 0; k < _landmarkCount; k++)
        {
            float a = _byPart[p + k], b = _goalDistances[k];
            if (float.IsPositiveInfinity(a) != float.IsPositiveInfinity(b)) return float.PositiveInfinity;
            if (float.IsPositiveInfinity(a)) continue;
            var diff = MathF.Abs(a - b);
            if (diff > best) best = diff;
        }
        return best;
    }

    // The first landmark is the part farthest from a part of the largest region, each next one
    // the part farthest from all chosen so far, so they spread to the map's edges and far
    // corners, where they tell most.
    private float[][] PlaceLandmarks(int parts)
    {
        var chosen = new List<float[]>();
        if (parts == 0) return chosen.ToArray();
        var scratch = new float[parts];
        FullDistances(PartOfLargestRegion(), scratch);
        var next = Farthest(scratch);
        var nearest = new float[parts];
        Array.Fill(nearest, float.PositiveInfinity);
        for (var k = 0; k < Landmarks; k++)
        {
            var d = new float[parts];
            FullDistances(next, d);
            chosen.Add(d);
            for (var p = 0; p < parts; p++) nearest[p] = MathF.Min(nearest[p], d[p]);
            next = Farthest(nearest);
        }
        return chosen.ToArray();
    }

    // The reachable part with the largest value (ties: the first). Other regions are infinitely
    // far and never chosen: every landmark lies in the largest region, and searches elsewhere
    // (small islands of ground) get no bound from them and go by the straight-line estimate.
    private static int Farthest(float[] d)
    {
        var best = 0;
        for (var p = 1; p < d.Length; p++)
            if (!float.IsPositiveInfinity(d[p]) && (float.IsPositiveInfinity(d[best]) || d[p] > d[best])) best = p;
        return best;
    }

    private int PartOfLargestRegion()
    {
        var regions = _grid.Regions;
        var sizes = new Dictionary<int, int>();
        foreach (var r in regions)
            if (r >= 0) sizes[r] = sizes.GetValueOrDefault(r) + 1;
        var largest = sizes.MaxBy(p => p.Value).Key;
        for (var c = 0; c < regions.Length; c++)
            if (regions[c] == largest && _partOf[c] >= 0) return _partOf[c];
        return 0;
    }

    private void FullDistances(int from, float[] d)
    {
        Array.Fill(d, float.PositiveInfinity);
        _open.Clear();
        d[from] = 0f;
        _open.Push(from, 0f);
        while (_open.Count > 0)
        {
            var p = _open.Pop();
            for (var i = _linkStart[p]; i < _linkStart[p + 1]; i++)
            {
                var n = _links[i];
                var nd = d[p] + _linkCost[i];
                if (nd >= d[n]) continue;
                d[n] = nd;
                _open.Push(n, nd);
            }
        }
    }

    // Numbers the parts block by block (a flood over side neighbours inside the block) and
    // returns each part's centre, in cells.
    private List<Vector2> FindParts()
    {
        var g = _grid;
        int w = g.Width, d = g.Depth;
        Array.Fill(_partOf, -1);
        var centres = new List<Vector2>();
        var stack = new Stack<int>();
        for (var bz = 0; bz < d; bz += Size)
            for (var bx = 0; bx < w; bx += Size)
            {
                int x1 = Math.Min(bx + Size, w), z1 = Math.Min(bz + Size, d);
                for (var z = bz; z < z1; z++)
                    for (var x = bx; x < x1; x++)
                    {
                        var c = z * w + x;
                        if (!g.Walkable[c] || _partOf[c] >= 0) continue;
                        var part = centres.Count;
                        float sx = 0, sz = 0;
                        var n = 0;
                        _partOf[c] = part;
                        stack.Push(c);
                        while (stack.Count > 0)
                        {
                            var k = stack.Pop();
                            int kx = k % w, kz = k / w;
                            sx += kx;
                            sz += kz;
                            n++;
                            Visit(kx + 1, kz);
                            Visit(kx - 1, kz);
                            Visit(kx, kz + 1);
                            Visit(kx, kz - 1);

                            void Visit(int vx, int vz)
                            {
                                if (vx < bx || vx >= x1 || vz < bz || vz >= z1) return;
                                var v = vz * w + vx;
                                if (!g.Walkable[v] || _partOf[v] >= 0) return;
                                _partOf[v] = part;
                                stack.Push(v);
                            }
                        }
                        centres.Add(new Vector2(sx / n + 0.5f, sz / n + 0.5f));
                    }
            }
        return centres;
    }

    // Joins parts on either side of every block border a step crosses, as compact adjacency
    // lists: every crossing noted as a pair of parts, sorted, and each pair kept once.
    private (int[] Start, int[] Links) Join(int parts)
    {
        var g = _grid;
        int w = g.Width, d = g.Depth;
        var pairs = new List<long>();
        for (var z = 0; z < d; z++)
            for (var x = 0; x < w; x++)
            {
                var a = _partOf[z * w + x];
                if (a < 0) continue;
                var eastEdge = (x + 1) % Size == 0 && x + 1 < w;
                var northEdge = (z + 1) % Size == 0 && z + 1 < d;
                if (!eastEdge && !northEdge && x % Size != 0) continue;
                if (eastEdge && _partOf[z * w + x + 1] is var e and >= 0) Pair(a, e);
                if (!northEdge) continue;
                if (_partOf[(z + 1) * w + x] is var n and >= 0) Pair(a, n);
                // Across a block's corner, where a diagonal step is allowed: the graph's distances
                // then run diagonally too instead of in steps.
                if (eastEdge && g.IsWalkable(x + 1, z) && g.IsWalkable(x, z + 1) && _partOf[(z + 1) * w + x + 1] is var ne and >= 0) Pair(a, ne);
                if (x % Size == 0 && x > 0 && g.IsWalkable(x - 1, z) && g.IsWalkable(x, z + 1) && _partOf[(z + 1) * w + x - 1] is var nw and >= 0) Pair(a, nw);
            }
        pairs.Sort();
        var start = new int[parts + 1];
        var links = new List<int>(pairs.Count / 4);
        var last = -1L;
        var at = 0;
        for (var p = 0; p < parts; p++)
        {
            start[p] = links.Count;
            for (; at < pairs.Count && (int)(pairs[at] >> 32) == p; at++)
            {
                if (pairs[at] == last) continue;
                last = pairs[at];
                links.Add((int)(pairs[at] & 0xffffffff));
            }
        }
        start[parts] = links.Count;
        return (start, links.ToArray());

        void Pair(int a, int b)
        {
            if (a == b) return;
            pairs.Add(((long)a << 32) | (uint)b);
            pairs.Add(((long)b << 32) | (uint)a);
        }
    }
}
