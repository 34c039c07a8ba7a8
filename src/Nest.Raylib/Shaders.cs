namespace Nest.RaylibHost;

/// <summary>The GLSL programs of the renderer (OpenGL 3.3 core).</summary>
internal static class Shaders
{
    /// <summary>A lit program's source with or without the texture: untextured meshes skip its coordinates.</summary>
    public static string Variant(string source, bool textured)
        => textured ? source.Replace("#version 330\n", "#version 330\n#define TEXTURED\n", StringComparison.Ordinal) : source;

    // On a graphics card the light is worked out per pixel, the vertex stage stays minimal.
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        #ifdef TEXTURED
        out vec2 fragTexCoord;
        #endif
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
        #ifdef TEXTURED
            fragTexCoord = vertexTexCoord;
        #endif
            fragNormal = mat3(matNormal) * vertexNormal;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        #ifdef TEXTURED
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        #endif
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec4 uColor;
        uniform vec3 uEmission;
        uniform float uSmoothness;
        uniform int uUnlit;
        uniform vec3 uSunDir;
        uniform vec3 uSunColor;
        uniform vec3 uSkyAmbient;
        uniform vec3 uGroundAmbient;
        uniform vec3 uRimColor;
        uniform float uRimStrength;
        uniform vec3 uCameraPos;
        uniform vec3 uFogColor;
        uniform vec2 uFogRange;
        out vec4 finalColor;
        void main()
        {
            vec4 base = fragColor * uColor;
        #ifdef TEXTURED
            base *= texture(texture0, fragTexCoord);
        #endif
            vec3 toCamera = uCameraPos - fragPosition;
            float dist = length(toCamera);
            vec3 rgb;
            if (uUnlit != 0)
            {
                rgb = base.rgb + uEmission;
            }
            else
            {
                vec3 n = normalize(fragNormal);
                vec3 toEye = toCamera / max(dist, 1e-4);
                // Wrapped diffuse keeps the shadow side soft instead of black.
                float diffuse = clamp((dot(n, -uSunDir) + 0.35) / 1.35, 0.0, 1.0);
                vec3 light = mix(uGroundAmbient, uSkyAmbient, n.y * 0.5 + 0.5) + uSunColor * (diffuse * 0.62);
                float f = 1.0 - clamp(dot(n, toEye), 0.0, 1.0);
                float rim = f * f * f * uRimStrength * (0.4 + 0.6 * clamp(n.y + 0.5, 0.0, 1.0));
                rgb = base.rgb * light + uRimColor * rim + uEmission;
                if (uSmoothness > 0.0)
                {
                    vec3 h = normalize(toEye - uSunDir);
                    float s = clamp(dot(n, h), 0.0, 1.0);
                    rgb += uSunColor * (pow(s, mix(8.0, 64.0, uSmoothness)) * uSmoothness * 0.35);
                }
            }
            float fog = clamp((dist - uFogRange.x) / max(uFogRange.y - uFogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(rgb, uFogColor, fog * fog), base.a);
        }
        """;

    /// <summary>
    /// The lit program for slow (software) rasterizers: the same light worked out once per vertex, fog included, so
    /// that an untextured pixel only takes the colour its triangle hands it (a software rasterizer pays for every
    /// value it interpolates as much as for the sums). Fog follows the depth along the view, which a triangle
    /// interpolates exactly; the models' triangles are small beside the fog's range, so it looks as per pixel.
    /// </summary>
    public const string LitVertexPerVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 uColor;
        uniform vec3 uEmission;
        uniform float uSmoothness;
        uniform int uUnlit;
        uniform vec3 uSunDir;
        uniform vec3 uSunColor;
        uniform vec3 uSkyAmbient;
        uniform vec3 uGroundAmbient;
        uniform vec3 uRimColor;
        uniform float uRimStrength;
        uniform vec3 uCameraPos;
        uniform vec4 uDepthPlane;
        uniform vec3 uFogColor;
        uniform vec2 uFogRange;
        out vec4 fragColor;
        #ifdef TEXTURED
        out vec2 fragTexCoord;
        out vec3 fragLight;
        out vec3 fragAdd;
        out float fragFog;
        #endif
        void main()
        {
            vec3 position = vec3(matModel * vec4(vertexPosition, 1.0));
            vec4 base = vertexColor * uColor;
            vec3 light = vec3(1.0);
            vec3 add = uEmission;
            if (uUnlit == 0)
            {
                vec3 n = normalize(mat3(matNormal) * vertexNormal);
                vec3 toEye = normalize(uCameraPos - position);
                // Wrapped diffuse keeps the shadow side soft instead of black.
                float diffuse = clamp((dot(n, -uSunDir) + 0.35) / 1.35, 0.0, 1.0);
                light = mix(uGroundAmbient, uSkyAmbient, n.y * 0.5 + 0.5) + uSunColor * (diffuse * 0.62);
                float f = 1.0 - clamp(dot(n, toEye), 0.0, 1.0);
                add += uRimColor * (f * f * f * uRimStrength * (0.4 + 0.6 * clamp(n.y + 0.5, 0.0, 1.0)));
                if (uSmoothness > 0.0)
                {
                    vec3 h = normalize(toEye - uSunDir);
                    float s = clamp(dot(n, h), 0.0, 1.0);
                    add += uSunColor * (pow(s, mix(8.0, 64.0, uSmoothness)) * uSmoothness * 0.35);
                }
            }
            float depth = dot(uDepthPlane.xyz, position) + uDepthPlane.w;
            float fog = clamp((depth - uFogRange.x) / max(uFogRange.y - uFogRange.x, 0.001), 0.0, 1.0);
        #ifdef TEXTURED
            fragTexCoord = vertexTexCoord;
            fragColor = base;
            fragLight = light;
            fragAdd = add;
            fragFog = fog * fog;
        #else
            fragColor = vec4(mix(base.rgb * light + add, uFogColor, fog * fog), base.a);
        #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string LitFragmentPerVertex = """
        #version 330
        in vec4 fragColor;
        #ifdef TEXTURED
        in vec2 fragTexCoord;
        in vec3 fragLight;
        in vec3 fragAdd;
        in float fragFog;
        uniform sampler2D texture0;
        uniform vec3 uFogColor;
        #endif
        out vec4 finalColor;
        void main()
        {
        #ifdef TEXTURED
            vec4 base = fragColor * texture(texture0, fragTexCoord);
            finalColor = vec4(mix(base.rgb * fragLight + fragAdd, uFogColor, fragFog), base.a);
        #else
            finalColor = fragColor;
        #endif
        }
        """;

    /// <summary>A blob shadow's quad: only the place on it goes on to the pixels.</summary>
    public const string ShadowVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        void main()
        {
            fragTexCoord = vertexTexCoord * 2.0 - 1.0;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>A soft round blob: dark in the middle, fading to nothing at the rim of the quad.</summary>
    public const string ShadowFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform vec4 uColor;
        out vec4 finalColor;
        void main()
        {
            float r = length(fragTexCoord);
            // Solid in the middle, a soft rim: reads as contact with the ground even under a round body.
            float a = 1.0 - smoothstep(0.4, 1.0, r);
            finalColor = vec4(uColor.rgb, uColor.a * a);
        }
        """;

    /// <summary>The outline hull: back faces pushed out along the normal by a fixed number of pixels.</summary>
    public const string OutlineVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec2 uScreen;
        uniform float uWidth; // pixels
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            vec4 clip = mvp * vec4(vertexPosition, 1.0);
            vec4 clipN = mvp * vec4(vertexPosition + vertexNormal * 0.01, 1.0);
            // The normal's direction on screen, in pixels, so the line is equally thick in x and y.
            vec2 dir = (clipN.xy / max(clipN.w, 1e-4) - clip.xy / max(clip.w, 1e-4)) * uScreen;
            float len = length(dir);
            dir = len > 1e-6 ? dir / len : vec2(0.0);
            clip.xy += dir * (uWidth * 2.0 / uScreen) * clip.w;
            fragPosition = vertexPosition;
            fragTexCoord = vertexTexCoord;
            fragNormal = vertexNormal;
            fragColor = vertexColor;
            gl_Position = clip;
        }
        """;

    /// <summary>
    /// The outline's mask: the outlined object drawn at one depth just in front of all of it, colour off, so the
    /// hull drawn next cannot land on any of the object's own pixels, only around them.
    /// </summary>
    public const string MaskVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    public const string MaskFragment = """
        #version 330
        uniform float uDepth;
        out vec4 finalColor;
        void main()
        {
            gl_FragDepth = uDepth;
            finalColor = vec4(0.0);
        }
        """;

    public const string FlatFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec4 uColor;
        out vec4 finalColor;
        void main() { finalColor = uColor; }
        """;

