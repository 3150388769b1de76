using System.Diagnostics;
using System.Numerics;
using Velkars.Battle;
using Velkars.Content.Levels;
using Velkars.Engine.Core;
using Velkars.Engine.Desktop;
using Velkars.Engine.Maths;
using Velkars.Engine.Rendering;
using Velkars.Graphics;
using Velkars.Vehicles.Cameras;

namespace Velkars.Benchmarks;

/// <summary>
/// A battle level's frame time at each graphics quality level in one run: the level is built at level 0, 1 and 2
/// in turn (fog, clouds, day cycle, shrubs and mesh detail as a player gets them) and drawn from its air spawn
/// views; the level-2 cost is given as a ratio of level 0, by frame time ("ratio") and by processor time (every
/// thread's, the software renderer's included: "cpuRatio"), each the median of the rounds' own ratios over rounds of
/// the three levels one after another (<c>--rounds N</c>, 3 unless told); <c>--passes</c> adds the highest level's cost pass by pass (another level's with
/// <c>--passes-level N</c>); <c>--shots DIR</c> writes each level's picture of the first view in the last round.
/// Needs a display:
/// <c>xvfb-run -a dotnet run -c Release --project bench/Velkars.Benchmarks -- --render-quality 02_Coast [--rounds N] [--passes] [--shots DIR] [--json FILE]</c>.
/// </summary>
public static class RenderQualityBenchmarks
{
    public const int Width = 1280, Height = 720;
    private const int Warm = 5, Frames = 20;

    public static void Run(BenchOptions options, string level)
    {
        var design = LevelContent.Find(level) ?? throw new ArgumentException($"no level named '{level}'");
        using var stage = LevelBenchStage.Open(Width, Height, "Velkars quality benchmark");
        var (window, device, loop, render) = (stage.Window, stage.Device, stage.Loop, stage.Render);
        QualitySettings.Configure(QualityTable.Names);

        var perLevel = new List<object>();
        var perPass = new List<object>();
        // Rounds of the three levels one after another: the machine's load drifts less within a round than over
        // the run, so each round gives a ratio of its own and the figures are the medians.
        int rounds = Math.Max(1, (int)options.Number(options.Value("--rounds"), 3));
        var ms = new double[rounds, QualitySettings.Count];
        var cpu = new double[rounds, QualitySettings.Count];
        var ratios = new List<double>();
        var cpuRatios = new List<double>();
        for (int round = 0; round < rounds; round++)
        {
            for (int quality = 0; quality < QualitySettings.Count; quality++)
            {
                bool last = round == rounds - 1;
                ms[round, quality] = Measure(options, design, loop, window, render, quality, last ? perLevel : null,
                    last && options.Has("--passes") && quality == PassesLevel(options) ? perPass : null);
                cpu[round, quality] = LastCpuMs;
            }
            ratios.Add(ms[round, QualitySettings.Count - 1] / ms[round, 0]);
            cpuRatios.Add(cpu[round, QualitySettings.Count - 1] / cpu[round, 0]);
            Console.WriteLine($"  round {round + 1}: {string.Join(", ", Enumerable.Range(0, QualitySettings.Count).Select(q => $"{ms[round, q]:0.00}"))} ms, ratio {ratios[^1]:0.00}; " +
                $"processor time {string.Join(", ", Enumerable.Range(0, QualitySettings.Count).Select(q => $"{cpu[round, q]:0.0}"))} ms, ratio {cpuRatios[^1]:0.00}");
        }
        var medians = Enumerable.Range(0, QualitySettings.Count).Select(q => Median(Enumerable.Range(0, rounds).Select(r => ms[r, q]))).ToArray();
        double ratio = Median(ratios);
        var cpuMedians = Enumerable.Range(0, QualitySettings.Count).Select(q => Median(Enumerable.Range(0, rounds).Select(r => cpu[r, q]))).ToArray();
        double cpuRatio = Median(cpuRatios);
        Console.WriteLine($"Level {level}: median frame time {string.Join(", ", medians.Select((m, q) => $"{QualityTable.Names[q]} {m:0.00} ms"))}; " +
                          $"the highest quality level {ratio:0.00} × the lowest's (median of {rounds} rounds); processor time a frame " +
                          $"{string.Join(", ", cpuMedians.Select(m => $"{m:0.0}"))} ms (the highest {cpuRatio:0.00} × the lowest's, median of the rounds' ratios)");
        options.WriteJson(new { benchmark = "render-quality", level, width = Width, height = Height, ratio, cpuRatio, rounds, roundRatios = ratios, roundCpuRatios = cpuRatios, medianFrameMs = medians, medianCpuMs = cpuMedians, levels = perLevel, passes = perPass });
        loop.Quit();
        Velkars.Engine.Rendering.Graphics.Device = null;
    }

