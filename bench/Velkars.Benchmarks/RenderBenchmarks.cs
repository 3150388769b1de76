using System.Numerics;
using Raylib_cs;
using Velkars.Engine.Core;
using Velkars.Engine.Desktop;
using Velkars.Engine.Maths;
using Velkars.Engine.Platform;
using Velkars.Engine.Rendering;
using Camera = Velkars.Engine.Rendering.Camera;
using Color = Velkars.Engine.Maths.Color;
using Material = Velkars.Engine.Rendering.Material;
using Mesh = Velkars.Engine.Rendering.Mesh;
using Shader = Velkars.Engine.Rendering.Shader;

namespace Velkars.Benchmarks;

/// <summary>
/// Frame time of 2,000 lit meshes (a grid of boxes and spheres in eight colours) drawn through the engine
/// (camera, renderers, culling, sorting, the Raylib device) against a bare Raylib loop that draws the same
/// meshes (the engine's own, as its device uploaded them: the same vertices) with the same shader program and
/// matrices. Both run in this process, in one window (Raylib allows
/// one per process), on the window's thread — OpenGL calls only work there, so this is timed by hand rather
/// than by the benchmark runner, which moves work to its own thread. Needs a display: run under xvfb-run with
/// <c>-- --render [picture folder]</c>.
/// </summary>
public sealed class RenderBenchmarks
{
    private const int Count = 2000;
    private static bool _ready;
    private static DesktopWindow? _window;
    private static EngineLoop? _loop;
    private static Raylib_cs.Mesh[] _bareMeshes = Array.Empty<Raylib_cs.Mesh>();
    private static Raylib_cs.Material[] _bareMaterials = Array.Empty<Raylib_cs.Material>();
    private static Matrix4x4[] _bareTransforms = Array.Empty<Matrix4x4>();
    private static int[] _bareKinds = Array.Empty<int>();
    private static int[] _bareColours = Array.Empty<int>();
    private static int _baseColorLoc;
    private static Camera3D _bareCamera;
    private static RaylibGraphicsDevice? _device;
    private static Mesh[] _meshes = Array.Empty<Mesh>();

    public void Setup()
    {
        if (_ready)
            return;
        _window = DesktopWindow.TryOpen(1280, 720, "Velkars benchmark", out var error)
                  ?? throw new InvalidOperationException(error);
        _window.SetTargetFrameRate(0);
        Screen.Backend = new RaylibScreen();
        _device = new RaylibGraphicsDevice();
        _loop = new EngineLoop();
        _loop.AddSystem(new RenderSystem(_device));
        BuildScene();
        BuildBare();
        _ready = true;
    }

    private static (Vector3 Position, int Kind, int Colour) Slot(int i)
    {
        int x = i % 50, z = i / 50;
        return (new Vector3((x - 24.5f) * 1.6f, 0, 6 + z * 1.6f), i % 2, i % 8);
    }

    private static Color Colour(int c) => new(0.3f + 0.1f * c, 0.9f - 0.1f * c, 0.5f + 0.05f * c);

    private static void BuildScene()
    {
        var meshes = _meshes = new Mesh[] { MeshBuilder.Box(Vector3.One), MeshBuilder.Sphere(0.6f, 12, 8) };
        var materials = Enumerable.Range(0, 8).Select(c => new Material(Shader.Default, Colour(c))).ToArray();
        var sun = new GameObject("Sun");
        sun.Transform.Rotation = Quat.Euler(50, -30, 0);
        sun.AddComponent<Light>();
        var cam = new GameObject("Camera");
        cam.Transform.Position = new Vector3(0, 25, -20);
        cam.Transform.EulerAngles = new Vector3(40, 0, 0);
        var c = cam.AddComponent<Camera>();
        c.ClearFlags = CameraClearFlags.SolidColor;
        c.FarClipPlane = 500;
        for (int i = 0; i < Count; i++)
        {
            var (p, kind, colour) = Slot(i);
            var go = new GameObject("Item " + i);
            go.Transform.Position = p;
            go.AddComponent<MeshFilter>().SharedMesh = meshes[kind];
            go.AddComponent<MeshRenderer>().SharedMaterial = materials[colour];
        }
    }

