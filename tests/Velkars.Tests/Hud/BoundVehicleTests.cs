/*
 * Runs a real vehicle and the real HUD together to show that the panel finds the local player by
 * itself and reads its values. The fixture puts a headless screen and the battle services in
 * place, and the test then steps frames between spawning, moving and checking.
 */
using System.Numerics;
using Velkars.Battle;
using Velkars.Engine.Core;
using Velkars.Engine.Platform;
using Velkars.Hud;
using Velkars.Tests.Vehicles;

namespace Velkars.Tests.Hud;

/// <summary>The instruments bound to a real local vehicle in a battle scene.</summary>
public class BoundVehicleTests : VehicleWorld
{
    private readonly IScreenBackend _previousScreen = Screen.Backend;

    public BoundVehicleTests()
    {
        Screen.Backend = new HeadlessScreen(1920, 1080);
        BattleUiSpawner.EnsureServices(Root);
    }

    public override void Dispose()
    {
        // The world is torn down first, while the headless screen is still in place.
        base.Dispose();
        Screen.Backend = _previousScreen;
    }

    [Fact]
    public void The_panel_binds_the_local_vehicle_and_shows_its_altitude_speed_and_weapons()
    {
        new GameObject("mode").AddComponent<GameMode>();
        new GameObject("BattleUiSpawner").AddComponent<BattleUiSpawner>();
        Host.Frames(2);
        var hud = BattleUiSpawner.BattleUi!.AircraftHud!;
        // Without a player the panel stays unbound and its block active; spawning one must reverse
        // both.
        Assert.Null(hud.vehicle);
        Assert.True(hud.Block!.GameObject.ActiveSelf);

        var plane = SpawnPlayer(at: new Vector3(0, 300, 0));
        Host.Frames(3);
        Assert.Same(plane, hud.vehicle);
        Assert.False(hud.Block.GameObject.ActiveSelf);
        // Expected figures come from the vehicle itself, so movement during the three frames does
        // not matter. A height of 300 would read 450 M.
        Assert.Equal("<color=\"#75eb60\">ALT</color>\n" + (int)MathF.Round(plane.vehHeight * 1.5f, MidpointRounding.ToEven) + " M",
            hud._heightWidget!._heightText!.Value);
        Assert.Equal(plane.speedInMetrics + " KM/H", hud._speedWidget!._heightText!.Value);
        Assert.Equal(plane.Vehicle_GetSecondaryAmmo(1).ToString(), hud.MissilesReloading!.ReloadingTextTitle!.Value);
        Assert.Equal(plane._heatTrapCnt.ToString(), hud.AbilityReloading!.ReloadingTextTitle!.Value);

        // Flying low: the readout changes with the vehicle's altitude event.
        plane.Transform.Position = new Vector3(0, 12, 0);
        Host.Frames(2);
        Assert.Equal("PULL UP!", hud._heightWidget._heightText.Value);
    }
}
