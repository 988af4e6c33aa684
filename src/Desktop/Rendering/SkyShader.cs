using Raylib_cs;

namespace Wobblepot.Desktop.Rendering;

/// <summary>The sky's shader: vertex colours only, at the back of the depth range.</summary>
internal sealed class SkyShader : IDisposable
{
    public SkyShader()
    {
        Shader = Raylib.LoadShaderFromMemory(LitShaderSource.SkyVertex, LitShaderSource.SkyFragment);
        if (!Raylib.IsShaderValid(Shader)) throw new InvalidOperationException("The sky shader did not compile.");
        _invGamma = Raylib.GetShaderLocation(Shader, "invGamma");
        SetGamma(1f);
    }

    private readonly int _invGamma;
    private float _gamma = float.NaN;

    /// <summary>The player's gamma, as the lit shader applies it.</summary>
    public void SetGamma(float gamma)
    {
        gamma = Gamma.Checked(gamma);
        if (gamma == _gamma) return;
        _gamma = gamma;
        Raylib.SetShaderValue(Shader, _invGamma, 1f / gamma, ShaderUniformDataType.Float);
    }

    public Shader Shader { get; }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
