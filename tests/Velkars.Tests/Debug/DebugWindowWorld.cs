using System.Numerics;
using Velkars.Engine.IMGUI;
using Velkars.Engine.Input;
using Velkars.Engine.Platform;
using Velkars.Tests.App;

namespace Velkars.Tests.Debug;

/// <summary>A client world with the immediate-mode GUI on a 1280 × 720 screen, its input set by hand, and a keyboard.</summary>
public abstract class DebugWindowWorld : ClientWorld
{
    private readonly IScreenBackend _previousScreen = Screen.Backend;
    protected readonly GUIInputState Pointer = new();
    protected readonly GUISystem Gui;
    protected readonly InputSource Keys;

    protected DebugWindowWorld(float dpi = 96f) : base(0.02f)
    {
        Screen.Backend = new HeadlessScreen(1280, 720, dpi);
        Gui = new GUISystem { InputOverride = Pointer };
        Host.AddSystem(Gui);
        Keys = InputSystem.Current.AddSource("keys");
    }

    public override void Dispose()
    {
        base.Dispose();
        Screen.Backend = _previousScreen;
    }

    /// <summary>One frame, then the pointer's one-frame events are forgotten.</summary>
    protected void Frame()
    {
        Host.Step();
        Pointer.NextFrame();
    }

    /// <summary>Presses and releases a key over two frames.</summary>
    protected void Tap(KeyCode key)
    {
        Keys.SetKey(key, true);
        Host.Step();
        Keys.SetKey(key, false);
        Host.Step();
    }

    /// <summary>A click (press, then release a frame later) at the middle of the first text drawn exactly as <paramref name="text"/>.</summary>
    protected void ClickText(string text)
    {
        GUIDrawItem item = Gui.Items.First(i => i.Kind == GUIDrawKind.Text && i.Text == text);
        var at = new Vector2(item.Rect.X + item.Rect.Width / 2, item.Rect.Y + item.Rect.Height / 2);
        Pointer.Press(at);
        Frame();
        Pointer.Release();
        Frame();
        Frame();   // drawn as the click left it
    }

    protected IEnumerable<string> DrawnTexts => Gui.Items.Where(i => i.Kind == GUIDrawKind.Text).Select(i => i.Text!);
}
