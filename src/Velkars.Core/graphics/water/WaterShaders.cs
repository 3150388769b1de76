using Velkars.Engine.Maths;
using Velkars.Engine.Rendering;

namespace Velkars.Graphics;

/// <summary>
/// The sea's programs. Both light the surface with rolling waves and a sun glint and, while the reflection buffer
/// is on ("_ReflectionOn" 1), take the mirrored picture in screen space, rippled by the waves, more of it at grazing
/// angles. The tessellated one (the highest level) adds the fine wave detail and the white caps, read straight from
/// their tiling patterns over the surface (no screen buffers drawn for them).
/// </summary>
public static class WaterShaders
{
    public const string NormalName = "Environment/Water/WaterNormal";
    public const string TesselatedName = "Environment/Water/WaterTesselated";
    public const string ReflectionOnProperty = "_ReflectionOn";
    /// <summary>The sea material's tiling wave-slope and white-cap patterns.</summary>
    public const string WavePatternProperty = "_WavePattern", FoamPatternProperty = "_FoamPattern";
    /// <summary>The global tiling (xy) and scroll (zw) of each pattern over the sea's texture coordinates.</summary>
    public const string WavePatternSTProperty = "_WavePatternST", FoamPatternSTProperty = "_FoamPatternST";

    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        out vec3 fragWorld;
        out vec2 fragUv;
        void main()
        {
            fragWorld = (matModel * vec4(vertexPosition, 1.0)).xyz;
            fragUv = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The white caps: the pattern is read once per 2 × 2 block of pixels, where the block's middle falls on it (the
    /// screen derivatives move the coordinates there), so a cap a pixel wide shows as a fleck two pixels across at
    /// any distance instead of a thread of single pixels.
    /// </summary>
    private const string FoamRead = """
        vec2 foamUv = fragUv * _FoamPatternST.xy + _FoamPatternST.zw;
        vec2 fromMiddle = gl_FragCoord.xy - (floor(gl_FragCoord.xy * 0.5) * 2.0 + 1.0);
        foamUv -= dFdx(foamUv) * fromMiddle.x + dFdy(foamUv) * fromMiddle.y;
        rgb = mix(rgb, vec3(0.92, 0.95, 0.97) * min(ambientColor + lightColor * 0.7, vec3(1.0)), texture(_FoamPattern, foamUv).r * 0.55);
        """;

    private static string Fragment(bool detailed) => $$"""
        #version 330
        in vec3 fragWorld;
        in vec2 fragUv;
        uniform vec4 baseColor;
        uniform float opacity;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec4 fogParams;
        uniform float fogMode;
        uniform float time;
        uniform sampler2D _ReflectionBuffer;
        uniform sampler2D _WavePattern;
        uniform sampler2D _FoamPattern;
        uniform vec4 _WavePatternST;
        uniform vec4 _FoamPatternST;
        uniform vec4 _WaterScreen;
        uniform float _ReflectionOn;
        out vec4 finalColor;

        void main()
        {
            // Rolling waves: a few travelling slopes, finer with distance fading out.
            vec2 p = fragWorld.xz;
            vec2 slope = vec2(0.0);
            slope += vec2(0.6, 0.8) * cos(dot(p, vec2(0.6, 0.8)) * 0.35 + time * 1.1) * 0.05;
            slope += vec2(-0.7, 0.3) * cos(dot(p, vec2(-0.7, 0.3)) * 0.9 + time * 1.7) * 0.03;
            slope += vec2(0.2, -0.9) * cos(dot(p, vec2(0.2, -0.9)) * 2.3 + time * 2.6) * 0.015;
            vec2 screen = gl_FragCoord.xy / max(_WaterScreen.xy, vec2(1.0));
            {{(detailed ? "vec2 wb = texture(_WavePattern, fragUv * _WavePatternST.xy + _WavePatternST.zw).rg; slope += (wb - vec2(0.5)) * 0.12;" : "")}}
            vec3 toEye = viewPos - fragWorld;
            float dist = length(toEye);
            vec3 v = toEye / max(dist, 0.0001);
            slope *= clamp(60.0 / max(dist, 1.0), 0.15, 1.0);
            vec3 n = normalize(vec3(-slope.x, 1.0, -slope.y));

            float facing = clamp(dot(n, v), 0.0, 1.0);
            // Powers by products: the software renderer's pow is a logarithm and an exponential per pixel.
            float k = 1.0 - facing, k2 = k * k;
            float fresnel = 0.04 + 0.96 * k2 * k2 * k;
            vec3 water = baseColor.rgb * (ambientColor + lightColor * max(dot(n, -lightDir), 0.0));
            vec3 rgb = water;
            if (_ReflectionOn > 0.5)
            {
                vec3 mirrored = texture(_ReflectionBuffer, clamp(screen + n.xz * 0.035, 0.001, 0.999)).rgb;
                rgb = mix(water, mirrored, clamp(0.2 + fresnel * 0.65, 0.0, 0.85));
            }
            else
                rgb = mix(water, fogColor, fresnel * 0.5);
            {{(detailed ? FoamRead : "")}}
            vec3 h = normalize(v - lightDir);
            float s4 = max(dot(n, h), 0.0);
            s4 *= s4;
            s4 *= s4;
            float s16 = s4 * s4;
            s16 *= s16;
            float s32 = s16 * s16, s128 = s32 * s32;
            s128 *= s128;
            rgb += lightColor * (s128 * s32 * s16 * s4) * 1.4;
            if (fogMode > 0.5)
            {
                float f = 1.0;
                if (fogMode < 1.5)
                    f = clamp((fogParams.w - dist) / max(fogParams.w - fogParams.z, 0.0001), 0.0, 1.0);
                else if (fogMode < 2.5)
                    f = exp(-fogParams.y * dist);
                else
                    f = exp(-(fogParams.y * dist) * (fogParams.y * dist));
                rgb = mix(fogColor, rgb, f);
            }
            finalColor = vec4(rgb, mix(opacity, 1.0, fresnel));
        }
        """;

    public static readonly Shader Normal = new(NormalName)
    {
        Blend = BlendMode.Alpha,
        ZWrite = false,
        RenderQueue = 3000,
        Program = new ShaderProgramSource(Vertex, Fragment(false)) { Switches = [ReflectionOnProperty] },
    };

    public static readonly Shader Tesselated = new(TesselatedName)
    {
        Blend = BlendMode.Alpha,
        ZWrite = false,
        RenderQueue = 3000,
        Program = new ShaderProgramSource(Vertex, Fragment(true)) { Switches = [ReflectionOnProperty] },
    };

    private static bool _registered;

    public static void Register()
    {
        if (_registered)
            return;
        _registered = true;
        Shader.Register(Normal);
        Shader.Register(Tesselated);
    }

    /// <summary>
    /// A tiling texture of wave slopes (red: across, green: along; 0.5 flat) or, with <paramref name="foam"/>, of
    /// scattered white caps on black (short streaks across the wind). Made from its own seeded random source.
    /// </summary>
    public static Texture2D MakePattern(int size, bool foam, int seed)
    {
        var random = new Random(seed);
        var tex = new Texture2D(size, size) { Name = foam ? "FoamPattern" : "WavePattern", WrapMode = TextureWrapMode.Repeat };
        if (foam)
        {
            var caps = new float[size * size];
            int count = size * size / 180;
            for (int i = 0; i < count; i++)
            {
                float cx = (float)random.NextDouble() * size, cy = (float)random.NextDouble() * size;
                float length = 1.5f + (float)random.NextDouble() * 3.5f, width = 0.6f + (float)random.NextDouble() * 0.8f;
                float strength = 0.5f + (float)random.NextDouble() * 0.5f;
                for (int dy = -3; dy <= 3; dy++)
                    for (int dx = -6; dx <= 6; dx++)
                    {
                        float e = (dx * dx) / (length * length) + (dy * dy) / (width * width);
                        if (e >= 1f)
                            continue;
                        int x = ((int)cx + dx + size) % size, y = ((int)cy + dy + size) % size;
                        caps[y * size + x] = MathF.Max(caps[y * size + x], strength * (1f - e));
                    }
            }
            for (int y = 0; y < size; y++)
                for (int x = 0; x < size; x++)
                    tex.SetPixel(x, y, (Color32)new Color(caps[y * size + x], 0, 0, 1));
            tex.Apply();
            return tex;
        }
        var waves = new (float Kx, float Ky, float Phase, float Amp)[6];
        for (int i = 0; i < waves.Length; i++)
            waves[i] = (random.Next(1, 5) * (random.Next(2) == 0 ? -1 : 1), random.Next(1, 5), (float)(random.NextDouble() * MathF.Tau), 1f / (i + 1));
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = x / (float)size * MathF.Tau, v = y / (float)size * MathF.Tau;
                float dx = 0, dy = 0;
                foreach (var (kx, ky, phase, amp) in waves)
                {
                    float a = kx * u + ky * v + phase;
                    dx += MathF.Cos(a) * amp * kx;
                    dy += MathF.Cos(a) * amp * ky;
                }
                tex.SetPixel(x, y, (Color32)new Color(0.5f + Math.Clamp(dx * 0.06f, -0.5f, 0.5f), 0.5f + Math.Clamp(dy * 0.06f, -0.5f, 0.5f), 1, 1));
            }
        tex.Apply();
        return tex;
    }
}
