namespace Wobblepot.Desktop.Rendering;

/// <summary>What the last frame drew: for the benchmark and the debug overlay. A struct, as every frame makes one.</summary>
public readonly record struct RenderStats
{
    public int Cameras { get; init; }
    public int DrawCalls { get; init; }
    public int Triangles { get; init; }
    /// <summary>Renderers (and patches of big meshes) skipped because they were outside the view or lost in the fog.</summary>
    public int Culled { get; init; }
    /// <summary>Spot and point lights in view; each piece is lit by the few of them that reach it.</summary>
    public int Lights { get; init; }
    /// <summary>Forms of the lit shader compiled so far (lit or not, light count, fog).</summary>
    public int ShaderVariants { get; init; }
    public int MeshesOnGpu { get; init; }
    public int TexturesOnGpu { get; init; }
    /// <summary>Draws that each carry all the parts of one material of a moving model (a character).</summary>
    public int ModelBatches { get; init; }
    /// <summary>Times the drawing was handed to the rasteriser before the frame was shown (<see cref="RasterHandOff"/>).</summary>
    public int Flushes { get; init; }
    /// <summary>Meshes and pictures sent to the GPU during the frame (each a possible hitch).</summary>
    public int Uploads { get; init; }
    /// <summary>The GPU copies were looked over after the frame (once a second, and on a new scene).</summary>
    public bool CleanedUp { get; init; }
    /// <summary>Pixels across and down the 3D view was drawn at (smaller than the window with a render scale below 100%).</summary>
    public int ViewWidth { get; init; }
    public int ViewHeight { get; init; }
}