    /// <summary>Builds the level at <paramref name="quality"/>, draws it from its air spawn views and returns the mean frame time.</summary>
    private static double Measure(BenchOptions options, LevelDesign design, EngineLoop loop, DesktopWindow window, RenderSystem render, int quality,
        List<object>? perLevel, List<object>? perPass)
    {
        LevelBenchStage.AtQuality(quality);
        var built = LevelBuilder.Build(design);
        var camera = built.Camera;
        if (camera.GetComponent<CameraControl>() is { } control)
            EngineObject.Destroy(control);
        var views = built.SpawnPoints.Where(p => p._type == SpawnPointType.AIR)
            .Select(p => (Position: p.Transform.Position + new Vector3(0, 40, 0), Rotation: p.Transform.Rotation * Quat.Euler(8, 0, 0))).ToList();
        Frame(loop, window, Warm);
        double total = 0, cpu = 0;
        int cameras = 0;
        var clock = new Stopwatch();
        var process = Process.GetCurrentProcess();
        foreach (var (position, rotation) in views)
        {
            camera.Transform.SetPositionAndRotation(position, rotation);
            Frame(loop, window, Warm);
            process.Refresh();
            var cpuBefore = process.TotalProcessorTime;
            clock.Restart();
            Frame(loop, window, Frames);
            total += clock.Elapsed.TotalMilliseconds / Frames;
            process.Refresh();
            cpu += (process.TotalProcessorTime - cpuBefore).TotalMilliseconds / Frames;
            cameras = render.CamerasDrawn;
            if (perLevel != null && options.Value("--shots") is { } folder && position == views[0].Position)
            {
                Directory.CreateDirectory(folder);
                window.BeginFrame();
                loop.RunFrame(1f / 60f);
                window.CaptureScreen(Path.Combine(folder, $"{design.Name}-quality-{quality}.png"));
                window.EndFrame();
            }
        }
        double ms = total / views.Count;
        LastCpuMs = cpu / views.Count;
        if (perLevel != null)
        {
            bool reflects = camera.GetComponentInChildren<ReflectionBufferGenerator>() is { Camera.Enabled: true };
            var post = camera.GetComponent<PostProcessController>();
            bool graded = post is { Enabled: true };
            bool blooms = graded && post!.Blooms;
            Console.WriteLine($"  quality {quality} ({QualityTable.Names[quality]}): {ms:0.00} ms a frame ({LastCpuMs:0.0} ms of processor time) over {views.Count} views, fog {(RenderSettings.Fog ? "on" : "off")}, " +
                $"{cameras} cameras, sea reflection {(reflects ? "on" : "off")}, colour grade {(graded ? "on" : "off")}, bloom {(blooms ? "on" : "off")}");
            perLevel.Add(new { quality, name = QualityTable.Names[quality], frameMs = ms, cpuMs = LastCpuMs, fog = RenderSettings.Fog, cameras, reflection = reflects, grade = graded, bloom = blooms });
        }
        if (perPass != null)
            Passes(loop, window, camera, views, perPass);
        foreach (GameObject go in EngineObject.FindObjectsOfType<GameObject>(includeInactive: true))
            if (go.IsAlive && go.Transform.Parent == null)
                EngineObject.DestroyImmediate(go);
        return ms;
    }

    /// <summary>The processor time (every thread of the process, the software renderer's included) of a frame in the last <see cref="Measure"/>.</summary>
    private static double LastCpuMs;

