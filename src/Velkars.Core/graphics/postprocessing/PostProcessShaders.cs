using Velkars.Engine.Maths;
using Velkars.Engine.Rendering;

namespace Velkars.Graphics.PostProcessing;

/// <summary>
/// The full-screen programs of the post-processing passes and the colour-grading lookup table. A program that
/// does not compile is logged by the device and its pass becomes a plain copy.
/// </summary>
public static class PostProcessShaders
{
    public const string BloomName = "Hidden/PostProcess/Bloom";
    public const string BlurName = "Hidden/PostProcess/GaussianBlur";
    public const string ColorCorrectionName = "Hidden/PostProcess/ColorCorrection";
    public const string SelectionName = "Hidden/PostProcess/Selection";
    public const string GlowAddName = "Hidden/PostProcess/GlowAdd";

    /// <summary>Slices (blue steps) of the lookup table; it is Size² × Size texels.</summary>
    public const int LutSize = 16;

    internal const string ScreenVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        out vec2 fragUv;
        void main() { fragUv = vertexTexCoord; gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    /// <summary>The lines every pass's fragment program starts with: the picture it reads and the colour it writes.</summary>
    private const string FragmentHeader = """
        #version 330
        in vec2 fragUv;
        uniform sampler2D texture0;
        out vec4 finalColor;

        """;

    /// <summary>An unlit, unfogged full-screen pass whose fragment program is the header and <paramref name="body"/>.</summary>
    private static Shader FullScreen(string name, string body, params string[] switches) => new(name)
    {
        Lit = false,
        Fog = false,
        Program = new ShaderProgramSource(ScreenVertex, FragmentHeader + body) { Switches = switches },
    };

    /// <summary>A plain copy: what a module draws with when its own shader is not known.</summary>
    public static readonly Shader Copy = new("Hidden/PostProcess/Copy") { Lit = false, Fog = false };

    public const string MirrorFloorName = "Hidden/MirrorFloor";

    /// <summary>
    /// A floor mirror's picture laid over the camera's: added in at "_reflectionFactor", mirrored left to right (the
    /// mirror camera is turned, not flipped). What the mirror camera cleared to black adds nothing.
    /// </summary>
    public static readonly Shader MirrorFloor = new(MirrorFloorName)
    {
        Lit = false,
        Fog = false,
        Blend = BlendMode.Additive,
        ZWrite = false,
        Program = new ShaderProgramSource(ScreenVertex, FragmentHeader + """
            uniform float _reflectionFactor;
            void main()
            {
                vec3 c = texture(texture0, vec2(1.0 - fragUv.x, fragUv.y)).rgb;
                finalColor = vec4(c * _reflectionFactor, 1.0);
            }
            """),
    };

    public static readonly Shader Bloom = FullScreen(BloomName, """
            uniform sampler2D _BlurTex;
            uniform float _Intensity;
            uniform float _Threshold;
            void main()
            {
                vec3 c = texture(texture0, fragUv).rgb;
                vec3 b = texture(_BlurTex, fragUv).rgb;
                // Only what is brighter than the threshold glows, in proportion to how much brighter (by its
                // lightness, so a bright blue sky does not glow blue).
                float lightness = dot(b, vec3(0.299, 0.587, 0.114));
                vec3 glow = b * (max(lightness - _Threshold, 0.0) / max(1.0 - _Threshold, 0.05));
                finalColor = vec4(c + glow * _Intensity, 1.0);
            }
            """);

    public static readonly Shader Blur = FullScreen(BlurName, """
            uniform vec4 _Weight0;
            uniform vec4 _Weight1;
            uniform vec4 _Offset0;
            uniform vec4 _Offset1;
            uniform vec4 _Direction;
            uniform float REDUCE_ON;
            uniform float GLOW_ON;
            uniform float SQUARE_ON;
            uniform float _Threshold;
            // The kernel's tap count, 1 + TAPS_1 + 2 TAPS_2 + 4 TAPS_4: as constants the loop below unrolls and
            // reads the weights and offsets at fixed places (a software renderer runs a loop over an array
            // indexed at run time many times slower, lane by lane).
            uniform float TAPS_1;
            uniform float TAPS_2;
            uniform float TAPS_4;
            vec3 Tap(vec2 uv) { return texture(texture0, uv).rgb; }
            void main()
            {
                // The reduction to a quarter: the mean of the 4 × 4 source texels under this one, four filtered
                // reads each on the corner between four of them.
                if (REDUCE_ON > 0.5)
                {
                    vec2 t = 1.0 / vec2(textureSize(texture0, 0));
                    finalColor = vec4(0.25 * (Tap(fragUv + t) + Tap(fragUv - t) + Tap(fragUv + vec2(t.x, -t.y)) + Tap(fragUv + vec2(-t.x, t.y))), 1.0);
                    return;
                }
                int n = 1 + (TAPS_1 > 0.5 ? 1 : 0) + (TAPS_2 > 0.5 ? 2 : 0) + (TAPS_4 > 0.5 ? 4 : 0);
                vec2 step = _Direction.xy;
                vec3 sum;
                if (SQUARE_ON > 0.5)
                {
                    // Across and up and down at once: each row of taps (its offset up or down) blurred across,
                    // weighed by that row's weight.
                    sum = vec3(0.0);
                    for (int j = 1 - n; j < n; j++)
                    {
                        int aj = j < 0 ? -j : j;
                        float wy = aj < 4 ? _Weight0[aj] : _Weight1[aj - 4];
                        float oy = (aj < 4 ? _Offset0[aj] : _Offset1[aj - 4]) * (j < 0 ? -1.0 : 1.0);
                        vec2 row = fragUv + vec2(0.0, step.y * oy);
                        vec3 line = Tap(row) * _Weight0.x;
                        for (int i = 1; i < n; i++)
                        {
                            float w = i < 4 ? _Weight0[i] : _Weight1[i - 4];
                            float o = i < 4 ? _Offset0[i] : _Offset1[i - 4];
                            line += (Tap(row + vec2(step.x * o, 0.0)) + Tap(row - vec2(step.x * o, 0.0))) * w;
                        }
                        sum += line * wy;
                    }
                }
                else
                {
                    sum = Tap(fragUv) * _Weight0.x;
                    for (int i = 1; i < n; i++)
                    {
                        float w = i < 4 ? _Weight0[i] : _Weight1[i - 4];
                        float o = i < 4 ? _Offset0[i] : _Offset1[i - 4];
                        sum += (Tap(fragUv + step * o) + Tap(fragUv - step * o)) * w;
                    }
                }
                // The bloom's glow: only what is brighter than the threshold, in proportion to how much brighter
                // (by its lightness, so a bright blue sky does not glow blue).
                if (GLOW_ON > 0.5)
                {
                    float lightness = dot(sum, vec3(0.299, 0.587, 0.114));
                    sum *= max(lightness - _Threshold, 0.0) / max(1.0 - _Threshold, 0.05);
                }
                finalColor = vec4(sum, 1.0);
            }
            """, [BlurModule.ReduceKeyword, BlurModule.GlowKeyword, BlurModule.SquareKeyword, .. BlurModule.TapSwitches]);

    public static readonly Shader ColorCorrection = FullScreen(ColorCorrectionName, """
            uniform sampler2D _LUT;
            uniform vec4 _LUTParams;
            uniform float _Aberration;
            uniform float _Desaturation;
            uniform float ABERRATION_ON;
            uniform float BLOOM_ON;
            uniform float GRADE_FORMULA_ON;
            uniform vec4 _GradeParams;
            uniform sampler2D _BlurTex;
            uniform float _Intensity;
            vec3 Grade(vec3 c)
            {
                c = clamp(c, 0.0, 1.0);
                float last = _LUTParams.z;
                float slice = c.b * last;
                float s0 = floor(slice);
                float s1 = min(s0 + 1.0, last);
                float x = c.r * last + 0.5;
                float y = (c.g * last + 0.5) * _LUTParams.y;
                vec3 a = texture(_LUT, vec2((s0 * (last + 1.0) + x) * _LUTParams.x, y)).rgb;
                vec3 b = texture(_LUT, vec2((s1 * (last + 1.0) + x) * _LUTParams.x, y)).rgb;
                return mix(a, b, slice - s0);
            }
            // The grade worked out (saturation, warmer lights, contrast): no lookups in a table.
            vec3 GradeFormula(vec3 c)
            {
                c = clamp(c, 0.0, 1.0);
                float luma = dot(c, vec3(0.299, 0.587, 0.114));
                vec3 s = vec3(luma) + (c - vec3(luma)) * _GradeParams.x;
                s += max(luma - 0.5, 0.0) * _GradeParams.z * vec3(1.0, 0.3, -1.0);
                return clamp(vec3(0.5) + (s - vec3(0.5)) * _GradeParams.y, 0.0, 1.0);
            }
            void main()
            {
                // The picture is as large as the area drawn: its texel under this pixel, unfiltered.
                vec3 c = texelFetch(texture0, ivec2(fragUv * vec2(textureSize(texture0, 0))), 0).rgb;
                if (ABERRATION_ON > 0.5)
                {
                    vec2 away = (fragUv - vec2(0.5)) * _Aberration * 0.012;
                    c.r = texture(texture0, fragUv + away).r;
                    c.b = texture(texture0, fragUv - away).b;
                }
                // The glow as the bloom's blur left it (its threshold worked out at the reduced size).
                if (BLOOM_ON > 0.5)
                    c += texture(_BlurTex, fragUv).rgb * _Intensity;
                if (GRADE_FORMULA_ON > 0.5)
                    c = GradeFormula(c);
                else if (_LUTParams.x > 0.0)
                    c = Grade(c);
                float luma = dot(c, vec3(0.299, 0.587, 0.114));
                finalColor = vec4(mix(c, vec3(luma), _Desaturation), 1.0);
            }
            """, ColorCorrectionModule.AberrationKeyword, ColorCorrectionModule.BloomKeyword, ColorCorrectionModule.FormulaKeyword);

    /// <summary>
    /// The bloom's glow laid over a picture already graded: its reduced copy read filtered and added at
    /// "_Intensity" (the additive blend keeps what is there).
    /// </summary>
    public static readonly Shader GlowAdd = new(GlowAddName)
    {
        Lit = false,
        Fog = false,
        Blend = BlendMode.Additive,
        ZWrite = false,
        Program = new ShaderProgramSource(ScreenVertex, FragmentHeader + """
            uniform float _Intensity;
            void main()
            {
                finalColor = vec4(texture(texture0, fragUv).rgb * _Intensity, 1.0);
            }
            """),
    };

    public static readonly Shader Selection = FullScreen(SelectionName, """
            uniform sampler2D _SelectionMask;
            uniform sampler2D _FillPattern;
            uniform vec4 _FillColor;
            uniform float _FillPatternSpeed;
            uniform float _OutlineHardness;
            uniform float time;
            void main()
            {
                vec3 c = texture(texture0, fragUv).rgb;
                float m = texture(_SelectionMask, fragUv).r;
                vec2 px = vec2(dFdx(fragUv.x), dFdy(fragUv.y)) * 2.0;
                float around = max(max(texture(_SelectionMask, fragUv + vec2(px.x, 0)).r, texture(_SelectionMask, fragUv - vec2(px.x, 0)).r),
                                   max(texture(_SelectionMask, fragUv + vec2(0, px.y)).r, texture(_SelectionMask, fragUv - vec2(0, px.y)).r));
                float outline = clamp((around - m) * _OutlineHardness, 0.0, 1.0);
                float pattern = texture(_FillPattern, fragUv * 8.0 + vec2(time * _FillPatternSpeed * 0.1)).r;
                c = mix(c, _FillColor.rgb, m * _FillColor.a * pattern);
                finalColor = vec4(mix(c, _FillColor.rgb, outline), 1.0);
            }
            """);

    private static bool _registered;

    /// <summary>Makes the passes' shaders known by name (once).</summary>
    public static void Register()
    {
        if (_registered)
            return;
        _registered = true;
        foreach (var s in new[] { Copy, Bloom, Blur, ColorCorrection, Selection, MirrorFloor, GlowAdd })
            Shader.Register(s);
    }

    /// <summary>
    /// The battle's grade as a lookup table: a little more contrast around the middle greys, slightly warmer lights
    /// and a touch more saturation; shadows keep their hue.
    /// </summary>
    public static Texture2D MakeBattleLut() => MakeLut("BattleGrade", GradeBattle);

    /// <summary>
    /// The hangar's grade as a lookup table: deeper, slightly cool shadows under the hangar's lamps and warm lit
    /// metal, so the aircraft on the stand stands out from the dark hall.
    /// </summary>
    public static Texture2D MakeHangarLut() => MakeLut("HangarGrade", GradeHangar);

    /// <summary>A lookup table of <paramref name="grade"/>: blue slices side by side, red across each, green up.</summary>
    public static Texture2D MakeLut(string name, Func<Color, Color> grade)
    {
        int n = LutSize;
        var lut = new Texture2D(n * n, n) { Name = name, FilterMode = FilterMode.Bilinear, WrapMode = TextureWrapMode.Clamp };
        for (int b = 0; b < n; b++)
            for (int g = 0; g < n; g++)
                for (int r = 0; r < n; r++)
                {
                    var c = new Color(r / (n - 1f), g / (n - 1f), b / (n - 1f));
                    lut.SetPixel(b * n + r, g, (Color32)grade(c));
                }
        lut.Apply();
        return lut;
    }

    /// <summary>The hangar grade of one colour (what its lookup table holds).</summary>
    public static Color GradeHangar(Color c)
    {
        static float Contrast(float v) => Math.Clamp(0.5f + (v - 0.5f) * 1.1f, 0f, 1f);
        float luma = 0.299f * c.R + 0.587f * c.G + 0.114f * c.B;
        float cool = MathF.Max(0.4f - luma, 0f) * 0.08f;
        float warm = MathF.Max(luma - 0.55f, 0f) * 0.08f;
        return new Color(Contrast(c.R + warm - cool * 0.5f), Contrast(c.G + warm * 0.4f), Contrast(c.B - warm + cool), 1f);
    }

    /// <summary>
    /// The battle grade's terms: saturation, contrast around the middle grey, and how much warmer the lights get
    /// (red up, green up a third as much, blue down, in proportion to how far the lightness is above the middle).
    /// The battle camera's pass works them out per pixel (<see cref="ColorCorrectionModule.Formula"/>).
    /// </summary>
    public static readonly GradeFormula BattleGrade = new(Saturation: 1.06f, Contrast: 1.06f, Warmth: 0.06f);

    /// <summary>The battle grade of one colour (what its lookup table holds, and what the battle's pass works out).</summary>
    public static Color GradeBattle(Color c) => BattleGrade.Apply(c);
}

/// <summary>A colour grade given by its terms rather than a lookup table: the same sums on the processor and in the pass.</summary>
public readonly record struct GradeFormula(float Saturation, float Contrast, float Warmth)
{
    /// <summary>The terms as the pass's "_GradeParams".</summary>
    public System.Numerics.Vector4 Params => new(Saturation, Contrast, Warmth, 0);

    /// <summary>The same grade as the engine's, for the scene's programs to work out themselves, with a desaturation mixed in last.</summary>
    public ColorGrade ForPrograms(float desaturation = 0f) => new(Saturation, Contrast, Warmth, desaturation);

    /// <summary>The graded colour, each channel clamped to 0–1 before and after.</summary>
    public Color Apply(Color c) => ForPrograms().Apply(c) with { A = 1f };
}
