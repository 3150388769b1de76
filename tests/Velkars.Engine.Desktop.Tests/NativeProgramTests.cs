/*
 * Checks which uniform declarations are found in GLSL source text.
 */
namespace Velkars.Engine.Desktop.Tests;

public class NativeProgramTests
{
    [Fact]
    public void Declared_uniforms_are_read_from_the_source()
    {
        const string source = """
            #version 330
            uniform mat4 mvp;
              uniform   float _Speed ;
            uniform sampler2D _WaterBuffer;
            // uniform vec4 _Commented;  (a comment line starting with // is not a declaration)
            uniform vec4 _Tint; uniform vec2 _Second;
            uniform float _Speed;
            """;
        var found = NativeProgram.DeclaredUniforms(source).ToList();
        // Results keep source order and extra spaces are tolerated; the repeated _Speed appears
        // once, and _Second, declared later on the same line as _Tint, is not listed.
        Assert.Equal(new[] { ("mat4", "mvp"), ("float", "_Speed"), ("sampler2D", "_WaterBuffer"), ("vec4", "_Tint") }, found);
    }
}
