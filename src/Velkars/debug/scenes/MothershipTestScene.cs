using System.Numerics;
using Velkars.Battle;
using Velkars.Content;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Rendering;
using Velkars.Engine.Scenes;
using Velkars.Engine.UI.Controls;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Vehicles;
using Velkars.Vehicles.Cameras;

namespace Velkars.Debug.Scenes;

/// <summary>
/// "MothershipTest": a flying carrier cruises over the sea with its gun and railgun turrets, an enemy bot flies
/// nearby for the turrets, and the local player's plane starts behind the carrier inside its approach zone,
/// behind the battle camera rig. C (or the landing button) starts the landing, C during the approach aborts it;
/// once parked, throttle, afterburner or Space takes off. Once a second the scene logs
/// "MothershipTest: carrier X Y Z plane X Y Z detected D landing L landed P upping U health H" for window tests.
/// </summary>
public static class MothershipTestScene
{
    public const string Name = "MothershipTest";
    /// <summary>The same with four attack craft around the carrier, whose attack starts 5 s in (no room needed).</summary>
    public const string AttackName = "MothershipAttackTest";
    public const string LogPrefix = "MothershipTest:";
    public static readonly Vector3 CarrierStart = new(0, 80, -120);
    public static readonly Color SkyColor = new(0.52f, 0.7f, 0.93f);
    public static readonly Color SeaColor = new(0.12f, 0.3f, 0.45f);

    public static void Register()
    {
        SceneManager.Register(Name, scene => Build(scene, false));
        SceneManager.Register(AttackName, scene => Build(scene, true));
    }

    private static void Build(Scene scene, bool attack)
    {
        DefinitionsContainer.instance ??= DefinitionsContainer.CreateStandIn();
        VehicleContent.Register();
        MothershipContent.Register();
        SceneStage.Sun(new Color(0.5f, 0.5f, 0.55f), new Vector3(50, -30, 0), 0.75f, new Color(1f, 0.97f, 0.9f));

        var sea = new GameObject("Sea");
        sea.Transform.Position = new Vector3(0, -0.5f, 0);
        sea.AddComponent<MeshFilter>().SharedMesh = MeshBuilder.Box(new Vector3(20000, 1, 20000));
        sea.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Default, SeaColor) { Name = "Sea" };

        var carrier = MothershipContent.Spawn(CarrierStart, 0);
        var entry = CarrierStart + MothershipContent.EntryOffset;
        if (attack)
        {
            AttackCraftContent.PlaceCraft(CarrierStart, 4, 100f);
            var cycle = new GameObject("AttackCycle").AddComponent<Server_Mothership>();
            cycle.RunOffline = true;
            cycle._matchTime = Server_Mothership.QuietTime - 5f;
        }

        var modeObject = new GameObject("GameMode");
        var point = new GameObject("SpawnPoint") { Tag = SpawnPoint.SpawnPointTag };
        point.Transform.Position = entry + new Vector3(0, 4, -50);
        point.AddComponent<SpawnPoint>();
        var mode = modeObject.AddComponent<GameMode>();
        mode.RespawnPoint = [point.Transform];

        var record = VehicleFactory.Loadout("item_f16", 1, "cannon_m61", 1, "missile_aim9", 1, "camo_grey", 1, "flare_basic", 1);
        var vehicle = VehicleFactory.Spawn(VehicleFactory.PlayerTemplate, record, point.Transform.Position, point.Transform.Rotation);
        var enemy = VehicleFactory.Loadout("item_f16", 1, "cannon_m61", 1, "missile_aim9", 1, "camo_desert", 1, "flare_basic", 1);
        enemy.team = 1;
        VehicleFactory.Spawn(VehicleFactory.BotTemplate, enemy, CarrierStart + new Vector3(160, 30, 60), Quat.Euler(0, -90, 0));

        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = SkyColor;
        camera.FieldOfView = 40f;
        camera.FarClipPlane = 20000f;
        cameraObject.AddComponent<CameraControl>();
        var hud = UIFactory.CreateCanvas("Hud").Transform;
        CameraBright.Create(hud);
        Hud.Markers.Hud.Create(hud);
        TouchSticksHud.Create(hud);
        if (vehicle != null)
            vehicle.GameObject.AddComponent<LandingLog>().Carrier = carrier;
    }

    /// <summary>Logs the carrier's and the plane's places and the landing state once a second of game time.</summary>
    public sealed class LandingLog : Behaviour
    {
        public Mothership? Carrier;
        private float _next;

        protected override void Update()
        {
            if (Time.Now < _next) return;
            _next = Time.Now + 1f;
            var v = GetComponent<VehShip>();
            if (v == null || Carrier == null) return;
            var c = Carrier.Transform.Position;
            var p = v.Transform.Position;
            Log.Info(FormattableString.Invariant(
                $"{LogPrefix} carrier {c.X:F1} {c.Y:F1} {c.Z:F1} plane {p.X:F1} {p.Y:F1} {p.Z:F1} detected {v._landingDetected} landing {v.landingProcess} landed {v.landingComplete} upping {v.landingUpping} health {v._fireable?.health ?? 0:F0}"));
        }
    }
}
