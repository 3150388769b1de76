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
using Camera = Velkars.Engine.Rendering.Camera;

namespace Velkars.Benchmarks;

/// <summary>
/// A battle level's frame time from each of its air spawn views (where pilots start, looking in): the engine's
/// frame (the camera culls the level's tiles by its view) against a bare loop that hands the same device every
/// mesh of the level, unculled, with the camera's matrices, light and sky. Both run alternately in one window. Each
/// side's time before the swap is given too: the processor's own hand-over, which culling cuts, apart from filling
/// the pixels on screen, which the software renderer's threads do after it for both sides alike (needs a display: <c>xvfb-run -a dotnet run -c Release --project bench/Velkars.Benchmarks -- --render-level 02_Coast</c>).
/// </summary>
public static class RenderLevelBenchmarks
{
    public const int Width = 1280, Height = 720;
    private const int Frames = 10, Rounds = 3, WarmUpFrames = 120;

    public static void Run(BenchOptions options, string level)
    {
        var design = LevelContent.Find(level) ?? throw new ArgumentException($"no level named '{level}'");
        using var stage = LevelBenchStage.Open(Width, Height, "Velkars level benchmark");
        var (window, device, loop, render) = (stage.Window, stage.Device, stage.Loop, stage.Render);
        // The level the game gives a machine without a graphics card (its frame-rate figures are taken at it too).
        int quality = Math.Clamp((int)options.Number(options.Value("--quality"), 1), 0, QualityTable.Names.Length - 1);
        LevelBenchStage.AtQuality(quality);
        // --uncombined: the buildings' parts each drawn alone, without the mesh combiner of each tile.
        bool combined = !options.Has("--uncombined");
        LevelBuilder.CombineBuildings = combined;
        var built = LevelBuilder.Build(design);
        var camera = built.Camera;
        // The views stay where the benchmark puts them.
        if (camera.GetComponent<CameraControl>() is { } control)
            EngineObject.Destroy(control);
        // The same meshes on both sides: the sea's buffer cameras and the picture's post-processing (extra passes the
        // bare loop has no counterpart for) are left to the quality benchmark.
        if (camera.GetComponent<Velkars.Graphics.PostProcessController>() is { } post)
            post.Enabled = false;
        foreach (var buffer in camera.GetComponentsInChildren<Camera>(includeInactive: true))
            if (buffer != camera)
                buffer.GameObject.SetActive(false);
        var views = built.SpawnPoints.Where(p => p._type == SpawnPointType.AIR)
            .Select(p => (Position: p.Transform.Position + new Vector3(0, 40, 0), Rotation: p.Transform.Rotation * Quat.Euler(8, 0, 0))).ToList();
        var renderers = EngineObject.FindObjectsOfType<MeshRenderer>();
        int levelMeshes = renderers.Count, levelVertices = renderers.Sum(r =>
            (r.GetComponent<MeshLod>() is { Levels.Length: > 0 } lod ? lod.Levels[0] : r.GetComponent<MeshFilter>()?.SharedMesh)?.VertexCount ?? 0);

        double engineTotal = 0, bareTotal = 0, engineWorkTotal = 0, bareWorkTotal = 0;
        long engineItems = 0, bareItems = 0;
        var perView = new List<object>();
        var clock = new Stopwatch();
        // Both sides once until the code is compiled for good and the level's effects have settled: the first view
        // would otherwise carry the start-up.
        camera.Transform.SetPositionAndRotation(views[0].Position, views[0].Rotation);
        Engine(loop, window, WarmUpFrames);
        Bare(device, Everything(render, camera, renderers), WarmUpFrames / 4);
        for (int v = 0; v < views.Count; v++)
        {
            camera.Transform.SetPositionAndRotation(views[v].Position, views[v].Rotation);
            Engine(loop, window, 2);
            var everything = Everything(render, camera, renderers);
            Bare(device, everything, 2);
            double engine = 0, bare = 0;
            _engineFrameMs = 0;
            _bareDrawMs = 0;
            for (int r = 0; r < Rounds; r++)
            {
                clock.Restart();
                Engine(loop, window, Frames);
                engine += clock.Elapsed.TotalMilliseconds;
                everything = Everything(render, camera, renderers);
                clock.Restart();
                Bare(device, everything, Frames);
                bare += clock.Elapsed.TotalMilliseconds;
            }
            engine /= Rounds * Frames;
            double engineWork = _engineFrameMs / (Rounds * Frames);
            engineWorkTotal += engineWork;
            double bareWork = _bareDrawMs / (Rounds * Frames);
            bareWorkTotal += bareWork;
            bare /= Rounds * Frames;
            engineTotal += engine;
            bareTotal += bare;
            // The camera's view object is shared: count the unculled draws before the engine's frame rebuilds it.
            int all = everything.Items.Count;
            long allVertices = everything.Items.Sum(i => (long)i.Mesh.VertexCount);
            Engine(loop, window, 1);
            int drawn = render.ItemsDrawn;
            long drawnVertices = render.BuildView(camera).Items.Sum(i => (long)i.Mesh.VertexCount);
            engineItems += drawn;
            bareItems += all;
            perView.Add(new { view = v, engineMs = engine, engineLoopMs = engineWork, bareMs = bare, bareDrawMs = bareWork, engineDraws = drawn, bareDraws = all, engineVertices = drawnVertices, bareVertices = allVertices });
            Console.WriteLine($"  view {v}: engine {engine:0.00} ms ({engineWork:0.00} ms of it in the frame loop; {drawn} draws, {drawnVertices} vertices), every mesh {bare:0.00} ms ({bareWork:0.00} ms of it handing the draws over; {all} draws, {allVertices} vertices)");
            if (options.Value("--shots") is { } folder && v == 0)
                Shot(loop, window, device, render, camera, renderers, folder, level);
        }
        double ratio = engineTotal / bareTotal;
        Console.WriteLine($"Level {level} at quality {quality} ({QualityTable.Names[quality]}), buildings {(combined ? "combined per tile" : "part by part")}: {views.Count} spawn views, {levelMeshes} meshes of {levelVertices} vertices; " +
                          $"frame time engine {engineTotal / views.Count:0.00} ms, every mesh unculled {bareTotal / views.Count:0.00} ms, ratio {ratio:0.00}; " +
                          $"before the swap (the processor's hand-over, without the pixels the renderer's threads fill after it) engine " +
                          $"{engineWorkTotal / views.Count:0.00} ms, every mesh {bareWorkTotal / views.Count:0.00} ms, ratio {engineWorkTotal / bareWorkTotal:0.00}");
        options.WriteJson(new
        {
            benchmark = "render-level", level, quality, buildingsCombined = combined, width = Width, height = Height, views = views.Count, levelMeshes, levelVertices,
            engineMs = engineTotal / views.Count, engineLoopMs = engineWorkTotal / views.Count, bareMs = bareTotal / views.Count, bareDrawMs = bareWorkTotal / views.Count,
            loopRatio = engineWorkTotal / bareWorkTotal,
            engineDraws = engineItems / (double)views.Count, bareDraws = bareItems / (double)views.Count, ratio, perView,
        });
        loop.Quit();
        Velkars.Engine.Rendering.Graphics.Device = null;
    }

