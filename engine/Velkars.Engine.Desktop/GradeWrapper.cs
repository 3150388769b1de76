using System.Text.RegularExpressions;

namespace Velkars.Engine.Desktop;

/// <summary>
/// Makes a fragment program grade what it writes (a view's <see cref="Rendering.RenderView.Grade"/>): its "main"
/// becomes a function that a new "main" calls before it passes "finalColor" through
/// <see cref="Rendering.ColorGrade.GlslFunction"/>, alpha kept.
/// </summary>
internal static partial class GradeWrapper
{
    /// <summary>Whether the program writes "finalColor" from a "main" (only such programs are graded).</summary>
    public static bool CanWrap(string fragment) => Output().IsMatch(fragment) && Main().IsMatch(fragment);

    /// <summary>The graded program, or <paramref name="fragment"/> as it is when it cannot be wrapped.</summary>
    public static string Graded(string fragment)
    {
        if (!CanWrap(fragment))
            return fragment;
        return Main().Replace(fragment, "void UngradedMain()", 1) + "\n" + Rendering.ColorGrade.GlslFunction + """

            void main()
            {
                UngradedMain();
                finalColor.rgb = GradeOutput(finalColor.rgb);
            }
            """;
    }

    [GeneratedRegex(@"^[ \t]*out[ \t]+vec4[ \t]+finalColor[ \t]*;", RegexOptions.Multiline | RegexOptions.CultureInvariant)]
    private static partial Regex Output();

    [GeneratedRegex(@"\bvoid[ \t]+main[ \t]*\([ \t]*\)", RegexOptions.CultureInvariant)]
    private static partial Regex Main();
}
