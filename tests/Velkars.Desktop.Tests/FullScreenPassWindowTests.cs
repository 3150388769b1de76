/*
 * Draws one plain-coloured 8 by 8 texture through two shaders in a real window and checks a pixel
 * read back from each target. Pass supplies the vertex stage and the fragment declarations, so a
 * case gives only its main function. Collect gathers error messages in a list emptied before each
 * case, so a message counts only for the case that raised it.
 */
using Velkars.Engine.Core;
using Velkars.Engine.Desktop;
using Velkars.Engine.Maths;
using Velkars.Engine.Rendering;

namespace Velkars.Desktop.Tests;

/// <summary>
/// The device's full-screen passes in this test's own window: a pass whose program does not compile is logged and
/// copies its source unchanged, and a pass whose program compiles draws with it.
/// </summary>
[Trait("WindowGroup", "2")]
public class FullScreenPassWindowTests
{
    /// <summary>
    /// The body is appended to the fragment declarations, so it must write finalColor and can
    /// sample texture0 at fragUv.
    /// </summary>
    private static Shader Pass(string name, string body) => new(name)
    {
        Lit = false,
        Fog = false,
        Program = new ShaderProgramSource(
            "#version 330\nin vec3 vertexPosition;\nin vec2 vertexTexCoord;\nuniform mat4 mvp;\nout vec2 fragUv;\n" +
            "void main() { fragUv = vertexTexCoord; gl_Position = mvp * vec4(vertexPosition, 1.0); }\n",
            "#version 330\nin vec2 fragUv;\nuniform sampler2D texture0;\nout vec4 finalColor;\n" + body),
    };

    [Fact]
    public void A_pass_whose_program_does_not_compile_is_logged_and_copies_its_source()
    {
        var errors = new List<string>();
        void Collect(LogMessage m)
        {
            if (m.Type == LogType.Error)
                lock (errors)
                    errors.Add(m.Text);
        }
        using var window = DesktopWindow.TryOpen(64, 64, "Velkars full-screen pass test", out string? error);
        Assert.True(window != null, error);
        // Declared after the window, so it is disposed first, while the window is still open.
        using var device = new RaylibGraphicsDevice();
        var source = new Texture2D(8, 8, new Color32(200, 40, 20, 255));
        // Inverting takes each channel from 255: 200, 40, 20 becomes 55, 215, 235, far enough from
        // the source to tell drawing from copying.
        var cases = new (string Name, Shader Shader, Color32 Expected, bool Logged)[]
        {
            ("broken", Pass("Test/Broken", "void main() { finalColor = this is not a program; }\n"), new Color32(200, 40, 20, 255), true),
            ("inverting", Pass("Test/Invert", "void main() { vec4 c = texture(texture0, fragUv); finalColor = vec4(1.0 - c.rgb, 1.0); }\n"),
                new Color32(55, 215, 235, 255), false),
        };
        Log.MessageLogged += Collect;
        try
        {
            foreach (var (name, shader, expected, logged) in cases)
            {
                lock (errors)
                    errors.Clear();
                var target = new RenderTexture(8, 8, 0);
                window!.BeginFrame();
                device.Blit(source, target, new Material(shader), null);
                window.EndFrame();
                var pixels = device.ReadPixels(target)?.GetPixels32();
                Assert.True(pixels != null, $"{name}: nothing read back");
                // Row 4, column 4 of an 8-wide picture is index 36.
                var middle = pixels![4 * 8 + 4];
                Assert.True(Math.Abs(middle.R - expected.R) <= 2 && Math.Abs(middle.G - expected.G) <= 2 && Math.Abs(middle.B - expected.B) <= 2,
                    $"{name}: {middle}, expected {expected}");
                // Checked both ways: the broken program must log the message and the working one
                // must not.
                lock (errors)
                    Assert.Equal(logged, errors.Any(e => e.Contains("did not compile", StringComparison.Ordinal)));
            }
        }
        finally
        {
            // The event is static, so a handler left on it would outlive this test.
            Log.MessageLogged -= Collect;
        }
    }
}
