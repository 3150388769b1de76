using System.Numerics;
using Velkars.Debug.Scenes;
using Velkars.Engine.Animation;
using Velkars.Engine.Core;
using Velkars.Engine.Effects;
using Velkars.Engine.Maths;
using Velkars.Engine.Rendering;
using Velkars.Engine.Scenes;

namespace Velkars.Desktop;

/// <summary>
/// "EffectsTest": the effects and animation components on screen — a sky with a sun, an explosion repeated
/// every few seconds, a trail behind an object flying in a circle, a beam (line), a glow (billboard), a gun
/// with a muzzle flash, and a box moved by an animator (a bobbing base layer and a spinning upper layer).
/// Positions and colours are public so the window tests can find them on a screenshot.
/// </summary>
public static class EffectsTestScene
{
    public const string Name = "EffectsTest";

    public static readonly Vector3 CameraPosition = new(0, 2.5f, -10);
    public static readonly Vector3 CameraEuler = new(4, 0, 0);
    public const float FieldOfView = 60f;

    public static readonly Vector3 SunDirection = Vector3.Normalize(new Vector3(0.35f, 0.32f, 1));
    public static readonly Color Zenith = new(0.2f, 0.38f, 0.8f);
    public static readonly Color Horizon = new(0.75f, 0.84f, 0.95f);

    public static readonly Vector3 BurstPosition = new(-3.5f, 2.6f, 0);
    public const float BurstInterval = 3f;

    public static readonly Vector3 TrailCenter = new(3.5f, 2.4f, 0);
    public const float TrailRadius = 1.6f;
    public const float TrailDegreesPerSecond = 360f;
    public static readonly Color TrailColor = new(0.1f, 0.95f, 1f);

    public static readonly Vector3 BeamStart = new(-5, 0.7f, 2), BeamEnd = new(5, 0.7f, 2);
    public static readonly Color BeamColor = new(1f, 0.15f, 0.9f);

    public static readonly Vector3 GlowPosition = new(0, 4.6f, 2);
    public static readonly Color GlowColor = new(0.55f, 1f, 0.2f);

    public static readonly Vector3 AnimatedBoxPosition = new(0, 1.2f, 4);

    public static void Register() => SceneManager.Register(Name, Build);

    private static void Build(Scene scene)
    {
        SceneStage.Sun(new Color(0.4f, 0.42f, 0.46f), new Vector3(55, -20, 0), 0.8f);

        var camera = SceneStage.MainCamera(CameraPosition, CameraEuler);
        var cameraObject = camera.GameObject;
        camera.ClearFlags = CameraClearFlags.Skybox;
        camera.FieldOfView = FieldOfView;
        var sky = cameraObject.AddComponent<Sky>();
        sky.ZenithColor = Zenith;
        sky.HorizonColor = Horizon;
        sky.SunDirection = SunDirection;

        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.1f, 10);
        ground.AddComponent<MeshFilter>().SharedMesh = MeshBuilder.Box(new Vector3(40, 0.2f, 40));
        ground.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Default, new Color(0.45f, 0.5f, 0.38f));

        new GameObject("Explosions").AddComponent<ExplosionRepeater>();

        var mover = new GameObject("Trail Mover");
        mover.AddComponent<CircleMover>();
        EffectPresets.Trail(mover, TrailColor, width: 0.35f, time: 0.8f);

        var beam = new GameObject("Beam").AddComponent<LineRenderer>();
        beam.SetPositions(new[] { BeamStart, BeamEnd });
        beam.StartWidth = beam.EndWidth = 0.18f;
        beam.StartColor = beam.EndColor = BeamColor;

        var glow = new GameObject("Glow");
        glow.Transform.Position = GlowPosition;
        var billboard = glow.AddComponent<Billboard>();
        billboard.Size = new Vector2(1.4f, 1.4f);
        billboard.Color = GlowColor;
        billboard.Material = EffectMaterials.AlphaBlended;

        var gun = new GameObject("Gun");
        gun.Transform.Position = new Vector3(-1.5f, 0.6f, -4);
        gun.Transform.Rotation = Quat.Euler(-10, 30, 0);
        gun.AddComponent<MeshFilter>().SharedMesh = MeshBuilder.Box(new Vector3(0.25f, 0.25f, 1.2f));
        gun.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Default, new Color(0.3f, 0.3f, 0.32f));
        var muzzle = new GameObject("Muzzle");
        muzzle.Transform.SetParent(gun.Transform, false);
        muzzle.Transform.LocalPosition = new Vector3(0, 0, 0.65f);
        var flash = EffectPresets.MuzzleFlash(muzzle.Transform);
        gun.AddComponent<AutoFire>().Flash = flash;

        var box = new GameObject("Animated Box");
        box.Transform.Position = AnimatedBoxPosition;
        box.AddComponent<MeshFilter>().SharedMesh = MeshBuilder.Box(new Vector3(1, 1, 1));
        box.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Default, new Color(0.9f, 0.75f, 0.2f));
        box.AddComponent<Animator>().Controller = BoxController();
    }

    /// <summary>A base layer that bobs the box and an upper layer that spins it, blended in by weight.</summary>
    private static AnimatorController BoxController()
    {
        var bob = new AnimationClip("Bob") { WrapMode = WrapMode.Loop }
            .SetCurve("", typeof(Transform), "localPosition.y", AnimationCurve.Polyline(0, 2, 1.2f, 2f, 1.2f));
        var spin = new AnimationClip("Spin") { WrapMode = WrapMode.Loop }
            .SetCurve("", typeof(Transform), "localEulerAngles.y", AnimationCurve.Linear(0, 0, 4, 360));
        var c = new AnimatorController("Box");
        c.AddState("Bob", bob);
        c.AddLayer("Spin", 1).AddState("Spin", spin);
        return c;
    }

    /// <summary>Sets off an explosion at once and then every few seconds.</summary>
    public sealed class ExplosionRepeater : Behaviour
    {
        private float _next;
        private uint _seed = 7;

        protected override void Update()
        {
            if (Time.Now < _next)
                return;
            _next = Time.Now + BurstInterval;
            EffectPresets.Explosion(BurstPosition, 1, _seed++);
        }
    }

    /// <summary>Flies its object round a horizontal circle.</summary>
    public sealed class CircleMover : Behaviour
    {
        protected override void Update()
        {
            float a = Time.Now * TrailDegreesPerSecond * Mathf.Deg2Rad;
            Transform.Position = TrailCenter + new Vector3(MathF.Cos(a), MathF.Sin(a), 0) * TrailRadius;
        }
    }

    /// <summary>Fires a flash from the muzzle ten times a second.</summary>
    public sealed class AutoFire : Behaviour
    {
        public ParticleSystem? Flash { get; set; }
        private float _next;

        protected override void Update()
        {
            if (Flash == null || Time.Now < _next)
                return;
            _next = Time.Now + 0.1f;
            Flash.Emit(6);
        }
    }
}
