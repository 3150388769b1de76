using System.Globalization;
using System.Numerics;
using Velkars.Content;
using Velkars.Engine.Content;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Rendering;
using Velkars.Engine.Scenes;
using Velkars.Engine.UI.Controls;
using Velkars.Vehicles;

namespace Velkars.Debug.Scenes;

/// <summary>
/// "TurretTest": a gun mount on a concrete pad aimed with the HUD's aiming stick (drag on the right half of the
/// screen; the mouse plays the finger) through its aiming rig, with the camera riding behind the guns; left alone,
/// the rig's auto-aim draws it onto the nearest target in view. Twice a second it logs "TurretTest: azimuth A
/// elevation E".
/// </summary>
public static class TurretTestScene
{
    public const string Name = "TurretTest";

    public static void Register() => SceneManager.Register(Name, _ => Build());

    public static AimingControl Build()
    {
        UnitContent.Register();
        new GameObject("GameMode").AddComponent<Battle.GameMode>();
        SceneStage.Sun(new Color(0.5f, 0.52f, 0.58f), new Vector3(40, -30, 0), 1.1f);
        var ground = new GameObject("Ground");
        ground.AddComponent<MeshFilter>().SharedMesh = new MeshBuilder().Tint(new Color(0.36f, 0.55f, 0.24f))
            .At(new Vector3(0, -0.05f, 0)).AddBox(new Vector3(200, 0.1f, 200))
            .Tint(UnitContent.Concrete).At(new Vector3(0, 0.1f, 0)).AddCylinder(1.6f, 0.2f, 16).ToMesh("TurretTest ground");
        ground.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Default, Color.White);
        // Things to aim at: a frigate at anchor and a few gun stands round the pad.
        Templates.Instantiate(UnitContent.Frigate, new Vector3(-10, 0, 28), Quat.Euler(0, 70, 0));
        for (int i = 0; i < 3; i++)
            Templates.Instantiate(UnitContent.GunStand, Vector3.Transform(new Vector3(0, 0, 14), Quat.Euler(0, 40 + i * 60, 0)), Quaternion.Identity);

        var mount = new GameObject("Mount");
        mount.Transform.LocalScale = new Vector3(0.35f);
        var azimuth = new GameObject("Azimuth");
        azimuth.Transform.SetParent(mount.Transform, false);
        azimuth.Transform.LocalPosition = new Vector3(0, 0.2f, 0);
        azimuth.AddComponent<MeshFilter>().SharedMesh = new MeshBuilder().Tint(UnitContent.Gun).At(new Vector3(0, 0.4f, 0))
            .AddCylinder(1.4f, 0.8f, 16).ToMesh("Mount base");
        azimuth.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Default, Color.White);
        var elevation = new GameObject("Elevation");
        elevation.Transform.SetParent(azimuth.Transform, false);
        elevation.Transform.LocalPosition = new Vector3(0, 1.3f, 0);
        var along = Quat.Euler(90, 0, 0);
        elevation.AddComponent<MeshFilter>().SharedMesh = new MeshBuilder().Tint(UnitContent.Deck).AddBox(new Vector3(1.8f, 1f, 2f))
            .Tint(UnitContent.Gun).At(new Vector3(-0.35f, 0, 2.2f), along).AddCylinder(0.12f, 3f, 8)
            .At(new Vector3(0.35f, 0, 2.2f), along).AddCylinder(0.12f, 3f, 8).ToMesh("Mount guns");
        elevation.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Default, Color.White);

        var camera = SceneStage.MainCamera(Vector3.Zero, Vector3.Zero);
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(0.62f, 0.76f, 0.92f);
        camera.FieldOfView = 55f;
        // The camera is the mount's sight: it turns and tilts with the guns.
        camera.Transform.SetParent(elevation.Transform, false);
        camera.Transform.LocalPosition = new Vector3(0, 3.7f, -6f);
        camera.Transform.LocalRotation = Quat.Euler(16, 0, 0);

        var canvas = UIFactory.CreateCanvas("Hud");
        TouchSticksHud.Create(canvas.Transform);
        UI.ScreenParts.Label(canvas.Transform, "Hint", new Vector2(0, 300), new Vector2(1200, 60),
            "Drag on the right half of the screen to aim the mount", 30, Color.White);

        var rig = mount.AddComponent<AimingControl>();
        rig._azimuthNode = azimuth.Transform;
        rig._elevationNode = elevation.Transform;
        rig._elevetaionMinimumDegress = -70f;
        rig._elevetaionMaximumDegress = 8f;
        rig._smoothSpeed = 0.25f;
        // The auto-aim pulls towards a target within a third of the screen width of the aim point.
        rig._autoAimingRadius = 0.33f;
        rig._autoAimingSpeed = 0.4f;
        mount.AddComponent<AngleLog>().Rig = rig;
        return rig;
    }

    private sealed class AngleLog : Behaviour
    {
        public AimingControl? Rig;
        private float _next;

        protected override void Update()
        {
            if (Rig == null || Time.Now < _next) return;
            _next = Time.Now + 0.5f;
            Log.Info(string.Format(CultureInfo.InvariantCulture, "{0}: azimuth {1:F1} elevation {2:F1}", TurretTestScene.Name, Rig.CurrentAngles.X, Rig.CurrentAngles.Y));
        }
    }
}
