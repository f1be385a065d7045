namespace Cinderwing.Desktop.Rendering;

/// <summary>
/// GLSL 3.30 sources of the world renderer. What more than one source needs (the light on a
/// face, the fog, the view direction in the game's axes, the brightness weights, the stage that
/// writes a colour worked out per vertex) is written once below and composed into each source.
/// </summary>
internal static class Shaders
{
    /// <summary>The sun's light on a flat face of normal <c>n</c>, with an ambient a little brighter from the sky above.</summary>
    private const string FaceLight = """
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        vec3 faceLight(vec3 albedo, vec3 n)
        {
            float diffuse = max(dot(n, -lightDir), 0.0);
            float sky = 0.8 + 0.2 * n.y;
            return albedo * (ambient * sky + lightColor * diffuse);
        }
        """;

    /// <summary>
    /// How far into the fog a point stands, 0 to 1, eased in and out between the range's start and
    /// end distance from the camera; none when the range is empty (fog off).
    /// </summary>
    private const string Fog = """
        uniform vec3 camPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        float fogAmount(vec3 p)
        {
            float f = clamp((length(p - camPos) - fogRange.x) / max(fogRange.y - fogRange.x, 1e-4), 0.0, 1.0);
            f *= step(fogRange.x, fogRange.y - 1e-4);
            return f * f * (3.0 - 2.0 * f);
        }
        """;

    /// <summary>Rec. 709 weights: how bright a colour looks.</summary>
    private const string Luma = "const vec3 luma = vec3(0.2126, 0.7152, 0.0722);";

    /// <summary>From the camera to a vertex, in the game's own axes (raylib's x is mirrored).</summary>
    private const string ViewDirection = """
        uniform vec3 camPos;
        vec3 viewDirection()
        {
            vec3 d = vertexPosition - camPos;
            d.x = -d.x;
            return d;
        }
        """;

