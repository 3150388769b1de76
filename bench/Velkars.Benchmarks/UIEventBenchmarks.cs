using System.Numerics;
using BenchmarkDotNet.Attributes;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.Engine.UI.Events;
using Velkars.Engine.UI.Layout;

namespace Velkars.Benchmarks;

/// <summary>
/// The interactive toolkit's per-frame cost on a menu-sized screen: 300 buttons in a grid layout inside a scroll
/// view, on one canvas. "Raycast" finds what lies under a pointer; "Layout" runs the layout pass over the grid;
/// "Frame with a drag" steps a whole headless frame while the mouse drags the list.
/// </summary>
[MemoryDiagnoser]
public class UIEventBenchmarks
{
    private HeadlessHost _host = null!;
    private EventSystem _events = null!;
    private readonly ManualPointerInput _input = new();
    private PointerEventData _data = null!;
    private readonly List<RaycastResult> _results = new();
    private RectTransform _grid = null!;
    private bool _down;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(1f / 60f);
        _events = EventSystem.Create(_input);
        var canvas = UIFactory.CreateCanvas();
        var scroll = UIFactory.CreateScrollView(canvas.Transform, "List", new Vector2(640, 360), new Vector2(1000, 600));
        _grid = scroll.Content!;
        _grid.GetComponent<VerticalLayoutGroup>()!.Enabled = false;
        var grid = _grid.GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(180, 60);
        grid.Spacing = new Vector2(10, 10);
        for (int i = 0; i < 300; i++)
            UIFactory.CreateButton(_grid, "Button" + i, "Item " + i, Vector2.Zero, Vector2.One);
        _host.Frames(2);
        _data = new PointerEventData(_events) { Position = new Vector2(400, 400) };
        _input.MoveTo(new Vector2(400, 400));
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "Raycast, 300 buttons")]
    public int Raycast()
    {
        _events.RaycastAll(_data, _results);
        return _results.Count;
    }

    [Benchmark(Description = "Layout, grid of 300")]
    public void Layout() => LayoutRebuilder.ForceRebuildLayoutImmediate(_grid);

    [Benchmark(Description = "Frame with a drag")]
    public void FrameWithDrag()
    {
        if (!_down)
        {
            _input.Press();
            _down = true;
        }
        _input.MoveTo(_input.MousePosition + new Vector2(0, 3));
        if (_input.MousePosition.Y > 650)
            _input.MoveTo(new Vector2(400, 100));
        _host.Step();
    }
}
