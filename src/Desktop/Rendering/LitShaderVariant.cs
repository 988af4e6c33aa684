using System.Numerics;
using Raylib_cs;
using Wobblepot.Platform.Rendering;
using GameColor = Wobblepot.Platform.Mathematics.Color;
using GameMaterial = Wobblepot.Platform.Rendering.Material;

namespace Wobblepot.Desktop.Rendering;

/// <summary>
/// One compiled form of the lit shader and its uniform locations. It remembers the surface and
/// the lights it was last given, so drawing many pieces with the same ones uploads nothing.
/// </summary>
internal sealed class LitShaderVariant : IDisposable
{
    private readonly LitShader _owner;
    private readonly int _emission, _ambient, _sunDirection, _sunColor, _lightPosRange, _lightDirCone, _lightColorSoft,
        _eye, _fogFalloff, _fogColor, _rim, _uvTransform, _invGamma, _vertexLightPosRange, _vertexLightColor;
    private readonly Vector4[] _posRange;
    private readonly Vector4[] _dirCone;
    private readonly Vector4[] _colorSoft;
    private readonly Vector4[] _vertexPosRange;
    private readonly Vector3[] _vertexColor;
    private int _sceneVersion = -1;
    private GameMaterial? _surface;
    private bool _surfaceIsPlain;
    private ulong _lightKey = ulong.MaxValue;

    /// <param name="lights">Lights per pixel: all of them for a form shaded per pixel, the spots and near lamps for one shaded at the corners.</param>
    /// <param name="vertexLights">Point lights worked out at the corners, with the rest of the light and the fog; below 0, everything per pixel.</param>
    public LitShaderVariant(LitShader owner, bool lit, int lights, int vertexLights, bool fog, bool gamma = false, bool textured = true, bool rim = false)
    {
        _owner = owner;
        Lit = lit;
        VertexLights = lit ? Math.Max(-1, vertexLights) : -1;
        Lights = lit ? lights : 0;
        Fog = fog;
        Textured = textured;
        Rim = lit && fog && rim;
        Shader = Raylib.LoadShaderFromMemory(LitShaderSource.Vertex(lit, Lights, fog, Rim, VertexLights),
            LitShaderSource.Fragment(lit, Lights, fog, gamma, textured, Rim, VertexLights));
        if (!Raylib.IsShaderValid(Shader)) throw new InvalidOperationException($"The lit shader ({Describe()}) did not compile.");
        _emission = Loc("emission");
        _ambient = Loc("ambient");
        _sunDirection = Loc("sunDirection");
        _sunColor = Loc("sunColor");
        _lightPosRange = Loc("lightPosRange");
        _lightDirCone = Loc("lightDirCone");
        _lightColorSoft = Loc("lightColorSoft");
        _eye = Loc("eye");
        _fogFalloff = Loc("fogFalloff");
        _fogColor = Loc("fogColor");
        _rim = Loc("rimColor");
        _uvTransform = Loc("uvTransform");
        _invGamma = Loc("invGamma");
        _vertexLightPosRange = Loc("vertexLightPosRange");
        _vertexLightColor = Loc("vertexLightColor");
        _vertexPosRange = new Vector4[Math.Max(1, VertexLights)];
        _vertexColor = new Vector3[Math.Max(1, VertexLights)];
        _posRange = new Vector4[Math.Max(1, Lights)];
        _dirCone = new Vector4[Math.Max(1, Lights)];
        _colorSoft = new Vector4[Math.Max(1, Lights)];
    }

    public Shader Shader { get; }
    public bool Lit { get; }
    /// <summary>Lights shaded per pixel.</summary>
    public int Lights { get; }
    public bool Fog { get; }
    /// <summary>Samples the material's picture; without one the surface is its colours alone.</summary>
    public bool Textured { get; }
    /// <summary>Edges catch the rim light; a form without it is used while the rim is black.</summary>
    public bool Rim { get; }
    /// <summary>Shaded at the corners with this many point lights there (<see cref="CornerShading"/>); -1 per pixel.</summary>
    public int VertexLights { get; }
    public bool Corners => VertexLights >= 0;

    private int Loc(string name) => Raylib.GetShaderLocation(Shader, name);

    private string Describe() => $"{(Lit ? $"lit, {Lights} lights" : "unlit")}{(Corners ? $", {VertexLights} at the corners" : "")}{(Fog ? ", fog" : "")}{(Rim ? ", rim" : "")}{(Textured ? ", textured" : "")}";

