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
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
