using Velkars.Engine.Core;
using Velkars.Engine.Desktop;
using Velkars.Engine.Platform;
using Velkars.Engine.Rendering;
using Velkars.Graphics;
using Velkars.Shared.App;
using Velkars.Shared.SharedLogic.Design;

namespace Velkars.Benchmarks;

/// <summary>
/// What the level drawing benchmarks stand on: an uncapped window with the engine's device and render system, an
/// empty container, in-memory preferences, warnings and errors to the console, and the built-in design data.
/// </summary>
internal sealed class LevelBenchStage : IDisposable
{
    public required DesktopWindow Window { get; init; }
    public required RaylibGraphicsDevice Device { get; init; }
    public required EngineLoop Loop { get; init; }
    public required RenderSystem Render { get; init; }

    public static LevelBenchStage Open(int width, int height, string title)
    {
        var window = DesktopWindow.TryOpen(width, height, title, out var error) ?? throw new InvalidOperationException(error);
        window.SetTargetFrameRate(0);
        Screen.Backend = new RaylibScreen();
        var device = new RaylibGraphicsDevice();
        Velkars.Engine.Rendering.Graphics.Device = device;
        var loop = new EngineLoop();
        var render = new RenderSystem(device);
        loop.AddSystem(render);
        ContainerHolder.Container = new Container();
        PlayerPrefs.Store = PreferenceStore.InMemory();
        Log.Sink = m => { if (m.Type != LogType.Log) Console.Error.WriteLine(m.Type + ": " + m.Text); };
        DefinitionsContainer.instance = new DefinitionsContainer(BuiltInDefinitions.Load());
        return new LevelBenchStage { Window = window, Device = device, Loop = loop, Render = render };
    }

    /// <summary>
    /// Sets the graphics level a level is built at next, with the game's level table and the graphics settings the
    /// game makes for it.
    /// </summary>
    public static void AtQuality(int level)
    {
        QualitySettings.Configure(QualityTable.Names);
        QualitySettings.SetQualityLevel(level);
        GameSettings.Forget();
        GraphicsController.Forget();
        GraphicsController.EnsureCreated();
    }

    /// <summary>The device goes before its window.</summary>
    public void Dispose()
    {
        Device.Dispose();
        Window.Dispose();
    }
}
