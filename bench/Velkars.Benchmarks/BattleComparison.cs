using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Velkars.Benchmarks;

/// <summary>
/// The headless battle of <see cref="BattleBenchmarks"/> timed in one run on this build and on another build of
/// the benchmarks (<c>--against DLL</c>, made by <c>bench/battle-against.sh</c> from an older commit with this
/// battle's source): both run as child processes, alternately, so they see the same machine load; the ratio is
/// this build's simulated seconds per real second over the other's (the other's real time over this one's).
/// </summary>
public static partial class BattleComparison
{
    public const int Rounds = 3;

    [GeneratedRegex(@"([0-9.]+) simulated s per real s")]
    private static partial Regex Figure();

    public static void Run(BenchOptions options, float seconds)
    {
        string? other = options.Value("--against");
        if (other == null)
        {
            double speed = BattleBenchmarks.Run(seconds);
            options.WriteJson(new { benchmark = "battle", seconds, planes = BattleBenchmarks.Planes, bots = BattleBenchmarks.Bots, speed, ratio = (double?)null });
            return;
        }
        string self = typeof(BattleComparison).Assembly.Location;
        var before = new List<double>();
        var after = new List<double>();
        for (int r = 0; r < Rounds; r++)
        {
            before.Add(Child(other, seconds, "before"));
            after.Add(Child(self, seconds, "after "));
        }
        double b = Median(before), a = Median(after), ratio = a / b;
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "Battle against {0}: before {1:F1}, after {2:F1} simulated s per real s (medians of {3}); after ÷ before speed (before ÷ after time) {4:F2}",
            other, b, a, Rounds, ratio));
        options.WriteJson(new { benchmark = "battle", seconds, planes = BattleBenchmarks.Planes, bots = BattleBenchmarks.Bots, against = other, before, after, ratio });
    }

    private static double Median(List<double> values)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        return sorted[sorted.Length / 2];
    }

    private static double Child(string dll, float seconds, string label)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(dll);
        start.ArgumentList.Add("--battle");
        start.ArgumentList.Add(seconds.ToString(CultureInfo.InvariantCulture));
        using var p = Process.Start(start) ?? throw new InvalidOperationException("cannot start " + dll);
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        var match = Figure().Match(output);
        if (p.ExitCode != 0 || !match.Success)
            throw new InvalidOperationException($"{dll} gave no battle figure (exit {p.ExitCode}): {output}");
        Console.WriteLine("  " + label + ": " + output.Trim().Split('\n')[^1]);
        return double.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture);
    }
}
