namespace Nest.RaylibHost;

/// <summary>The GLSL programs of the renderer (OpenGL 3.3 core).</summary>
internal static class Shaders
{
    /// <summary>A lit program's source with or without the texture: untextured meshes skip its coordinates.</summary>
    public static string Variant(string source, bool textured)
        => textured ? source.Replace("#version 330\n", "#version 330\n#define TEXTURED\n", StringComparison.Ordinal) : source;

    // The vertex stage stays minimal and the lighting is worked out per pixel: a software rasterizer shades
    // vertices on one thread but pixels on all of them.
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

    /// <summary>A soft round blob: dark in the middle, fading to nothing at the rim of the quad.</summary>
    public const string ShadowFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec4 uColor;
        out vec4 finalColor;
        void main()
        {
            float r = length(fragTexCoord * 2.0 - 1.0);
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
    /// The sky: a screen-filling quad at the far end of the depth range, drawn after the opaque world so the
    /// depth test skips every pixel the world already covers. Deeper blue at the top, the horizon colour below.
    /// </summary>
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        out float fragHeight;
        void main()
        {
            fragHeight = vertexPosition.y;
            gl_Position = vec4(vertexPosition.xy, 0.999999, 1.0);
        }
        """;

    public const string SkyFragment = """
        #version 330
        in float fragHeight;
        uniform vec3 uTop;
        uniform vec3 uHorizon;
        out vec4 finalColor;
        void main()
        {
            float t = clamp((fragHeight + 0.333) / 1.333, 0.0, 1.0);
            finalColor = vec4(mix(uHorizon, uTop, t), 1.0);
        }
        """;
}
