namespace Wobblepot.Desktop.Rendering;

/// <summary>
/// The one shader every mesh is drawn with: texture × colour × vertex colour, lit by the ambient
/// colour, one sun and up to <see cref="MaxLights"/> spot or point lights, then fogged
/// (exponential squared, by distance from the eye). Lighting is worked out in world space, so
/// lights need no conversion; only the view matrix carries the mirror into OpenGL's handedness.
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
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Flat = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main() { finalColor = texture(texture0, fragTexCoord) * colDiffuse * fragColor; }
        """;
    public const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;

        uniform sampler2D texture0;
        uniform vec4 colDiffuse;

        uniform int lit;
        uniform vec3 emission;
        uniform vec3 ambient;
        uniform vec3 sunDirection;   // the way the sun's light travels
        uniform vec3 sunColor;       // colour times intensity; black for no sun
        uniform int lightCount;
        uniform vec4 lightPosRange[4];  // xyz position, w range
        uniform vec4 lightDirCone[4];   // xyz direction, w cosine of the cone's half angle (-2: all round)
        uniform vec4 lightColorSoft[4]; // rgb colour times intensity, a cosine where the cone is full
        uniform vec3 eye;
        uniform int fogOn;
        uniform float fogDensity;
        uniform vec3 fogColor;

        out vec4 finalColor;

        void main()
        {
            #ifdef NOTEX
            vec4 base = colDiffuse * fragColor;
            #else
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            #endif
            vec3 rgb = base.rgb;
            if (lit == 1)
            {
                vec3 n = normalize(fragNormal);
                if (!gl_FrontFacing) n = -n;
                vec3 light = ambient + sunColor * max(dot(n, -sunDirection), 0.0);
                #ifndef NOLIGHTS
                for (int i = 0; i < lightCount; i++)
                {
                    vec3 toLight = lightPosRange[i].xyz - fragPosition;
                    float d = length(toLight);
                    vec3 l = toLight / max(d, 1e-4);
                    float x = clamp(d / lightPosRange[i].w, 0.0, 1.0);
                    float fade = (1.0 - x * x) * (1.0 - x * x) / (1.0 + 4.0 * x * x);
                    float cone = 1.0;
                    if (lightDirCone[i].w > -1.5)
                        cone = smoothstep(lightDirCone[i].w, lightColorSoft[i].a, dot(-l, lightDirCone[i].xyz));
                    light += lightColorSoft[i].rgb * fade * cone * max(dot(n, l), 0.0);
                }
                #endif
                rgb *= light;
            }
            rgb += emission;
            #ifndef NOFOG
            if (fogOn == 1)
            {
                float f = fogDensity * length(fragPosition - eye);
                rgb = mix(fogColor, rgb, clamp(exp(-f * f), 0.0, 1.0));
            }
            #endif
            finalColor = vec4(rgb, base.a);
        }
        """;
}