    /// <summary>The colour worked out per vertex, as it stands.</summary>
    private const string PerVertexColour = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    /// <summary>
    /// World-space vertices (the batches are already transformed): flat normals, vertex colour,
    /// emission in the tangent (w marks unlit). Faces are flat and the light is directional, so
    /// lighting is the same over a whole face; the fog changes slowly over the small faces the
    /// batches hold (the static ones cut large faces at their cells' edges). So both are worked out
    /// here, per vertex, and the fragment stage, which dominates on a software rasteriser, only
    /// writes the colour. With <c>glowMask</c> on (the glow is being drawn), solid surfaces put into
    /// alpha how much of their light is their own emission, faded by the fog: solids are drawn
    /// without blending, so alpha is free to carry it to the bright pass.
    /// </summary>
    public const string LitVertex = $$"""
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec4 vertexTangent;
        uniform mat4 mvp;
        {{FaceLight}}
        {{Fog}}
        {{Luma}}
        uniform float glowMask;
        out vec4 fragColor;
        void main()
        {
            vec3 lit = faceLight(vertexColor.rgb, normalize(vertexNormal));
            vec3 c = mix(lit, vertexColor.rgb, vertexTangent.w) + vertexTangent.rgb;
            float glow = clamp(dot(vertexTangent.rgb, luma) / max(dot(c, luma), 1e-3), 0.0, 1.0);
            float f = fogAmount(vertexPosition);
            float a = mix(vertexColor.a, glow * (1.0 - f), glowMask * step(0.999, vertexColor.a));
            fragColor = vec4(mix(c, fogColor, f), a);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string LitFragment = PerVertexColour;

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
    /// The sky, drawn as a grid across the view: each corner's view direction (in the game's own
    /// axes) picks the gradient and the broad halo round the sun, which change slowly enough to be
    /// worked out per corner. <c>fragDir</c> carries the direction on for the stars. With
    /// <c>glowMask</c> on, alpha marks what glows (only the stars here; the sun has its own pass).
    /// </summary>
    public const string SkyVertex = $$"""
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        {{ViewDirection}}
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 skyBottom;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform float sunOn;
        uniform float glowMask;
        out vec3 fragDir;
        out vec4 fragColor;
        void main()
        {
            vec3 d = viewDirection();
            fragDir = d;
            d = normalize(d);
            vec3 c = d.y >= 0.0 ? mix(skyHorizon, skyTop, pow(d.y, 0.6)) : mix(skyHorizon, skyBottom, pow(-d.y, 0.6));
            float s = max(dot(d, sunDir), 0.0);
            float s2 = s * s;
            float s4 = s2 * s2;
            c += sunColor * (s4 * s4 * 0.12 * sunOn);
            fragColor = vec4(c, 1.0 - glowMask);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>The sky by day: the colour worked out per corner.</summary>
    public const string SkyFragment = PerVertexColour;

    /// <summary>
    /// The sky at night: stars are a few cells of a fine grid on the sphere of directions, drawn
    /// as small soft points; they need each pixel's own direction.
    /// </summary>
    public const string StarrySkyFragment = """
        #version 330
        in vec3 fragDir;
        in vec4 fragColor;
        uniform float stars;
        uniform float glowMask;
        out vec4 finalColor;
        float hash(vec3 p) { p = fract(p * 0.3183099 + 0.1); p *= 17.0; return fract(p.x * p.y * p.z * (p.x + p.y + p.z)); }
        void main()
        {
            vec3 d = normalize(fragDir);
            vec3 c = fragColor.rgb;
            float star = 0.0;
            if (d.y > 0.0)
            {
                vec3 g = d * 700.0;
                vec3 cell = floor(g);
                float h = hash(cell);
                float lit = step(1.0 - 0.004 * stars, h) * smoothstep(0.0, 0.2, d.y);
                float r = length(fract(g) - 0.5);
                star = lit * (1.0 - smoothstep(0.15, 0.5, r));
                c += vec3(star) * (0.5 + 0.5 * hash(cell + 7.0));
            }
            finalColor = vec4(c, mix(1.0, clamp(star, 0.0, 1.0), glowMask));
        }
        """;

    /// <summary>
    /// The sun or moon disc and its close halo, on a small square round it that is added over the
    /// sky: only these pixels pay for a per-pixel direction. With <c>glowMask</c> on, alpha adds
    /// the glow of the disc and the halo.
    /// </summary>
    public const string SunVertex = $$"""
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        {{ViewDirection}}
        out vec3 fragDir;
        void main()
        {
            fragDir = viewDirection();
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string SunFragment = """
        #version 330
        in vec3 fragDir;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform float sunCos;
        uniform float glowMask;
        out vec4 finalColor;
        void main()
        {
            float s = dot(normalize(fragDir), sunDir);
            float disc = smoothstep(sunCos - 0.0015, sunCos + 0.0005, s);
            float p = max(s, 0.0);
            p *= p; p *= p; p *= p; p *= p; p *= p; p *= p; // the 64th power
            finalColor = vec4(sunColor * (disc + p * 0.35), glowMask * (disc + p));
        }
        """;

    /// <summary>
    /// Keeps the light that things give off themselves (the scene's alpha says how much of each
    /// pixel's light that is), over a soft knee, for the glow. Drawn at a quarter of the scene's
    /// size, each pixel averages the 4 × 4 scene pixels it covers (four filtered taps), so that a
    /// thin glowing line is kept whatever pixel it falls on. Lit surfaces, however pale and
    /// sunlit, carry no emission and add nothing.
    /// </summary>
    public const string BrightFragment = $$"""
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform float threshold;
        uniform float knee;
        uniform vec2 texel;
        out vec4 finalColor;
        {{Luma}}
        vec3 emitted(vec2 at) { vec4 s = texture(texture0, at); return s.rgb * s.a; }
        void main()
        {
            vec3 e = 0.25 * (emitted(fragTexCoord + vec2(-texel.x, -texel.y)) + emitted(fragTexCoord + vec2(texel.x, -texel.y))
                           + emitted(fragTexCoord + vec2(-texel.x, texel.y)) + emitted(fragTexCoord + vec2(texel.x, texel.y)));
            float l = dot(e, luma);
            float k = smoothstep(threshold, threshold + knee, l);
            finalColor = vec4(e * k, 1.0);
        }
        """;

    /// <summary>
    /// A soft blur both ways in one pass: the centre and three rings of eight filtered taps (25
    /// taps, about as wide as a Gaussian of 3.5 pixels). One pass instead of one a direction: a
    /// software rasteriser has to finish every pass before the next can read it, and each such
    /// wait costs more than the taps.
    /// </summary>
    public const string BlurFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;
        const float radius[3] = float[](1.5, 3.5, 6.0);
        const float weight[3] = float[](0.9, 0.75, 0.35);
        void main()
        {
            vec3 c = texture(texture0, fragTexCoord).rgb;
            float total = 1.0;
            for (int ring = 0; ring < 3; ring++)
            {
                for (int k = 0; k < 8; k++)
                {
                    // Each ring turned by a third of a step against the last, so the taps do not line up.
                    float a = (float(k) + float(ring) / 3.0) * 0.78539816;
                    c += texture(texture0, fragTexCoord + vec2(cos(a), sin(a)) * radius[ring] * texel).rgb * weight[ring];
                }
                total += 8.0 * weight[ring];
            }
            finalColor = vec4(c / total, 1.0);
        }
        """;

    /// <summary>
    /// The blurred glow alone, scaled and eased off as in <see cref="GlowFragment"/>, to be added
    /// over a copy of the scene (additive blending: the sum is capped at white as there).
    /// </summary>
    public const string GlowAddFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform float intensity;
        out vec4 finalColor;
        void main()
        {
            vec3 g = texture(texture0, fragTexCoord).rgb * intensity;
            finalColor = vec4((vec3(1.0) - exp(-g)) * 0.85, 1.0);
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

    /// <summary>
    /// The scene as it stands, pixel for pixel (sampled without filtering), opaque (its alpha, the
    /// glow mask, is not carried over): drawn, the copy is shaded on a software rasteriser's own
    /// threads, where the driver's own copy is made on the calling thread.
    /// </summary>
    public const string CopyFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(texture(texture0, fragTexCoord).rgb, 1.0);
        }
        """;
}
