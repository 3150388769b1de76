using System.Diagnostics;
using System.Numerics;
using Velkars.Battle;
using Velkars.Content;
using Velkars.Content.Levels;
using Velkars.Engine.Core;
using Velkars.Engine.Desktop;
using Velkars.Engine.Maths;
using Velkars.Engine.Platform;
using Velkars.Engine.Rendering;
using Velkars.Graphics;
using Velkars.Shared.App;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Vehicles.Cameras;

namespace Velkars.Benchmarks;

/// <summary>
/// A battle level's frame time at each graphics quality level in one run: the level is built at level 0, 1 and 2
/// in turn (fog, clouds, day cycle, shrubs and mesh detail as a player gets them) and drawn from its air spawn
/// views; the level-2 cost is given as a ratio of level 0. Needs a display:
/// <c>xvfb-run -a dotnet run -c Release --project bench/Velkars.Benchmarks -- --render-quality 02_Coast [--json FILE]</c>.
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
        var ms = new double[QualitySettings.Count];
        for (int quality = 0; quality < QualitySettings.Count; quality++)
        {
            QualitySettings.SetQualityLevel(quality);
            GameSettings.Forget();
            GraphicsController.Forget();
            GraphicsController.EnsureCreated();
            var built = LevelBuilder.Build(design);
            var camera = built.Camera;
            if (camera.GetComponent<CameraControl>() is { } control)
                EngineObject.Destroy(control);
            var views = built.SpawnPoints.Where(p => p._type == SpawnPointType.AIR)
                .Select(p => (Position: p.Transform.Position + new Vector3(0, 40, 0), Rotation: p.Transform.Rotation * Quat.Euler(8, 0, 0))).ToList();
            Frame(loop, window, Warm);
            double total = 0;
            long draws = 0;
            int cameras = 0;
            var clock = new Stopwatch();
            foreach (var (position, rotation) in views)
            {
                camera.Transform.SetPositionAndRotation(position, rotation);
                Frame(loop, window, Warm);
                clock.Restart();
                Frame(loop, window, Frames);
                total += clock.Elapsed.TotalMilliseconds / Frames;
                draws += render.ItemsDrawn;
                cameras = render.CamerasDrawn;
            }
            bool reflects = camera.GetComponentInChildren<ReflectionBufferGenerator>() is { Camera.Enabled: true };
            bool graded = camera.GetComponent<PostProcessController>() is { Enabled: true } post;
            bool blooms = graded && camera.GetComponent<PostProcessController>()!.Blooms;
            ms[quality] = total / views.Count;
            Console.WriteLine($"  quality {quality} ({QualityTable.Names[quality]}): {ms[quality]:0.00} ms a frame over {views.Count} views, fog {(RenderSettings.Fog ? "on" : "off")}, " +
                $"{cameras} cameras, sea reflection {(reflects ? "on" : "off")}, colour grade {(graded ? "on" : "off")}, bloom {(blooms ? "on" : "off")}");
            perLevel.Add(new { quality, name = QualityTable.Names[quality], frameMs = ms[quality], fog = RenderSettings.Fog, cameras, reflection = reflects, grade = graded, bloom = blooms });
            foreach (GameObject go in EngineObject.FindObjectsOfType<GameObject>(includeInactive: true))
                if (go.IsAlive && go.Transform.Parent == null)
                    EngineObject.DestroyImmediate(go);
        }
        double ratio = ms[^1] / ms[0];
        Console.WriteLine($"Level {level}: frame time at the highest quality level {ratio:0.00} × the lowest's");
        options.WriteJson(new { benchmark = "render-quality", level, width = Width, height = Height, ratio, levels = perLevel });
        loop.Quit();
        Velkars.Engine.Rendering.Graphics.Device = null;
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
