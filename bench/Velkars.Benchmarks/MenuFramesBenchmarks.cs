using System.Diagnostics;
using System.Globalization;
using Velkars.Engine.Core;
using Velkars.Engine.Desktop;
using Velkars.Engine.IMGUI;
using Velkars.Engine.UI;
using Velkars.Menu;

namespace Velkars.Benchmarks;

/// <summary>
/// --menu-frames [ROUNDS] [--frames-per-phase N] [--quality Q] [--json FILE]: the menu's screens against the 3-D
/// hangar they stand in, in one game process. The game starts as a player starts it (the menu, quality Medium unless
/// told) at a fixed frame time without the 60 fps cap; once the hub is up, each round shows in turn the hangar alone
/// (the interface built but not drawn), the hub, the settings screen and the chat panel over the hub, for N frames
/// each after 90 frames (1.5 s) in which its opening transition (the menu's fade) ends. A phase's cost is the
/// process's processor time per frame (every thread, the software renderer's included; the game's own thread is also given alone) and its wall-clock time; each screen's ratio is its median over the rounds of its
/// processor time ÷ the hangar's of the same round. <c>ratio</c> is the largest of the screens' ratios. With
/// <c>--no-cache</c> every layer of the interface is drawn anew each frame (the drawing before kept pictures).
/// </summary>
public static class MenuFramesBenchmarks
{
    public static readonly string[] Phases = ["hangar", "hub", "settings", "chat"];
    private const int SettleFrames = 90;

