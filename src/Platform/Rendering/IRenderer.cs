using Wobblepot.Platform.Core;

namespace Wobblepot.Platform.Rendering;

/// <summary>Draws a frame: the 3D scene, then the GUI's draw commands, then retained UI.</summary>
public interface IRenderer
{
    void Render(World world);
}

/// <summary>Draws nothing: headless runs and tests.</summary>
public sealed class NullRenderer : IRenderer
{
    public static readonly NullRenderer Instance = new();
    public void Render(World world) { }
}
