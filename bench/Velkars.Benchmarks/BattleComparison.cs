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

    [GeneratedRegex(@"([0-9.]+) simulated s per processor s")]
    private static partial Regex CpuFigure();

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
        int rounds = (int)options.Number(options.Value("--rounds"), Rounds);
        var before = new List<double>();
        var after = new List<double>();
        var beforeCpu = new List<double>();
        var afterCpu = new List<double>();
        var loads = new List<string>();
        for (int r = 0; r < rounds; r++)
        {
            loads.Add(MenuFramesBenchmarks.LoadAverage());
            var (bw, bc) = Child(other, seconds, "before");
            var (aw, ac) = Child(self, seconds, "after ");
            before.Add(bw);
            after.Add(aw);
            if (bc is { } x && ac is { } y)
            {
                beforeCpu.Add(x);
                afterCpu.Add(y);
            }
        }
        double b = Median(before), a = Median(after), ratio = a / b;
        double? cpuRatio = beforeCpu.Count == rounds ? Median(afterCpu) / Median(beforeCpu) : null;
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "Battle against {0}: before {1:F1}, after {2:F1} simulated s per real s (medians of {3}); after ÷ before speed (before ÷ after time) {4:F2}; by processor time {5}",
            other, b, a, rounds, ratio, cpuRatio is { } c ? c.ToString("F2", CultureInfo.InvariantCulture) : "not given by the other build"));
        options.WriteJson(new
        {
            benchmark = "battle", seconds, planes = BattleBenchmarks.Planes, bots = BattleBenchmarks.Bots, against = other,
            loadAverage = loads, before, after, beforeCpu, afterCpu, cpuRatio, ratio,
        });
    }

    private static double Median(List<double> values)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        return sorted[sorted.Length / 2];
    }

    /// <summary>The child's simulated seconds per real second, and per processor second when its build prints it.</summary>
    private static (double Wall, double? Cpu) Child(string dll, float seconds, string label)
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
        var cpu = CpuFigure().Match(output);
        return (double.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture),
            cpu.Success ? double.Parse(cpu.Groups[1].Value, CultureInfo.InvariantCulture) : null);
    }
}
