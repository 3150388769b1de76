using System.Numerics;
using Velkars.Battle;
using Velkars.Content;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Rendering;
using Velkars.Engine.Scenes;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Engine.UI.Controls;
using Velkars.Vehicles;
using Velkars.Vehicles.Cameras;

namespace Velkars.Debug.Scenes;

/// <summary>
/// "FlightTest": the local player's plane over a chequered plain under a plain sky, followed by a simple chase
/// camera that rolls with the plane, so the horizon shows its bank and pitch. The plane starts at a spawn point
/// of the scene's game mode and is flown with the ordinary pilot input; once a second the scene logs a line
/// "FlightTest: position X Y Z speed S shown N altitude H orient P Y B" that window tests read. The HUD holds
/// the touch sticks, which fly the plane with <c>--touch-controls</c> (the mouse's button playing the finger).
/// </summary>
public static class FlightTestScene
{
    public const string Name = "FlightTest";
    /// <summary>The same flight behind the battle camera rig, with the battle's black and damage overlays.</summary>
    public const string RigName = "FlightTestRig";
    public const string LogPrefix = "FlightTest:";

    public static readonly Color SkyColor = new(0.5f, 0.68f, 0.92f);
    public static readonly Color GroundColorA = new(0.2f, 0.38f, 0.16f);
    public static readonly Color GroundColorB = new(0.3f, 0.46f, 0.2f);
    public static readonly Vector3 Start = new(0, 250, 0);
    public const float TileSize = 400f;
    public const int Tiles = 40;

    public static void Register()
    {
        SceneManager.Register(Name, scene => Build(scene, false));
        SceneManager.Register(RigName, scene => Build(scene, true));
    }

    private static void Build(Scene scene, bool rig)
    {
        DefinitionsContainer.instance ??= DefinitionsContainer.CreateStandIn();
        VehicleContent.Register();

        SceneStage.Sun(new Color(0.5f, 0.5f, 0.55f), new Vector3(50, -30, 0), 0.7f, new Color(1f, 0.97f, 0.9f));

        // A chequered plain: two greens, so both the horizon and the motion over the ground show.
        var tileMesh = MeshBuilder.Box(new Vector3(TileSize, 1, TileSize));
        var a = new Material(Shader.Default, GroundColorA) { Name = "GroundA" };
        var b = new Material(Shader.Default, GroundColorB) { Name = "GroundB" };
        var ground = new GameObject("Ground");
        for (int i = 0; i < Tiles; i++)
            for (int j = 0; j < Tiles; j++)
            {
                var tile = new GameObject("Tile");
                tile.Transform.SetParent(ground.Transform, false);
                tile.Transform.LocalPosition = new Vector3((i - Tiles / 2) * TileSize, -0.5f, (j - Tiles / 4) * TileSize);
                tile.AddComponent<MeshFilter>().SharedMesh = tileMesh;
                tile.AddComponent<MeshRenderer>().SharedMaterial = (i + j) % 2 == 0 ? a : b;
            }

        var modeObject = new GameObject("GameMode");
        var point = new GameObject("SpawnPoint") { Tag = SpawnPoint.SpawnPointTag };
        point.Transform.Position = Start;
        point.AddComponent<SpawnPoint>();
        var mode = modeObject.AddComponent<GameMode>();
        mode.RespawnPoint = [point.Transform]; // the scene is still being built: no tag search yet
        var spawn = mode.GetRepawnPoint(0) ?? point.Transform;

        var record = VehicleFactory.Loadout("item_f16", 1, "cannon_m61", 1, "missile_aim9", 1, "camo_grey", 1, "flare_basic", 1);
        var vehicle = VehicleFactory.Spawn(VehicleFactory.PlayerTemplate, record, spawn.Position, spawn.Rotation);

        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = SkyColor;
        camera.FieldOfView = 60f;
        camera.FarClipPlane = 20000f;
        if (rig)
        {
            // The rig's field of view stays within 17.5-40 degrees; the local vehicle binds it at its start.
            camera.FieldOfView = 40f;
            cameraObject.AddComponent<CameraControl>();
        }
        else
        {
            var chase = cameraObject.AddComponent<ChaseCamera>();
            chase.Target = vehicle;
            if (vehicle != null)
                vehicle.cameraControl = chase;
        }
        var hud = UIFactory.CreateCanvas("Hud").Transform;
        if (rig)
            CameraBright.Create(hud);
        // The touch sticks fly the plane with --touch-controls; the mouse's button plays the finger.
        TouchSticksHud.Create(hud);
        if (vehicle != null)
            vehicle.GameObject.AddComponent<FlightLog>();
    }

    /// <summary>Sits behind and above the plane and rolls with it.</summary>
    public sealed class ChaseCamera : Behaviour
    {
        public VehShip? Target;
        public Vector3 Offset = new(0, 5, -22);

        protected override void LateUpdate()
        {
            if (Target == null) return;
            var t = Target.Transform;
            Transform.Position = t.Position + Vector3.Transform(Offset, t.Rotation);
            Transform.Rotation = t.Rotation * Quat.Euler(6, 0, 0);
        }
    }

    /// <summary>Logs the plane's flight values once a second of game time.</summary>
    public sealed class FlightLog : Behaviour
    {
        private float _next;

        protected override void Update()
        {
            if (Time.Now < _next) return;
            _next = Time.Now + 1f;
            var v = GetComponent<VehShip>();
            if (v == null) return;
            var p = v.Transform.Position;
            Log.Info(FormattableString.Invariant(
                $"{LogPrefix} position {p.X:F1} {p.Y:F1} {p.Z:F1} speed {v.currentSpeed:F1} shown {v.speedInMetrics} altitude {v.vehHeight} orient {v._orient.X:F1} {v._orient.Y:F1} {v._orient.Z:F1}"));
        }
    }
}