    /// <summary>Sets the scene's values if the camera changed since this form last drew.</summary>
    internal void Refresh()
    {
        if (_sceneVersion == _owner.SceneVersion) return;
        _sceneVersion = _owner.SceneVersion;
        // A new camera: the surface and lights are set again too, in case they changed since.
        _surface = null;
        _surfaceIsPlain = false;
        _lightKey = ulong.MaxValue;
        var s = _owner.Scene;
        Raylib.SetShaderValue(Shader, _invGamma, s.InvGamma, ShaderUniformDataType.Float);
        if (Lit)
        {
            Raylib.SetShaderValue(Shader, _ambient, s.Ambient, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, _sunDirection, s.SunDirection, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, _sunColor, s.SunColor, ShaderUniformDataType.Vec3);
        }
        if (Fog || Rim) Raylib.SetShaderValue(Shader, _eye, s.Eye, ShaderUniformDataType.Vec3);
        if (Fog)
        {
            Raylib.SetShaderValue(Shader, _fogFalloff, ShaderTerms.FogFalloff(s.FogDensity), ShaderUniformDataType.Float);
            Raylib.SetShaderValue(Shader, _fogColor, s.FogColor, ShaderUniformDataType.Vec3);
        }
        if (Rim) Raylib.SetShaderValue(Shader, _rim, s.Rim, ShaderUniformDataType.Vec3);
    }

    /// <summary>Glow and texture tiling of a material; nothing is sent if it is the one set last.</summary>
    public void SetSurface(GameMaterial material)
    {
        if (ReferenceEquals(material, _surface)) return;
        _surface = material;
        _surfaceIsPlain = false;
        SetSurface(material.Emission, material.TextureScale, material.TextureOffset);
    }

    /// <summary>No glow, no tiling.</summary>
    public void SetPlainSurface()
    {
        if (_surfaceIsPlain) return;
        _surface = null;
        _surfaceIsPlain = true;
        SetSurface(GameColor.Black, Vector2.One, Vector2.Zero);
    }

    private void SetSurface(GameColor emission, Vector2 uvScale, Vector2 uvOffset)
    {
        Raylib.SetShaderValue(Shader, _emission, LitShader.Rgb(emission), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _uvTransform, new Vector4(uvScale, uvOffset.X, uvOffset.Y), ShaderUniformDataType.Vec4);
    }

    /// <summary>
    /// The lights of one draw, chosen from the camera's <paramref name="all"/>, shaded as
    /// <paramref name="split"/> says (the split this form was made for): those per pixel in order,
    /// those at the corners into their own list.
    /// </summary>
    public void SetLights(IReadOnlyList<Light> all, LightChoice chosen, LightSplit split)
    {
        var key = chosen.Key | (ulong)(uint)split.CornerMask << 40;
        if (Lights + Math.Max(0, VertexLights) == 0 || key == _lightKey) return;
        _lightKey = key;
        int pixel = 0, corner = 0;
        for (var i = 0; i < chosen.Count; i++)
        {
            var l = all[chosen[i]];
            var range = MathF.Max(l.Range, 1e-3f);
            var posRange = new Vector4(l.Position, 1f / (range * range));
            var colour = LitShader.Rgb(l.Color, l.Intensity);
            if (Corners && (split.CornerMask & (1 << i)) != 0)
            {
                if (corner == VertexLights) continue;
                _vertexPosRange[corner] = posRange;
                _vertexColor[corner++] = colour;
                continue;
            }
            if (pixel == Lights) continue;
            var at = pixel++;
            _posRange[at] = posRange;
            var (slope, offset) = ShaderTerms.Cone(l);
            _dirCone[at] = new Vector4(l.Direction, slope);
            _colorSoft[at] = new Vector4(colour, offset);
        }
        // Room left at the corners: black lights, which add nothing.
        for (; corner < VertexLights; corner++) (_vertexPosRange[corner], _vertexColor[corner]) = (default, Vector3.Zero);
        if (Lights > 0)
        {
            Raylib.SetShaderValueV(Shader, _lightPosRange, _posRange, ShaderUniformDataType.Vec4, Lights);
            Raylib.SetShaderValueV(Shader, _lightDirCone, _dirCone, ShaderUniformDataType.Vec4, Lights);
            Raylib.SetShaderValueV(Shader, _lightColorSoft, _colorSoft, ShaderUniformDataType.Vec4, Lights);
        }
        if (VertexLights > 0)
        {
            Raylib.SetShaderValueV(Shader, _vertexLightPosRange, _vertexPosRange, ShaderUniformDataType.Vec4, VertexLights);
            Raylib.SetShaderValueV(Shader, _vertexLightColor, _vertexColor, ShaderUniformDataType.Vec3, VertexLights);
        }
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
