using BenchmarkDotNet.Running;

namespace Velkars.Benchmarks;

/// <summary>Runs the benchmarks picked on the command line (all of them with --filter *).</summary>
public static class Program
{
    public static void Main(string[] args)
    {
        // Each hand-run mode prints its figures and, with --json FILE, writes them with their ratio.
        var options = new BenchOptions(args);
        // --render [DIR]: the window frame-time comparison (needs a display), pictures of both ways in DIR.
        if (args.Length >= 1 && args[0] == "--render")
        {
            RenderBenchmarks.Run(options);
            return;
        }
        // --render-level NAME [--quality N] [--uncombined] [--shots DIR]: a battle level from its spawn views, culled by the engine against every mesh drawn.
        if (args.Length >= 2 && args[0] == "--render-level")
        {
            RenderLevelBenchmarks.Run(options, args[1]);
            return;
        }
        // --render-quality NAME [--json FILE]: a battle level's frame time at each graphics quality level, level 2 against level 0.
        if (args.Length >= 2 && args[0] == "--render-quality")
        {
            RenderQualityBenchmarks.Run(options, args[1]);
            return;
        }
        // --battle [SECONDS] [--against DLL]: the headless battle's simulated seconds per real second, and
        // with another build of the benchmarks its speed-up over that build.
        if (args.Length >= 1 && args[0] == "--battle")
        {
            BattleComparison.Run(options, options.Number(options.Positional("--against", "--json", "--rounds"), 60f));
            return;
        }
        // --battle-window LEVEL [--frames N] [--quality Q]: the game's window on an 8-plane offline battle (needs a display).
        if (args.Length >= 2 && args[0] == "--battle-window")
        {
            Environment.ExitCode = BattleWindowBenchmarks.Run(options, args[1]);
            return;
        }
        // --menu-frames [ROUNDS] [--json FILE]: the menu's screens against the 3-D hangar alone, alternated (needs a display).
        if (args.Length >= 1 && args[0] == "--menu-frames")
        {
            Environment.ExitCode = MenuFramesBenchmarks.Run(options);
            return;
        }
        // --soak [N] [--level NAME] [--json FILE]: N battles in one game process, memory after each (needs a display).
        if (args.Length >= 1 && args[0] == "--soak")
        {
            Environment.ExitCode = SoakBenchmarks.Run(options);
            return;
        }
        // --startup [--publish | --game DLL --bare DLL] [--rounds N]: process start to the first frame and to the menu, against
        // a bare Raylib-cs program (bench/Velkars.BareWindow) published the same way.
        if (args.Length >= 1 && args[0] == "--startup")
        {
            StartupBenchmarks.Run(options);
            return;
        }
        // --memory [MINUTES]: the heap's growth over a long headless survival battle.
        if (args.Length >= 1 && args[0] == "--memory")
        {
            MemoryBenchmarks.Run(options, options.Number(options.Positional("--json"), 20f));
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
        // --pathfinding [SECONDS] [--json FILE]: the bots' grid search against a textbook A*, searches per second.
        if (args.Length >= 1 && args[0] == "--pathfinding")
        {
            PathfindingBenchmarks.Run(options, options.Number(options.Positional("--json"), 5f));
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
