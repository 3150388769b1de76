using System.Numerics;
using Velkars.Content;
using Velkars.Engine.Core;
using Velkars.Engine.Input;
using Velkars.Engine.Platform;
using Velkars.Menu;
using Velkars.Shared.Records;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Tests.App;
using Velkars.Vehicles;

namespace Velkars.Tests.Vehicles;

/// <summary>A client world with the built-in definitions (or given ones), a fresh catalogue and the vehicle templates.</summary>
public abstract class VehicleWorld : ClientWorld
{
    protected VehicleWorld(Definitions? definitions = null) : base(0.02f)
    {
        Log.DevLogEnabled = true;
        DefinitionsContainer.instance = new DefinitionsContainer(definitions ?? BuiltInDefinitions.Load());
        KR_LodoutData.Forget();
        KR_Customizer.instance = new KR_Customizer();
        VehShip.AllPlayers.Clear();
        VehShip.GlobalPlayer = null;
        VehicleContent.Register();
        // The pilot steers towards the mouse: keep it at the screen centre so planes fly straight.
        InputSystem.Current.AddSource("centred mouse").MoveMouse(new Vector2(Screen.Width / 2f, Screen.Height / 2f));
    }

    public override void Dispose()
    {
        base.Dispose();
        DefinitionsContainer.instance = null;
        VehShip.AllPlayers.Clear();
    }

    protected static VehShipInstantiationData DefaultLoadout(string plane = "item_f16", int level = 1, string camo = "camo_grey") =>
        VehicleFactory.Loadout(plane, level, "cannon_m61", 1, "missile_aim9", 1, camo, 1, "flare_basic", 1);

    protected static VehShip SpawnPlayer(VehShipInstantiationData? record = null, Vector3? at = null) =>
        VehicleFactory.Spawn(VehicleFactory.PlayerTemplate, record ?? DefaultLoadout(), at ?? new Vector3(0, 100, 0), Quaternion.Identity)!;
}

/// <summary>Counts the messages "Damage" and "Death" that reach its object.</summary>
public class MessageRecorder : Behaviour
{
    public int Damages;
    public readonly List<string> Deaths = new();

    public void Damage() => Damages++;
    public void Death(string weaponName) => Deaths.Add(weaponName);
}
