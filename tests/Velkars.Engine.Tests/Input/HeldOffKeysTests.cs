using Velkars.Engine.Core;
using Velkars.Engine.Input;
using In = Velkars.Engine.Input.Input;

namespace Velkars.Engine.Tests.Input;

/// <summary>
/// Keys held off the game while a condition holds (a screen handing over to the next one): presses in that time
/// do not go down, a key pressed then stays off while it is held, and a press after both goes down as usual.
/// </summary>
public class HeldOffKeysTests : IDisposable
{
    private readonly HeadlessHost _host = new(0.05f);
    private readonly InputSource _src = InputSystem.Current.AddSource("test");

    public void Dispose() => _host.Dispose();

    private void Tap(KeyCode key)
    {
        _src.SetKey(key, true);
        _src.SetKey(key, false);
    }

    [Fact]
    public void A_press_while_held_off_and_a_key_held_past_the_hold_never_go_down_and_later_presses_do()
    {
        bool hold = true;
        _host.Step();
        In.HoldKeysOff(() => hold, 30f);
        Tap(KeyCode.Return);
        _src.SetKey(KeyCode.Space, true);
        _host.Step();
        Assert.False(In.GetKeyDown(KeyCode.Return));
        Assert.False(In.AnyKeyDown);
        Assert.Equal(0, In.GetKeyPresses(KeyCode.Return));
        Assert.True(In.GetKey(KeyCode.Space), "the held state still shows");

        hold = false;
        _host.Step();
        Assert.False(In.GetKeyDown(KeyCode.Space));
        Tap(KeyCode.Return);   // after the hold: a press goes down
        _host.Step();
        Assert.True(In.GetKeyDown(KeyCode.Return));
        Assert.False(In.GetKeyDown(KeyCode.Space), "the key pressed during the hold is still held off");

        _src.SetKey(KeyCode.Space, false);
        _host.Step();
        _src.SetKey(KeyCode.Space, true);
        _host.Step();
        Assert.True(In.GetKeyDown(KeyCode.Space), "pressed again after its release");
        Assert.False(InputSystem.Current.HoldingKeysOff);
    }

    [Theory]
    [InlineData(true)]    // the time runs out
    [InlineData(false)]   // the condition throws
    public void A_hold_ends_by_its_time_or_a_failing_condition(bool timeOut)
    {
        _host.Step();
        In.HoldKeysOff(() => timeOut ? true : throw new InvalidOperationException("gone"), timeOut ? 0.2f : 30f);
        for (int i = 0; i < 6; i++)
            _host.Step();
        Tap(KeyCode.Q);
        _host.Step();
        Assert.True(In.GetKeyDown(KeyCode.Q));
    }
}
