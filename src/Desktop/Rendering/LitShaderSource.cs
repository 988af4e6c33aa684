using System.Globalization;

namespace Wobblepot.Desktop.Rendering;

/// <summary>
/// The shader every mesh is drawn with: texture × colour × vertex colour, lit by the ambient
/// colour, a rim light on edges (with fog), one sun and up to <see cref="MaxLights"/> spot or point lights, then fogged
/// (exponential squared, by distance from the eye). Lighting is worked out in world space, so
/// lights need no conversion; only the view matrix carries the mirror into OpenGL's handedness.
/// Each use is compiled on its own (lit or not, how many lights, fog or not, a picture or not)
/// rather than choosing with uniforms, because a software rasteriser pays for every branch and
/// loop turn it could take, and on a software rasteriser nearly all of a frame is this shader's
/// per-pixel work: what is the same across a draw is worked out once on the CPU (see
/// <see cref="LitShaderVariant"/>), what is linear across a triangle in the vertex stage.
/// </summary>
internal static class LitShaderSource
{
    public const int MaxLights = 4;

    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;

        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 uvTransform; // xy scale, zw offset
        uniform vec4 colDiffuse;

        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;

        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            vec2 uv = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            // Our texture coordinates count v from the picture's bottom; pictures are stored top row first.
            fragTexCoord = vec2(uv.x, 1.0 - uv.y);
            // The material's colour is the same over the whole draw: multiplied in here, once a corner.
            fragColor = vertexColor * colDiffuse;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>The fragment shader for one use: <paramref name="lights"/> counts only when <paramref name="lit"/>.</summary>
    /// <param name="gamma">Raise the colour to 1/gamma (the player's brightness); without it the form skips the cost.</param>
    /// <param name="textured">Sample the material's picture; a surface without one skips the sampling, the dearest step of all.</param>
    public static string Fragment(bool lit, int lights, bool fog, bool gamma = false, bool textured = true)
    {
        var defines = string.Create(CultureInfo.InvariantCulture, $"#define LIGHTS {(lit ? Math.Clamp(lights, 0, MaxLights) : 0)}\n");
        if (lit) defines += "#define LIT\n";
        if (fog) defines += "#define FOG\n";
        if (gamma) defines += "#define GAMMA\n";
        if (textured) defines += "#define TEXTURED\n";
        return "#version 330\n" + defines + FragmentBody;
    }

    private const string FragmentBody = """
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;

        #ifdef TEXTURED
        uniform sampler2D texture0;
        #endif
        uniform vec3 emission;
        uniform float invGamma;      // 1 / the player's gamma; 1 leaves the colour as shaded
        #ifdef LIT
        uniform vec3 ambient;
        uniform vec3 sunDirection;   // the way the sun's light travels
        uniform vec3 sunColor;       // colour times intensity; black for no sun
        #if LIGHTS > 0
        uniform vec4 lightPosRange[LIGHTS];  // xyz position, w 1 / range²
        uniform vec4 lightDirCone[LIGHTS];   // xyz direction, w the cone's slope (0: all round)
        uniform vec4 lightColorSoft[LIGHTS]; // rgb colour times intensity, a the cone's offset (1: all round)
        #endif
        #endif
        #ifdef FOG
        uniform vec3 eye;
        uniform float fogFalloff;    // density² × log2(e): the fog's exp2 per squared unit of distance
        uniform vec3 fogColor;
        #ifdef LIT
        uniform vec3 rimColor;       // light on the edges seen from the eye; black for none
        #endif
        #endif

        out vec4 finalColor;

        void main()
        {
        #ifdef TEXTURED
            vec4 base = texture(texture0, fragTexCoord) * fragColor;
        #else
            vec4 base = fragColor;
        #endif
            vec3 rgb = base.rgb;
        #ifdef FOG
            vec3 away = fragPosition - eye;
            float eyeD2 = dot(away, away);
        #endif
        #ifdef LIT
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 light = ambient + sunColor * max(dot(n, -sunDirection), 0.0);
        #if LIGHTS > 0
            for (int i = 0; i < LIGHTS; i++)
            {
                vec3 toLight = lightPosRange[i].xyz - fragPosition;
                float d2 = dot(toLight, toLight);
                float inv = inversesqrt(max(d2, 1e-8));
                // x = distance / range, fading to nothing at the range: (1 - x²)² / (1 + 4x²).
                float x2 = min(d2 * lightPosRange[i].w, 1.0);
                float near = 1.0 - x2;
                float fade = near * near / (1.0 + 4.0 * x2);
                // Inside a spot's cone: a smoothstep from its edge to where it is full, as one
                // multiply-add on the cosine; a point light's slope 0 and offset 1 make it 1 all round.
                float t = clamp(-dot(toLight, lightDirCone[i].xyz) * inv * lightDirCone[i].w + lightColorSoft[i].a, 0.0, 1.0);
                float cone = t * t * (3.0 - 2.0 * t);
                light += lightColorSoft[i].rgb * (fade * cone * max(dot(n, toLight) * inv, 0.0));
            }
        #endif
        #ifdef FOG
            // Edges turned away from the eye catch the rim light, so shapes stand out of the dark.
            float edge = 1.0 - max(-dot(n, away) * inversesqrt(max(eyeD2, 1e-8)), 0.0);
            light += rimColor * (edge * edge * edge);
        #endif
            rgb *= light;
        #endif
            rgb += emission;
        #ifdef FOG
            // exp(-(density × distance)²), without the square root.
            rgb = mix(fogColor, rgb, exp2(-fogFalloff * eyeD2));
        #endif
        #ifdef GAMMA
            rgb = pow(max(rgb, vec3(0.0)), vec3(invGamma));
        #endif
            finalColor = vec4(rgb, base.a);
        }
        """;

    /// <summary>
    /// Every surface in its material's one colour, unlit, unfogged, no picture: the same draws and
    /// geometry as the lit shader at the least per-pixel cost, so a measurement can tell what the
    /// shading itself costs.
    /// </summary>
    public const string FlatFragment = """
        #version 330
        uniform vec4 colDiffuse;
        out vec4 finalColor;

        void main()
        {
            finalColor = colDiffuse;
        }
        """;

    /// <summary>
    /// The sky: the vertex colours of a sphere round the eye, pushed to the back of the depth range
    /// so it is drawn after the solid surfaces and only where none of them is.
    /// </summary>
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;

        void main()
        {
            fragColor = vertexColor;
            vec4 p = mvp * vec4(vertexPosition, 1.0);
            // Just in front of the far plane, whatever the sphere's size.
            gl_Position = vec4(p.xy, p.w * 0.99999, p.w);
        }
        """;

    public const string SkyFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;

        void main()
        {
            finalColor = vec4(fragColor.rgb, 1.0);
        }
        """;
}
