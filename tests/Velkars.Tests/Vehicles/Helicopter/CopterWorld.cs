using System.Numerics;
using Velkars.Content;
using Velkars.Engine.Core;
using Velkars.Engine.Input;
using Velkars.Shared.Records;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Vehicles;
using Velkars.Vehicles.Cameras;

namespace Velkars.Tests.Vehicles.Helicopter;

/// <summary>A client world of the helicopter edition: its design rows, its vehicles and its camera follower.</summary>
public abstract class CopterWorld : VehicleWorld
{
    protected CopterWorld() : base(BuiltInDefinitions.LoadCopter())
    {
        CameraControl.CameraTranslateType = typeof(CameraTranslateCopter);
        VehicleContent.RegisterEditionContent = CopterContent.Register;
        CopterContent.Register();
        KR_LodoutRefresh();
        HelicopterInput.InputBlocked = false;
        // The battle camera with its rig, and the HUD's camera stick the follower reads.
        var camera = new GameObject("Main Camera") { Tag = "MainCamera" };
        camera.AddComponent<Velkars.Engine.Rendering.Camera>();
        camera.AddComponent<CameraControl>();
        new GameObject("CameraStick").AddComponent<CopterTouchStick>();
    }

    private static void KR_LodoutRefresh() => Velkars.Menu.KR_LodoutData.instance.Refresh();

    public override void Dispose()
    {
        CameraControl.CameraTranslateType = typeof(CameraTranslate);
        VehicleContent.RegisterEditionContent = null;
        HelicopterInput.DeviceAcceleration = () => Velkars.Engine.Input.Input.Acceleration;
        foreach (var axis in new[] { "Horizontal", "Vertical", "Power" })
            VirtualInput.UnregisterAxis(axis);
        base.Dispose();
        // The catalogue was built from the helicopter rows: rebuild it from the jet ones, which the next test
        // expects, without leaving either definitions as the process-wide ones.
        DefinitionsContainer.instance = new DefinitionsContainer(BuiltInDefinitions.Load());
        KR_LodoutRefresh();
        DefinitionsContainer.instance = null;
    }

    protected static VehShipInstantiationData CopterLoadout(string copter = "item_mi28") =>
        VehicleFactory.Loadout(copter, 1, "cannon_gsh30", 1, "missile_r73", 1, "camo_grey", 1, "flare_basic", 1);

    /// <summary>The local player's helicopter at <paramref name="at"/>, started and respawned.</summary>
    protected VehShipCopter SpawnCopter(Vector3 at, string copter = "item_mi28")
    {
        var vehicle = (VehShipCopter)VehicleFactory.Spawn(CopterContent.PlayerTemplate, CopterLoadout(copter), at, Quaternion.Identity)!;
        Host.Step();
        return vehicle;
    }
}
