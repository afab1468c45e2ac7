namespace Lanternvale.Platform.Rendering.Shaders;

/// <summary>The GLSL (330) of the post-processing passes; compiled when the window opens.</summary>
internal static class PostShaders
{
    /// <summary>The vertex stage every pass shares: a textured quad, as raylib draws it.</summary>
    public const string Vertex = """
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

    /// <summary>
    /// Bloom, drawn into a small target straight from the picture: what is brighter than the threshold,
    /// already blurred, from twelve bilinear taps on two rings <c>spread</c> texels wide (each tap averages
    /// four texels, the threshold is taken per tap). Only the near (quarter-size) glow reads the picture.
    /// </summary>
    public const string Bright = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 sourceTexel;
        uniform float threshold;
        uniform float spread;
        out vec4 finalColor;
        vec3 bright(vec2 o)
        {
            vec3 c = texture(texture0, fragTexCoord + o * spread * sourceTexel).rgb;
            float br = max(c.r, max(c.g, c.b));
            // A soft knee, so the glow does not switch on abruptly at the threshold.
            float knee = max(threshold * 0.5, 1e-4);
            float soft = clamp(br - threshold + knee, 0.0, 2.0 * knee);
            soft = soft * soft / (4.0 * knee + 1e-4);
            return c * (max(soft, br - threshold) / max(br, 1e-4));
        }
        void main()
        {
            vec3 inner = bright(vec2(1.0, 1.0)) + bright(vec2(-1.0, 1.0)) + bright(vec2(1.0, -1.0)) + bright(vec2(-1.0, -1.0));
            vec3 outer = bright(vec2(3.0, 0.0)) + bright(vec2(-3.0, 0.0)) + bright(vec2(0.0, 3.0)) + bright(vec2(0.0, -3.0))
                       + bright(vec2(2.5, 2.5)) + bright(vec2(-2.5, 2.5)) + bright(vec2(2.5, -2.5)) + bright(vec2(-2.5, -2.5));
            finalColor = vec4(inner * 0.15 + outer * 0.05, 1.0);
        }
        """;

    /// <summary>
    /// The wide glow, from the near one: the same twelve taps without the threshold (the near glow is
    /// already only what is bright), so the eighth-size target reads the small quarter-size one.
    /// </summary>
    public const string Widen = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 sourceTexel;
        uniform float spread;
        out vec4 finalColor;
        vec3 tap(vec2 o) { return texture(texture0, fragTexCoord + o * spread * sourceTexel).rgb; }
        void main()
        {
            vec3 inner = tap(vec2(1.0, 1.0)) + tap(vec2(-1.0, 1.0)) + tap(vec2(1.0, -1.0)) + tap(vec2(-1.0, -1.0));
            vec3 outer = tap(vec2(3.0, 0.0)) + tap(vec2(-3.0, 0.0)) + tap(vec2(0.0, 3.0)) + tap(vec2(0.0, -3.0))
                       + tap(vec2(2.5, 2.5)) + tap(vec2(-2.5, 2.5)) + tap(vec2(2.5, -2.5)) + tap(vec2(-2.5, -2.5));
            finalColor = vec4(inner * 0.15 + outer * 0.05, 1.0);
        }
        """;

    /// <summary>
    /// The depth-of-field blur in one pass from the picture: sixteen bilinear taps spread over a disc of
    /// <c>radius</c> texels in an irregular pattern (so no lattice shows), averaged.
    /// </summary>
    public const string Defocus = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 sourceTexel;
        uniform float radius;
        out vec4 finalColor;
        const vec2 taps[16] = vec2[16](
            vec2(0.000, 0.000), vec2(0.527, 0.085), vec2(-0.040, 0.536), vec2(-0.670, -0.179),
            vec2(0.203, -0.666), vec2(0.962, -0.195), vec2(0.473, 0.802), vec2(-0.519, 0.768),
            vec2(-0.985, 0.170), vec2(-0.573, -0.735), vec2(0.121, -0.987), vec2(0.782, -0.597),
            vec2(0.320, 0.347), vec2(-0.333, 0.250), vec2(-0.220, -0.390), vec2(0.400, -0.300));
        void main()
        {
            vec3 c = vec3(0.0);
            for (int i = 0; i < 16; i++) c += texture(texture0, fragTexCoord + taps[i] * radius * sourceTexel).rgb;
            finalColor = vec4(c / 16.0, 1.0);
        }
        """;

    /// <summary>
    /// One volume's effects in one pass: chromatic aberration, depth-of-field blend, bloom, then colour
    /// grading, vignette and weight for the volume ("A") and for up to one more volume over it that has
    /// only such per-pixel effects ("B"), so two volumes cost one pass. Switched-off effects skip their
    /// work. Grading is packed as (brightness, contrast, saturation, on), the vignette as (intensity,
    /// smoothness exponent, weight, on).
    /// </summary>
    public const string Uber = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform sampler2D bloomNear;
        uniform sampler2D bloomFar;
        uniform sampler2D blurred;
        uniform float caIntensity;
        uniform float dofAmount;
        uniform float bloomIntensity;
        uniform vec3 bloomTint;
        uniform vec4 gradeA;
        uniform vec3 filterA;
        uniform vec4 vigA;
        uniform vec3 vigColorA;
        uniform float stageB;
        uniform vec4 gradeB;
        uniform vec3 filterB;
        uniform vec4 vigB;
        uniform vec3 vigColorB;
        out vec4 finalColor;

        vec3 grade(vec3 c, vec4 g, vec3 tint)
        {
            c = (c * tint * g.x - 0.5) * g.y + 0.5;
            float luma = dot(c, vec3(0.2126, 0.7152, 0.0722));
            return mix(vec3(luma), c, g.z);
        }

        vec3 vignette(vec3 c, vec2 uv, vec4 v, vec3 color)
        {
            vec2 d = abs(uv - 0.5) * v.x;
            float f = pow(clamp(1.0 - dot(d, d), 0.0, 1.0), v.y);
            return c * mix(color, vec3(1.0), f);
        }

        void main()
        {
            vec2 uv = fragTexCoord;
            vec3 original = texture(texture0, uv).rgb;
            vec3 c = original;
            if (caIntensity > 0.0)
            {
                vec2 shift = (uv - 0.5) * caIntensity * 0.03;
                c.r = texture(texture0, uv - shift).r;
                c.b = texture(texture0, uv + shift).b;
            }
            if (dofAmount > 0.0) c = mix(c, texture(blurred, uv).rgb, dofAmount);
            if (bloomIntensity > 0.0) c += (texture(bloomNear, uv).rgb * 0.6 + texture(bloomFar, uv).rgb * 0.8) * bloomIntensity * bloomTint;
            if (gradeA.w > 0.5) c = grade(c, gradeA, filterA);
            if (vigA.w > 0.5) c = vignette(c, uv, vigA, vigColorA);
            c = mix(original, clamp(c, 0.0, 1.0), vigA.z);
            if (stageB > 0.5)
            {
                vec3 before = c;
                if (gradeB.w > 0.5) c = grade(c, gradeB, filterB);
                if (vigB.w > 0.5) c = vignette(c, uv, vigB, vigColorB);
                c = mix(before, clamp(c, 0.0, 1.0), vigB.z);
            }
            finalColor = vec4(c, 1.0);
        }
        """;
}
