namespace Velkars.Engine.Desktop.Tests;

public class ProgramVariantsTests
{
    private static ProgramVariants Lit() =>
        new("lit", LitShaderSource.Vertex, LitShaderSource.Fragment, Array.Empty<string>(), compile: false);

    [Theory]
    // lit, detail, fogged, textured, lightmapped, fog per vertex, fog mode → key; the fog mode sits above the six engine switches
    [InlineData(true, false, true, false, false, false, 3, 0b11_000101)]
    [InlineData(false, false, false, false, false, false, 0, 0)]
    [InlineData(true, true, true, true, false, false, 1, 0b01_001111)]
    [InlineData(false, true, false, true, true, false, 2, 0b10_011010)]
    [InlineData(true, false, true, false, false, true, 3, 0b11_100101)]
    public void The_lit_program_keys_its_variants_by_the_engine_switches_and_the_fog(bool lit, bool detail, bool fogged, bool textured, bool lightmapped, bool perVertex, int fog, int key)
    {
        var variants = Lit();
        Assert.Equal(ProgramVariants.EngineSwitches, variants.Switches);
        Assert.True(variants.HasFogMode);
        var on = new Dictionary<string, bool>
        {
            ["lit"] = lit, ["useDetail"] = detail, ["useFog"] = fogged, ["useTexture"] = textured, ["useLightmap"] = lightmapped,
            [Velkars.Engine.Rendering.Material.FogPerVertexProperty] = perVertex,
        };
        Assert.Equal(key, variants.Key(name => on[name], fog));
    }

    [Fact]
    public void A_variant_turns_each_switch_into_a_constant_in_the_stage_that_declares_it_and_leaves_the_rest_alone()
    {
        var (vertex, fragment) = Lit().Sources(0b11_100101);
        // The light is worked out in the vertex stage, the texture and the fog in the pixel stage.
        Assert.Contains("const float lit = 1.0;", vertex);
        Assert.DoesNotContain("uniform float lit;", vertex);
        Assert.Contains("const float useDetail = 0.0;", fragment);
        Assert.Contains("const float useFog = 1.0;", fragment);
        Assert.Contains("const float useTexture = 0.0;", fragment);
        Assert.Contains("const float useLightmap = 0.0;", fragment);
        Assert.Contains("const float fogMode = 3.0;", fragment);
        Assert.DoesNotContain("uniform float fogMode;", fragment);
        // The fog per vertex: the switch and the fog mode are constants in both stages.
        Assert.Contains("const float fogPerVertex = 1.0;", vertex);
        Assert.Contains("const float fogPerVertex = 1.0;", fragment);
        Assert.Contains("const float fogMode = 3.0;", vertex);
        // The uniforms that are not switches stay uniforms, and the code is unchanged.
        Assert.Contains("uniform vec4 fogParams;", fragment);
        Assert.Contains("uniform vec3 lightDir;", vertex);
        Assert.Equal(LitShaderSource.Vertex.Split('\n').Length, vertex.Split('\n').Length);
        Assert.Equal(LitShaderSource.Fragment.Split('\n').Length, fragment.Split('\n').Length);
        Assert.Contains("if (lit > 0.5)", vertex);
        Assert.Contains("if (useTexture > 0.5)", fragment);
    }

    [Fact]
    public void A_shaders_own_switches_count_only_where_its_source_declares_them()
    {
        const string fragment = """
            #version 330
            uniform float ABERRATION_ON;
            uniform float _Strength;
            out vec4 finalColor;
            void main() { finalColor = vec4(ABERRATION_ON * _Strength); }
            """;
        var variants = new ProgramVariants("own", "#version 330\nvoid main() {}", fragment, ["ABERRATION_ON", "BLOOM_ON"], compile: false);
        Assert.Equal(new[] { "ABERRATION_ON" }, variants.Switches);
        Assert.False(variants.HasFogMode);
        Assert.Equal(1, variants.Key(name => name == "ABERRATION_ON", fogMode: 3));
        var (_, on) = variants.Sources(1);
        Assert.Contains("const float ABERRATION_ON = 1.0;", on);
        Assert.Contains("uniform float _Strength;", on);
        // No window here: nothing was compiled, and the program falls back to nothing rather than failing.
        Assert.Null(variants.Uniform);
    }

