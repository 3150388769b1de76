using BenchmarkDotNet.Running;

namespace Velkars.Benchmarks;

/// <summary>Runs the benchmarks picked on the command line (all of them with --filter *).</summary>
public static class Program
{
    public static void Main(string[] args)
    {
        // --render [DIR]: the window frame-time comparison (needs a display), pictures of both ways in DIR.
        if (args.Length >= 1 && args[0] == "--render")
        {
            RenderBenchmarks.Run(args.Length > 1 ? args[1] : null);
            return;
        }
        // --battle [SECONDS]: the headless battle's simulated seconds per real second.
        if (args.Length >= 1 && args[0] == "--battle")
        {
            BattleBenchmarks.Run(args.Length > 1 ? float.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 60f);
            return;
        }
        // --battle-quality [N] [--json FILE]: N seeded headless battles and how well they play.
        if (args.Length >= 1 && args[0] == "--battle-quality")
        {
            int n = args.Length > 1 && int.TryParse(args[1], out int count) ? count : 10;
            int json = Array.IndexOf(args, "--json");
            BattleQualityBenchmarks.Run(n, json >= 0 && json + 1 < args.Length ? args[json + 1] : null);
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
