/*
 * Checks how key presses and scripted values become axis values, by changing an input source and
 * stepping a headless host 0.05 s at a time. Changes to the source count from the next step, so
 * tests set keys first and then call Run.
 */
using Velkars.Engine.Core;
using Velkars.Engine.Input;
using In = Velkars.Engine.Input.Input;

namespace Velkars.Engine.Tests.Input;

public class AxisTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in this order, so the host exists before the source is added.
    /// </summary>
    private readonly HeadlessHost _host = new(0.05f);
    private readonly InputSource _src = InputSystem.Current.AddSource("test");

    public void Dispose() => _host.Dispose();

    private List<float> Run(int frames)
    {
        var values = new List<float>();
        for (int i = 0; i < frames; i++)
        {
            _host.Step();
            // Rounding removes the float error of repeated adding, so exact comparison works.
            values.Add(MathF.Round(In.GetAxis("Horizontal"), 4));
        }
        return values;
    }

    [Fact]
    public void KeysRampAtTheSensitivityAndFallBackAtTheGravity()
    {
        _src.SetKey(KeyCode.D, true);
        // 3 a second × 0.05 s = 0.15 a frame, capped at 1.
        Assert.Equal(new[] { 0.15f, 0.3f, 0.45f, 0.6f, 0.75f, 0.9f, 1f, 1f }, Run(8));
        Assert.Equal(1f, In.GetAxisRaw("Horizontal"));
        _src.SetKey(KeyCode.D, false);
        Assert.Equal(new[] { 0.85f, 0.7f }, Run(2));
        Assert.Equal(0f, In.GetAxisRaw("Horizontal"));
    }

    [Fact]
    public void ReversingSnapsThroughZeroAndBothKeysCancel()
    {
        _src.SetKey(KeyCode.RightArrow, true);
        Run(4);
        _src.SetKey(KeyCode.RightArrow, false);
        _src.SetKey(KeyCode.A, true);
        // The axis stood at 0.6; without the snap it would read 0.45.
        Assert.Equal(new[] { -0.15f }, Run(1));
        _src.SetKey(KeyCode.D, true);
        Assert.Equal(new[] { 0f }, Run(1));
        Assert.Equal(0f, In.GetAxisRaw("Horizontal"));
    }

    [Fact]
    public void AScriptedValueWinsUntilItIsZero()
    {
        _src.SetKey(KeyCode.D, true);
        _src.SetAxis("Horizontal", -0.5f);
        Assert.Equal(new[] { -0.5f }, Run(1));
        Assert.Equal(-0.5f, In.GetAxisRaw("Horizontal"));
        _src.SetAxis("Horizontal", 0f);
        // The key kept ramping beneath the scripted value: 0.15, then 0.3.
        Assert.Equal(new[] { 0.3f }, Run(1));
    }

    [Fact]
    public void AxesCanBeRedefined()
    {
        var axes = InputSystem.Current.Axes;
        axes.Add(new InputAxis("Throttle") { Positive = KeyCode.Plus, Negative = KeyCode.Minus, Sensitivity = 10, Gravity = 10 });
        _src.SetKey(KeyCode.Plus, true);
        _host.Step();
        // 10 × 0.05 s = 0.5, while the raw value jumps straight to 1.
        Assert.Equal(0.5f, In.GetAxis("Throttle"), 4);
        Assert.Equal(1f, In.GetAxisRaw("Throttle"));
    }
}
