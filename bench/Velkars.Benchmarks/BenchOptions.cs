using System.Globalization;
using Newtonsoft.Json;

namespace Velkars.Benchmarks;

/// <summary>The command-line options the hand-run benchmark modes share, and their JSON figures file.</summary>
public sealed class BenchOptions
{
    private readonly string[] _args;

    public BenchOptions(string[] args) => _args = args;

    /// <summary>The value after <paramref name="name"/>, or null.</summary>
    public string? Value(string name)
    {
        int i = Array.IndexOf(_args, name);
        return i >= 0 && i + 1 < _args.Length ? _args[i + 1] : null;
    }

    public bool Has(string name) => Array.IndexOf(_args, name) >= 0;

    /// <summary>The first argument after the mode that is not an option or an option's value.</summary>
    public string? Positional(params string[] valued)
    {
        for (int i = 1; i < _args.Length; i++)
        {
            if (_args[i].StartsWith("--", StringComparison.Ordinal))
            {
                if (valued.Contains(_args[i]))
                    i++;
                continue;
            }
            return _args[i];
        }
        return null;
    }

    public float Number(string? text, float fallback) =>
        text != null && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) ? v : fallback;

    /// <summary>Writes <paramref name="figures"/> (which should carry a <c>ratio</c>) to the <c>--json</c> file, if one was given.</summary>
    public void WriteJson(object figures)
    {
        string? path = Value("--json");
        if (path == null)
            return;
        File.WriteAllText(path, JsonConvert.SerializeObject(figures, Formatting.Indented) + "\n");
        Console.WriteLine("Figures written to " + path);
    }
}
