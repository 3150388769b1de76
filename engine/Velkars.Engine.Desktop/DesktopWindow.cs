using Raylib_cs;
using Velkars.Engine.Core;

namespace Velkars.Engine.Desktop;

/// <summary>
/// The game's native window (one per process). Opening checks for a reachable X display first, because the
/// window library ends the process when there is none; Escape does not close it; MSAA stays off (software
/// OpenGL here draws far slower with it). The window library saves a picture of the window on F12 (an animation on
/// Ctrl+F12) into the folder that was current when the window opened: the window opens with a private folder of
/// the run as the current one (removed when the window closes), so F12 stays free for the game and no stray files
/// land where the game was started.
/// </summary>
public sealed class DesktopWindow : IDisposable
{
    private static bool _open;
    private static string? _captureFolder;

    private DesktopWindow()
    {
    }

    /// <summary>Opens the window, or returns null with a message for the player saying why not.</summary>
    public static DesktopWindow? TryOpen(int width, int height, string title, out string? error)
    {
        if (_open)
        {
            error = "a window is already open in this process";
            return null;
        }
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (!DisplayCheck.IsReachable(display))
        {
            error = string.IsNullOrWhiteSpace(display)
                ? "no X display: DISPLAY is not set (run under a desktop session or xvfb-run, or pass --headless)"
                : $"the X display '{display}' cannot be reached (start it, run under xvfb-run, or pass --headless)";
            return null;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        OpenInCaptureFolder(width, height, title);
        if (!Raylib.IsWindowReady())
        {
            RemoveCaptureFolder();
            error = "the window could not be opened (no usable OpenGL 3.3 driver?)";
            return null;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        _open = true;
        error = null;
        Log.Info($"Window {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()} open");
        return new DesktopWindow();
    }

    /// <summary>Opens the native window while a private folder of the run is the current one, then goes back.</summary>
    private static void OpenInCaptureFolder(int width, int height, string title)
    {
        string? previous = null;
        try
        {
            previous = Directory.GetCurrentDirectory();
            _captureFolder = Directory.CreateTempSubdirectory("velkars-window-").FullName;
            Directory.SetCurrentDirectory(_captureFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Window: no private folder for the window library's own captures: " + e.Message);
        }
        try
        {
            Raylib.InitWindow(width, height, title);
            // The library keeps the folder it reads here as the one its captures go to.
            unsafe { Raylib.GetWorkingDirectory(); }
        }
        finally
        {
            if (previous != null)
            {
                try { Directory.SetCurrentDirectory(previous); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning("Window: " + e.Message); }
            }
        }
    }

    private static void RemoveCaptureFolder()
    {
        if (_captureFolder == null)
            return;
        try { Directory.Delete(_captureFolder, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning("Window: " + e.Message); }
        _captureFolder = null;
    }

    /// <summary>True once the player asked to close the window.</summary>
    public bool CloseRequested => Raylib.WindowShouldClose();

    public int Width => Raylib.GetScreenWidth();
    public int Height => Raylib.GetScreenHeight();

    /// <summary>Frames per second the window waits for at the end of a frame; 0 runs as fast as possible.</summary>
    public void SetTargetFrameRate(int fps) => Raylib.SetTargetFPS(Math.Max(0, fps));

    /// <summary>Starts a frame; the graphics device clears the window (once, see <see cref="RaylibGraphicsDevice.ClearWindow"/>).</summary>
    public void BeginFrame() => Raylib.BeginDrawing();

    /// <summary>Shows the frame, waits for the target frame rate and polls input.</summary>
    public void EndFrame() => Raylib.EndDrawing();

    /// <summary>
    /// Writes what has been drawn this frame to a PNG file, creating its folder. Call before
    /// <see cref="EndFrame"/>. Returns false (logged) when the file cannot be written.
    /// </summary>
    public bool CaptureScreen(string path)
    {
        try
        {
            string full = Path.GetFullPath(path);
            string? dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir))
                Directory.CreateDirectory(dir);
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            try
            {
                if (!Raylib.ExportImage(image, full))
                {
                    Log.Error($"Screenshot could not be written to {full}");
                    return false;
                }
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
            Log.Info($"Screenshot written to {full}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Screenshot could not be written to {path}: {e.Message}");
            return false;
        }
    }

    /// <summary>What has been drawn this frame as a texture (rows bottom first); null when it cannot be read.</summary>
    public Rendering.Texture2D? ReadScreen()
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            int w = image.Width, h = image.Height;
            var pixels = new Maths.Color32[w * h];
            unsafe
            {
                byte* data = (byte*)image.Data;
                for (int y = 0; y < h; y++)
                    for (int x = 0; x < w; x++)
                    {
                        byte* p = data + ((h - 1 - y) * w + x) * 4;   // screen rows run downwards
                        pixels[y * w + x] = new Maths.Color32(p[0], p[1], p[2], 255);
                    }
            }
            var texture = new Rendering.Texture2D(w, h);
            texture.SetPixels32(pixels);
            return texture;
        }
        catch (Exception e)
        {
            Log.Error("The screen could not be read: " + e.Message);
            return null;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        if (!_open)
            return;
        _open = false;
        Raylib.CloseWindow();
        RemoveCaptureFolder();
    }
}
