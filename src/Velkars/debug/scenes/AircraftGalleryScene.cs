using System.Numerics;
using Velkars.Content.Models;
using Velkars.Content;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Rendering;
using Velkars.Engine.Scenes;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Vehicles;
using Velkars.Vehicles.Cameras;

namespace Velkars.Debug.Scenes;

/// <summary>
/// "AircraftGallery": every aircraft of the built-in definitions in a row on the ground, each built from a
/// loadout record with its own camouflage, seen from above and behind. Positions and colours are public so
/// window tests can find the aircraft on a screenshot. The camera is the showcase camera: it floats slowly round the
/// middle aircraft and can be dragged with the left button.
/// </summary>
public static class AircraftGalleryScene
{
    public const string Name = "AircraftGallery";

    public static readonly Color SkyColor = new(0.55f, 0.7f, 0.9f);
    public static readonly Color GroundColor = new(0.16f, 0.3f, 0.16f);
    public static readonly Vector3 CameraPosition = new(0, 27, -18);
    public static readonly Vector3 CameraEuler = new(55, 0, 0);
    public const float FieldOfView = 38f;
    /// <summary>Degrees per second of the showcase camera's idle float.</summary>
    public const float FloatingSpeed = 3f;
    public const float AircraftHeight = 3f * WorldScale.PerMetre;

    /// <summary>The aircraft in the row, left to right: airframe id, camouflage id and where it stands (farther apart than the respawn's clearance).</summary>
    public static readonly (string Plane, string Camo, Vector3 Position)[] Row =
    [
        ("item_f16", "camo_grey", new Vector3(-16.5f, AircraftHeight, WorldScale.Of(2))),
        ("item_mig29", "camo_desert", new Vector3(0, AircraftHeight, WorldScale.Of(2))),
        ("item_su27", "camo_tiger", new Vector3(16.5f, AircraftHeight, WorldScale.Of(2))),
    ];

    public static void Register() => SceneManager.Register(Name, Build);

    private static void Build(Scene scene)
    {
        DefinitionsContainer.instance ??= DefinitionsContainer.CreateStandIn();
        VehicleContent.Register();

        SceneStage.Sun(new Color(0.45f, 0.46f, 0.5f), new Vector3(60, -20, 0), 0.8f, new Color(1f, 0.97f, 0.9f));

        var camera = SceneStage.MainCamera(CameraPosition, CameraEuler);
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = SkyColor;
        camera.FieldOfView = FieldOfView;
        // The showcase camera floats slowly round the middle aircraft; a left-button drag turns it and moves it up and down.
        var showcase = camera.GameObject.AddComponent<vkqCameraRotate>();
        showcase.verticalConstr = new vkqCameraRotate.Constrain2(6f, 40f);
        showcase.floatingSpeed = FloatingSpeed;

        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.1f, 0);
        ground.AddComponent<MeshFilter>().SharedMesh = MeshBuilder.Box(new Vector3(400, 0.2f, 400));
        ground.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Default, GroundColor) { Name = "Ground" };

        foreach (var (plane, camo, position) in Row)
        {
            var record = VehicleFactory.Loadout(plane, 1, "cannon_m61", 1, "missile_aim9", 1, camo, 1, "flare_basic", 1);
            var vehicle = VehicleFactory.Spawn(VehicleFactory.PlayerTemplate, record, position, Quaternion.Identity);
            if (vehicle == null) continue;
            vehicle.isHangar = true;
            vehicle.GameObject.AddComponent<GalleryStand>();
            if (plane == Row[1].Plane)
                showcase.car = vehicle.Transform;
        }
    }

    /// <summary>Shows a gallery aircraft once it exists: respawned in place, gear down.</summary>
    public sealed class GalleryStand : Behaviour
    {
        protected override void Start()
        {
            var vehicle = GetComponent<VehShip>();
            if (vehicle == null) return;
            vehicle.Respawn(false);
            vehicle._ship?.Chassing?.SetStateFast(true);
        }
    }

    /// <summary>Half the length and span of an aircraft model, for finding it on screen.</summary>
    public static Vector3 HalfSize(string plane) =>
        AircraftModels.Find(plane) is { } s ? WorldScale.Of(new Vector3(s.Span / 2f, 2f, s.Length / 2f)) : Vector3.One;
}