    /// <summary>The level whose passes <c>--passes</c> measures: the highest, or the one after <c>--passes-level</c>.</summary>
    private static int PassesLevel(BenchOptions options) => (int)options.Number(options.Value("--passes-level"), QualitySettings.Count - 1);

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }

    /// <summary>
    /// Where the highest level's extra time goes: each pass switched off in turn (the others on), measured against
    /// the whole frame in the same rounds, view by view.
    /// </summary>
    private static void Passes(EngineLoop loop, DesktopWindow window, Camera camera, List<(Vector3 Position, Quaternion Rotation)> views, List<object> perPass)
    {
        var post = camera.GetComponent<PostProcessController>();
        var bloom = post?.Bloom;
        Camera? Buffer<T>() where T : BufferGenerator<T> => camera.GetComponentInChildren<T>()?.Camera;
        float glow = bloom?.Intensity ?? 0;
        int reflected = Buffer<ReflectionBufferGenerator>()?.CullingMask ?? 0;
        var vegetation = GameObject.Find("Vegetation");
        var trees = GameObject.Find("Trees");
        var clouds = GameObject.Find("Clouds");
        bool fog = RenderSettings.Fog;
        var sea = GameObject.Find(BufferGenerator<ReflectionBufferGenerator>.TargetName)?.GetComponent<WaterController>()?._MaterialInstance;
        var switches = new (string Name, Action<bool> Set)[]
        {
            ("everything on", _ => { }),
            ("sea reflection", on => { if (Buffer<ReflectionBufferGenerator>() is { } c) c.Enabled = on; }),
            ("bloom", on => { if (post != null) post.Bloom = on ? bloom : null; }),
            // Without a glow to add, the bloom stops after its blur: this is the read-back and the glow laid over.
            ("bloom's glow laid", on => { if (bloom != null) bloom.Intensity = on ? glow : 0; }),
            // Without the read-back the glow is laid over the whole window: below 0 when the read saves more than it costs.
            ("bloom's glow read", on => { if (post != null) post.ReadsGlowBack = on; }),
            ("bloom's blur", on => { if (post?.Blur is { } blur) blur.GaussianBlur = on; }),
            ("reflected objects", on => { if (Buffer<ReflectionBufferGenerator>() is { } c) c.CullingMask = on ? reflected : 0; }),
            ("post-processing", on => { if (post != null) post.Enabled = on; }),
            ("shrubs", on => vegetation?.SetActive(on)),
            ("trees", on => trees?.SetActive(on)),
            ("clouds", on => clouds?.SetActive(on)),
            ("fog", on => RenderSettings.Fog = on && fog),
            ("detailed sea program", on => { if (sea != null && Shader.Find(on ? WaterShaders.TesselatedName : WaterShaders.NormalName) is { } s) sea.Shader = s; }),
        };
        var sums = new double[switches.Length];
        var cpus = new double[switches.Length];
        var clock = new Stopwatch();
        var process = Process.GetCurrentProcess();
        foreach (var (position, rotation) in views)
        {
            camera.Transform.SetPositionAndRotation(position, rotation);
            for (int round = 0; round < 2; round++)
                for (int s = 0; s < switches.Length; s++)
                {
                    switches[s].Set(false);
                    Frame(loop, window, 2);
                    process.Refresh();
                    var cpuBefore = process.TotalProcessorTime;
                    clock.Restart();
                    Frame(loop, window, Frames / 2);
                    sums[s] += clock.Elapsed.TotalMilliseconds / (Frames / 2) / 2;
                    process.Refresh();
                    cpus[s] += (process.TotalProcessorTime - cpuBefore).TotalMilliseconds / (Frames / 2) / 2;
                    switches[s].Set(true);
                }
        }
        double all = sums[0] / views.Count, allCpu = cpus[0] / views.Count;
        Console.WriteLine($"    passes at this level, {all:0.00} ms a frame ({allCpu:0.0} ms of processor time) with everything on:");
        for (int s = 1; s < switches.Length; s++)
        {
            double without = sums[s] / views.Count, cpuWithout = cpus[s] / views.Count;
            Console.WriteLine($"      {switches[s].Name,-18} {all - without,6:0.00} ms, processor {allCpu - cpuWithout,6:0.0} ms ({without:0.00} ms without it)");
            perPass.Add(new { pass = switches[s].Name, costMs = all - without, cpuMs = allCpu - cpuWithout, frameWithoutMs = without, frameMs = all });
        }
    }

    private static void Frame(EngineLoop loop, DesktopWindow window, int frames)
    {
        for (int f = 0; f < frames; f++)
        {
            window.BeginFrame();
            loop.RunFrame(1f / 60f);
            window.EndFrame();
        }
    }
}
