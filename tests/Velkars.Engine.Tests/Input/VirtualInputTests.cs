/*
 * Checks the by-name layer of virtual axes and buttons that on-screen controls or scripts can
 * drive, and how it combines with device input of the same name. Virtual values are set directly
 * on an axis or button, while device keys go through the source and need a host step before they
 * count.
 */
using Velkars.Engine.Core;
using Velkars.Engine.Input;

namespace Velkars.Engine.Tests.Input;

public class VirtualInputTests : IDisposable
{
    private readonly HeadlessHost _host = new(0.05f);
    private readonly InputSource _src = InputSystem.Current.AddSource("test");

    public void Dispose() => _host.Dispose();

    [Fact]
    public void AxesAreFoundRegisteredUpdatedAndRemovedByName()
    {
        Assert.False(VirtualInput.AxisExists("Power"));
        var power = VirtualInput.FindOrRegisterAxis("Power");
        Assert.Same(power, VirtualInput.FindOrRegisterAxis("Power"));
        Assert.Same(power, VirtualInput.FindAxis("Power"));
        power.Update(-0.4f);
        Assert.Equal(-0.4f, VirtualInput.GetAxis("Power"));
        // The raw read keeps just the direction: -0.4 becomes -1.
        Assert.Equal(-1f, VirtualInput.GetAxisRaw("Power"));
        power.Remove();
        Assert.False(VirtualInput.AxisExists("Power"));
        // The caller still holds the removed axis, so its value must be back at 0.
        Assert.Equal(0f, power.Value);
        Assert.Equal(0f, VirtualInput.GetAxis("Power"));
    }

    [Fact]
    public void RegisteringASecondAxisOfTheSameNameIsRefusedAndLogged()
    {
        using var log = new LogCapture("virtual axis named Horizontal");
        var first = new VirtualAxis("Horizontal");
        Assert.True(VirtualInput.RegisterAxis(first));
        Assert.False(VirtualInput.RegisterAxis(first));
        Assert.False(VirtualInput.RegisterAxis(new VirtualAxis("Horizontal")));
        // This axis was refused registration under the name, so its removal must leave the
        // registered one in place.
        new VirtualAxis("Horizontal").Remove();
        Assert.Same(first, VirtualInput.FindAxis("Horizontal"));
        Assert.Single(log.Messages);
    }

    [Fact]
    public void ReadingCombinesTheVirtualAndTheDeviceAxisOfOneName()
    {
        var horizontal = VirtualInput.FindOrRegisterAxis("Horizontal");
        horizontal.Update(0.2f);
        _src.SetKey(KeyCode.D, true);
        _host.Step();
        // In the first frame of the key the device axis still adds 0; the next frame adds 0.1,
        // giving 0.2 + 0.1 = 0.3.
        Assert.Equal(0.2f, VirtualInput.GetAxis("Horizontal"));
        _host.Step();
        Assert.Equal(0.3f, VirtualInput.GetAxis("Horizontal"), 4);
        // With matching off, the virtual axis hides the device axis: W is held for ten frames and
        // the read stays 0.
        var isolated = new VirtualAxis("Vertical", matchWithInputManager: false);
        VirtualInput.RegisterAxis(isolated);
        _src.SetKey(KeyCode.W, true);
        _host.Frames(10);
        Assert.Equal(0f, VirtualInput.GetAxis("Vertical"));
        Assert.Equal(0f, VirtualInput.GetAxis("Nothing defines this"));
    }

    [Fact]
    public void ButtonsAreHeldAtOnceAndDownInTheNextFrame()
    {
        _host.Step();
        // Set between frames, the hold is visible at once, but the down edge waits for the next
        // step so that it lasts exactly one frame.
        VirtualInput.SetButtonDown("Jump2");
        Assert.True(VirtualInput.GetButton("Jump2"));
        Assert.False(VirtualInput.GetButtonDown("Jump2"));
        _host.Step();
        Assert.True(VirtualInput.GetButtonDown("Jump2"));
        _host.Step();
        Assert.False(VirtualInput.GetButtonDown("Jump2"));
        VirtualInput.SetButtonUp("Jump2");
        _host.Step();
        Assert.True(VirtualInput.GetButtonUp("Jump2"));
        // No virtual "Fire2" is set here, so the read falls through to the device button.
        _src.SetKey(KeyCode.LeftAlt, true);
        _host.Step();
        Assert.True(VirtualInput.GetButtonDown("Fire2"));
    }
}
