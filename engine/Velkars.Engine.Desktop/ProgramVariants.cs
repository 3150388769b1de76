using System.Globalization;
using System.Text.RegularExpressions;

namespace Velkars.Engine.Desktop;

/// <summary>
/// The programs one GLSL source is drawn with: a variant per combination of its switches (float uniforms that
/// turn parts of the program on above 0.5) in which each switch is a constant, compiled on first use. The GLSL
/// compiler then drops what a constant switch turns off, so a draw pays only for the parts it uses (a software
/// renderer otherwise shades both sides of a branch on a uniform). "fogMode" takes the view's fog (0–3). A view
/// with a grade draws with the graded variant of a fragment program that writes "finalColor" (<see cref="GradeWrapper"/>),
/// or, for a draw whose colour is all per vertex in a program that declares "vertexGrade", the variant that grades
/// its vertices.
/// A variant that does not compile is logged once and the program with every switch a uniform is used instead.
/// </summary>
internal sealed class ProgramVariants
{
    /// <summary>The engine's own switches, used wherever a source declares them.</summary>
    public static readonly string[] EngineSwitches = { "lit", "useDetail", "useFog", "useTexture", "useLightmap", Rendering.Material.FogPerVertexProperty };
    public const string FogModeName = "fogMode";

    private readonly string _name, _vertex, _fragment;
    private readonly Dictionary<int, NativeProgram?> _compiled = new();

    /// <summary>The switch names the source declares, in key order.</summary>
    public string[] Switches { get; }

    /// <summary>Whether the source declares "fogMode".</summary>
    public bool HasFogMode { get; }

    /// <summary>The program with every switch a uniform (null when even it does not compile).</summary>
    public NativeProgram? Uniform { get; }

    /// <summary>Finds the switches of a source and compiles its uniform program (unless <paramref name="compile"/> is false: no window).</summary>
    public ProgramVariants(string name, string vertex, string fragment, IEnumerable<string> switches, bool compile = true)
    {
        (_name, _vertex, _fragment) = (name, vertex, fragment);
        string both = vertex + "\n" + fragment;
        Switches = EngineSwitches.Concat(switches).Distinct().Where(s => Declaration(s).IsMatch(both)).ToArray();
        HasFogMode = Declaration(FogModeName).IsMatch(both);
        CanGrade = GradeWrapper.CanWrap(fragment);
        CanGradePerVertex = Declaration(VertexGradeName).IsMatch(both);
        Uniform = compile ? NativeProgram.Compile(name, vertex, fragment) : null;
    }

    /// <summary>Whether the fragment program can grade its output (it writes "finalColor" from its "main").</summary>
    public bool CanGrade { get; }

    /// <summary>The name of the switch a program declares when it can grade per vertex.</summary>
    public const string VertexGradeName = "vertexGrade";

    /// <summary>Whether the program can grade its colours per vertex instead ("vertexGrade" declared).</summary>
    public bool CanGradePerVertex { get; }

    private int GradeBit => 1 << (Switches.Length + 2);
    private int VertexGradeBit => 1 << (Switches.Length + 3);

    /// <summary>The key of the variant for these switch states, fog mode and grade.</summary>
    public int Key(Func<string, bool> isOn, int fogMode, bool graded = false, bool perVertex = false)
    {
        int key = 0;
        for (int i = 0; i < Switches.Length; i++)
            if (isOn(Switches[i]))
                key |= 1 << i;
        if (HasFogMode)
            key |= Math.Clamp(fogMode, 0, 3) << Switches.Length;
        if (graded && perVertex && CanGradePerVertex)
            key |= VertexGradeBit;
        else if (graded && CanGrade)
            key |= GradeBit;
        return key;
    }

    /// <summary>
    /// The variant of <paramref name="key"/> (compiled now if it was not), else the uniform program. A graded
    /// variant is compiled together with its ungraded twin: the views that draw the same things ungraded (the sea's
    /// mirror, a picture graded by its own pass while the camera shakes) then find it ready, instead of stalling a
    /// frame in the middle of a battle the first time one of them sees it.
    /// </summary>
    public NativeProgram? Get(int key)
    {
        var program = Compiled(key);
        if (Ungraded(key) is var twin && twin != key)
            Compiled(twin);
        return program ?? Uniform;
    }

    /// <summary>The key of the same variant in a view without a grade.</summary>
    public int Ungraded(int key) => key & ~(GradeBit | VertexGradeBit);

    private NativeProgram? Compiled(int key)
    {
        if (!_compiled.TryGetValue(key, out var program))
        {
            var (vertex, fragment) = Sources(key);
            program = NativeProgram.Compile($"{_name} (variant {key})", vertex, fragment);
            _compiled[key] = program;
        }
        return program;
    }

    /// <summary>The sources of a variant: each switch's declaration replaced by a constant of its value.</summary>
    public (string Vertex, string Fragment) Sources(int key)
    {
        string vertex = _vertex, fragment = _fragment;
        for (int i = 0; i < Switches.Length; i++)
            (vertex, fragment) = Constant(vertex, fragment, Switches[i], (key >> i & 1) == 1 ? 1f : 0f);
        if (HasFogMode)
            (vertex, fragment) = Constant(vertex, fragment, FogModeName, key >> Switches.Length & 3);
        if ((key & GradeBit) != 0 && CanGrade)
            fragment = GradeWrapper.Graded(fragment);
        if (CanGradePerVertex)
            (vertex, fragment) = Constant(vertex, fragment, VertexGradeName, (key & VertexGradeBit) != 0 ? 1f : 0f);
        return (vertex, fragment);
    }

    public IEnumerable<NativeProgram> All() =>
        _compiled.Values.Append(Uniform).OfType<NativeProgram>().Distinct();

    private static (string, string) Constant(string vertex, string fragment, string name, float value)
    {
        string constant = $"const float {name} = {value.ToString("0.0", CultureInfo.InvariantCulture)};";
        var pattern = Declaration(name);
        return (pattern.Replace(vertex, constant), pattern.Replace(fragment, constant));
    }

    private static Regex Declaration(string name) =>
        new(@"^[ \t]*uniform[ \t]+float[ \t]+" + Regex.Escape(name) + @"[ \t]*;", RegexOptions.Multiline | RegexOptions.CultureInvariant);
}