    /// <summary>Milliseconds spent in the engine's own frame work (before the window swaps and waits for the drawing).</summary>
    private static double _engineFrameMs;

    /// <summary>Milliseconds the bare loop spends handing its draws to the device (before the window swaps).</summary>
    private static double _bareDrawMs;
    private static readonly Stopwatch FrameClock = new();

    private static void Engine(EngineLoop loop, DesktopWindow window, int frames)
    {
        for (int f = 0; f < frames; f++)
        {
            window.BeginFrame();
            FrameClock.Restart();
            loop.RunFrame(1f / 60f);
            _engineFrameMs += FrameClock.Elapsed.TotalMilliseconds;
            window.EndFrame();
        }
    }

    private static void Bare(RaylibGraphicsDevice device, RenderView view, int frames)
    {
        for (int f = 0; f < frames; f++)
        {
            Raylib_cs.Raylib.BeginDrawing();
            FrameClock.Restart();
            device.Render(view);
            _bareDrawMs += FrameClock.Elapsed.TotalMilliseconds;
            Raylib_cs.Raylib.EndDrawing();
        }
    }

    /// <summary>The camera's view with every mesh of the level in it, grouped by material as the engine orders opaque draws.</summary>
    private static RenderView Everything(RenderSystem render, Camera camera, List<MeshRenderer> renderers)
    {
        // The camera's own view object (matrices, light, sky) with its draws replaced; the engine's next frame rebuilds it.
        var view = render.BuildView(camera);
        var culled = view;
        var order = new Dictionary<Material, int>();
        var items = new List<DrawItem>();
        foreach (var r in renderers)
        {
            // The level's own meshes at full detail: a coarser level is the engine's choice.
            var mesh = r.GetComponent<MeshLod>() is { Levels.Length: > 0 } lod ? lod.Levels[0] : r.GetComponent<MeshFilter>()?.SharedMesh;
            var material = r.SharedMaterial;
            if (mesh == null || material == null || !r.GameObject.ActiveInHierarchy)
                continue;
            if (!order.ContainsKey(material))
                order[material] = order.Count;
            var world = r.Transform.LocalToWorldMatrix;
            items.Add(new DrawItem(mesh, 0, material, material.Shader.Resolve(), world, Vector3.Distance(mesh.Bounds.Transformed(world).Center, culled.Position)));
        }
        view.Items.Clear();
        view.Items.AddRange(items.OrderBy(i => i.Material.RenderQueue).ThenBy(i => order[i.Material])
            .ThenBy(i => i.Material.RenderQueue > RenderSystem.TransparentQueueStart ? -i.Distance : i.Distance));
        return view;
    }

    private static void Shot(EngineLoop loop, DesktopWindow window, RaylibGraphicsDevice device, RenderSystem render, Camera camera,
        List<MeshRenderer> renderers, string folder, string level)
    {
        Directory.CreateDirectory(folder);
        window.BeginFrame();
        loop.RunFrame(1f / 60f);
        window.CaptureScreen(Path.Combine(folder, level + "-engine.png"));
        window.EndFrame();
        var everything = Everything(render, camera, renderers);
        Raylib_cs.Raylib.BeginDrawing();
        device.Render(everything);
        window.CaptureScreen(Path.Combine(folder, level + "-every-mesh.png"));
        Raylib_cs.Raylib.EndDrawing();
    }
}
