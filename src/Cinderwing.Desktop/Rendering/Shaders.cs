namespace Cinderwing.Desktop.Rendering;

/// <summary>GLSL 3.30 sources of the world renderer.</summary>
internal static class Shaders
{
    /// <summary>
    /// World-space vertices (the batches are already transformed): flat normals, vertex colour,
    /// emission in the tangent (w marks unlit). Faces are flat and the light is directional, so
    /// lighting is the same over a whole face and is worked out here, per vertex: the fragment
    /// stage, which dominates on a software rasteriser, only applies the fog. The share of a
    /// vertex's light that the surface gives off itself is passed on for the glow mask.
    /// </summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec4 vertexTangent;
        uniform mat4 mvp;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        out vec3 fragPos;
        out vec4 fragColor;
        out float fragGlow;
        void main()
        {
            vec3 n = normalize(vertexNormal);
            float diffuse = max(dot(n, -lightDir), 0.0);
            float sky = 0.8 + 0.2 * n.y;
            vec3 lit = vertexColor.rgb * (ambient * sky + lightColor * diffuse);
            vec3 c = mix(lit, vertexColor.rgb, vertexTangent.w) + vertexTangent.rgb;
            const vec3 luma = vec3(0.2126, 0.7152, 0.0722);
            fragGlow = clamp(dot(vertexTangent.rgb, luma) / max(dot(c, luma), 1e-3), 0.0, 1.0);
            fragColor = vec4(c, vertexColor.a);
            fragPos = vertexPosition;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Distance fog over the lit colour. With <c>glowMask</c> on (the glow is being drawn), solid
    /// surfaces write into alpha how much of their light is their own emission, faded by the fog:
    /// solids are drawn without blending, so alpha is free to carry it to the bright pass.
    /// </summary>
    public const string LitFragment = """
        #version 330
        in vec3 fragPos;
        in vec4 fragColor;
        in float fragGlow;
        uniform vec3 camPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform float glowMask;
        out vec4 finalColor;
        void main()
        {
            float f = clamp((length(fragPos - camPos) - fogRange.x) / max(fogRange.y - fogRange.x, 1e-4), 0.0, 1.0);
            f *= step(fogRange.x, fogRange.y - 1e-4);
            f = f * f * (3.0 - 2.0 * f);
            float a = mix(fragColor.a, fragGlow * (1.0 - f), glowMask * step(0.999, fragColor.a));
            finalColor = vec4(mix(fragColor.rgb, fogColor, f), a);
        }
        """;

    public const string ParticleVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>A soft round blob.</summary>
    public const string ParticleFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            float d = length(fragTexCoord * 2.0 - 1.0);
            float a = 1.0 - smoothstep(0.45, 1.0, d);
            if (a <= 0.0) discard;
            finalColor = vec4(fragColor.rgb, fragColor.a * a);
        }
        """;

    /// <summary>
    /// The sky, drawn as one full-screen rectangle: each pixel's view direction (in the game's own
    /// axes) picks the gradient, the sun or moon disc and, at night, stars. With <c>glowMask</c>
    /// on, alpha marks the disc, its halo and the stars for the glow; the rest of the sky does not glow.
    /// </summary>
    public const string SkyFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform vec2 resolution;
        uniform vec3 camRight;
        uniform vec3 camUp;
        uniform vec3 camForward;
        uniform vec2 tanHalf;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 skyBottom;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform float sunCos;
        uniform float stars;
        uniform float glowMask;
        out vec4 finalColor;
        float hash(vec3 p) { p = fract(p * 0.3183099 + 0.1); p *= 17.0; return fract(p.x * p.y * p.z * (p.x + p.y + p.z)); }
        void main()
        {
            vec2 ndc = gl_FragCoord.xy / resolution * 2.0 - 1.0;
            vec3 d = normalize(camForward + camRight * ndc.x * tanHalf.x + camUp * ndc.y * tanHalf.y);
            vec3 c = d.y >= 0.0 ? mix(skyHorizon, skyTop, pow(d.y, 0.6)) : mix(skyHorizon, skyBottom, pow(-d.y, 0.6));
            float s = dot(d, sunDir);
            float glow = 0.0;
            if (sunCos < 1.0)
            {
                float disc = smoothstep(sunCos - 0.0015, sunCos + 0.0005, s);
                float halo = pow(max(s, 0.0), 64.0) * 0.35 + pow(max(s, 0.0), 8.0) * 0.12;
                c += sunColor * (disc + halo);
                glow = disc + pow(max(s, 0.0), 64.0);
            }
            if (stars > 0.0 && d.y > 0.0)
            {
                // Stars: a few cells of a fine grid on the sphere of directions, as small soft points.
                vec3 g = d * 700.0;
                vec3 cell = floor(g);
                float h = hash(cell);
                float lit = step(1.0 - 0.004 * stars, h) * smoothstep(0.0, 0.2, d.y);
                float r = length(fract(g) - 0.5);
                float star = lit * (1.0 - smoothstep(0.15, 0.5, r));
                c += vec3(star) * (0.5 + 0.5 * hash(cell + 7.0));
                glow += star;
            }
            finalColor = vec4(c, mix(1.0, clamp(glow, 0.0, 1.0), glowMask));
        }
        """;

    /// <summary>
    /// Keeps the light that things give off themselves (the scene's alpha says how much of each
    /// pixel's light that is), over a soft knee, for the glow. Lit surfaces, however pale and
    /// sunlit, carry no emission and add nothing.
    /// </summary>
    public const string BrightFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform float threshold;
        uniform float knee;
        out vec4 finalColor;
        void main()
        {
            vec4 s = texture(texture0, fragTexCoord);
            vec3 e = s.rgb * s.a;
            float l = dot(e, vec3(0.2126, 0.7152, 0.0722));
            float k = smoothstep(threshold, threshold + knee, l);
            finalColor = vec4(e * k, 1.0);
        }
        """;

    /// <summary>Nine-tap Gaussian along one direction.</summary>
    public const string BlurFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 direction;
        out vec4 finalColor;
        void main()
        {
            float w[5] = float[](0.227027, 0.1945946, 0.1216216, 0.054054, 0.016216);
            vec3 c = texture(texture0, fragTexCoord).rgb * w[0];
            for (int i = 1; i < 5; i++)
            {
                vec2 o = direction * float(i) * 1.5;
                c += texture(texture0, fragTexCoord + o).rgb * w[i];
                c += texture(texture0, fragTexCoord - o).rgb * w[i];
            }
            finalColor = vec4(c, 1.0);
        }
        """;

    /// <summary>
    /// The scene with the blurred glow, scaled, added onto it in one pass; the glow eases off
    /// towards full strength so that even a large glowing area lifts what is under it moderately
    /// rather than to white. The scene's alpha (the glow mask) is not carried over.
    /// </summary>
    public const string GlowFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform sampler2D glow;
        uniform float intensity;
        out vec4 finalColor;
        void main()
        {
            vec3 scene = texture(texture0, fragTexCoord).rgb;
            vec3 g = texture(glow, fragTexCoord).rgb * intensity;
            finalColor = vec4(min(scene + (vec3(1.0) - exp(-g)) * 0.85, vec3(1.0)), 1.0);
        }
        """;
}
