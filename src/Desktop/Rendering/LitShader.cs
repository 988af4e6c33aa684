using System.Numerics;
using Raylib_cs;
using Wobblepot.Platform.Rendering;
using GameColor = Wobblepot.Platform.Mathematics.Color;

namespace Wobblepot.Desktop.Rendering;

/// <summary>The lit, fogged shader and its uniform locations.</summary>
internal sealed class LitShader : IDisposable
{
    private readonly int _lit, _emission, _ambient, _sunDirection, _sunColor, _lightCount,
        _lightPosRange, _lightDirCone, _lightColorSoft, _eye, _fogOn, _fogDensity, _fogColor, _uvTransform;
    private readonly Vector4[] _posRange = new Vector4[LitShaderSource.MaxLights];
    private readonly Vector4[] _dirCone = new Vector4[LitShaderSource.MaxLights];
    private readonly Vector4[] _colorSoft = new Vector4[LitShaderSource.MaxLights];

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(LitShaderSource.Vertex, RaylibRenderer.Exp.Contains("flat") ? LitShaderSource.Flat : LitShaderSource.Fragment.Replace("#version 330", "#version 330\n" + string.Concat(RaylibRenderer.Exp.Split(',').Where(x => x.StartsWith("NO")).Select(x => "#define " + x + "\n"))));
        if (!Raylib.IsShaderValid(Shader)) throw new InvalidOperationException("The lit shader did not compile.");
        _lit = Loc("lit");
        _emission = Loc("emission");
        _ambient = Loc("ambient");
        _sunDirection = Loc("sunDirection");
        _sunColor = Loc("sunColor");
        _lightCount = Loc("lightCount");
        _lightPosRange = Loc("lightPosRange");
        _lightDirCone = Loc("lightDirCone");
        _lightColorSoft = Loc("lightColorSoft");
        _eye = Loc("eye");
        _fogOn = Loc("fogOn");
        _fogDensity = Loc("fogDensity");
        _fogColor = Loc("fogColor");
        _uvTransform = Loc("uvTransform");
    }

    public Shader Shader { get; }

    private int Loc(string name) => Raylib.GetShaderLocation(Shader, name);

    private static Vector3 Rgb(GameColor c, float k = 1f) => new(c.R * k, c.G * k, c.B * k);

    /// <summary>Once per camera: ambient, sun, lights, eye and fog.</summary>
    public void SetScene(RenderSettings settings, Light? sun, IReadOnlyList<Light> lights, Vector3 eye)
    {
        Raylib.SetShaderValue(Shader, _ambient, Rgb(settings.AmbientLight), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _sunDirection, sun?.Direction ?? -Vector3.UnitY, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _sunColor, sun is null ? Vector3.Zero : Rgb(sun.Color, sun.Intensity), ShaderUniformDataType.Vec3);
        var n = Math.Min(lights.Count, LitShaderSource.MaxLights);
        for (var i = 0; i < n; i++)
        {
            var l = lights[i];
            _posRange[i] = new Vector4(l.Position, MathF.Max(l.Range, 1e-3f));
            var half = Math.Clamp(l.SpotAngle, 1f, 179f) * 0.5f * MathF.PI / 180f;
            var spot = l.Type == LightType.Spot;
            _dirCone[i] = new Vector4(l.Direction, spot ? MathF.Cos(half) : -2f);
            // The cone is full inside 80% of its half angle and fades to nothing at its edge.
            _colorSoft[i] = new Vector4(Rgb(l.Color, l.Intensity), spot ? MathF.Cos(half * 0.8f) : 1f);
        }
        Raylib.SetShaderValue(Shader, _lightCount, n, ShaderUniformDataType.Int);
        if (n > 0)
        {
            Raylib.SetShaderValueV(Shader, _lightPosRange, _posRange, ShaderUniformDataType.Vec4, n);
            Raylib.SetShaderValueV(Shader, _lightDirCone, _dirCone, ShaderUniformDataType.Vec4, n);
            Raylib.SetShaderValueV(Shader, _lightColorSoft, _colorSoft, ShaderUniformDataType.Vec4, n);
        }
        Raylib.SetShaderValue(Shader, _eye, eye, ShaderUniformDataType.Vec3);
        SetFog(settings.Fog, settings.FogDensity, settings.FogColor);
    }

    public void SetFog(bool on, float density, GameColor color)
    {
        Raylib.SetShaderValue(Shader, _fogOn, on ? 1 : 0, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(Shader, _fogDensity, density, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, _fogColor, Rgb(color), ShaderUniformDataType.Vec3);
    }

    /// <summary>Per material: lit or not, glow, texture tiling.</summary>
    public void SetSurface(bool lit, GameColor emission, Vector2 uvScale, Vector2 uvOffset)
    {
        Raylib.SetShaderValue(Shader, _lit, lit ? 1 : 0, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(Shader, _emission, Rgb(emission), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _uvTransform, new Vector4(uvScale, uvOffset.X, uvOffset.Y), ShaderUniformDataType.Vec4);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