    public const string ScreenVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>Fast approximate antialiasing: blends along edges found from the luma of the neighbours.</summary>
    public const string FxaaFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 uInvSize;
        out vec4 finalColor;
        void main()
        {
            vec2 uv = fragTexCoord;
            // The neighbours sit on whole texels: unfiltered fetches are much cheaper on a software rasterizer.
            ivec2 size = textureSize(texture0, 0);
            ivec2 p = ivec2(uv * vec2(size));
            ivec2 hi = size - ivec2(1);
            vec3 rgbNW = texelFetch(texture0, clamp(p + ivec2(-1, -1), ivec2(0), hi), 0).rgb;
            vec3 rgbNE = texelFetch(texture0, clamp(p + ivec2(1, -1), ivec2(0), hi), 0).rgb;
            vec3 rgbSW = texelFetch(texture0, clamp(p + ivec2(-1, 1), ivec2(0), hi), 0).rgb;
            vec3 rgbSE = texelFetch(texture0, clamp(p + ivec2(1, 1), ivec2(0), hi), 0).rgb;
            vec3 rgbM = texelFetch(texture0, clamp(p, ivec2(0), hi), 0).rgb;
            vec3 toLuma = vec3(0.299, 0.587, 0.114);
            float lNW = dot(rgbNW, toLuma), lNE = dot(rgbNE, toLuma), lSW = dot(rgbSW, toLuma), lSE = dot(rgbSE, toLuma), lM = dot(rgbM, toLuma);
            float lMin = min(lM, min(min(lNW, lNE), min(lSW, lSE)));
            float lMax = max(lM, max(max(lNW, lNE), max(lSW, lSE)));
            if (lMax - lMin < max(0.0312, lMax * 0.125))
            {
                finalColor = vec4(rgbM, 1.0);
                return;
            }
            vec2 dir = vec2(-((lNW + lNE) - (lSW + lSE)), (lNW + lSW) - (lNE + lSE));
            float reduce = max((lNW + lNE + lSW + lSE) * (0.25 / 8.0), 1.0 / 128.0);
            float rcpMin = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * rcpMin, vec2(-8.0), vec2(8.0)) * uInvSize;
            vec3 rgbA = 0.5 * (texture(texture0, uv + dir * (1.0 / 3.0 - 0.5)).rgb + texture(texture0, uv + dir * (2.0 / 3.0 - 0.5)).rgb);
            vec3 rgbB = rgbA * 0.5 + 0.25 * (texture(texture0, uv - dir * 0.5).rgb + texture(texture0, uv + dir * 0.5).rgb);
            float lB = dot(rgbB, toLuma);
            finalColor = vec4((lB < lMin || lB > lMax) ? rgbA : rgbB, 1.0);
        }
        """;

    /// <summary>
    /// The sky, drawn after the opaque world so the depth test skips every pixel the world already covers: a quad at
    /// the far end of the depth range over the upper two thirds of the screen, deeper blue at the top, fading to the
    /// horizon colour the frame was cleared with. The gradient is straight in screen height, so the corners' colours
    /// give it exactly and each pixel only takes its colour.
    /// </summary>
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform vec3 uTop;
        uniform vec3 uHorizon;
        out vec3 fragSky;
        void main()
        {
            float t = clamp((vertexPosition.y + 0.333) / 1.333, 0.0, 1.0);
            fragSky = mix(uHorizon, uTop, t);
            gl_Position = vec4(vertexPosition.xy, 0.999999, 1.0);
        }
        """;

    public const string SkyFragment = """
        #version 330
        in vec3 fragSky;
        out vec4 finalColor;
        void main() { finalColor = vec4(fragSky, 1.0); }
        """;

}
