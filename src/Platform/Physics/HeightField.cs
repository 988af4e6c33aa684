using System.Numerics;
using Wobblepot.Platform.Mathematics;

namespace Wobblepot.Platform.Physics;

/// <summary>
/// A grid of ground heights over a rectangle of the X/Z plane. Samples are evenly spaced:
/// <see cref="ResolutionX"/> along X from Origin.X to Origin.X + SizeX, and likewise along Z.
/// Heights are world units above Origin.Y, stored row by row (index = z * ResolutionX + x).
/// Coordinates given to the sampling methods are in the field's own space (the terrain's object
/// position adds to them; see <see cref="TerrainCollider"/>).
/// </summary>
public sealed class HeightField
{
    private readonly float[] _heights;
    private long _rangeVersion = -1;
    private float _min, _max;

    public HeightField(Vector3 origin, float sizeX, float sizeZ, int resolutionX, int resolutionZ, float[]? heights = null)
    {
        if (resolutionX < 2 || resolutionZ < 2) throw new ArgumentOutOfRangeException(nameof(resolutionX), "A height field needs at least 2 samples along each side.");
        if (!(sizeX > 0f) || !(sizeZ > 0f)) throw new ArgumentOutOfRangeException(nameof(sizeX), "A height field needs a positive size.");
        if (heights is not null && heights.Length != resolutionX * resolutionZ)
            throw new ArgumentException($"Expected {resolutionX * resolutionZ} heights, got {heights.Length}.", nameof(heights));
        Origin = origin;
        SizeX = sizeX;
        SizeZ = sizeZ;
        ResolutionX = resolutionX;
        ResolutionZ = resolutionZ;
        _heights = heights ?? new float[resolutionX * resolutionZ];
    }

    /// <summary>A square grid of <paramref name="resolution"/> × <paramref name="resolution"/> samples.</summary>
    public HeightField(Vector3 origin, float sizeX, float sizeZ, int resolution, float[]? heights = null)
        : this(origin, sizeX, sizeZ, resolution, resolution, heights) { }

    /// <summary>Fills the samples from a height function of (x, z) in the field's space, heights above Origin.Y.</summary>
    public static HeightField FromFunction(Vector3 origin, float sizeX, float sizeZ, int resolution, Func<float, float, float> height)
    {
        var field = new HeightField(origin, sizeX, sizeZ, resolution);
        for (var iz = 0; iz < resolution; iz++)
            for (var ix = 0; ix < resolution; ix++)
            {
                var p = field.SamplePosition(ix, iz);
                field._heights[iz * resolution + ix] = height(p.X, p.Z);
            }
        return field;
    }

    /// <summary>Corner of the field with the lowest X and Z; its Y is the base of every height.</summary>
    public Vector3 Origin { get; }
    /// <summary>Extent along X, world units.</summary>
    public float SizeX { get; }
    /// <summary>Extent along Z, world units.</summary>
    public float SizeZ { get; }
    /// <summary>Samples along X (at least 2).</summary>
    public int ResolutionX { get; }
    /// <summary>Samples along Z (at least 2).</summary>
    public int ResolutionZ { get; }
    public float CellSizeX => SizeX / (ResolutionX - 1);
    public float CellSizeZ => SizeZ / (ResolutionZ - 1);
    /// <summary>The samples themselves; call <see cref="MarkChanged"/> after writing to them directly.</summary>
    public float[] Heights => _heights;
    /// <summary>Grows on every change, so users of the heights (navigation, meshes) can tell.</summary>
    public long Version { get; private set; }

    /// <summary>Sample height above Origin.Y, world units.</summary>
    public float GetHeight(int ix, int iz) => _heights[Math.Clamp(iz, 0, ResolutionZ - 1) * ResolutionX + Math.Clamp(ix, 0, ResolutionX - 1)];

    public void SetHeight(int ix, int iz, float height)
    {
        _heights[iz * ResolutionX + ix] = height;
        Version++;
    }

    public void MarkChanged() => Version++;

    /// <summary>Position of a sample in the field's space, Y included.</summary>
    public Vector3 SamplePosition(int ix, int iz) =>
        new(Origin.X + ix * CellSizeX, Origin.Y + GetHeight(ix, iz), Origin.Z + iz * CellSizeZ);

    public bool Contains(float x, float z) =>
        x >= Origin.X && x <= Origin.X + SizeX && z >= Origin.Z && z <= Origin.Z + SizeZ;

    /// <summary>Lowest sample, as a Y in the field's space.</summary>
    public float MinY { get { UpdateRange(); return Origin.Y + _min; } }
    /// <summary>Highest sample, as a Y in the field's space.</summary>
    public float MaxY { get { UpdateRange(); return Origin.Y + _max; } }

    private void UpdateRange()
    {
        if (_rangeVersion == Version) return;
        _rangeVersion = Version;
        _min = float.PositiveInfinity;
        _max = float.NegativeInfinity;
        foreach (var h in _heights)
        {
            if (h < _min) _min = h;
            if (h > _max) _max = h;
        }
    }

    /// <summary>
    /// Ground Y at (x, z), blended bilinearly between the four samples around it. Outside the field
    /// the nearest edge is used.
    /// </summary>
    public float SampleHeight(float x, float z)
    {
        var fx = Math.Clamp((x - Origin.X) / CellSizeX, 0f, ResolutionX - 1);
        var fz = Math.Clamp((z - Origin.Z) / CellSizeZ, 0f, ResolutionZ - 1);
        var ix = Math.Min((int)fx, ResolutionX - 2);
        var iz = Math.Min((int)fz, ResolutionZ - 2);
        var tx = fx - ix;
        var tz = fz - iz;
        var row0 = iz * ResolutionX + ix;
        var row1 = row0 + ResolutionX;
        var h0 = _heights[row0] + (_heights[row0 + 1] - _heights[row0]) * tx;
        var h1 = _heights[row1] + (_heights[row1 + 1] - _heights[row1]) * tx;
        return Origin.Y + h0 + (h1 - h0) * tz;
    }

    /// <summary>
    /// Unit ground normal at (x, z), from height differences half a cell to either side, so it
    /// turns smoothly from cell to cell.
    /// </summary>
    public Vector3 SampleNormal(float x, float z)
    {
        var ex = CellSizeX * 0.5f;
        var ez = CellSizeZ * 0.5f;
        var dx = (SampleHeight(x + ex, z) - SampleHeight(x - ex, z)) / (2f * ex);
        var dz = (SampleHeight(x, z + ez) - SampleHeight(x, z - ez)) / (2f * ez);
        return Vector3.Normalize(new Vector3(-dx, 1f, -dz));
    }

    /// <summary>Steepness at (x, z) in degrees: 0 on flat ground, towards 90 on a cliff.</summary>
    public float GetSlopeDegrees(float x, float z) => Mathx.Angle(SampleNormal(x, z), Vector3.UnitY);
}