    public static int Run(BenchOptions options)
    {
        int rounds = (int)options.Number(options.Positional("--json", "--frames-per-phase", "--quality"), 5f);
        int perPhase = (int)options.Number(options.Value("--frames-per-phase"), 120f);
        string quality = options.Value("--quality") ?? "1";
        string data = Directory.CreateTempSubdirectory("velkars-menu-frames-").FullName;
        var cycler = new PhaseCycler(rounds, perPhase) { CacheLayers = !options.Has("--no-cache"), Shots = options.Value("--shots") };
        int frames = cycler.TotalFrames + 400;
        var args = new List<string>
        {
            "--data", data, "--scene", "MainMenu", "--tour-done", "--daily-popup", "off", "--event", "off", "--premium-offer", "off",
            "--quality", quality, "--fixed-dt", "0.0166667", "--frames", frames.ToString(CultureInfo.InvariantCulture),
        };
        int code = DesktopHost.Run(Velkars.Desktop.Program.HostOptions(Velkars.Desktop.LaunchOptions.Parse(args.ToArray()), loop => loop.AddSystem(cycler)));
        if (!cycler.Finished)
        {
            Console.WriteLine("Menu frames: the run ended before its rounds did (" + cycler.Error + ")");
            return code != 0 ? code : 1;
        }
        var perScreen = new Dictionary<string, object>();
        double worst = 0;
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "Menu frames at quality {0}, {1} rounds of {2} frames a phase, load average {3}", quality, rounds, perPhase, LoadAverage()));
        foreach (string phase in Phases)
        {
            double cpu = Median(cycler.Cpu[phase]), wall = Median(cycler.Wall[phase]), main = Median(cycler.MainThread[phase]);
            var roundRatios = new List<double>();
            for (int r = 0; r < rounds; r++)
                roundRatios.Add(cycler.Cpu[phase][r] / cycler.Cpu["hangar"][r]);
            double ratio = Median(roundRatios);
            if (phase != "hangar")
                worst = Math.Max(worst, ratio);
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "  {0,-8} processor {1,6:F2} ms a frame ({5:F2} ms of it the game's thread), wall clock {2,6:F2} ms; ÷ hangar {3:F2} (rounds {4})",
                phase, cpu, wall, ratio, string.Join(", ", roundRatios.Select(x => x.ToString("F2", CultureInfo.InvariantCulture))), main));
            long[] layers = cycler.Layers[phase];
            double measured = (double)rounds * perPhase;
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "           interface layers a frame: {0:F1} from kept pictures, {1:F2} drawn into them, {2:F2} drawn directly; {3:F0} window pixels left undrawn by the 3-D pass under them",
                layers[0] / measured, layers[1] / measured, layers[2] / measured, layers[3] / measured));
            perScreen[phase] = new { layersFromCache = layers[0] / measured, layersRedrawn = layers[1] / measured, layersDirect = layers[2] / measured, pixelsLeftToInterface = layers[3] / measured, cpuMsPerFrame = cpu, mainThreadCpuMsPerFrame = main, wallMsPerFrame = wall, ratioToHangar = ratio, roundRatios, cpuRounds = cycler.Cpu[phase] };
        }
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "  largest screen ÷ hangar: {0:F2}", worst));
        options.WriteJson(new
        {
            benchmark = "menu-frames",
            quality,
            cacheLayers = cycler.CacheLayers,
            rounds,
            framesPerPhase = perPhase,
            loadAverage = LoadAverage(),
            processors = Environment.ProcessorCount,
            phases = perScreen,
            ratio = worst,
        });
        return code;
    }

    internal static string LoadAverage()
    {
        try { return string.Join(" ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (IOException) { return "unknown"; }
    }

    internal static double Median(List<double> values)
    {
        if (values.Count == 0)
            return double.NaN;
        var sorted = values.OrderBy(x => x).ToList();
        int n = sorted.Count;
        return n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
    }

    /// <summary>Switches the menu between the phases and times each one.</summary>
    private sealed class PhaseCycler : IEngineSystem
    {
        private readonly int _rounds, _perPhase;
        private int _round, _phase = -1, _frame, _hubFrames;
        private TimeSpan _cpuStart, _mainStart;
        private long _wallStart;
        private IUIRenderer? _canvasRenderer, _guiRenderer;

        public PhaseCycler(int rounds, int perPhase)
        {
            _rounds = rounds;
            _perPhase = perPhase;
            foreach (string p in Phases)
            {
                Cpu[p] = new List<double>();
                Wall[p] = new List<double>();
                MainThread[p] = new List<double>();
                Layers[p] = new long[4];
            }
        }

        public Dictionary<string, List<double>> Cpu { get; } = new();
        public Dictionary<string, List<double>> Wall { get; } = new();
        /// <summary>Per phase, the processor time a frame of the game's own (main) thread alone: the rest is the renderer's threads.</summary>
        public Dictionary<string, List<double>> MainThread { get; } = new();
        /// <summary>Per phase, the interface's layers drawn from kept pictures, drawn into them, and drawn directly, and the window pixels the 3-D pass left to them.</summary>
        public Dictionary<string, long[]> Layers { get; } = new();
        public bool Finished { get; private set; }
        /// <summary>Off (<c>--no-cache</c>): every layer of the interface is drawn anew each frame, as before kept pictures.</summary>
        public bool CacheLayers { get; init; } = true;
        /// <summary>With <c>--shots DIR</c>: a picture of each phase's last frame in the first round, as PPM files.</summary>
        public string? Shots { get; init; }
        public string Error { get; private set; } = "the hub never showed";
        public int TotalFrames => _rounds * Phases.Length * (_perPhase + SettleFrames) + 120;

        public void FrameStart()
        {
            if (Finished)
                return;
            if (_phase < 0)
            {
                // Warm up on the hub until it has been up for two seconds of frames.
                if (EngineObject.FindObjectOfType<MainMenuUiMainPanelBehaviour>() is not { } hub || !hub.IsActiveAndEnabled)
                    return;
                if (++_hubFrames < 120)
                    return;
                if (EngineSystems.Get<CanvasSystem>()?.Renderer is Velkars.Engine.Desktop.UI.RaylibUIRenderer renderer)
                    renderer.CacheLayers = CacheLayers;
                Begin(0);
                return;
            }
            _frame++;
            if (_frame > SettleFrames && EngineSystems.Get<CanvasSystem>()?.Renderer is Velkars.Engine.Desktop.UI.RaylibUIRenderer r)
            {
                Layers[Phases[_phase]][0] += r.LayersFromCache;
                Layers[Phases[_phase]][1] += r.LayersRedrawn;
                Layers[Phases[_phase]][2] += r.LayersDrawnDirectly;
                Layers[Phases[_phase]][3] += EngineSystems.Get<Velkars.Engine.Rendering.RenderSystem>()?.PixelsCovered ?? 0;
            }
            if (_frame == SettleFrames)
            {
                _cpuStart = Process.GetCurrentProcess().TotalProcessorTime;
                _mainStart = MainThreadTime();
                _wallStart = Stopwatch.GetTimestamp();
            }
            if (_frame < SettleFrames + _perPhase)
            {
                if (_frame == SettleFrames + _perPhase - 1 && _round == 0 && Shots != null)
                {
                    Directory.CreateDirectory(Shots);
                    string file = Path.Combine(Shots, Phases[_phase] + (CacheLayers ? "" : "-no-cache") + ".ppm");
                    Velkars.Engine.Rendering.ScreenGrab.Request(picture => WritePpm(picture, file));
                }
                return;
            }
            double cpu = (Process.GetCurrentProcess().TotalProcessorTime - _cpuStart).TotalMilliseconds / _perPhase;
            double wall = Stopwatch.GetElapsedTime(_wallStart).TotalMilliseconds / _perPhase;
            Cpu[Phases[_phase]].Add(cpu);
            MainThread[Phases[_phase]].Add((MainThreadTime() - _mainStart).TotalMilliseconds / _perPhase);
            Wall[Phases[_phase]].Add(wall);
            End(_phase);
            int next = _phase + 1;
            if (next == Phases.Length)
            {
                next = 0;
                if (++_round == _rounds)
                {
                    Finished = true;
                    Velkars.Engine.Platform.Application.Quit();
                    return;
                }
            }
            Begin(next);
        }

        /// <summary>The processor time of the process's first thread, the one the game's frames run on.</summary>
        private static TimeSpan MainThreadTime()
        {
            foreach (ProcessThread t in Process.GetCurrentProcess().Threads)
                if (t.Id == Environment.ProcessId)
                    return t.TotalProcessorTime;
            return TimeSpan.Zero;
        }

        private static void WritePpm(Velkars.Engine.Rendering.Texture2D picture, string file)
        {
            using var stream = File.Create(file);
            var header = System.Text.Encoding.ASCII.GetBytes($"P6\n{picture.Width} {picture.Height}\n255\n");
            stream.Write(header);
            var row = new byte[picture.Width * 3];
            for (int y = picture.Height - 1; y >= 0; y--)
            {
                for (int x = 0; x < picture.Width; x++)
                {
                    var c = picture.GetPixel(x, y);
                    (row[3 * x], row[3 * x + 1], row[3 * x + 2]) = (c.R, c.G, c.B);
                }
                stream.Write(row);
            }
        }

        private void Begin(int phase)
        {
            _phase = phase;
            _frame = 0;
            var hub = EngineObject.FindObjectOfType<MainMenuUiMainPanelBehaviour>();
            switch (Phases[phase])
            {
                case "hangar":
                    // The interface is still built each frame (its cost is small); only its drawing is left out.
                    var canvases = EngineSystems.Get<CanvasSystem>();
                    var gui = EngineSystems.Get<GUISystem>();
                    _canvasRenderer = canvases?.Renderer;
                    _guiRenderer = gui?.Renderer;
                    if (canvases != null)
                        canvases.Renderer = null;
                    if (gui != null)
                        gui.Renderer = null;
                    break;
                case "settings":
                    hub?.OpenSettings();
                    break;
                case "chat":
                    hub?.ToggleChat();
                    break;
            }
        }

        private void End(int phase)
        {
            switch (Phases[phase])
            {
                case "hangar":
                    if (EngineSystems.Get<CanvasSystem>() is { } canvases)
                        canvases.Renderer = _canvasRenderer;
                    if (EngineSystems.Get<GUISystem>() is { } gui)
                        gui.Renderer = _guiRenderer;
                    break;
                case "settings":
                    EngineObject.FindObjectOfType<MainMenuUiState>()?.RemoveState(UserInterfaceState.Settings);
                    break;
                case "chat":
                    EngineObject.FindObjectOfType<MainMenuUiMainPanelBehaviour>()?.ToggleChat();
                    break;
            }
        }
    }
}
