using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Platform;
using Velkars.Engine.UI;

namespace Velkars.Engine.Tests.UI;

/// <summary>A fresh headless engine with a screen of a chosen size, and helpers to build UI in code.</summary>
public abstract class UITestBase : IDisposable
{
    private readonly IScreenBackend _previousScreen = Screen.Backend;
    protected readonly HeadlessHost Host = new();
    protected readonly HeadlessScreen TestScreen = new(1280, 720);

    protected UITestBase()
    {
        Screen.Backend = TestScreen;
        Font.Backend = ApproximateFontBackend.Instance;
    }

    public void Dispose()
    {
        Host.Dispose();
        Screen.Backend = _previousScreen;
        GC.SuppressFinalize(this);
    }

    protected CanvasSystem Ui => EngineSystems.Get<CanvasSystem>()!;

    /// <summary>An overlay canvas scaled from a 1920 × 1080 reference, matching the height.</summary>
    protected static Canvas ReferenceCanvas(string name = "Canvas", int sortingOrder = 0)
    {
        var go = new GameObject(name, typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler));
        var scaler = go.GetComponent<CanvasScaler>()!;
        scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1920, 1080);
        scaler.MatchWidthOrHeight = 1;
        var canvas = go.GetComponent<Canvas>()!;
        canvas.SortingOrder = sortingOrder;
        canvas.UpdateRootRect();
        return canvas;
    }

    /// <summary>A child UI object with a component of type T, anchored in the middle at a position and size.</summary>
    protected static T Add<T>(Transform parent, string name, Vector2 position, Vector2 size) where T : Component
    {
        var rt = RectTransform.Create(name, parent, position, size);
        return typeof(T) == typeof(RectTransform) ? (T)(Component)rt : rt.GameObject.AddComponent<T>();
    }

    protected static void Near(Vector2 expected, Vector2 actual, float tol = 1e-3f) =>
        Assert.True(Vector2.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    protected static void Near(Vector3 expected, Vector3 actual, float tol = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    protected static void Near(float expected, float actual, float tol = 1e-3f) =>
        Assert.True(MathF.Abs(expected - actual) < tol, $"expected {expected}, got {actual}");
}
