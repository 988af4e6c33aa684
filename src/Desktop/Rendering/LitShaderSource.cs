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

    /// <summary>The vertex shader for one use, with the same choices as its <see cref="Fragment"/>.</summary>
    /// <param name="vertexLights">
    /// Lit only: the light, the fog and the rim are worked out at the corners, with this many point
    /// lights there, and the <paramref name="lights"/> spots and near lamps per pixel. For surfaces whose
    /// triangles are small (<see cref="CornerShading"/>): across a small triangle these change so
    /// little that the picture is the same, and a corner is shaded once where its pixels were each.
    /// </param>
    public static string Vertex(bool lit, int lights, bool fog, bool rim = false, int vertexLights = -1) =>
        "#version 330\n" + Defines(lit, lights, fog, rim, gamma: false, textured: false, vertexLights) + VertexBody;

    /// <summary>The plain vertex shader: position, picture coordinates and colour, no lighting (the flat shader's and the sky's kin).</summary>
    public static string PlainVertex => Vertex(lit: false, lights: 0, fog: false);

    private const string VertexBody = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;

        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 uvTransform; // xy scale, zw offset
        uniform vec4 colDiffuse;
        #ifdef LIT
        uniform vec3 sunDirection;
        #endif
        #if defined(RIM) || defined(FOG_AT_CORNERS)
        uniform vec3 eye;
        #endif
        #ifdef CORNERS
        uniform vec3 ambient;
        uniform vec3 sunColor;
        #ifdef FOG_AT_CORNERS
        uniform float fogFalloff;
        #endif
        #ifdef RIM
        uniform vec3 rimColor;
        #endif
        #if VERTEX_LIGHTS > 0
        uniform vec4 vertexLightPosRange[VERTEX_LIGHTS]; // xyz position, w 1 / range²
        uniform vec3 vertexLightColor[VERTEX_LIGHTS];    // colour times intensity
        #endif
        #endif

        #if defined(FOG_PER_PIXEL) || LIGHTS > 0
        out vec3 fragPosition;
        #endif
        out vec2 fragTexCoord;
        #if LIGHTS > 0
        out vec3 fragNormal;
        #endif
        #ifdef CORNERS
        out vec3 fragLight;          // ambient, sun, point lights and rim, at the corners
        #ifdef FOG_AT_CORNERS
        out float fragFog;           // the share of the surface's own colour left by the fog
        #endif
        #elif defined(LIT)
        // x: the sun's cosine on the front face; y: the normal along the way from the eye (for the rim).
        // Both are linear across a flat face, so working them out at the corners gives the same picture.
        out vec2 fragShade;
        #endif
        out vec4 fragColor;

        void main()
        {
            vec3 position = vec3(matModel * vec4(vertexPosition, 1.0));
        #if defined(FOG_PER_PIXEL) || LIGHTS > 0
            fragPosition = position;
        #endif
        #ifdef LIT
            vec3 normal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
        #if LIGHTS > 0
            fragNormal = normal;
        #endif
        #ifdef CORNERS
            vec3 light = ambient + sunColor * max(-dot(normal, sunDirection), 0.0);
        #if VERTEX_LIGHTS > 0
            for (int i = 0; i < VERTEX_LIGHTS; i++)
            {
                vec3 toLight = vertexLightPosRange[i].xyz - position;
                float d2 = dot(toLight, toLight);
                float x2 = min(d2 * vertexLightPosRange[i].w, 1.0);
                float near = 1.0 - x2;
                light += vertexLightColor[i] * (near * near / (1.0 + 4.0 * x2) * max(dot(normal, toLight) * inversesqrt(max(d2, 1e-8)), 0.0));
            }
        #endif
        #if defined(RIM) || defined(FOG_AT_CORNERS)
            vec3 away = position - eye;
            float eyeD2 = dot(away, away);
        #endif
        #ifdef RIM
            float edge = 1.0 - max(-dot(normal, away) * inversesqrt(max(eyeD2, 1e-8)), 0.0);
            light += rimColor * (edge * edge * edge);
        #endif
            fragLight = light;
        #ifdef FOG_AT_CORNERS
            fragFog = exp2(-fogFalloff * eyeD2);
        #endif
        #else
        #ifdef RIM
            fragShade = vec2(-dot(normal, sunDirection), dot(normal, position - eye));
        #else
            fragShade = vec2(-dot(normal, sunDirection), 0.0);
        #endif
        #endif
        #endif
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
    /// <param name="rim">Edges catch the rim light (lit and fogged only); without it (by day, when the rim is black) the form skips the cost.</param>
    /// <param name="vertexLights">As for <see cref="Vertex"/>: below 0, everything per pixel.</param>
    public static string Fragment(bool lit, int lights, bool fog, bool gamma = false, bool textured = true, bool rim = false, int vertexLights = -1) =>
        "#version 330\n" + Defines(lit, lights, fog, rim, gamma, textured, vertexLights) + FragmentBody;

    private static string Defines(bool lit, int lights, bool fog, bool rim, bool gamma, bool textured, int vertexLights)
    {
        lights = lit ? Math.Clamp(lights, 0, MaxLights) : 0;
        var defines = string.Create(CultureInfo.InvariantCulture, $"#define LIGHTS {lights}\n");
        if (lit && vertexLights >= 0)
            defines += string.Create(CultureInfo.InvariantCulture, $"#define CORNERS\n#define VERTEX_LIGHTS {Math.Clamp(vertexLights, 0, MaxLights)}\n");
        if (lit) defines += "#define LIT\n";
        if (fog) defines += "#define FOG\n";
        if (lit && fog && rim) defines += "#define RIM\n";
        if (gamma) defines += "#define GAMMA\n";
        if (textured) defines += "#define TEXTURED\n";
        return defines + """
            #if defined(FOG) && !defined(CORNERS)
            #define FOG_PER_PIXEL
            #elif defined(FOG)
            #define FOG_AT_CORNERS
            #endif

            """;
    }

    private const string FragmentBody = """
        #if defined(FOG_PER_PIXEL) || LIGHTS > 0
        in vec3 fragPosition;
        #endif
        in vec2 fragTexCoord;
        #if LIGHTS > 0
        in vec3 fragNormal;
        #endif
        #ifdef CORNERS
        in vec3 fragLight;
        #ifdef FOG_AT_CORNERS
        in float fragFog;
        #endif
        #elif defined(LIT)
        in vec2 fragShade;
        #endif
        in vec4 fragColor;

        #ifdef TEXTURED
        uniform sampler2D texture0;
        #endif
        uniform vec3 emission;
        uniform float invGamma;      // 1 / the player's gamma; 1 leaves the colour as shaded
        #if defined(LIT) && !defined(CORNERS)
        uniform vec3 ambient;
        uniform vec3 sunColor;       // colour times intensity; black for no sun
        #endif
        #if LIGHTS > 0
        uniform vec4 lightPosRange[LIGHTS];  // xyz position, w 1 / range²
        uniform vec4 lightDirCone[LIGHTS];   // xyz direction, w the cone's slope (0: all round)
        uniform vec4 lightColorSoft[LIGHTS]; // rgb colour times intensity, a the cone's offset (1: all round)
        #endif
        #ifdef FOG
        uniform vec3 fogColor;
        #ifdef FOG_PER_PIXEL
        uniform vec3 eye;
        uniform float fogFalloff;    // density² × log2(e): the fog's exp2 per squared unit of distance
        #endif
        #endif
        #if defined(RIM) && !defined(CORNERS)
        uniform vec3 rimColor;       // light on the edges seen from the eye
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
        #ifdef FOG_PER_PIXEL
            vec3 away = fragPosition - eye;
            float eyeD2 = dot(away, away);
        #endif
        #ifdef LIT
        #ifdef CORNERS
            vec3 light = fragLight;
        #if LIGHTS > 0
            vec3 n = normalize(fragNormal);
        #endif
        #else
            // The back of a two-sided surface faces the other way.
            float facing = gl_FrontFacing ? 1.0 : -1.0;
            vec3 light = ambient + sunColor * max(fragShade.x * facing, 0.0);
        #if LIGHTS > 0
            vec3 n = normalize(fragNormal) * facing;
        #endif
        #endif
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
        #if defined(RIM) && !defined(CORNERS)
            // Edges turned away from the eye catch the rim light, so shapes stand out of the dark.
            float edge = 1.0 - max(-fragShade.y * facing * inversesqrt(max(eyeD2, 1e-8)), 0.0);
            light += rimColor * (edge * edge * edge);
        #endif
            rgb *= light;
        #endif
            rgb += emission;
        #ifdef FOG
        #ifdef FOG_AT_CORNERS
            rgb = mix(fogColor, rgb, fragFog);
        #else
            // exp(-(density × distance)²), without the square root.
            rgb = mix(fogColor, rgb, exp2(-fogFalloff * eyeD2));
        #endif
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
