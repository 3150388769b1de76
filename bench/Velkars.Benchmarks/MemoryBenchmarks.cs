using System.Diagnostics;

namespace Velkars.Benchmarks;

/// <summary>
/// The heap over a long headless survival battle (the world of <see cref="BattleBenchmarks"/>: 8 planes, 20 bots
/// that are replaced when shot down) at a fixed frame time: the managed heap after a full collection, taken after
/// the first simulated minute and after every further one. The figure is its growth from the first minute to the
/// last (<c>--memory [MINUTES]</c>, 20 by default; the ratio is the growth in megabytes).
/// </summary>
public static class MemoryBenchmarks
{
    public static void Run(BenchOptions options, float minutes)
    {
        using var host = BattleBenchmarks.Build();
        var watch = Stopwatch.StartNew();
        BattleBenchmarks.RunFor(host, 60f - 1f);
        var heaps = new List<double> { Heap() };
        for (int m = 2; m <= minutes; m++)
        {
            BattleBenchmarks.RunFor(host, 60f);
            heaps.Add(Heap());
            Console.WriteLine($"  minute {m}: heap {heaps[^1]:0.000} MB after a full collection, {BattleBenchmarks.LiveBots()} bots");
        }
        double growth = heaps[^1] - heaps[0];
        Console.WriteLine($"Memory: {minutes} simulated minutes in {watch.Elapsed.TotalSeconds:0} s, heap {heaps[0]:0.000} MB after the first minute, " +
                          $"{heaps[^1]:0.000} MB at the end: growth {growth:0.000} MB ({growth / Math.Max(1, minutes - 1):0.0000} MB per minute)");
        options.WriteJson(new { benchmark = "memory", minutes, heapMb = heaps, growthMb = growth, ratio = growth });
    }

    private static double Heap()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        return GC.GetTotalMemory(false) / 1e6;
    }
}
