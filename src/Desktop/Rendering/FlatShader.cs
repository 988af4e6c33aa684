using Raylib_cs;

namespace Wobblepot.Desktop.Rendering;

/// <summary>The flat one-colour shader (<see cref="LitShaderSource.FlatFragment"/>), for measuring the shading's cost.</summary>
internal sealed class FlatShader : IDisposable
{
    public FlatShader()
    {
        Shader = Raylib.LoadShaderFromMemory(LitShaderSource.PlainVertex, LitShaderSource.FlatFragment);
        if (!Raylib.IsShaderValid(Shader)) throw new InvalidOperationException("The flat shader did not compile.");
    }

    public Shader Shader { get; }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
