using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.IMGUI;
using Velkars.Engine.Platform;
using Velkars.Engine.UI;

namespace Velkars.Engine.Tests.IMGUI;

/// <summary>Draws with the immediate-mode GUI from a behaviour's OnGUI on a 1280 × 720 headless screen, with input set by hand.</summary>
public abstract class GUITestBase : IDisposable
{
    private readonly IScreenBackend _previousScreen = Screen.Backend;
    protected readonly HeadlessHost Host = new();
    protected readonly GUIInputState Input = new();
    protected readonly GUISystem Gui;
    private readonly GuiProbe _probe;

    protected GUITestBase()
    {
        Screen.Backend = new HeadlessScreen(1280, 720);
        Font.Backend = ApproximateFontBackend.Instance;
        Gui = new GUISystem { InputOverride = Input };
        Host.AddSystem(Gui);
        _probe = new GameObject("gui").AddComponent<GuiProbe>();
    }

    public void Dispose()
    {
        Host.Dispose();
        Screen.Backend = _previousScreen;
        GC.SuppressFinalize(this);
    }

    /// <summary>Runs one frame whose OnGUI is <paramref name="draw"/>, then forgets that frame's input events.</summary>
    protected void Frame(Action draw)
    {
        _probe.Draw = draw;
        Host.Step();
        Input.NextFrame();
    }

    /// <summary>A press at <paramref name="at"/> in one frame and the release in the next, each frame drawing <paramref name="draw"/>.</summary>
    protected void Click(Vector2 at, Action draw)
    {
        Input.Press(at);
        Frame(draw);
        Input.Release();
        Frame(draw);
    }

    protected IReadOnlyList<GUIDrawItem> Items => Gui.Items;

    private sealed class GuiProbe : Behaviour
    {
        public Action? Draw;

        protected override void OnGUI() => Draw?.Invoke();
    }
}
