using System.Numerics;
using Raylib_cs;
using Wobblepot.Platform.Rendering;
using GameColor = Wobblepot.Platform.Mathematics.Color;
using GameMaterial = Wobblepot.Platform.Rendering.Material;

namespace Wobblepot.Desktop.Rendering;

/// <summary>
/// The lit, fogged shader in each of its compiled forms (<see cref="LitShaderVariant"/>), made
/// when first needed. The scene's values (ambient, sun, eye, fog) are set once per camera and
/// reach each form the first time it is used for that camera.
/// </summary>
internal sealed class LitShader : IDisposable
{
    /// <summary>
    /// Unlit, or lit with 0 to <see cref="LitShaderSource.MaxLights"/> lights per pixel, or shaded at
    /// the corners with spots and near lamps per pixel and point lights at the corners; each with and without fog,
    /// rim, gamma and a picture. Keyed by <see cref="Slot"/>.
    /// </summary>
    private readonly LitShaderVariant?[] _variants = new LitShaderVariant?[Forms * 16];

    /// <summary>Light arrangements: unlit, lit per pixel with 0..Max lights, and at the corners with lights per pixel and point lights at the corners.</summary>
    private const int Forms = 1 + 2 * (LitShaderSource.MaxLights + 1);

    /// <summary>The current camera's values, handed to each form as it is used.</summary>
    internal SceneValues Scene { get; private set; } = new();
    /// <summary>Grows with every <see cref="SetScene"/>; a form whose number differs sets its scene values again.</summary>
    internal int SceneVersion { get; private set; }

    public LitShader()
    {
        // The plainest forms are made now, so a broken shader shows at start-up rather than mid-game.
        Get(lit: true, fog: false, textured: true, LightSplit.PerPixel(0));
        Get(lit: false, fog: false, textured: false, LightSplit.PerPixel(0));
    }

    /// <summary>Forms compiled so far.</summary>
    public int VariantCount => _variants.Count(v => v is not null);

    /// <summary>Once per camera: ambient, sun, eye, fog and the player's gamma (1 as shaded).</summary>
    public void SetScene(RenderSettings settings, Light? sun, Vector3 eye, float gamma = 1f)
    {
        Scene = new SceneValues
        {
            Ambient = Rgb(settings.AmbientLight),
            SunDirection = sun?.Direction ?? -Vector3.UnitY,
            SunColor = sun is null ? Vector3.Zero : Rgb(sun.Color, sun.Intensity),
            Eye = eye,
            FogDensity = settings.FogDensity,
            FogColor = Rgb(settings.FogColor),
            Rim = Rgb(settings.RimLight),
            InvGamma = 1f / Gamma.Checked(gamma),
        };
        SceneVersion++;
    }

    /// <summary>The form for a surface, with its lights shaded as <paramref name="split"/> says (ignored when it is not lit).</summary>
    /// <param name="textured">The surface has a picture to sample.</param>
    public LitShaderVariant Get(bool lit, bool fog, bool textured, LightSplit split)
    {
        // A gamma of 1 (the usual) draws with the forms that leave the colour alone, paying nothing for it.
        var gamma = Scene.InvGamma != 1f;
        // So does a black rim (by day and dusk): the edges' light is only worked out when there is some.
        var rim = lit && fog && Scene.Rim != Vector3.Zero;
        const int n = LitShaderSource.MaxLights + 1;
        // Per pixel, spots and near lamps alike go through the cone (a point light's terms make it
        // full all round), and a form shaded at the corners always has room for every light there
        // (those not used are black; a corner costs little beside the pixels): fewer forms are
        // compiled, each a hitch and some memory.
        var pixel = Math.Clamp(split.PixelLights, 0, LitShaderSource.MaxLights);
        var corners = lit && split.Corners ? LitShaderSource.MaxLights : -1;
        var form = !lit ? 0 : corners < 0 ? 1 + pixel : 1 + n + pixel;
        var slot = (((form * 2 + (fog ? 1 : 0)) * 2 + (rim ? 1 : 0)) * 2 + (gamma ? 1 : 0)) * 2 + (textured ? 1 : 0);
        var v = _variants[slot] ??= new LitShaderVariant(this, lit, lit ? pixel : 0, corners, fog, gamma, textured, rim);
        v.Refresh();
        return v;
    }

    internal static Vector3 Rgb(GameColor c, float k = 1f) => new(c.R * k, c.G * k, c.B * k);

    public void Dispose()
    {
        for (var i = 0; i < _variants.Length; i++)
        {
            _variants[i]?.Dispose();
            _variants[i] = null;
        }
    }

    /// <summary>A struct: set once per camera, every frame, so nothing is allocated for it.</summary>
    internal readonly record struct SceneValues
    {
        public SceneValues() { }

        public Vector3 Ambient { get; init; }
        public Vector3 SunDirection { get; init; } = -Vector3.UnitY;
        public Vector3 SunColor { get; init; }
        public Vector3 Eye { get; init; }
        public float FogDensity { get; init; }
        public float InvGamma { get; init; } = 1f;
        public Vector3 FogColor { get; init; }
        public Vector3 Rim { get; init; }
    }
}