    private static unsafe void BuildBare()
    {
        // The engine's own program as the device compiles it for these materials (its switches constants), with
        // the uniforms the device would set.
        var (vertex, fragment) = _device!.ProgramSources(new Material(Shader.Default, Colour(0)));
        var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        void Set(string name, Vector4 v) => Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, name), v, ShaderUniformDataType.Vec4);
        void Set3(string name, Vector3 v) => Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, name), v, ShaderUniformDataType.Vec3);
        void Set1(string name, float v) => Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, name), v, ShaderUniformDataType.Float);
        Set("mainST", new Vector4(1, 1, 0, 0));
        Set("tintColor", Vector4.One);
        Set1("opacity", 1);
        Set1("lit", 1);
        Set3("lightColor", Vector3.One);
        Set3("ambientColor", new Vector3(0.35f, 0.37f, 0.42f));
        _bareMeshes = _meshes.Select(m => _device!.Uploaded(m)[0]).ToArray();
        _bareMaterials = new Raylib_cs.Material[8];
        for (int c = 0; c < 8; c++)
        {
            var m = Raylib.LoadMaterialDefault();
            m.Shader = shader;
            _bareMaterials[c] = m;
        }
        var light = Vector3.Normalize(new Vector3(0.32f, -0.77f, -0.56f));
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "lightDir"), light, ShaderUniformDataType.Vec3);
        _baseColorLoc = Raylib.GetShaderLocation(shader, "baseColor");
        _bareTransforms = new Matrix4x4[Count];
        _bareKinds = new int[Count];
        _bareColours = new int[Count];
        // Grouped by colour, as a hand-written loop would draw them.
        var order = Enumerable.Range(0, Count).OrderBy(i => Slot(i).Colour).ToArray();
        for (int n = 0; n < Count; n++)
        {
            int i = order[n];
            var (p, kind, colour) = Slot(i);
            _bareColours[n] = colour;
            // Raylib is right-handed: mirror Z.
            _bareTransforms[n] = Matrix4x4.Transpose(Matrix4x4.CreateTranslation(p.X, p.Y, -p.Z));
            _bareKinds[n] = kind;
        }
        _bareCamera = new Camera3D(new Vector3(0, 25, 20), new Vector3(0, 25 - MathF.Sin(40 * MathF.PI / 180), 20 - MathF.Cos(40 * MathF.PI / 180)),
            Vector3.UnitY, 60, CameraProjection.Perspective);
    }

    /// <summary>Times both ways; with a folder, first writes one picture of each, to see that both draw the same scene.</summary>
    public static void Run(BenchOptions options)
    {
        string? folder = options.Positional("--json");
        var b = new RenderBenchmarks();
        b.Setup();
        b.BareRaylib();
        b.BareRaylib();
        Raylib.BeginDrawing();
        b.DrawBare();
        if (folder != null)
            _window!.CaptureScreen(Path.Combine(folder, "bare.png"));
        Raylib.EndDrawing();
        _window!.BeginFrame();
        _loop!.RunFrame(1f / 60f);
        if (folder != null)
            _window.CaptureScreen(Path.Combine(folder, "engine.png"));
        _window.EndFrame();
        var rs = _loop.GetSystem<RenderSystem>()!;
        Console.WriteLine($"engine: {rs.CamerasDrawn} cameras, {rs.ItemsDrawn} draws");
        // Frame times measured here, on the window's thread, alternating so both see the same machine load.
        const int rounds = 5, frames = 20;
        double bare = 0, engine = 0;
        var clock = new System.Diagnostics.Stopwatch();
        for (int r = 0; r < rounds; r++)
        {
            clock.Restart();
            for (int f = 0; f < frames; f++)
                b.BareRaylib();
            bare += clock.Elapsed.TotalMilliseconds;
            clock.Restart();
            for (int f = 0; f < frames; f++)
                b.EngineRenderer();
            engine += clock.Elapsed.TotalMilliseconds;
        }
        bare /= rounds * frames;
        engine /= rounds * frames;
        Console.WriteLine($"frame time: bare Raylib {bare:0.00} ms, engine {engine:0.00} ms, ratio {engine / bare:0.00}");
        options.WriteJson(new { benchmark = "render", meshes = Count, width = 1280, height = 720, bareMs = bare, engineMs = engine, ratio = engine / bare });
    }

    public void BareRaylib()
    {
        Raylib.BeginDrawing();
        DrawBare();
        Raylib.EndDrawing();
    }

    private void DrawBare()
    {
        Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
        Raylib.BeginMode3D(_bareCamera);
        int colour = -1;
        for (int i = 0; i < Count; i++)
        {
            if (_bareColours[i] != colour)
            {
                colour = _bareColours[i];
                Raylib.SetShaderValue(_bareMaterials[colour].Shader, _baseColorLoc, (Vector4)Colour(colour), ShaderUniformDataType.Vec4);
            }
            Raylib.DrawMesh(_bareMeshes[_bareKinds[i]], _bareMaterials[colour], _bareTransforms[i]);
        }
        Raylib.EndMode3D();
    }

    public void EngineRenderer()
    {
        _window!.BeginFrame();
        _loop!.RunFrame(1f / 60f);
        _window.EndFrame();
    }
}
