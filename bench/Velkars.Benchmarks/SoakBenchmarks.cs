using System.Globalization;
using System.Runtime.InteropServices;
using Velkars.Battle;
using Velkars.Battle.Leave;
using Velkars.Common;
using Velkars.Engine.Core;
using Velkars.Engine.Desktop;
using Velkars.Menu;

namespace Velkars.Benchmarks;

/// <summary>
/// --soak N [--level NAME] [--battle-frames F] [--quality Q] [--json FILE]: N battles back to back in one game
/// process, as a player plays them: the menu's offline deathmatch on one level (the coast unless told), the autopilot
/// flying for F frames (600 unless told) at a fixed frame time, then the battle left as a player leaves it (the pause
/// screen's leave) and
/// the menu shown for two seconds of frames. After each return to the menu: the process's resident memory (RSS), the
/// managed heap after a full collection, and the C allocator's blocks in use and held free. The
/// <c>ratio</c> is the slope of RSS in megabytes a battle from the third battle on (least squares).
/// </summary>
public static class SoakBenchmarks
{
    public static int Run(BenchOptions options)
    {
        int battles = (int)options.Number(options.Positional("--json", "--level", "--battle-frames", "--quality"), 20f);
        int battleFrames = (int)options.Number(options.Value("--battle-frames"), 600f);
        string level = options.Value("--level") ?? "02_Coast";
        string quality = options.Value("--quality") ?? "1";
        string data = Directory.CreateTempSubdirectory("velkars-soak-").FullName;
        var driver = new SoakDriver(battles, battleFrames);
        var args = new List<string>
        {
            "--data", data, "--scene", "MainMenu", "--tour-done", "--daily-popup", "off", "--event", "off", "--premium-offer", "off",
            "--quality", quality, "--level", level, "--autopilot", "--fixed-dt", "0.0166667",
        };
        int code = DesktopHost.Run(Velkars.Desktop.Program.HostOptions(Velkars.Desktop.LaunchOptions.Parse(args.ToArray()), loop => loop.AddSystem(driver)));
        var samples = driver.Samples;
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "Soak: {0} battles on {1} at quality {2}, {3} frames each; load average {4}",
            samples.Count - 1, level, quality, battleFrames, MenuFramesBenchmarks.LoadAverage()));
        foreach (var s in samples)
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "  after battle {0,2}: RSS {1,7:F1} MB, managed heap {2,6:F1} MB (committed {5,6:F1} MB), C allocator in use {3,6:F1} MB and free {4,6:F1} MB",
                s.Battle, s.RssMb, s.HeapMb, s.NativeInUseMb, s.NativeFreeMb, s.HeapCommittedMb));
        var tail = samples.Where(s => s.Battle >= 3).ToList();
        double slope = Slope(tail.Select(s => (double)s.Battle).ToList(), tail.Select(s => s.RssMb).ToList());
        double heapSlope = Slope(tail.Select(s => (double)s.Battle).ToList(), tail.Select(s => s.HeapMb).ToList());
        double nativeSlope = Slope(tail.Select(s => (double)s.Battle).ToList(), tail.Select(s => s.NativeInUseMb).ToList());
        double freeSlope = Slope(tail.Select(s => (double)s.Battle).ToList(), tail.Select(s => s.NativeFreeMb).ToList());
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "  from battle 3 on: C allocator in use {0:F2} MB a battle, free in its heaps {1:F2} MB a battle", nativeSlope, freeSlope));
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "  from battle 3 on: RSS {0:F2} MB a battle, heap {1:F3} MB a battle", slope, heapSlope));
        options.WriteJson(new
        {
            benchmark = "soak",
            level,
            quality,
            battleFrames,
            loadAverage = MenuFramesBenchmarks.LoadAverage(),
            samples,
            heapSlopeMbPerBattle = heapSlope,
            nativeInUseSlopeMbPerBattle = nativeSlope,
            nativeFreeSlopeMbPerBattle = freeSlope,
            ratio = slope,
        });
        if (samples.Count - 1 < battles)
        {
            Console.WriteLine("Soak: the run ended after " + (samples.Count - 1) + " of " + battles + " battles (" + driver.Error + ")");
            return code != 0 ? code : 1;
        }
        return code;
    }

    /// <summary>
    /// One look after a battle: <see cref="NativeInUseMb"/> is what the C allocator has handed out and not had back
    /// (its heap's blocks in use plus its own mappings), <see cref="NativeFreeMb"/> what it holds free in its heaps:
    /// a native leak grows the first, fragmentation the second.
    /// </summary>
    public sealed record Sample(int Battle, double RssMb, double HeapMb, double NativeInUseMb, double NativeFreeMb, double HeapCommittedMb);

    [StructLayout(LayoutKind.Sequential)]
    private struct MallInfo2
    {
        public nuint Arena, Ordblks, Smblks, Hblks, Hblkhd, Usmblks, Fsmblks, Uordblks, Fordblks, Keepcost;
    }

    [DllImport("libc", EntryPoint = "mallinfo2")]
    private static extern MallInfo2 NativeMallInfo();

    private static (double InUse, double Free) Native()
    {
        try
        {
            MallInfo2 m = NativeMallInfo();
            return ((m.Uordblks + m.Hblkhd) / 1048576.0, m.Fordblks / 1048576.0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return (double.NaN, double.NaN);
        }
    }

    internal static double Slope(List<double> x, List<double> y)
    {
        if (x.Count < 2)
            return double.NaN;
        double mx = x.Average(), my = y.Average();
        double num = 0, den = 0;
        for (int i = 0; i < x.Count; i++)
        {
            num += (x[i] - mx) * (y[i] - my);
            den += (x[i] - mx) * (x[i] - mx);
        }
        return den > 0 ? num / den : double.NaN;
    }

    private static double RssMb()
    {
        foreach (string line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                return double.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024.0;
        return double.NaN;
    }

    private static double HeapMb()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        return GC.GetTotalMemory(false) / 1e6;
    }

    /// <summary>Starts a battle from the menu, leaves it after its frames, and samples memory back in the menu.</summary>
    private sealed class SoakDriver : IEngineSystem
    {
        private const int MenuFrames = 120;
        private const int GiveUpFrames = 60 * 120;
        private readonly int _battles, _battleFrames;
        private int _done, _frames, _waited;
        private bool _inBattle, _leaving;

        public SoakDriver(int battles, int battleFrames)
        {
            _battles = battles;
            _battleFrames = battleFrames;
        }

        public List<Sample> Samples { get; } = new();
        public string Error { get; private set; } = "";

        public void FrameStart()
        {
            if (++_waited > GiveUpFrames)
            {
                Error = _inBattle ? "the battle never ended" : "the menu never showed";
                Velkars.Engine.Platform.Application.Quit(1);
                return;
            }
            if (_inBattle)
            {
                if (Utilities.IsMainMenu())
                {
                    if (_leaving)
                    {
                        _inBattle = _leaving = false;
                        _frames = 0;
                        _done++;
                    }
                    return;
                }
                if (!_leaving && ++_frames >= _battleFrames)
                {
                    // The player's way out: the pause screen's leave, else the scene's leave behaviour.
                    if (Velkars.Hud.BattlePauseScreen.instance is { } pause && EngineObject.IsValid(pause))
                        pause.LeaveBattle();
                    else if (LeaveBattleBehaviour.instance is { } leave && EngineObject.IsValid(leave))
                        leave.LeaveGame();
                    else
                        return;
                    _leaving = true;
                }
                return;
            }
            if (!Utilities.IsMainMenu() || EngineObject.FindObjectOfType<MenuPlayButtons>() is not { } buttons)
                return;
            if (++_frames < MenuFrames)
                return;
            double heap = HeapMb();
            var (inUse, free) = Native();
            Samples.Add(new Sample(_done, RssMb(), heap, inUse, free, GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0));
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "Soak: battle {0}: RSS {1:F1} MB, heap {2:F1} MB, GPU copies {3}; definitions files parsed {4}, prototypes built {5}",
                _done, Samples[^1].RssMb, Samples[^1].HeapMb, string.Join(", ", NativeResources.Live().Select(kv => kv.Key + " " + kv.Value)),
                Velkars.Shared.SharedLogic.Design.BuiltInDefinitions.DocumentsRead, Velkars.Engine.Content.Templates.PrototypesBuilt));
            if (_done >= _battles)
            {
                Velkars.Engine.Platform.Application.Quit();
                return;
            }
            if (buttons.Item(RoundType.KR_DEATHMATCH, offline: true) is not { } item)
            {
                Error = "the menu has no offline deathmatch";
                Velkars.Engine.Platform.Application.Quit(1);
                return;
            }
            item.PlayGame();
            _inBattle = true;
            _frames = 0;
            _waited = 0;
        }
    }
}
