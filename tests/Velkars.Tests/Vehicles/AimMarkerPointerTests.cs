/*
 * Checks that the aim marker hides the system pointer while it is shown, and gives it back for as
 * long as a window holds a pointer claim.
 */
using System.Numerics;
using Velkars.Common;
using Velkars.Engine.Input;
using Velkars.Engine.Platform;
using Velkars.Hud;
using Velkars.UI;

namespace Velkars.Tests.Vehicles;

public sealed class AimMarkerPointerTests : VehicleWorld
{
    [Fact]
    public void The_system_pointer_hides_behind_the_marker_except_while_a_window_claims_the_screen()
    {
        var keys = InputSystem.Current.AddSource("aim test");
        keys.MoveMouse(new Vector2(Screen.Width / 2f, Screen.Height / 2f));
        var v = SpawnPlayer(at: new Vector3(0, 500, 0));
        var marker = AimMarker.Create(ScreenParts.MakeCanvas("hud", 0).Transform);
        marker.Pilot = v.Pilot;
        // Starts from a visible pointer, so the later false can only come from running the frames.
        Cursor.Visible = true;
        Host.Frames(3, 0.02f);
        Assert.True(marker.Shown);
        Assert.False(Cursor.Visible);

        var window = new object();
        PointerClaim.Claim(window, new Engine.Rendering.Rect(0, 0, 100, 100));
        Host.Step(0.02f);
        Assert.True(Cursor.Visible);
        Assert.True(marker.Shown);

        // The claim is released with the same object that made it.
        PointerClaim.Release(window);
        Host.Step(0.02f);
        Assert.False(Cursor.Visible);
        // The source was added to the shared input system, so it is taken out again.
        InputSystem.Current.Remove(keys);
    }
}
