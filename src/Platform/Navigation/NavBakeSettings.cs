using System.Numerics;

namespace Wobblepot.Platform.Navigation;

/// <summary>How the walkable grid is baked: its area, its resolution and the walker it is made for.</summary>
public sealed class NavBakeSettings
{
    /// <summary>Side of one grid cell, in world units. Smaller cells follow walls closer and cost more to search.</summary>
    public float CellSize { get; init; } = 0.5f;

    /// <summary>Walls and props are grown by this much, in world units, so an agent's centre keeps clear of them.</summary>
    public float AgentRadius { get; init; } = 0.5f;

    /// <summary>Headroom the walker needs, in world units above the ground; things higher up do not block.</summary>
    public float AgentHeight { get; init; } = 2f;

    /// <summary>Steepest walkable ground, in degrees from flat.</summary>
    public float MaxSlope { get; init; } = 45f;

    /// <summary>Obstacles whose top is at most this far above the ground, in world units, are stepped over.</summary>
    public float StepHeight { get; init; } = 0.4f;

    /// <summary>
    /// Corner of the baked area with the smallest X and Z (X = world X, Y = world Z). When
    /// <see cref="AreaMin"/> and <see cref="AreaMax"/> enclose nothing, a bake from physics takes
    /// the extent of the scene's colliders.
    /// </summary>
    public Vector2 AreaMin { get; init; }

    /// <summary>Corner of the baked area with the largest X and Z (X = world X, Y = world Z).</summary>
    public Vector2 AreaMax { get; init; }

    /// <summary>Largest grid a bake will make; a bigger area gets coarser cells instead of eating memory.</summary>
    public int MaxCells { get; init; } = 4_000_000;

    internal bool HasArea => AreaMax.X > AreaMin.X && AreaMax.Y > AreaMin.Y;
}
