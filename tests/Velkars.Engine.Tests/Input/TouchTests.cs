/*
 * Checks how fingers are reported over their life, whether a source sets them directly or the
 * primary mouse button plays one. Each test changes the source, then calls Frame, which steps the
 * host and renders the touch list as one string, so phase, position, deltas, order and count are
 * compared together.
 */
using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Input;
using In = Velkars.Engine.Input.Input;

namespace Velkars.Engine.Tests.Input;

public class TouchTests : IDisposable
{
    private readonly HeadlessHost _host = new(0.05f);
    private readonly InputSource _src = InputSystem.Current.AddSource("test");

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Each finger reads id:phase@position, then d and its movement, then t and its DeltaTime; no
    /// fingers give an empty string.
    /// </summary>
    private string Frame()
    {
        _host.Step();
        return string.Join(" ", In.Touches.Select(t => $"{t.FingerId}:{t.Phase}@{t.Position.X},{t.Position.Y}d{t.DeltaPosition.X},{t.DeltaPosition.Y}t{t.DeltaTime:0.00}"));
    }

    [Fact]
    public void ThePrimaryMouseButtonPlaysOneFinger()
    {
        _src.MoveMouse(new Vector2(10, 20));
        Assert.Equal("", Frame());
        _src.SetMouseButton(0, true);
        Assert.Equal("0:Began@10,20d0,0t0.00", Frame());
        Assert.True(In.GetTouch(0).FromMouse);
        Assert.Equal("0:Stationary@10,20d0,0t0.05", Frame());
        _src.MoveMouse(new Vector2(16, 12));
        // DeltaTime runs since the finger began or last moved, not since the last frame: two
        // frames here make 0.10, and the release one frame later shows 0.05.
        Assert.Equal("0:Moved@16,12d6,-8t0.10", Frame());
        _src.SetMouseButton(0, false);
        Assert.Equal("0:Ended@16,12d0,0t0.05", Frame());
        Assert.Equal("", Frame());
        Assert.Equal(0, In.TouchCount);
    }

    [Fact]
    public void SeveralFingersKeepTheirOrderAndPhases()
    {
        _src.SetTouch(3, new Vector2(100, 100));
        Assert.Equal("3:Began@100,100d0,0t0.00", Frame());
        // Finger 5 is set before finger 3 moves, yet 3 stays first because it began earlier.
        _src.SetTouch(5, new Vector2(300, 100));
        _src.SetTouch(3, new Vector2(90, 100));
        Assert.Equal("3:Moved@90,100d-10,0t0.05 5:Began@300,100d0,0t0.00", Frame());
        _src.ReleaseTouch(3);
        _src.ReleaseTouch(5, cancelled: true);
        Assert.Equal("3:Ended@90,100d0,0t0.05 5:Canceled@300,100d0,0t0.05", Frame());
        Assert.Equal("", Frame());
    }

    [Fact]
    public void MouseEmulationCanBeSwitchedOff()
    {
        In.MouseEmulatesTouch = false;
        _src.SetMouseButton(0, true);
        Assert.Equal("", Frame());
        Assert.True(In.GetMouseButton(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => In.GetTouch(0));
    }
}