    [Fact]
    public void A_graded_view_draws_with_a_variant_whose_main_passes_its_colour_through_the_grade()
    {
        var lit = Lit();
        Assert.True(lit.CanGrade);
        int plain = lit.Key(name => name == "lit", fogMode: 2);
        int graded = lit.Key(name => name == "lit", fogMode: 2, graded: true);
        // The grade sits above the six engine switches and the two bits of the fog mode.
        Assert.Equal(plain | 1 << 8, graded);
        var (vertex, fragment) = lit.Sources(graded);
        Assert.Equal(lit.Sources(plain).Vertex, vertex);
        Assert.Contains("void UngradedMain()", fragment);
        Assert.Single(System.Text.RegularExpressions.Regex.Matches(fragment, @"void main\(\)"));
        Assert.Contains("uniform vec4 outputGrade;", fragment);
        Assert.Contains("finalColor.rgb = GradeOutput(finalColor.rgb);", fragment);
        // The switches are still constants in the graded variant.
        Assert.Contains("const float fogMode = 2.0;", fragment);
        Assert.DoesNotContain("GradeOutput", lit.Sources(plain).Fragment);

        // A draw whose colour is all per vertex grades its vertices instead, and its pixels only interpolate.
        Assert.True(lit.CanGradePerVertex);
        int perVertex = lit.Key(name => name == "lit", fogMode: 2, graded: true, perVertex: true);
        Assert.Equal(plain | 1 << 9, perVertex);
        var (gradedVertex, interpolating) = lit.Sources(perVertex);
        Assert.Contains("const float vertexGrade = 1.0;", gradedVertex);
        Assert.Contains("const float vertexGrade = 1.0;", interpolating);
        Assert.DoesNotContain("UngradedMain", interpolating);
        Assert.Contains("const float vertexGrade = 0.0;", vertex);
        Assert.Equal(plain, lit.Key(name => name == "lit", fogMode: 2, graded: false, perVertex: true));
        // Either graded variant's ungraded twin, compiled with it, is the one an ungraded view of the same draw takes.
        Assert.Equal(plain, lit.Ungraded(graded));
        Assert.Equal(plain, lit.Ungraded(perVertex));
        int foggedDetail = lit.Key(name => name is "lit" or "useDetail" or "useFog", fogMode: 3);
        Assert.Equal(foggedDetail, lit.Ungraded(lit.Key(name => name is "lit" or "useDetail" or "useFog", fogMode: 3, graded: true)));
        Assert.Equal(foggedDetail, lit.Ungraded(foggedDetail));

        // A program that writes no "finalColor" keeps one variant whatever the view's grade.
        const string other = """
            #version 330
            out vec4 colour;
            void main() { colour = vec4(1.0); }
            """;
        var own = new ProgramVariants("own", "#version 330\nvoid main() {}", other, [], compile: false);
        Assert.False(own.CanGrade);
        Assert.Equal(own.Key(_ => false, 0), own.Key(_ => false, 0, graded: true));
        Assert.Equal(other, GradeWrapper.Graded(other));
    }

    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f)]
    [InlineData(0.8f, 0.6f, 0.3f)]
    [InlineData(0.2f, 0.4f, 0.7f)]
    [InlineData(0.9f, 0.85f, 0.8f)]
    public void The_programs_grade_folds_the_desaturation_in_and_gives_the_graded_colour(float r, float g, float b)
    {
        // The sums of the GLSL function, from the vectors the programs are given.
        var grade = new Velkars.Engine.Rendering.ColorGrade(1.06f, 1.06f, 0.06f, 0.02f);
        var p = grade.Params;
        var warmth = grade.WarmthParams;
        var c = new System.Numerics.Vector3(r, g, b);
        float luma = Velkars.Engine.Rendering.ColorGrade.Luma(r, g, b);
        var s = new System.Numerics.Vector3(luma) + (c - new System.Numerics.Vector3(luma)) * p.X + MathF.Max(luma - 0.5f, 0f) * warmth;
        var programs = System.Numerics.Vector3.Clamp(s * p.Y + new System.Numerics.Vector3(p.Z), System.Numerics.Vector3.Zero, System.Numerics.Vector3.One);
        var want = grade.Apply(new Velkars.Engine.Maths.Color(r, g, b));
        Assert.Equal(want.R, programs.X, 5);
        Assert.Equal(want.G, programs.Y, 5);
        Assert.Equal(want.B, programs.Z, 5);
    }
}
