using System.Diagnostics;
using Raylib_cs;
using Velkars.Engine.Audio;
using Velkars.Engine.Core;
using Velkars.Engine.Desktop.Audio;
using Velkars.Engine.Desktop.Input;
using Velkars.Engine.Input;
using Velkars.Engine.Platform;
using Velkars.Engine.Rendering;
using Velkars.Engine.Scenes;

namespace Velkars.Engine.Desktop;

/// <summary>
/// Runs the engine's frame loop in the desktop window (or headless): installs the platform services over the
/// data folder, the window's screen and the Raylib renderer, loads the first scene, then runs frames in real
/// time or with a fixed frame time until the window closes, the game quits or the frame count is reached,
/// writing the requested screenshots at the end of their frames.
/// </summary>
public static class DesktopHost
{
    public const int ExitOk = 0;
    public const int ExitBadScene = 2;
    public const int ExitNoWindow = 3;
    public const int ExitBadInputScript = 4;

    /// <summary>Runs the game and returns the process exit code.</summary>
    public static int Run(DesktopHostOptions options)
    {
        InputScript? script = null;
        if (options.InputScript != null)
        {
            try
            {
                script = InputScript.Load(options.InputScript);
            }
            catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException or ArgumentException)
            {
                Console.Error.WriteLine($"Velkars: input script {options.InputScript}: {e.Message}");
                return ExitBadInputScript;
            }
        }
        RaylibSoundDecoder.Register();
        var services = PlatformServices.Create(DataFolder.Resolve(options.DataFolder, options.Product),
            product: options.Product).Install();
        try
        {
            return options.Headless ? RunHeadless(options, script) : RunWindow(options, script);
        }
        finally
        {
            services.Shutdown();
        }
    }

    private static int RunHeadless(DesktopHostOptions options, InputScript? script)
    {
        if (options.Screenshot != null || options.ScreenshotsAt.Count > 0)
            Log.Warning("Headless run: screenshots are not written (there is no window)");
        float dt = options.FixedDeltaTime > 0 ? (float)options.FixedDeltaTime : 1f / 60f;
        using var host = new HeadlessHost(dt);
        host.AddSystem(new RenderSystem(null));
        options.Setup?.Invoke(host);
        using var counted = new CountedFrames(options.CountFramesFrom, script);
        if (!LoadFirstScene(options))
            return ExitBadScene;
        int frame = 0, stepped = 0;
        var clock = Stopwatch.StartNew();
        while (!host.QuitRequested && !Application.IsQuitRequested && (options.Frames == 0 || frame < options.Frames))
        {
            bool counting = counted.BeginFrame();
            host.Step();
            stepped++;
            if (counting)
                frame++;
            if (options.FixedDeltaTime <= 0 && options.Frames == 0)
                Pace(clock, stepped, dt);
        }
        Log.Info($"Headless run ended after {frame} frames{counted.Before}");
        return ExitOk;
    }

    private static int RunWindow(DesktopHostOptions options, InputScript? script)
    {
        UI.RaylibFonts.FindDefaultFilesAhead();
        var window = DesktopWindow.TryOpen(options.Width, options.Height, options.Title ?? options.Product.Name, out var error);
        if (window == null)
        {
            Console.Error.WriteLine("Velkars: " + error);
            return ExitNoWindow;
        }
        var device = new RaylibGraphicsDevice();
        var ui = new UI.RaylibUIRenderer(device);
        var screen = new RaylibScreen();
        var previousScreen = Screen.Backend;
        Screen.Backend = screen;
        FillGraphicsFacts();
        bool fixedStep = options.FixedDeltaTime > 0;
        void ApplyFrameRate(int fps) => window.SetTargetFrameRate(fixedStep ? 0 : fps > 0 ? fps : 60);
        screen.TargetFrameRateChanged += ApplyFrameRate;
        ApplyFrameRate(screen.TargetFrameRate);
        var shots = new ScreenshotSystem(window, options);
        RaylibAudioDevice? sound = null;
        try
        {
            var loop = new EngineLoop();
            var canvases = new Engine.UI.CanvasSystem(ui);
            // The window cameras leave undrawn what the canvases' still opaque panels will cover.
            loop.AddSystem(new RenderSystem(device) { Cover = canvases });
            Graphics.Device = device;
            loop.AddSystem(canvases);
            loop.AddSystem(new Engine.IMGUI.GUISystem(ui));   // drawn by the same renderer, after the canvases
            loop.AddSystem(shots);
            loop.AddSystem(new NativeHeapTrim());
            // The window's keyboard, mouse, gamepads and focus feed the input; the sound device, when there is one, the mixer.
            RaylibInputDevice.Attach();
            sound = RaylibAudioDevice.TryOpen();
            if (sound != null)
                AudioSystem.Current.Output = sound;
            options.Setup?.Invoke(loop);
            using var counted = new CountedFrames(options.CountFramesFrom, script);
            if (!LoadFirstScene(options))
                return ExitBadScene;
            var clock = Stopwatch.StartNew();
            double last = 0;
            var pace = new FramePace();
            var slow = new SlowFrames();
            bool litCompiled = false;
            while (true)
            {
                bool closing = window.CloseRequested;
                // A last-frame screenshot without a frame count is taken in one more frame after the close request.
                if (closing && !shots.WantsFinalFrame)
                    break;
                shots.Counting = counted.BeginFrame();
                shots.IsLastFrame = closing || (shots.Counting && options.Frames > 0 && shots.Frame + 1 >= options.Frames);
                double now = clock.Elapsed.TotalSeconds;
                float dt = fixedStep ? (float)options.FixedDeltaTime : (float)(now - last);
                pace.Add(now - last);
                slow.Frame(shots.Frame, now - last);
                last = now;
                loop.SetPaused(Raylib.IsWindowMinimized());
                window.BeginFrame();
                loop.RunFrame(dt);
                window.EndFrame();
                // The 3-D program is compiled once the first frame (the loading screen, drawn without it) is shown.
                if (!litCompiled)
                {
                    litCompiled = true;
                    device.CompileLitProgram();
                }
                if (closing || shots.IsLastFrame || loop.QuitRequested || Application.IsQuitRequested)
                    break;
            }
            loop.Quit();
            Log.Info($"Window closed after {shots.Frame} frames{counted.Before}; {pace.Summary()}");
            return ExitOk;
        }
        finally
        {
            screen.TargetFrameRateChanged -= ApplyFrameRate;
            sound?.Dispose();
            RenderTexture.ReleaseAllTemporary();
            Graphics.Device = null;
            ui.Dispose();
            device.Dispose();
            Screen.Backend = previousScreen;
            window.Dispose();
        }
    }

    private static bool LoadFirstScene(DesktopHostOptions options)
    {
        string? scene = options.Scene ?? options.StartScene;
        if (scene == null)
            return true;
        if (!SceneManager.IsRegistered(scene))
        {
            Console.Error.WriteLine($"Velkars: no scene named '{scene}' (known: {string.Join(", ", SceneManager.RegisteredNames)})");
            return false;
        }
        return SceneManager.LoadScene(scene);
    }

    private static void FillGraphicsFacts()
    {
        var d = SystemInfo.Current;
        d.GraphicsDeviceType = GraphicsDeviceType.OpenGLCore;
        var (renderer, vendor) = GlStrings.Read();
        d.GraphicsDeviceName = renderer ?? "OpenGL 3.3 (Raylib)";
        if (vendor != null)
            d.GraphicsDeviceVendor = vendor;
        d.GraphicsShaderLevel = 33;
    }

    /// <summary>The lengths of the last frames a window ran, for the closing log line.</summary>
    internal sealed class FramePace
    {
        public const int Kept = 600;
        private readonly double[] _seconds = new double[Kept];
        private int _count;

        public void Add(double seconds) => _seconds[_count++ % Kept] = seconds;

        /// <summary>"the last N frames ran at F fps (median M ms, slowest S ms)", or that there were none.</summary>
        public string Summary()
        {
            int n = Math.Min(_count, Kept);
            if (n == 0)
                return "no frames were timed";
            var sorted = _seconds.Take(n).Order().ToArray();
            double total = sorted.Sum();
            return string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"the last {n} frames ran at {(total > 0 ? n / total : 0):0.0} fps (median {sorted[n / 2] * 1000:0.0} ms, slowest {sorted[^1] * 1000:0.0} ms)");
        }
    }

    /// <summary>
    /// Logs the window's slow frames, those of <see cref="Threshold"/> or longer, with what ran in them: the
    /// garbage collections of each generation and the native resources made. At most <see cref="Logged"/> a run,
    /// then only counted; the first frames (the start-up's loading) are not looked at.
    /// </summary>
    internal sealed class SlowFrames
    {
        public const double Threshold = 0.05;
        public const int Logged = 40, Skipped = 5;
        private int _seen, _slow;
        private readonly int[] _collections = new int[3];
        private (int Meshes, int Textures, int RenderTextures, int Programs) _uploads;

        /// <summary>After frame <paramref name="frame"/>, which took <paramref name="seconds"/>; null when it was not slow.</summary>
        public string? Frame(int frame, double seconds)
        {
            var uploads = NativeUploads.Now;
            int g0 = GC.CollectionCount(0) - _collections[0], g1 = GC.CollectionCount(1) - _collections[1], g2 = GC.CollectionCount(2) - _collections[2];
            var made = (uploads.Meshes - _uploads.Meshes, uploads.Textures - _uploads.Textures,
                uploads.RenderTextures - _uploads.RenderTextures, uploads.Programs - _uploads.Programs);
            _uploads = uploads;
            for (int g = 0; g < 3; g++)
                _collections[g] = GC.CollectionCount(g);
            string programs = NativeUploads.ProgramNames.Count > 0 ? $" ({string.Join(", ", NativeUploads.ProgramNames)})" : "";
            NativeUploads.ProgramNames.Clear();
            if (++_seen <= Skipped || seconds < Threshold)
                return null;
            string line = string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"Slow frame {frame}: {seconds * 1000:0} ms; garbage collections {g0}/{g1}/{g2} (generations 0/1/2); made {made.Item1} meshes, {made.Item2} textures, {made.Item3} render textures, {made.Item4} programs{programs}");
            if (++_slow <= Logged)
                Log.Info(line);
            else if (_slow == Logged + 1)
                Log.Info($"More than {Logged} slow frames: the rest are not logged");
            return line;
        }
    }

    private static void Pace(Stopwatch clock, int frame, float dt)
    {
        double ahead = frame * dt - clock.Elapsed.TotalSeconds;
        if (ahead > 0.001)
            Thread.Sleep(TimeSpan.FromSeconds(ahead));
    }

    /// <summary>
    /// Where the counted frames begin: at the host's first frame, or (with <see cref="DesktopHostOptions.CountFramesFrom"/>)
    /// at the first frame after that scene has loaded. The input script is attached when counting begins, so its frame 1
    /// is the first counted frame.
    /// </summary>
    private sealed class CountedFrames : IDisposable
    {
        private readonly string? _scene;
        private readonly InputScript? _script;
        private bool _loaded, _counting;
        private int _before;

        public CountedFrames(string? scene, InputScript? script)
        {
            _scene = scene;
            _script = script;
            if (scene == null)
            {
                Begin();
                _counting = true;
            }
            else
                SceneManager.SceneLoaded += SceneLoaded;
        }

        /// <summary>Called before each frame runs: whether the frame is counted.</summary>
        public bool BeginFrame()
        {
            if (!_counting && _loaded)
            {
                _counting = true;
                Log.Info($"Frames counted from here: scene {_scene} loaded after {_before} frames");
            }
            if (!_counting)
                _before++;
            return _counting;
        }

        /// <summary>For the closing line: the frames run before the counted ones, when there were any.</summary>
        public string Before => _before > 0 ? $" (after {_before} frames of start-up)" : "";

        private void SceneLoaded(Scene scene, LoadSceneMode mode)
        {
            if (_loaded || scene.Name != _scene)
                return;
            SceneManager.SceneLoaded -= SceneLoaded;
            Begin();
        }

        private void Begin()
        {
            _loaded = true;
            if (_script != null)
                InputScriptPlayer.Attach(_script);
        }

        public void Dispose() => SceneManager.SceneLoaded -= SceneLoaded;
    }

    /// <summary>Counts frames and writes the screenshots due at the end of each, after everything is drawn.</summary>
    private sealed class ScreenshotSystem : IEngineSystem
    {
        private readonly DesktopWindow _window;
        private readonly DesktopHostOptions _options;

        public ScreenshotSystem(DesktopWindow window, DesktopHostOptions options)
        {
            _window = window;
            _options = options;
        }

        public int Order => int.MaxValue;

        public int Frame { get; private set; }

        public bool IsLastFrame { get; set; }

        /// <summary>Whether this frame counts (frames before the scene the counting starts from do not).</summary>
        public bool Counting { get; set; } = true;

        public bool WantsFinalFrame => _options.Screenshot != null && !_lastWritten;
        private bool _lastWritten;

        public void EndOfFrame()
        {
            if (Counting)
                Frame++;
            if (Rendering.ScreenGrab.IsPending && _window.ReadScreen() is { } frame)
                Rendering.ScreenGrab.Deliver(frame);
            foreach (var s in _options.ScreenshotsAt)
                if (s.Frame == Frame)
                    _window.CaptureScreen(s.File);
            if (IsLastFrame && _options.Screenshot != null && !_lastWritten)
            {
                _window.CaptureScreen(_options.Screenshot);
                _lastWritten = true;
            }
        }
    }
}
